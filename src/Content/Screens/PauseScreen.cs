using System.Numerics;
using Ostravel.Animation;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The pause tab: the best score, volume and mute, resume, restart, saving a replay, the tutorial, the saved replays,
/// the credits, quit, the language, the motion and the reminders.
/// </summary>
public static class PauseScreen
{
    public const string RemindersButton = "Reminders Button";

    public static void Build(ScreenLanguage lang, SceneObject pause, MenuUI menu, GameplayScreens.Match match)
    {
        Title(lang, pause, t => t.PauseTitle);
        var pauseMenu = pause.AddComponent<PauseMenuUI>();
        lang.OnSwitch(texts => pauseMenu.highscoreTitle = texts.HighScoreTitle);
        pauseMenu.highScoreTMP = Bold(Label(lang, pause, "High Score Label", null, new Vector2(540f, 560f), new Vector2(900f, 180f), ScreenStyle.HeadingText));

        // The row reads word, slider, mute button, from the right in Persian.
        Label(lang, pause, "Sound Label", t => t.Sound, new Vector2(905f, 800f), new Vector2(190f, 100f), ScreenStyle.ButtonText);
        var sliderObject = pause.CreateChild(GameplayScreens.VolumeSlider);
        sliderObject.AddComponent<UIRect>().CenterAt(new Vector2(500f, 800f), new Vector2(500f, ScreenStyle.ThumbSize));
        var track = sliderObject.CreateChild("Track");
        track.AddComponent<UIRect>().FillParent(0f, (ScreenStyle.ThumbSize - ScreenStyle.TrackHeight) / 2f, 0f, (ScreenStyle.ThumbSize - ScreenStyle.TrackHeight) / 2f);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = ScreenStyle.Quiet;
        trackImage.Shape = SpriteShape.RoundedBox;
        trackImage.CornerRadius = ScreenStyle.TrackHeight / 2f;
        trackImage.RaycastTarget = false;
        // The slider's own image is clear: it only catches the finger over the whole height of the thumb.
        sliderObject.AddComponent<Image>().Color = Color.Clear;
        var slider = sliderObject.AddComponent<Slider>();
        var fill = track.CreateChild("Fill");
        var fillRect = fill.AddComponent<UIRect>();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = ScreenStyle.Accent;
        fillImage.Shape = SpriteShape.RoundedBox;
        fillImage.CornerRadius = ScreenStyle.TrackHeight / 2f;
        fillImage.RaycastTarget = false;
        slider.FillRect = fillRect;
        // The thumb rides the fill's end, over the track.
        var thumb = track.CreateChild("Thumb");
        var thumbRect = thumb.AddComponent<UIRect>();
        thumbRect.AnchorTo(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ScreenStyle.ThumbSize, ScreenStyle.ThumbSize));
        thumbRect.Pivot = new Vector2(0.5f, 0.5f);
        slider.HandleRect = thumbRect;
        // The volume grows the way the row reads: from the right in Persian.
        lang.OnSwitch(texts => slider.RightToLeft = texts.RightToLeft);
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Shape = SpriteShape.Circle;
        thumbImage.Color = ScreenStyle.Ink;
        thumbImage.RaycastTarget = false;
        slider.OnValueChanged.Add(_ => pauseMenu.ChangeMasterVolume());
        pauseMenu.masterAudioSlider = slider;

        var mute = Sized(Button(lang, pause, GameplayScreens.MuteButton, ButtonKind.Secondary, null, new Vector2(140f, 800f), menu, pauseMenu.MuteOrUnmuteSound), ScreenStyle.IconButtonSize);
        pauseMenu.soundOnImage = Icon(mute.SceneObject, "Sound On Icon", IconShape.SoundOn, ScreenStyle.Ink, ScreenStyle.IconInset / 2f);
        pauseMenu.soundOffImage = Icon(mute.SceneObject, "Sound Off Icon", IconShape.SoundOff, ScreenStyle.Ink, ScreenStyle.IconInset / 2f);

