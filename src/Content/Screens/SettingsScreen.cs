using Ostravel.Animation;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The settings, opened from the pause tab over it: the language, the motion, the saved replays, the tutorial, the
/// credits, the controls and, where there are reminders, those; and back to the pause tab.
/// </summary>
public static class SettingsScreen
{
    public const string TabName = "Settings Tab";
    public const string ListName = "Settings List";
    public const string RemindersButton = "Reminders Button";

    /// <summary>The settings tab among the menu's tabs.</summary>
    public static UIRect TabOf(MenuUI menu)
    {
        var tabs = menu.SceneObject.Transform;
        for (var i = 0; i < tabs.ChildCount; i++)
        {
            if (tabs.GetChild(i).SceneObject.Name == TabName)
                return tabs.GetChild(i).SceneObject.GetComponent<UIRect>()!;
        }
        throw new InvalidOperationException("The menu has no settings tab.");
    }

    public static void Build(ScreenLanguage lang, SceneObject settings, MenuUI menu, GameplayScreens.Match match)
    {
        var ownTab = settings.GetComponent<UIRect>()!;
        Title(lang, settings, t => t.Settings);
        var list = Column(settings, ListName, ScreenStyle.ListTop);
        // Two a row, in reading order: what the screens say and how they move, the saved replays and the keys,
        // the tutorial and the makers, then the reminders.
        var rows = new List<UIStack>();
        SceneObject NextRow()
        {
            rows.Add(Row(list.SceneObject, $"Settings Row {rows.Count + 1}"));
            return rows[^1].SceneObject;
        }
        var row = NextRow();
        // Named in the language it switches to, so a player who cannot read the other one still finds it.
        Button(lang, row, GameplayScreens.LanguageButton, ButtonKind.Secondary, t => ScreenLanguage.After(t).Name, menu, lang.SwitchToNext);
        if (match.Motion is { } motion)
            AddMotionSwitch(lang, row, menu, motion);
        row = NextRow();
        ReplayList? replayList = null;
        Button(lang, row, ReplaysScreen.ReplaysButton, ButtonKind.Secondary, t => t.Replays, menu, () => replayList!.Open());
        ControlsPage? controls = null;
        ControlsScreen.OpenButtonIn(lang, row, menu, () => controls!);
        row = NextRow();
        Button(lang, row, GameplayScreens.PauseTutorialButton, ButtonKind.Secondary, t => t.Tutorial, menu, () =>
        {
            // Opened by the player, the tutorial can be closed at once.
            menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!.SetInitialCloseButtonShowing(true);
            menu.OpenTab(menu.tutorialTab);
        });
        Button(lang, row, GameplayScreens.PauseCreditsButton, ButtonKind.Secondary, t => t.Credits, menu, () => menu.OpenTab(menu.creditsTab));
        if (RemindersOf(settings) is { } reminders)
            AddRemindersSwitch(lang, NextRow(), menu, reminders);
        foreach (var filled in rows)
            Follow(lang, Fit(filled));
        var back = BackButton(lang, settings, GameplayScreens.SettingsBackButton, menu, () => menu.CloseTab(ownTab));
        Shortcuts(settings, back, back);
        Follow(lang, list);
        // Last, so that the list and the page lie over everything else on the tab.
        replayList = ReplaysScreen.List(lang, settings, menu);
        controls = ControlsScreen.Page(lang, settings, menu);
    }

    /// <summary>Full or calm motion; the caption says which is on, in the screens' language.</summary>
    private static void AddMotionSwitch(ScreenLanguage lang, SceneObject parent, MenuUI menu, MotionSettings motion)
    {
        var button = Button(lang, parent, GameplayScreens.MotionButton, ButtonKind.Secondary, t => motion.ReducedMotion ? t.MotionCalm : t.MotionFull, menu,
            motion.ToggleReducedMotion);
        var caption = CaptionOf(button);
        motion.onChanged.Add(now => caption.Text = now ? lang.Texts.MotionCalm : lang.Texts.MotionFull);
    }

    /// <summary>The scene's reminders, built before the screens (the scene is still being built: nothing can be found by type yet).</summary>
    private static AndroidNotificationManager? RemindersOf(SceneObject tab)
    {
        var roots = tab.Scene?.Roots ?? [];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<AndroidNotificationManager>() is { } reminders)
                return reminders;
        }
        return null;
    }

    /// <summary>Reminders on or off; the caption says which, and the reminders follow the screens' language.</summary>
    private static void AddRemindersSwitch(ScreenLanguage lang, SceneObject parent, MenuUI menu, AndroidNotificationManager reminders)
    {
        lang.OnSwitch(texts => reminders.UseTexts(texts.Reminders));
        var button = Button(lang, parent, RemindersButton, ButtonKind.Secondary, t => reminders.RemindersOn ? t.RemindersOn : t.RemindersOff, menu,
            reminders.ToggleReminders);
        var caption = CaptionOf(button);
        reminders.onRemindersChanged.Add(on => caption.Text = on ? lang.Texts.RemindersOn : lang.Texts.RemindersOff);
    }
}
