using Ostravel.Advertisement;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// Opens one screen over a match that has just begun, for pictures of it and for checks of its layout: the
/// window's <c>--screen NAME</c> with <c>--screenshot</c>, and tests on the headless host. The screen opens the
/// way a player gets to it, through the menu (which pauses the match): the settings and the confirmations from the
/// pause tab, the credits and the tutorial from the settings over it, the video's messages over the perks offer; the video is the rewarded video the
/// perks tab would show.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>The screens there are to show, by the name the command line gives.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "tutorial-prompt", "tutorial", "perks", "revive", "game-over", "pause", "settings", "credits", "exit", "restart",
        "ad-failure", "ad-incomplete", "video", "controls",
    ];

    /// <summary>Frames the scene settles before the screen opens; the video waits for its request to fill.</summary>
    public const int SettleFrames = 5;
    public const int VideoFrames = 45;

    /// <summary>Frames between a tab and the one opened over it: the first has faded in by then.</summary>
    public const int StepFrames = 20;

    /// <summary>Frames until the screen is fully shown, from the scene's start.</summary>
    public const int ShownFrames = VideoFrames + StepFrames;

    public string screen = "pause";

    /// <summary>
    /// Readies the stored state for the screen before the scene loads: the first-start tutorial prompt shows by
    /// itself only while the tutorial counts as unseen, and would be in the way of every other screen.
    /// </summary>
    public static void Prepare(Runtime runtime, string screen)
    {
        if (screen == "tutorial-prompt")
            runtime.Preferences.DeleteKey(SavingWrapper.TUTORIAL_SHOW_KEY);
        else
            runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
    }

    private int frame;
    private int stage;

    protected override void OnFrame()
    {
        frame++;
        var first = screen == "video" ? VideoFrames : SettleFrames;
        if (stage == 0 && frame >= first)
        {
            stage = 1;
            OpenFirst();
        }
        else if (stage == 1 && frame >= first + StepFrames)
        {
            stage = 2;
            OpenSecond();
        }
        else if (stage == 2 && frame >= first + 2 * StepFrames)
        {
            stage = 3;
            OpenThird();
        }
    }

    /// <summary>The screen itself, or the one the player opens it from.</summary>
    private void OpenFirst()
    {
        if (screen == "tutorial-prompt")
            return;
        var menu = FindFirst<MenuUI>()!;
        var pauseSystem = FindFirst<PauseSystem>()!;
        if (screen is "perks" or "ad-failure" or "ad-incomplete")
        {
            // As the player gets there: a tap on the start guide.
            FindFirst<StartGameGuideUI>()!.ProcessClicking();
            return;
        }
        // Every other screen shows over a match under way, started as a restored match starts: the perks dealt
        // with, a tap on the start guide.
        FindFirst<PerksManager>()!.ArePerksUsed = true;
        FindFirst<StartGameGuideUI>()!.ProcessClicking();
        switch (screen)
        {
            case "video":
                FindFirst<AdvertisementManager>()!.Show();
                return;
            case "pause" or "settings" or "exit" or "restart" or "credits" or "tutorial" or "controls":
                GameplayScreens.Pause(menu, pauseSystem);
                return;
        }
        pauseSystem.PauseGame();
        menu.OpenTab(TabOf(menu, screen));
    }

    /// <summary>The screen opened over the first, as its button or the video's outcome opens it.</summary>
    private void OpenSecond()
    {
        var menu = FindFirst<MenuUI>();
        if (menu == null || screen is not ("settings" or "tutorial" or "credits" or "exit" or "restart" or "ad-failure" or "ad-incomplete" or "controls"))
            return;
        // The credits, the tutorial and the controls open over the settings, which open first.
        menu.OpenTab(screen is "credits" or "tutorial" or "controls" ? Screens.SettingsScreen.TabOf(menu) : TabOf(menu, screen));
    }

    /// <summary>The credits, the tutorial or the controls over the settings, as their buttons there open them.</summary>
    private void OpenThird()
    {
        var menu = FindFirst<MenuUI>();
        if (screen == "controls")
        {
            // As its button opens it, with the ring on the first box as the keys would bring it.
            var pages = Runtime.FindAll<ControlsPage>(includeInactive: true);
            if (pages.Count == 0)
                return;
            pages[0].Open();
            Runtime.UI.Focus(pages[0].keyBoxes[0]);
            return;
        }
        if (menu == null || screen is not ("tutorial" or "credits"))
            return;
        if (screen == "tutorial")
            menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!.SetInitialCloseButtonShowing(true);
        menu.OpenTab(TabOf(menu, screen));
    }

    /// <summary>The menu tab a screen is; the video has none and reads as the pause tab's.</summary>
    public static UIRect TabOf(MenuUI menu, string screen) => screen switch
    {
        "tutorial-prompt" => menu.tutorialShowTab,
        "tutorial" => menu.tutorialTab,
        "settings" => Screens.SettingsScreen.TabOf(menu),
        "controls" => Screens.SettingsScreen.TabOf(menu).SceneObject.GetComponent<ControlsPage>()!.panel.GetComponent<UIRect>()!,
        "perks" => menu.perksTab,
        "revive" => menu.reviveTab,
        "game-over" => menu.gameOverTab,
        "credits" => menu.creditsTab,
        "exit" => menu.exitConfirmationTab,
        "restart" => menu.restartConfirmationTab,
        "ad-failure" => menu.adLoadFailure,
        "ad-incomplete" => menu.adWatchIncomplete,
        _ => menu.pauseTab,
    };
}
