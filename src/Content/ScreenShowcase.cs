using Ostravel.Advertisement;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// Opens one screen over a match that has just begun, for pictures of it: the window's <c>--screen NAME</c> with
/// <c>--screenshot</c>. The screen opens as the game itself opens it, through the menu (which pauses the
/// match); the video is the rewarded video the perks tab would show.
/// </summary>
public sealed class ScreenShowcase : Component
{
    /// <summary>The screens there are to show, by the name the command line gives.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "tutorial-prompt", "tutorial", "perks", "revive", "game-over", "pause", "credits", "exit", "restart",
        "ad-failure", "ad-incomplete", "video",
    ];

    /// <summary>Frames the scene settles before the screen opens; the video waits for its request to fill.</summary>
    public const int SettleFrames = 5;
    public const int VideoFrames = 45;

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
    private bool done;

    protected override void OnFrame()
    {
        frame++;
        if (done || frame < (screen == "video" ? VideoFrames : SettleFrames))
            return;
        done = true;
        if (screen == "tutorial-prompt")
            return;
        var menu = FindFirst<MenuUI>()!;
        var pauseSystem = FindFirst<PauseSystem>()!;
        if (screen == "perks")
        {
            // As the player gets there: a tap on the start guide.
            FindFirst<StartGameGuideUI>()!.ProcessClicking();
            return;
        }
        // Every other screen shows over a match under way, started as a restored match starts: the perks dealt
        // with, a tap on the start guide.
        FindFirst<PerksManager>()!.ArePerksUsed = true;
        FindFirst<StartGameGuideUI>()!.ProcessClicking();
        if (screen == "video")
        {
            FindFirst<AdvertisementManager>()!.Show();
            return;
        }
        if (screen == "pause")
        {
            GameplayScreens.Pause(menu, pauseSystem);
            return;
        }
        if (screen == "tutorial")
            menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!.SetInitialCloseButtonShowing(true);
        pauseSystem.PauseGame();
        menu.OpenTab(screen switch
        {
            "tutorial" => menu.tutorialTab,
            "perks" => menu.perksTab,
            "revive" => menu.reviveTab,
            "game-over" => menu.gameOverTab,
            "credits" => menu.creditsTab,
            "exit" => menu.exitConfirmationTab,
            "restart" => menu.restartConfirmationTab,
            "ad-failure" => menu.adLoadFailure,
            "ad-incomplete" => menu.adWatchIncomplete,
            _ => menu.pauseTab,
        });
    }
}