        var resume = Button(lang, pause, GameplayScreens.ResumeButton, ButtonKind.Primary, t => t.Resume, new Vector2(760f, 1050f), menu, () => GameplayScreens.Resume(menu, match.PauseSystem));
        Shortcuts(pause, resume, resume);
        LeadingIcon(lang, resume, "Play Icon", IconShape.Play);
        Button(lang, pause, GameplayScreens.PauseRestartButton, ButtonKind.Secondary, t => t.Restart, new Vector2(760f, 1230f), menu, () => menu.OpenTab(menu.restartConfirmationTab));
        ReplaysScreen.SaveButton(lang, pause, ReplaysScreen.PauseSaveButton, new Vector2(320f, 1230f), menu);
        Button(lang, pause, GameplayScreens.PauseTutorialButton, ButtonKind.Secondary, t => t.Tutorial, new Vector2(760f, 1410f), menu, () =>
        {
            // Opened by the player, the tutorial can be closed at once.
            menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!.SetInitialCloseButtonShowing(true);
            menu.OpenTab(menu.tutorialTab);
        });
        Button(lang, pause, GameplayScreens.PauseCreditsButton, ButtonKind.Secondary, t => t.Credits, new Vector2(760f, 1590f), menu, () => menu.OpenTab(menu.creditsTab));
        Button(lang, pause, GameplayScreens.PauseExitButton, ButtonKind.Secondary, t => t.Exit, new Vector2(320f, 1590f), menu, () => menu.OpenTab(menu.exitConfirmationTab));
        // Named in the language it switches to, so a player who cannot read the other one still finds it.
        Button(lang, pause, GameplayScreens.LanguageButton, ButtonKind.Secondary, t => ScreenLanguage.After(t).Name, new Vector2(320f, 1770f), menu, lang.SwitchToNext);
        if (match.Motion is { } motion)
            AddMotionSwitch(lang, pause, menu, motion);
        if (RemindersOf(pause) is { } reminders)
            AddRemindersSwitch(lang, pause, menu, reminders);
        // Last, so that the list and the page they open lie over everything else on the tab.
        ReplaysScreen.List(lang, pause, new Vector2(320f, 1410f), menu);
        ControlsScreen.Build(lang, pause, new Vector2(540f, 700f), menu);
    }

    /// <summary>Full or calm motion; the caption says which is on, in the screens' language.</summary>
    private static void AddMotionSwitch(ScreenLanguage lang, SceneObject pause, MenuUI menu, MotionSettings motion)
    {
        var button = Button(lang, pause, GameplayScreens.MotionButton, ButtonKind.Secondary, t => motion.ReducedMotion ? t.MotionCalm : t.MotionFull, new Vector2(760f, 1770f), menu,
            motion.ToggleReducedMotion);
        var caption = CaptionOf(button);
        motion.onChanged.Add(now => caption.Text = now ? lang.Texts.MotionCalm : lang.Texts.MotionFull);
    }

    /// <summary>The scene's reminders, built before the screens (the scene is still being built: nothing can be found by type yet).</summary>
    private static AndroidNotificationManager? RemindersOf(SceneObject pause)
    {
        var roots = pause.Scene?.Roots ?? [];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<AndroidNotificationManager>() is { } reminders)
                return reminders;
        }
        return null;
    }

    /// <summary>Reminders on or off, beside resume; the caption says which, and the reminders follow the screens' language.</summary>
    private static void AddRemindersSwitch(ScreenLanguage lang, SceneObject pause, MenuUI menu, AndroidNotificationManager reminders)
    {
        lang.OnSwitch(texts => reminders.UseTexts(texts.Reminders));
        var button = Button(lang, pause, RemindersButton, ButtonKind.Secondary, t => reminders.RemindersOn ? t.RemindersOn : t.RemindersOff, new Vector2(320f, 1050f), menu,
            reminders.ToggleReminders);
        var caption = CaptionOf(button);
        reminders.onRemindersChanged.Add(on => caption.Text = on ? lang.Texts.RemindersOn : lang.Texts.RemindersOff);
    }
}
