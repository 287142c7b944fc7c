using System.Numerics;
using Ostravel.Animation;
using Ostravel.Core;
using Ostravel.Debugging;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// The screens over the playfield: the HUD (score, reserve balls, pause button), the guides, the menu with its
/// tabs and the debug menu, each on a canvas of its own: HUD under guides under menu under debug menu, all
/// under the scene changer's overlay. Each screen is laid out by a builder of its own in
/// <see cref="Ostravel.Content.Screens"/>, in the look of <see cref="ScreenStyle"/>; this class puts them
/// together. Controls are named so that tests and tools can find them.
/// </summary>
public static class GameplayScreens
{
    public const int HudSortOrder = 10;
    /// <summary>The HUD's controls for live play (the pause button and the mute mark beside it), a layer of their own so that a replay's viewer can leave them out.</summary>
    public const int HudControlsSortOrder = 11;
    public const int GuidesSortOrder = 20;
    public const int MenuSortOrder = 100;
    public const int DebugSortOrder = 200;

    /// <summary>Icons in the reserve-ball strip: the base reserve and what the perks can add.</summary>
    public const int ReserveBallIcons = 6;

    // Names of the controls, as tests tap them.
    public const string PauseButton = "Pause Button";
    public const string PerksStartButton = "Perks Start Button";
    public const string PerksWatchVideoButton = "Perks Watch Video Button";
    public const string PerksSuccessButton = "Perks Success Button";
    public const string ReviveSkipButton = "Revive Skip Button";
    public const string ReviveWatchVideoButton = "Revive Watch Video Button";
    public const string ReviveSuccessButton = "Revive Success Button";
    public const string ReviveCountdownBorder = "Revive Countdown Border";
    public const string ResumeButton = "Resume Button";
    public const string MuteButton = "Mute Button";
    public const string VolumeSlider = "Volume Slider";
    public const string MuteMark = "Mute Mark";
    public const string PauseRestartButton = "Pause Restart Button";
    public const string PauseExitButton = "Pause Exit Button";
    public const string PauseCreditsButton = "Pause Credits Button";
    public const string PauseTutorialButton = "Pause Tutorial Button";
    public const string PauseSettingsButton = "Pause Settings Button";
    public const string SettingsBackButton = "Settings Back Button";
    public const string LanguageButton = "Language Button";
    public const string MotionButton = "Motion Button";
    public const string GameOverRestartButton = "Game Over Restart Button";
    public const string ExitYesButton = "Exit Yes Button";
    public const string ExitNoButton = "Exit No Button";
    public const string RestartYesButton = "Restart Yes Button";
    public const string RestartNoButton = "Restart No Button";
    public const string CreditsBackButton = "Credits Back Button";
    public const string TutorialPromptYesButton = "Tutorial Prompt Yes Button";
    public const string TutorialPromptNoButton = "Tutorial Prompt No Button";
    public const string TutorialCloseButton = "Tutorial Close Button";
    public const string TutorialNextButton = "Tutorial Next Button";
    public const string TutorialSkipButton = "Tutorial Skip Button";
    public const string AdLoadFailureCloseButton = "Ad Load Failure Close Button";
    public const string AdWatchIncompleteCloseButton = "Ad Watch Incomplete Close Button";
    public const string DebugOpenButton = "Debug Open Button";
    public const string DebugCloseButton = "Debug Close Button";
    public const string DeletePreferencesButton = "Delete Preferences Button";
    public const string DeletePreferencesYesButton = "Delete Preferences Yes Button";
    public const string DeletePreferencesNoButton = "Delete Preferences No Button";

    /// <summary>The start guide: in the middle of the field, empty while the match waits to begin.</summary>
    public static readonly Vector2 StartGuideCenter = new(540f, 960f);
    public static readonly Vector2 StartGuideSize = new(760f, 160f);

    /// <summary>
    /// Where the guides of play sit on the canvas: one slim bar between the platform and the bottom edge, below the
    /// red line, which no block passes alive, so a guide never hides a block's number.
    /// </summary>
    public static readonly Vector2 GuideBarCenter = new(540f, 1880f);
    public static readonly Vector2 GuideBarSize = new(860f, 72f);
    public static readonly Vector2 DebugOpenCenter = new(32f, 30f);

