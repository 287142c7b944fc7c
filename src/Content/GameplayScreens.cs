using System.Numerics;
using Ostravel.Core;
using Ostravel.Debugging;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.MenuTabs.AdMessages;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.Content;

/// <summary>
/// The screens over the playfield: the HUD (score, reserve balls, pause button), the guides, the menu with its
/// tabs and the debug menu, each on a canvas of its own: HUD under guides under menu under debug menu, all
/// under the scene changer's overlay. Controls are named so that tests and tools can find them.
/// </summary>
public static class GameplayScreens
{
    public const int HudSortOrder = 10;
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
    public const string PauseRestartButton = "Pause Restart Button";
    public const string PauseExitButton = "Pause Exit Button";
    public const string PauseCreditsButton = "Pause Credits Button";
    public const string PauseTutorialButton = "Pause Tutorial Button";
    public const string LanguageButton = "Language Button";
    public const string GameOverRestartButton = "Game Over Restart Button";
    public const string ExitYesButton = "Exit Yes Button";
    public const string ExitNoButton = "Exit No Button";
    public const string RestartYesButton = "Restart Yes Button";
    public const string RestartNoButton = "Restart No Button";
    public const string CreditsBackButton = "Credits Back Button";
    public const string TutorialPromptYesButton = "Tutorial Prompt Yes Button";
    public const string TutorialPromptNoButton = "Tutorial Prompt No Button";
    public const string TutorialCloseButton = "Tutorial Close Button";
    public const string AdLoadFailureCloseButton = "Ad Load Failure Close Button";
    public const string AdWatchIncompleteCloseButton = "Ad Watch Incomplete Close Button";
    public const string DebugOpenButton = "Debug Open Button";
    public const string DebugCloseButton = "Debug Close Button";

    // Where the guides sit on the canvas.
    public static readonly Vector2 StartGuideCenter = new(540f, 960f);
    public static readonly Vector2 BallLaunchGuideCenter = new(540f, 1180f);
    public static readonly Vector2 ReserveBallGuideCenter = new(540f, 1180f);
    public static readonly Vector2 UnstuckGuideCenter = new(540f, 760f);
    public static readonly Vector2 DebugOpenCenter = new(32f, 30f);

    /// <summary>What a watched video for the perks gives: reserve balls on top of the base ones, the damage modifier.</summary>
    public const int PerkExtraReserveBalls = 2;
    public const int PerkBallDamageModifier = 2;

    /// <summary>The tutorial's pager: full canvas width, panels this tall, their top edge here.</summary>
    public static readonly Vector2 TutorialPagerSize = new(UICanvas.ReferenceWidth, 1100f);
    public const float TutorialPagerTop = 300f;
    public const int TutorialPanels = 3;

    /// <summary>A tutorial panel's clip (its object's name) and the picture's size, in the playfield's proportions.</summary>
    public const string TutorialVideo = "Video";
    public const string TutorialCaption = "Caption";
    public static readonly Vector2 TutorialVideoSize = new(800f * TutorialClips.Aspect, 800f);

    private static readonly Color Ink = Color.White;
    private static readonly Color Veil = new(0.05f, 0.06f, 0.1f, 0.88f);
    private static readonly Color Card = Color.FromHex("#23283A");
    private static readonly Color PlayfieldBackground = new(0.07f, 0.08f, 0.12f);
    private static readonly Color Accent = Color.FromHex("#3E8EDE");
    private static readonly Color Quiet = Color.FromHex("#4A5066");

    /// <summary>The match components the screens call; the scene builds them first.</summary>
    public sealed record Match(GameStatus GameStatus, PauseSystem PauseSystem, GameLoopManager GameLoop, Debugger Debugger, AudioMixer Mixer, PerksManager Perks);

