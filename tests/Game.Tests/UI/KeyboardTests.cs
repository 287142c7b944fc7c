/*
 * Presses Escape, Space and Enter on each screen of the real scene and waits for the state that
 * should follow. The small helpers at the top bring a match to a given screen and build on one
 * another: the settings helper goes through the pause tab, and the started match goes through the
 * start guide and the perks tab. The tables pair such a set-up with a predicate, and the theories
 * run set-up, key press and bounded wait in that order. Further tests cover keys pressed while a
 * tab fades out and paging through the tutorial.
 */
using Ostravel.Advertisement;
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The game's keys on the real scene, screen by screen: Escape is "back", Space and Enter the primary control.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Takes a selector instead of a rectangle because the case tables are built before any match,
    /// and so any menu, exists.
    /// </summary>
    private static UIRect Tab(GameplayMatch match, Func<MenuUI, UIRect> tab) => tab(match.Menu());

    private static void WaitShown(GameplayMatch match, string step, Func<MenuUI, UIRect> tab) => match.WaitUntilTakesTaps(step, Tab(match, tab));

    private static void Playing(GameplayMatch match)
    {
        match.StartUpAndStart();
        match.Step();
    }

    private static void OnPauseTab(GameplayMatch match)
    {
        Playing(match);
        match.Tap(GameplayScreens.PauseButton);
        WaitShown(match, "the pause tab fades in", m => m.pauseTab);
    }

    /// <summary>
    /// Returns the steps without running them, so a table can hold them and a theory can run them
    /// on its own match. Called directly, it needs a second pair of parentheses with the match.
    /// </summary>
    private static Action<GameplayMatch> OverThePauseTab(string button, Func<MenuUI, UIRect> tab) => match =>
    {
        OnPauseTab(match);
        match.Tap(button);
        WaitShown(match, $"{button} opens its tab", tab);
    };

    /// <summary>
    /// Leaves three tabs stacked: pause, settings and the one opened by the button. Going back once
    /// therefore ends on pause and settings.
    /// </summary>
    private static Action<GameplayMatch> OverTheSettings(string button, Func<MenuUI, UIRect> tab) => match =>
    {
        OverThePauseTab(GameplayScreens.PauseSettingsButton, SettingsScreen.TabOf)(match);
        match.Tap(button);
        WaitShown(match, $"{button} opens its tab", tab);
    };

    /// <summary>
    /// The match is not started here, so IsGameStarted is still false when the guide blinks.
    /// </summary>
    private static void OnStartGuide(GameplayMatch match) =>
        match.WaitUntil("the start guide blinks", () => match.Guide<StartGameGuideUI>().IsBlinking, maxSeconds: 1f);

    private static void OnPerksTab(GameplayMatch match)
    {
        OnStartGuide(match);
        // A non-empty ResponseID marks a filled video. The wait comes before the tap so that the
        // perks tab opens with a video at hand.
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.TapGuide<StartGameGuideUI>();
        WaitShown(match, "the perks tab fades in", m => m.perksTab);
    }

    /// <summary>
    /// Reaches play through the player's own taps, unlike Playing, which starts the match through
    /// the fixture.
    /// </summary>
    private static void StartedByThePlayer(GameplayMatch match)
    {
        OnPerksTab(match);
        match.Tap(GameplayScreens.PerksStartButton);
        match.WaitUntil("the match runs", () => RunningWithNoTab(match), maxSeconds: 1f);
    }

    /// <summary>
    /// Needs a match whose revive is unused, since that is when the first end brings up the revive
    /// tab.
    /// </summary>
    private static void OnReviveTab(GameplayMatch match)
    {
        Playing(match);
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.GameStatus.ForceGameOver();
        WaitShown(match, "the revive tab fades in", m => m.reviveTab);
    }

    private static void OverAVideo(GameplayMatch match)
    {
        OnPerksTab(match);
        match.Tap(GameplayScreens.PerksWatchVideoButton);
        match.WaitUntil("the video shows", () => match.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 1f);
    }

    /// <summary>
    /// OpenTabs gives the tabs as text with their opacity, and the whole text is compared. A second
    /// tab or a fade still at 0.50 fails the match, so waiting on this also waits out the fades.
    /// </summary>
    private static bool OnlyPauseTabAndPaused(GameplayMatch match) =>
        MatchInvariants.OpenTabs(match.Host) == "Pause Tab at 1.00" && match.Time.TimeScale == 0f;

    private static bool PauseTabAndSettingsAndPaused(GameplayMatch match) =>
        MatchInvariants.OpenTabs(match.Host) == "Pause Tab at 1.00, Settings Tab at 1.00" && match.Time.TimeScale == 0f;

    /// <summary>
    /// Checks the time scale as well as the tabs, because a closed menu alone does not prove that
    /// the game runs again.
    /// </summary>
    private static bool RunningWithNoTab(GameplayMatch match) =>
        MatchInvariants.OpenTabs(match.Host) == "no tab open" && match.Time.TimeScale == 1f;

    /// <summary>
    /// Each case holds a description, the steps to a screen and the state that one Escape must lead
    /// to. On the start guide and over a video the predicate also asks that the match has not
    /// started, so a press that falls through to starting it fails.
    /// </summary>
    public static TheoryData<string, Action<GameplayMatch>, Func<GameplayMatch, bool>> EscapeCases => new()
    {
        { "during play it pauses under the pause tab", Playing, OnlyPauseTabAndPaused },
        { "on the start-guide screen it opens the pause tab", OnStartGuide,
            m => MatchInvariants.OpenTabs(m.Host) == "Pause Tab at 1.00" && !m.GameStatus.IsGameStarted },
        { "on the pause tab it resumes", OnPauseTab, RunningWithNoTab },
        { "on the exit confirmation it answers no", OverThePauseTab(GameplayScreens.PauseExitButton, m => m.exitConfirmationTab), OnlyPauseTabAndPaused },
        { "on the restart confirmation it answers no", OverThePauseTab(GameplayScreens.PauseRestartButton, m => m.restartConfirmationTab), OnlyPauseTabAndPaused },
        { "on the settings it goes back", OverThePauseTab(GameplayScreens.PauseSettingsButton, SettingsScreen.TabOf), OnlyPauseTabAndPaused },
        { "on the credits it goes back", OverTheSettings(GameplayScreens.PauseCreditsButton, m => m.creditsTab), PauseTabAndSettingsAndPaused },
        { "on the tutorial opened from the settings it closes it", OverTheSettings(GameplayScreens.PauseTutorialButton, m => m.tutorialTab), PauseTabAndSettingsAndPaused },
        { "on the perks tab it skips the offer and starts the match", OnPerksTab, m => m.GameStatus.IsGameStarted && RunningWithNoTab(m) },
        { "on the revive offer it says no, thanks", OnReviveTab, m => MatchInvariants.OpenTabs(m.Host) == "Game Over Tab at 1.00" },
        { "over a video it closes it early", OverAVideo,
            m => m.Host.Runtime.RewardedVideos.Current == null && IsShown(m.Menu().adWatchIncomplete) && !m.GameStatus.IsGameStarted },
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void Escape_is_back(string what, Action<GameplayMatch> setUp, Func<GameplayMatch, bool> after)
    {
        using var match = new GameplayMatch();
        setUp(match);
        match.PressKey(Key.Escape);
        // The description doubles as the name of the wait, so a timeout says which case failed.
        match.WaitUntil(what, () => after(match), maxSeconds: 1f);
    }

    [Fact]
    public void Escape_twice_over_a_confirmation_answers_no_and_then_resumes()
    {
        using var match = new GameplayMatch();
        OverThePauseTab(GameplayScreens.PauseExitButton, m => m.exitConfirmationTab)(match);
        match.PressKey(Key.Escape);
        // The second press waits until the confirmation has gone, so it meets the pause tab alone.
        match.WaitUntil("the first Escape answers no", () => OnlyPauseTabAndPaused(match), maxSeconds: 1f);
        match.PressKey(Key.Escape);
        match.WaitUntil("the second Escape resumes", () => RunningWithNoTab(match), maxSeconds: 1f);
        // Neither press may count as a yes to the exit question.
        Assert.False(match.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The key varies from case to case, so both Space and Enter are tried over the table. The
    /// game-over case first leaves the revive offer with Escape, and expects a fresh, unstarted
    /// match with the start guide up.
    /// </summary>
    public static TheoryData<string, Key, Action<GameplayMatch>, Func<GameplayMatch, bool>> PrimaryCases => new()
    {
        { "on the start-guide screen it opens the perks tab", Key.Space, OnStartGuide, m => IsShown(m.Menu().perksTab) },
        { "on the perks tab it starts the video", Key.Enter, OnPerksTab, m => m.Host.Runtime.RewardedVideos.Current != null },
        { "on the pause tab it resumes", Key.Space, OnPauseTab, RunningWithNoTab },
        { "on the revive offer it starts the video", Key.Enter, OnReviveTab, m => m.Host.Runtime.RewardedVideos.Current != null },
        { "on the game-over tab it plays again", Key.Space, m => { OnReviveTab(m); m.PressKey(Key.Escape); WaitShown(m, "the game-over tab fades in", t => t.gameOverTab); },
            m => m.Host.Find<GameStatus>() is { IsGameOver: false, IsGameStarted: false } && IsUp(m.Guide<StartGameGuideUI>()) },
        { "with no ball in play it takes a reserve ball", Key.Enter, m => { StartedByThePlayer(m); m.LoseBallsInPlay(); m.WaitUntil("the reserve guide is up", () => m.Guide<ReserveBallGuideUI>().TakesTaps, 3f); },
            m => m.GameStatus.AmountOfBallsInScene == 1 },
    };

    [Theory]
    [MemberData(nameof(PrimaryCases))]
    public void Space_and_Enter_press_the_primary_control(string what, Key key, Action<GameplayMatch> setUp, Func<GameplayMatch, bool> after)
    {
        using var match = new GameplayMatch();
        setUp(match);
        match.PressKey(key);
        // Allows three seconds, more than the Escape cases get, as a video or a new match may have
        // to come up first.
        match.WaitUntil(what, () => after(match), maxSeconds: 3f);
    }

    /// <summary>
    /// Ends right on the resume tap without waiting, which leaves the pause tab fading out with the
    /// launch guide already up beneath it.
    /// </summary>
    private static void ResumedWithTheLaunchGuideUp(GameplayMatch match)
    {
        StartedByThePlayer(match);
        match.WaitUntil("the launch guide is up", () => match.Guide<BallLaunchGuideUI>().TakesTaps, maxSeconds: 3f);
        match.Tap(GameplayScreens.PauseButton);
        WaitShown(match, "the pause tab fades in", m => m.pauseTab);
        match.Tap(GameplayScreens.ResumeButton);
    }

    /// <summary>
    /// Needs a match made with tutorialSeen false, or the prompt does not come. It returns with the
    /// prompt still fading after the "no".
    /// </summary>
    private static void LaterOnTheTutorialPrompt(GameplayMatch match)
    {
        WaitShown(match, "the tutorial prompt fades in", m => m.tutorialShowTab);
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.Tap(GameplayScreens.TutorialPromptNoButton);
    }

    /// <summary>
    /// Stops on the tap that closes the credits, with the settings and the pause tab still open
    /// below.
    /// </summary>
    private static void BackFromTheCredits(GameplayMatch match)
    {
        OverTheSettings(GameplayScreens.PauseCreditsButton, m => m.creditsTab)(match);
        match.Tap(GameplayScreens.CreditsBackButton);
    }

    /// <summary>
    /// The bool is handed to the match as tutorialSeen; only the case about the first start's
    /// question passes false.
    /// </summary>
    public static TheoryData<string, bool, Action<GameplayMatch>, Func<GameplayMatch, bool>> KeysWhileATabFadesOut => new()
    {
        { "as the pause tab fades out after resume it presses the launch guide once the tab has gone", true, ResumedWithTheLaunchGuideUp,
            m => m.Balls.All(b => b.IsBallLaunched) && RunningWithNoTab(m) },
        { "as the first start's question fades out it presses the start guide once the question has gone", false, LaterOnTheTutorialPrompt,
            m => MatchInvariants.OpenTabs(m.Host) == "Perks Tab at 1.00" },
        { "as the credits fade out over the settings it does nothing: the settings stay and the match stays paused", true, BackFromTheCredits,
            m => PauseTabAndSettingsAndPaused(m) },
    };

    [Theory]
    [MemberData(nameof(KeysWhileATabFadesOut))]
    public void Space_pressed_while_a_tab_fades_out_goes_to_what_is_left_once_it_has_gone(string what, bool tutorialSeen, Action<GameplayMatch> setUp, Func<GameplayMatch, bool> after)
    {
        using var match = new GameplayMatch(tutorialSeen: tutorialSeen);
        setUp(match);
        // Guards the set-up: if the fade were over before the key went down, the case would pass
        // without testing what it is for.
        Assert.True(match.Menu().IsFadingOut, "No tab is fading out as the key goes down.");
        match.PressKey(Key.Space);
        // Lets the fade finish first, because the press is meant to act on what remains. For the
        // credits case this also gives a wrongly handled key time to show its effect.
        match.SettleMenu();
        match.WaitUntil(what, () => after(match), maxSeconds: 1f);
    }

    [Fact]
    public void On_the_first_start_the_primary_control_pages_through_the_tutorial_and_closes_it_from_the_last_page()
    {
        using var match = new GameplayMatch(tutorialSeen: false);
        WaitShown(match, "the tutorial prompt fades in", m => m.tutorialShowTab);
        match.PressKey(Key.Enter);
        WaitShown(match, "yes opens the tutorial", m => m.tutorialTab);
        var tutorial = match.Host.Find<TutorialUI>();
        // Pages count from 1 and the indicator from 0, so page 2 is in view at index 1. The loop
        // presses Space once for each page after the first.
        for (var page = 2; page <= GameplayScreens.TutorialPanels; page++)
        {
            // Checked before each press: on a first start the close button stays away until the
            // last page is in view.
            Assert.False(tutorial.closeButton.SceneObject.ActiveSelf);
            match.PressKey(Key.Space);
            match.WaitUntil($"page {page} comes into view", () => tutorial.tutorialOBS.CurrentActiveIndicatorIndex == page - 1, maxSeconds: 1f);
        }
        Assert.True(tutorial.closeButton.SceneObject.ActiveSelf);
        match.PressKey(Key.Space);
        match.WaitUntil("the last page's close button closes it", () => MatchInvariants.OpenTabs(match.Host) == "no tab open", maxSeconds: 1f);
    }

    /// <summary>
    /// Answers the prompt with Enter, so the match must have been made with tutorialSeen false.
    /// </summary>
    private static TutorialUI FirstStartTutorial(GameplayMatch match)
    {
        WaitShown(match, "the tutorial prompt fades in", m => m.tutorialShowTab);
        match.PressKey(Key.Enter);
        WaitShown(match, "yes opens the tutorial", m => m.tutorialTab);
        return match.Host.Find<TutorialUI>();
    }

    private static TutorialUI TutorialFromThePauseTab(GameplayMatch match)
    {
        OverTheSettings(GameplayScreens.PauseTutorialButton, m => m.tutorialTab)(match);
        return match.Host.Find<TutorialUI>();
    }

    /// <summary>
    /// Positive swipes go back and negative ones forward. The 0.4 seconds let each swipe land
    /// before the index is read again, and the final check catches a swipe that skipped a page.
    /// </summary>
    private static void PageBackTo(GameplayMatch match, TutorialUI tutorial, int page)
    {
        while (tutorial.tutorialOBS.CurrentActiveIndicatorIndex > page - 1)
        {
            match.SwipePager(tutorial.tutorialOBS, 600f);
            match.StepSeconds(0.4f);
        }
        Assert.Equal(page - 1, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);
    }

    /// <summary>
    /// The bool says where the tutorial is opened from, and the number is the page the paging
    /// starts on.
    /// </summary>
    public static TheoryData<string, bool, int> PagesBeforeTheLast => new()
    {
        // The close button shows once the last page has been seen; paging back and pressing on still pages.
        { "first start, back on page 2 after the last", false, 2 },
        { "first start, back on page 1 after the last", false, 1 },
        // Opened from the pause tab the close button shows at once, and the keys still page before they close.
        { "from the pause tab, page 1", true, 1 },
        { "from the pause tab, page 2", true, 2 },
    };

    [Theory]
    [MemberData(nameof(PagesBeforeTheLast))]
    public void In_the_tutorial_the_primary_control_pages_on_from_every_page_but_the_last(string what, bool fromPauseTab, int page)
    {
        // One flag sets both: a tutorial already seen is opened from the pause tab, an unseen one
        // from the prompt.
        using var match = new GameplayMatch(tutorialSeen: fromPauseTab);
        var tutorial = fromPauseTab ? TutorialFromThePauseTab(match) : FirstStartTutorial(match);
        var last = GameplayScreens.TutorialPanels;
        // One swipe fewer than there are pages leads from the first page to the last.
        for (var i = 1; i < last; i++)
        {
            match.SwipePager(tutorial.tutorialOBS, -600f);
            match.StepSeconds(0.4f);
        }
        Assert.True(tutorial.tutorialOBS.IsOnLastPanel());
        PageBackTo(match, tutorial, page);
        // The close button is there on an earlier page, which is the very state where a key might
        // close too soon.
        Assert.True(tutorial.closeButton.SceneObject.ActiveSelf, what);
        // Starting on page 2, the first press must bring page 3, which is index 2. Each press
        // moves exactly one page and leaves the tab open.
        for (var next = page + 1; next <= last; next++)
        {
            match.PressKey(Key.Space);
            match.StepSeconds(0.4f);
            Assert.Equal(next - 1, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);
            Assert.True(IsShown(match.Menu().tutorialTab), $"{what}: Space on page {next - 1} keeps the tutorial open");
        }
        // Only now, on the last page, does the key close the tab; Enter here shows that it does
        // the same work as Space.
        match.PressKey(Key.Enter);
        match.WaitUntil("the last page's key closes it", () => !IsShown(match.Menu().tutorialTab), maxSeconds: 1f);
    }
}