    /// <summary>What a watched video for the perks gives: reserve balls on top of the base ones, the damage modifier.</summary>
    public const int PerkExtraReserveBalls = 2;
    public const int PerkBallDamageModifier = 2;

    /// <summary>The tutorial's pager: full canvas width, panels this tall, their top edge here.</summary>
    public static readonly Vector2 TutorialPagerSize = new(UICanvas.ReferenceWidth, 1100f);
    public const float TutorialPagerTop = 470f;
    public const int TutorialPanels = 3;

    /// <summary>
    /// A tutorial panel's clip (its object's name) and the picture's size, in the playfield's proportions; its caption
    /// says what the clip shows, its note one more thing to know.
    /// </summary>
    public const string TutorialVideo = "Video";
    public const string TutorialCaption = "Caption";
    public const string TutorialNote = "Note";
    public static readonly Vector2 TutorialVideoSize = new(720f * TutorialClips.Aspect, 720f);

    /// <summary>The match components the screens call; the scene builds them first.</summary>
    public sealed record Match(GameStatus GameStatus, PauseSystem PauseSystem, GameLoopManager GameLoop, Debugger Debugger, AudioMixer Mixer, PerksManager Perks,
        MotionSettings? Motion = null);

    /// <param name="debugMenu">Adds the makers' debug menu over everything; without it there is no trace of it.</param>
    public static void Build(Scene scene, Match match, bool debugMenu = false)
    {
        ArgumentNullException.ThrowIfNull(match);
        // The language first: every text below is shown through it.
        var lang = scene.CreateObject("Screen Language").AddComponent<ScreenLanguage>();
        lang.UseStored(scene.Runtime);
        // Before the screens that tell of it: the best stored when the match began.
        var best = scene.CreateObject("Best Score Watch").AddComponent<BestScoreWatch>();
        var menu = AddMenu(lang, scene, match, best);
        HudScreen.Build(lang, scene, match, menu, best);
        GuidesScreen.Build(lang, scene, match);
        if (debugMenu)
            DebugMenuScreen.Build(lang, scene, match);
        AddVideoCaption(lang, scene);
        var keyMap = scene.CreateObject("Key Map");
        var bindings = keyMap.AddComponent<ControlBindings>();
        var aim = keyMap.AddComponent<ControlsAim>();
        aim.gameStatus = match.GameStatus;
        aim.pauseSystem = match.PauseSystem;
        aim.bindings = bindings;
        var drive = keyMap.AddComponent<PlatformDrive>();
        drive.gameStatus = match.GameStatus;
        drive.pauseSystem = match.PauseSystem;
        drive.bindings = bindings;
        drive.aim = aim;
        var keys = keyMap.AddComponent<GameKeyMap>();
        keys.menuUI = menu;
        keys.pauseSystem = match.PauseSystem;
        keys.gameStatus = match.GameStatus;
        keys.pauseMenu = menu.pauseTab.SceneObject.GetComponent<PauseMenuUI>()!;
        keys.bindings = bindings;
        keys.aim = aim;
        keys.language = lang;
    }

    /// <summary>What the pause button and Escape do.</summary>
    public static void Pause(MenuUI menu, PauseSystem pauseSystem)
    {
        pauseSystem.PauseGame();
        menu.OpenTab(menu.pauseTab);
    }

    /// <summary>What the resume button and Escape on the pause tab do.</summary>
    public static void Resume(MenuUI menu, PauseSystem pauseSystem)
    {
        menu.CloseTab(menu.pauseTab);
        pauseSystem.ResumeGame();
    }

    // ---- the menu --------------------------------------------------------------------------------