    public static void Build(Scene scene, Match match)
    {
        ArgumentNullException.ThrowIfNull(match);
        // The language first: every text below is shown through it.
        var lang = scene.CreateObject("Screen Language").AddComponent<ScreenLanguage>();
        lang.UseStored(scene.Runtime);
        var menu = AddMenu(lang, scene, match);
        AddHud(lang, scene, match, menu);
        AddGuides(lang, scene, match);
        AddDebugMenu(lang, scene, match);
        AddVideoCaption(lang, scene);
        var keys = scene.CreateObject("Pause Key").AddComponent<PauseKeyInput>();
        keys.menuUI = menu;
        keys.pauseSystem = match.PauseSystem;
        keys.gameStatus = match.GameStatus;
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

    private static MenuUI AddMenu(ScreenLanguage lang, Scene scene, Match match)
    {
        var canvas = scene.CreateObject("Menu Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = MenuSortOrder;
        var menuObject = canvas.CreateChild("Menu");
        menuObject.AddComponent<UIRect>();
        var menu = menuObject.AddComponent<MenuUI>();
        menu.uIClickSFX = ScreenSounds.Click;
        menu.reviveChanceSFX = ScreenSounds.ReviveChance;
        menu.gameOverSFX = ScreenSounds.GameOver;

        // Later tabs draw over earlier ones: the confirmations and the credits open over the pause tab.
        var perks = Tab(menuObject, "Perks Tab");
        var revive = Tab(menuObject, "Revive Tab");

        var pause = Tab(menuObject, "Pause Tab");
        AddPauseContents(lang, pause, menu, match);

        var gameOver = Tab(menuObject, "Game Over Tab");
        Title(lang, gameOver, t => t.GameOverTitle);
        var gameOverUI = gameOver.AddComponent<GameOverUI>();
        lang.OnSwitch(texts =>
        {
            gameOverUI.scoreTitle = texts.ScoreTitle;
            gameOverUI.highScoreTitle = texts.HighScoreTitle;
        });
        gameOverUI.scoreText = Label(lang, gameOver, "Final Score Label", null, new Vector2(540f, 760f), new Vector2(900f, 200f), 64f);
        gameOverUI.highScoreText = Label(lang, gameOver, "High Score Label", null, new Vector2(540f, 980f), new Vector2(900f, 200f), 52f);

        var exit = Tab(menuObject, "Exit Confirmation Tab");
        Title(lang, exit, t => t.ExitQuestion);
        var exitConfirmation = exit.AddComponent<ExitConfirmationUI>();
        AddButton(lang, exit, ExitYesButton, t => t.Yes, new Vector2(760f, 1100f), Accent, menu, exitConfirmation.ConfirmExit);
        AddButton(lang, exit, ExitNoButton, t => t.No, new Vector2(320f, 1100f), Quiet, menu, () => menu.CloseTab(menu.exitConfirmationTab));

        var restart = Tab(menuObject, "Restart Confirmation Tab");
        Title(lang, restart, t => t.RestartQuestion);
        var restartConfirmation = restart.AddComponent<RestartConfirmationUI>();
        AddButton(lang, restart, RestartYesButton, t => t.Yes, new Vector2(760f, 1100f), Accent, menu, restartConfirmation.ConfirmRestart);
        AddButton(lang, restart, RestartNoButton, t => t.No, new Vector2(320f, 1100f), Quiet, menu, () => menu.CloseTab(menu.restartConfirmationTab));

        // The game-over tab's restart needs no confirmation: the match is over and its save already gone.
        AddButton(lang, gameOver, GameOverRestartButton, t => t.PlayAgain, new Vector2(540f, 1300f), Accent, menu, restartConfirmation.ConfirmRestart);

        var credits = Tab(menuObject, "Credits Tab");
        AddCreditsContents(lang, credits, menu);

        var tutorial = Tab(menuObject, "Tutorial Tab");
        var tutorialUI = AddTutorialContents(lang, tutorial, menu);

        var prompt = Tab(menuObject, "Tutorial Prompt Tab");
        Title(lang, prompt, t => t.TutorialQuestion);
        AddButton(lang, prompt, TutorialPromptYesButton, t => t.Yes, new Vector2(760f, 1100f), Accent, menu, menu.ShowStartingTutorial);
        AddButton(lang, prompt, TutorialPromptNoButton, t => t.Later, new Vector2(320f, 1100f), Quiet, menu, () => menu.CloseTab(menu.tutorialShowTab));

        // Each message tells the screens registered with it that it was closed.
        var adLoadFailure = Tab(menuObject, "Ad Load Failure Tab");
        Title(lang, adLoadFailure, t => t.AdNotReady);
        var adLoadFailureMessage = adLoadFailure.AddComponent<AdMessageUI>();
        AddButton(lang, adLoadFailure, AdLoadFailureCloseButton, t => t.Ok, new Vector2(540f, 1100f), Accent, menu,
            () => menu.CloseTab(menu.adLoadFailure), adLoadFailureMessage.BroadcastAdFailureMessageClosed);

        var adWatchIncomplete = Tab(menuObject, "Ad Watch Incomplete Tab");
        Title(lang, adWatchIncomplete, t => t.AdNotFinished);
        var adWatchIncompleteMessage = adWatchIncomplete.AddComponent<AdMessageUI>();
        AddButton(lang, adWatchIncomplete, AdWatchIncompleteCloseButton, t => t.Ok, new Vector2(540f, 1100f), Accent, menu,
            () => menu.CloseTab(menu.adWatchIncomplete), adWatchIncompleteMessage.BroadcastAdIncompleteWatchMessageClosed);

        menu.perksTab = perks.GetComponent<UIRect>()!;
        menu.reviveTab = revive.GetComponent<UIRect>()!;
        menu.pauseTab = pause.GetComponent<UIRect>()!;
        menu.gameOverTab = gameOver.GetComponent<UIRect>()!;
        menu.exitConfirmationTab = exit.GetComponent<UIRect>()!;
        menu.restartConfirmationTab = restart.GetComponent<UIRect>()!;
        menu.creditsTab = credits.GetComponent<UIRect>()!;
        menu.tutorialTab = tutorial.GetComponent<UIRect>()!;
        menu.tutorialShowTab = prompt.GetComponent<UIRect>()!;
        menu.adLoadFailure = adLoadFailure.GetComponent<UIRect>()!;
        menu.adWatchIncomplete = adWatchIncomplete.GetComponent<UIRect>()!;
        AddPerksContents(lang, perks, menu, match);
        AddReviveContents(lang, revive, menu, match);
        _ = tutorialUI;
        return menu;
    }

    private static void AddPerksContents(ScreenLanguage lang, SceneObject perks, MenuUI menu, Match match)
    {
        Title(lang, perks, t => t.PerksTitle);
        Label(lang, perks, "Perks Note", t => t.PerksNote, new Vector2(540f, 760f), new Vector2(900f, 200f), 44f);
        var perksUI = perks.AddComponent<PerksUI>();
        perksUI.menuUI = menu;
        perksUI.adLoadFailureTab = menu.adLoadFailure;
        perksUI.adWatchIncompleteTab = menu.adWatchIncomplete;
        // The success button takes the watch button's place once the perks are won.
        perksUI.watchAdsButton = RectOf(AddButton(lang, perks, PerksWatchVideoButton, t => t.WatchVideo, new Vector2(540f, 1050f), Accent, menu, perksUI.ProcessShowingAds));
        perksUI.successButton = RectOf(AddButton(lang, perks, PerksSuccessButton, t => t.PerksWon, new Vector2(540f, 1050f), Quiet, null));
        var start = AddButton(lang, perks, PerksStartButton, t => t.PerksSkip, new Vector2(540f, 1300f), Accent, menu,
            () => menu.CloseTab(menu.perksTab), match.GameLoop.StartGame);
        perksUI.startGameText = CaptionOf(start);
        // The start button reads "skip" until the perks are won; a switch keeps whichever it shows.
        lang.OnSwitch(texts =>
        {
            var won = perksUI.successButton.SceneObject.ActiveSelf;
            perksUI.skipText = texts.PerksSkip;
            perksUI.startText = texts.PerksStart;
            perksUI.startGameText.Text = won ? texts.PerksStart : texts.PerksSkip;
        });
        perksUI.onAdsShowingSucces.Add(() => match.Perks.AddExtraReserveBalls(PerkExtraReserveBalls));
        perksUI.onAdsShowingSucces.Add(() => match.Perks.ChangeBallDamageModifier(PerkBallDamageModifier));
        perksUI.onAdsShowingSucces.Add(match.Perks.ActivateLongPlatform);
    }

    private static void AddReviveContents(ScreenLanguage lang, SceneObject revive, MenuUI menu, Match match)
    {
        Title(lang, revive, t => t.ReviveTitle);
        Label(lang, revive, "Revive Note", t => t.ReviveNote, new Vector2(540f, 700f), new Vector2(900f, 200f), 44f);
        var reviveUI = revive.AddComponent<ReviveUI>();
        reviveUI.menuUI = menu;
        reviveUI.adLoadFailureTab = menu.adLoadFailure;
        reviveUI.adWatchIncompleteTab = menu.adWatchIncomplete;

        // The countdown: a frame around the watch button that sweeps away clockwise from the top as the offer runs out.
        var borderObject = revive.CreateChild(ReviveCountdownBorder);
        borderObject.AddComponent<UIRect>().CenterAt(new Vector2(540f, 1000f), new Vector2(500f, 210f));
        var border = borderObject.AddComponent<Image>();
        border.Color = Color.FromHex("#F2C14E");
        border.Shape = SpriteShape.RoundedBox;
        border.CornerRadius = 60f;
        border.FillMethod = ImageFillMethod.Radial;
        border.FillOrigin = ImageFillOrigin.Top;
        border.FillClockwise = true;
        border.RaycastTarget = false;
        reviveUI.designBorder = border;
        // The middle of the frame stays dark, so what sweeps away reads as a ring around the button.
        var inner = revive.CreateChild("Revive Countdown Border Inside");
        inner.AddComponent<UIRect>().CenterAt(new Vector2(540f, 1000f), new Vector2(464f, 174f));
        var innerImage = inner.AddComponent<Image>();
        innerImage.Color = Card;
        innerImage.Shape = SpriteShape.RoundedBox;
        innerImage.CornerRadius = 44f;
        innerImage.RaycastTarget = false;

        reviveUI.watchAdsButton = RectOf(AddButton(lang, revive, ReviveWatchVideoButton, t => t.WatchVideo, new Vector2(540f, 1000f), Accent, menu, reviveUI.ProcessShowingAds));
        reviveUI.successButton = RectOf(AddButton(lang, revive, ReviveSuccessButton, t => t.ReviveContinue, new Vector2(540f, 1000f), Quiet, null));

        // Skipping and the time-out leave for the game-over tab once: the time-out repeats on every frame until
        // the revive tab has faded out, and a second switch would fade the game-over tab in again with its sound.
        var leaving = false;
        void LeaveForGameOver()
        {
            if (leaving)
                return;
            leaving = true;
            menu.SkipReviveTab();
        }
        AddButton(lang, revive, ReviveSkipButton, t => t.ReviveSkip, new Vector2(540f, 1300f), Quiet, menu, LeaveForGameOver);
        reviveUI.onTimeRanOut.Add(LeaveForGameOver);
        reviveUI.onAdsShowingSucces.Add(match.Perks.Revive);
        reviveUI.onAdsShowingSucces.Add(() => menu.CloseTab(menu.reviveTab));
    }

    private static void AddPauseContents(ScreenLanguage lang, SceneObject pause, MenuUI menu, Match match)
    {
        Title(lang, pause, t => t.PauseTitle);
        var pauseMenu = pause.AddComponent<PauseMenuUI>();
        lang.OnSwitch(texts => pauseMenu.highscoreTitle = texts.HighScoreTitle);
        pauseMenu.highScoreTMP = Label(lang, pause, "High Score Label", null, new Vector2(540f, 560f), new Vector2(900f, 180f), 52f);

        Label(lang, pause, "Sound Label", t => t.Sound, new Vector2(900f, 800f), new Vector2(200f, 100f), 48f);
        var sliderObject = pause.CreateChild(VolumeSlider);
        sliderObject.AddComponent<UIRect>().CenterAt(new Vector2(500f, 800f), new Vector2(560f, 60f));
        var track = sliderObject.AddComponent<Image>();
        track.Color = Quiet;
        track.Shape = SpriteShape.RoundedBox;
        track.CornerRadius = 30f;
        var slider = sliderObject.AddComponent<Slider>();
        var fill = sliderObject.CreateChild("Fill");
        var fillRect = fill.AddComponent<UIRect>();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        slider.FillRect = fillRect;
        slider.OnValueChanged.Add(_ => pauseMenu.ChangeMasterVolume());
        pauseMenu.masterAudioSlider = slider;

        var mute = AddButton(lang, pause, MuteButton, null, new Vector2(140f, 800f), Quiet, menu, pauseMenu.MuteOrUnmuteSound);
        mute.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(120f, 120f);
        pauseMenu.soundOnImage = Icon(mute.SceneObject, "Sound On Icon", SpriteShape.Circle, Ink);
        pauseMenu.soundOffImage = Icon(mute.SceneObject, "Sound Off Icon", SpriteShape.Box, Color.FromHex("#E5484D"));

        AddButton(lang, pause, ResumeButton, t => t.Resume, new Vector2(540f, 1050f), Accent, menu, () => Resume(menu, match.PauseSystem));
        AddButton(lang, pause, PauseRestartButton, t => t.Restart, new Vector2(540f, 1230f), Quiet, menu, () => menu.OpenTab(menu.restartConfirmationTab));
        AddButton(lang, pause, PauseTutorialButton, t => t.Tutorial, new Vector2(540f, 1410f), Quiet, menu, () =>
        {
            // Opened by the player, the tutorial can be closed at once.
            menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!.SetInitialCloseButtonShowing(true);
            menu.OpenTab(menu.tutorialTab);
        });
        AddButton(lang, pause, PauseCreditsButton, t => t.Credits, new Vector2(760f, 1590f), Quiet, menu, () => menu.OpenTab(menu.creditsTab));
        AddButton(lang, pause, PauseExitButton, t => t.Exit, new Vector2(320f, 1590f), Quiet, menu, () => menu.OpenTab(menu.exitConfirmationTab));
        // Named in the language it switches to, so a player who cannot read the other one still finds it.
        AddButton(lang, pause, LanguageButton, t => ScreenLanguage.After(t).Name, new Vector2(540f, 1770f), Quiet, menu, lang.SwitchToNext);
    }

    private static void AddCreditsContents(ScreenLanguage lang, SceneObject credits, MenuUI menu)
    {
        Title(lang, credits, t => t.Credits);
        Label(lang, credits, "Credits Note", t => t.CreditsNote, new Vector2(540f, 520f), new Vector2(900f, 120f), 44f);
        var links = credits.AddComponent<CreditsUI>();
        Wide(AddButton(lang, credits, "Instagram Button", t => t.Instagram, new Vector2(540f, 720f), Quiet, menu, links.OpenInstagram));
        Wide(AddButton(lang, credits, "Telegram Button", t => t.Telegram, new Vector2(540f, 880f), Quiet, menu, links.OpenTelegram));
        Wide(AddButton(lang, credits, "Email Button", t => t.Email, new Vector2(540f, 1040f), Quiet, menu, links.OpenEmail));
        Wide(AddButton(lang, credits, "Myket Developer Button", t => t.MoreGames, new Vector2(540f, 1200f), Quiet, menu, links.OpenMyketDeveloperPage));
        Wide(AddButton(lang, credits, "Myket Comments Button", t => t.RateUs, new Vector2(540f, 1360f), Quiet, menu, links.OpenMyketAppCommentsPage));
        AddButton(lang, credits, CreditsBackButton, t => t.Back, new Vector2(540f, 1600f), Accent, menu, () => menu.CloseTab(menu.creditsTab));
    }

    private static TutorialUI AddTutorialContents(ScreenLanguage lang, SceneObject tutorial, MenuUI menu)
    {
        Title(lang, tutorial, t => t.Tutorial);
        var pagerObject = tutorial.CreateChild("Tutorial Pager");
        pagerObject.AddComponent<UIRect>().AnchorTo(Vector2.Zero, new Vector2(0f, TutorialPagerTop), TutorialPagerSize);
        var pager = pagerObject.AddComponent<OBSManager>();

        var hubObject = pagerObject.CreateChild("Panels Hub");
        var hub = hubObject.AddComponent<UIRect>();
        hub.AnchorTo(Vector2.Zero, Vector2.Zero, TutorialPagerSize);
        hubObject.AddComponent<OBSPanelHub>();
        pager.panelsHub = hub;

        Func<ScreenTexts, string>[] captions = [t => t.TutorialDragPlatform, t => t.TutorialDragAndRelease, t => t.TutorialPickups];
        var clips = TutorialClips.All;
        var players = new VideoPlayer[TutorialPanels];
        for (var i = 0; i < TutorialPanels; i++)
        {
            var panel = hubObject.CreateChild($"Panel {i + 1}");
            panel.AddComponent<UIRect>();
            var background = panel.AddComponent<Image>();
            background.Color = Card;
            var video = panel.CreateChild(TutorialVideo);
            video.AddComponent<UIRect>().AnchorTo(new Vector2(0.5f, 0f), new Vector2(0f, 60f), TutorialVideoSize);
            // The playfield's own background behind its clip.
            var picture = video.AddComponent<Image>();
            picture.Color = PlayfieldBackground;
            picture.RaycastTarget = false;
            players[i] = video.AddComponent<VideoPlayer>();
            players[i].Clip = i < clips.Count ? clips[i] : null;
            Label(lang, panel, TutorialCaption, captions[i], new Vector2(540f, 960f), new Vector2(900f, 140f), 52f);
        }

        var indicatorObject = tutorial.CreateChild("Page Indicators");
        indicatorObject.AddComponent<UIRect>().CenterAt(new Vector2(540f, TutorialPagerTop + TutorialPagerSize.Y + 60f), new Vector2(TutorialPanels * 60f, 40f));
        pager.indicatorHub = indicatorObject.AddComponent<OBSIndicatorHub>();
        for (var i = 0; i < TutorialPanels; i++)
        {
            var dot = indicatorObject.CreateChild($"Indicator {i + 1}");
            dot.AddComponent<UIRect>().AnchorTo(Vector2.Zero, new Vector2(i * 60f + 10f, 0f), new Vector2(40f, 40f));
            var image = dot.AddComponent<Image>();
            image.Shape = SpriteShape.Circle;
            image.RaycastTarget = false;
            var indicator = dot.AddComponent<OBSPageIndicator>();
            indicator.activatedColor = Accent;
            indicator.deactivatedColor = Quiet;
        }

        var tutorialUI = tutorial.AddComponent<TutorialUI>();
        tutorialUI.tutorialOBS = pager;
        tutorialUI.videoPlayers = players;
        tutorialUI.closeButton = AddButton(lang, tutorial, TutorialCloseButton, t => t.Close, new Vector2(540f, 1680f), Accent, menu,
            tutorialUI.StopAllMovies, () => menu.CloseTab(menu.tutorialTab));
        return tutorialUI;
    }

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

    // ---- the HUD ---------------------------------------------------------------------------------

    private static void AddHud(ScreenLanguage lang, Scene scene, Match match, MenuUI menu)
    {
        var canvas = scene.CreateObject("HUD Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = HudSortOrder;

        var score = canvas.AddComponent<ScoreUI>();
        // The title, and the number under it.
        score.scoreTMPro = Label(lang, canvas, "Score Label", null, new Vector2(540f, 110f), new Vector2(600f, 160f), 48f);
        lang.OnSwitch(texts => score.scoreTitle = texts.ScoreTitle);

        var counter = canvas.CreateChild("Reserve Ball Counter");
        counter.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0f), new Vector2(40f, 60f), new Vector2(200f, 100f));
        var animator = counter.AddComponent<AnimationController>();
        animator.UnscaledTime = true;
        animator.Effects.Add(AnimationEffect.Pulse(PlayerHealthUI.HEARTBEAT_TRIGGER, 0.35f, 1.4f));
        var counterLabel = counter.AddComponent<TextLabel>();
        counterLabel.FontSize = 56f;
        counterLabel.Color = Ink;
        var health = counter.AddComponent<PlayerHealthUI>();
        health.heartbeatSFX = ScreenSounds.Heartbeat;
        health.healthText = counterLabel;

        var strip = canvas.CreateChild("Reserve Ball Strip");
        strip.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0f), new Vector2(50f, 170f), new Vector2(ReserveBallIcons * 44f, 36f));
        var stripUI = strip.AddComponent<PlayerHealthUITEST>();
        stripUI.maxReserveBallImages = ReserveBallIcons;
        stripUI.gameStatus = match.GameStatus;
        stripUI.reserveBallUI = new Template("Reserve Ball Icon", BuildReserveBallIcon);