    private static MenuUI AddMenu(ScreenLanguage lang, Scene scene, Match match, BestScoreWatch best)
    {
        var canvas = scene.CreateObject("Menu Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = MenuSortOrder;
        var menuObject = canvas.CreateChild("Menu");
        menuObject.AddComponent<UIRect>();
        var menu = menuObject.AddComponent<MenuUI>();
        menu.fadeSpeed = 1f / ScreenStyle.FadeSeconds;
        menu.uIClickSFX = ScreenSounds.Click;
        menu.reviveChanceSFX = ScreenSounds.ReviveChance;
        menu.gameOverSFX = ScreenSounds.GameOver;

        // Later tabs draw over earlier ones: the settings and the confirmations open over the pause tab, the credits
        // and the tutorial over the settings, the messages over the offers, and each hides the one it opened over. Every tab is made first, so
        // that each screen can reach the others through the menu as it is filled in.
        menu.perksTab = RectOf(ScreenParts.Tab(menuObject, "Perks Tab"));
        menu.reviveTab = RectOf(ScreenParts.Tab(menuObject, "Revive Tab"));
        menu.pauseTab = RectOf(ScreenParts.Tab(menuObject, "Pause Tab"));
        menu.gameOverTab = RectOf(ScreenParts.Tab(menuObject, "Game Over Tab"));
        var settingsTab = RectOf(ScreenParts.Tab(menuObject, SettingsScreen.TabName, covers: true));
        menu.exitConfirmationTab = RectOf(ScreenParts.Tab(menuObject, "Exit Confirmation Tab", covers: true));
        menu.restartConfirmationTab = RectOf(ScreenParts.Tab(menuObject, "Restart Confirmation Tab", covers: true));
        menu.creditsTab = RectOf(ScreenParts.Tab(menuObject, "Credits Tab", covers: true));
        menu.tutorialTab = RectOf(ScreenParts.Tab(menuObject, "Tutorial Tab", covers: true));
        menu.tutorialShowTab = RectOf(ScreenParts.Tab(menuObject, "Tutorial Prompt Tab"));
        menu.adLoadFailure = RectOf(ScreenParts.Tab(menuObject, "Ad Load Failure Tab", covers: true));
        menu.adWatchIncomplete = RectOf(ScreenParts.Tab(menuObject, "Ad Watch Incomplete Tab", covers: true));

        PauseScreen.Build(lang, menu.pauseTab.SceneObject, menu, match, settingsTab);
        SettingsScreen.Build(lang, settingsTab.SceneObject, menu, match);
        ConfirmationScreen.BuildExit(lang, menu.exitConfirmationTab.SceneObject, menu);
        ConfirmationScreen.BuildRestart(lang, menu.restartConfirmationTab.SceneObject, menu);
        GameOverScreen.Build(lang, menu.gameOverTab.SceneObject, menu, best);
        CreditsScreen.Build(lang, menu.creditsTab.SceneObject, menu);
        TutorialScreen.Build(lang, menu.tutorialTab.SceneObject, menu);
        TutorialPromptScreen.Build(lang, menu.tutorialShowTab.SceneObject, menu);
        // Each message tells the screens registered with it that it was closed.
        AdMessageScreen.Build(lang, menu.adLoadFailure.SceneObject, menu, t => t.AdNotReady, AdLoadFailureCloseButton,
            () => menu.adLoadFailure, message => message.BroadcastAdFailureMessageClosed);
        AdMessageScreen.Build(lang, menu.adWatchIncomplete.SceneObject, menu, t => t.AdNotFinished, AdWatchIncompleteCloseButton,
            () => menu.adWatchIncomplete, message => message.BroadcastAdIncompleteWatchMessageClosed);
        PerksScreen.Build(lang, menu.perksTab.SceneObject, menu, match);
        ReviveScreen.Build(lang, menu.reviveTab.SceneObject, menu, match);
        return menu;
    }

    private static UIRect RectOf(SceneObject tab) => tab.GetComponent<UIRect>()!;

    /// <summary>The rewarded video's caption follows the screens' language.</summary>
    private static void AddVideoCaption(ScreenLanguage lang, Scene scene)
    {
        var videos = scene.Runtime.RewardedVideos;
        lang.OnSwitch(texts =>
        {
            videos.Caption = texts.VideoCaption;
            videos.CaptionRightToLeft = texts.RightToLeft;
        });
    }
}