        var pauseButton = AddButton(lang, canvas, PauseButton, t => t.PauseButton, new Vector2(960f, 110f), Quiet, menu, () => Pause(menu, match.PauseSystem));
        pauseButton.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(160f, 110f);
    }

    private static SceneObject BuildReserveBallIcon()
    {
        var icon = new SceneObject("Reserve Ball Icon");
        icon.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(44f, 36f));
        var image = icon.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.RaycastTarget = false;
        // Four seconds for a whole fade: the icon the player just lost lingers a moment.
        icon.AddComponent<ReserveBallUI>().fadeSpeed = 0.25f;
        return icon;
    }

    // ---- the guides ------------------------------------------------------------------------------

    private static void AddGuides(ScreenLanguage lang, Scene scene, Match match)
    {
        var canvas = scene.CreateObject("Guides Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GuidesSortOrder;

        // The start guide shows while the match waits paused, so only real time moves it.
        var start = Guide<StartGameGuideUI>(lang, canvas, "Start Game Guide", t => t.StartGuide, StartGuideCenter, new Vector2(760f, 240f), match);
        start.shouldTimeBeUnscaled = true;
        Guide<BallLaunchGuideUI>(lang, canvas, "Ball Launch Guide", t => t.BallLaunchGuide, BallLaunchGuideCenter, new Vector2(760f, 200f), match);
        Guide<ReserveBallGuideUI>(lang, canvas, "Reserve Ball Guide", t => t.ReserveBallGuide, ReserveBallGuideCenter, new Vector2(760f, 200f), match);
        Guide<UnstuckBallGuideUI>(lang, canvas, "Unstuck Ball Guide", t => t.UnstuckGuide, UnstuckGuideCenter, new Vector2(760f, 200f), match);
    }

    private static T Guide<T>(ScreenLanguage lang, SceneObject canvas, string name, Func<ScreenTexts, string> text, Vector2 center, Vector2 size, Match match) where T : GuideUI, new()
    {
        var guideObject = canvas.CreateChild(name);
        guideObject.AddComponent<UIRect>().CenterAt(center, size);
        var group = guideObject.AddComponent<PanelGroup>();
        group.Opacity = 0f;
        group.BlocksInput = false;
        var background = guideObject.AddComponent<Image>();
        background.Color = Accent.WithAlpha(0.85f);
        background.Shape = SpriteShape.RoundedBox;
        background.CornerRadius = 40f;
        guideObject.AddComponent<AudioSource>().Mixer = match.Mixer;
        Label(lang, guideObject, "Text", text, new Vector2(size.X / 2f, size.Y / 2f), size, 52f);
        var guide = guideObject.AddComponent<T>();
        guide.panelGroup = group;
        guide.UIClickSFX = ScreenSounds.Click;
        return guide;
    }

    // ---- the debug menu --------------------------------------------------------------------------

    private static void AddDebugMenu(ScreenLanguage lang, Scene scene, Match match)
    {
        var canvas = scene.CreateObject("Debug Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = DebugSortOrder;
        var debugging = canvas.AddComponent<DebuggingUI>();

        var panel = canvas.CreateChild("Debug Menu");
        var rect = panel.AddComponent<UIRect>();
        rect.CenterAt(new Vector2(540f, 960f), new Vector2(900f, 960f));
        var background = panel.AddComponent<Image>();
        background.Color = Veil;
        debugging.debugMenu = rect;
        Label(lang, panel, "Title", t => t.DebugTitle, new Vector2(450f, 90f), new Vector2(800f, 100f), 48f);
        AddButton(lang, panel, "Delete Tutorial Save Button", t => t.DeleteTutorialSeen, new Vector2(450f, 250f), Quiet, null, match.Debugger.DeleteTutorialSaveFile);
        AddButton(lang, panel, "Delete Preferences Button", t => t.DeletePreferences, new Vector2(450f, 410f), Quiet, null, match.Debugger.DeletePlayerPrefsSaves);
        AddButton(lang, panel, DebugCloseButton, t => t.Close, new Vector2(450f, 590f), Accent, null, debugging.CloseDebugMenu);

        // The rewarded video's outcomes so far, one line each once it has happened. It listens on the canvas,
        // which is always there, so outcomes while the menu is closed still show when it opens.
        var adTest = panel.CreateChild("Ad Test Panel");
        adTest.AddComponent<UIRect>().CenterAt(new Vector2(450f, 790f), new Vector2(800f, 200f));
        var adPanel = canvas.AddComponent<AdvertisementUITEST>();
        adPanel.adRewardText = Label(lang, adTest, "Ad Rewarded", t => t.AdRewarded, new Vector2(400f, 30f), new Vector2(800f, 60f), 36f);
        adPanel.adClosedText = Label(lang, adTest, "Ad Closed Early", t => t.AdClosedEarly, new Vector2(400f, 100f), new Vector2(800f, 60f), 36f);
        adPanel.adErrorText = Label(lang, adTest, "Ad Unavailable", t => t.AdUnavailable, new Vector2(400f, 170f), new Vector2(800f, 60f), 36f);

        // A small, dim control in the top corner, out of the way of play: the bottom of the field is where the
        // platform is dragged, and a still finger lifted there would open the menu mid-match.
        var open = AddButton(lang, canvas, DebugOpenButton, null, DebugOpenCenter, Quiet.WithAlpha(0.25f), null, debugging.OpenDebugMenu);
        open.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(56f, 56f);
    }

    // ---- building blocks -------------------------------------------------------------------------

    /// <summary>A tab: fills the canvas, a panel group to fade, and a veil that keeps touches off the game.</summary>
    private static SceneObject Tab(SceneObject menu, string name)
    {
        var tab = menu.CreateChild(name);
        tab.AddComponent<UIRect>();
        tab.AddComponent<PanelGroup>().Opacity = 0f;
        tab.AddComponent<Image>().Color = Veil;
        // Hidden until the menu opens it; built inactive so nothing on it wakes before then.
        tab.SetActive(false);
        return tab;
    }

    private static void Title(ScreenLanguage lang, SceneObject tab, Func<ScreenTexts, string> text) =>
        Label(lang, tab, "Title", text, new Vector2(540f, 360f), new Vector2(960f, 200f), 64f);

    /// <summary>A label in the screens' language; with no text it is written by the screen that owns it.</summary>
    private static TextLabel Label(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string>? text, Vector2 center, Vector2 size, float fontSize)
    {
        var labelObject = parent.CreateChild(name);
        labelObject.AddComponent<UIRect>().CenterAt(center, size);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = Ink;
        if (text != null)
            lang.Bind(label, text);
        else
            lang.OnSwitch(texts => label.RightToLeft = texts.RightToLeft);
        return label;
    }

    /// <summary>Widens a button for a long caption, such as a link's, so it keeps to one line.</summary>
    private static Button Wide(Button button)
    {
        button.SceneObject.GetComponent<UIRect>()!.SizeDelta = new Vector2(720f, 130f);
        return button;
    }

    private static UIRect RectOf(Button button) => button.SceneObject.GetComponent<UIRect>()!;

    /// <summary>The label a button was built with.</summary>
    private static TextLabel CaptionOf(Button button)
    {
        var transform = button.SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var label = transform.GetChild(i).SceneObject.GetComponent<TextLabel>();
            if (label != null)
                return label;
        }
        throw new InvalidOperationException($"{button.SceneObject.Name} has no caption.");
    }

    private static Image Icon(SceneObject parent, string name, SpriteShape shape, Color color)
    {
        var iconObject = parent.CreateChild(name);
        iconObject.AddComponent<UIRect>().FillParent(30f, 30f, 30f, 30f);
        var image = iconObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded button with a caption; every press clicks through the menu first, when there is one.</summary>
    private static Button AddButton(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string>? caption, Vector2 center, Color color, MenuUI? menu, params Action[] onClick)
    {
        var buttonObject = parent.CreateChild(name);
        buttonObject.AddComponent<UIRect>().CenterAt(center, new Vector2(420f, 130f));
        var image = buttonObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = SpriteShape.RoundedBox;
        image.CornerRadius = 36f;
        var button = buttonObject.AddComponent<Button>();
        if (menu != null)
            button.OnClick.Add(menu.PlayUIClickSFX);
        button.OnClick.AddRange(onClick);
        if (caption != null)
        {
            var label = buttonObject.CreateChild("Caption");
            label.AddComponent<UIRect>();
            var text = label.AddComponent<TextLabel>();
            text.FontSize = 48f;
            text.Color = Ink;
            lang.Bind(text, caption);
        }
        return button;
    }
}
