/*
 * Drives the real scene through short runs of taps, keys and window events, then checks the open
 * tabs, the time scale, the pause flag and the ball counts. Each test builds and disposes its own
 * match, so nothing carries over between them. Three theories take their route as a delegate, so
 * that one set of assertions holds from several starting points. SettleMenu runs a fade to its
 * end; where a closing tap is not followed by it, the next input lands while the tab is still
 * fading.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>What the monkey found, each on the smallest run of the real scene that shows it.</summary>
public class MonkeyFindingsTests
{
    /// <summary>
    /// Each route must end on the tap that closes the tab, with no settling after it, or the tab
    /// would be gone before the test begins. The name is looked for in the text of OpenTabs.
    /// </summary>
    public static TheoryData<string, Action<GameplayMatch>> ClosingTabs => new()
    {
        // The perks tab fades out as the match starts.
        { "Perks Tab", match =>
            {
                match.TapGuide<StartGameGuideUI>();
                match.SettleMenu();
                match.Tap(GameplayScreens.PerksStartButton);
            }
        },
        // The pause tab fades out as the match resumes.
        { "Pause Tab", match =>
            {
                match.StartUpAndStart();
                match.Tap(GameplayScreens.PauseButton);
                match.SettleMenu();
                match.Tap(GameplayScreens.ResumeButton);
            }
        },
    };

    [Theory]
    [MemberData(nameof(ClosingTabs))]
    public void Back_from_the_background_while_the_last_tab_fades_out_the_match_runs_on_once_it_has_gone(string tab, Action<GameplayMatch> close)
    {
        using var match = new GameplayMatch();
        match.Step();
        close(match);
        // The overlap under test: the match already runs while the tab still counts as open. Had
        // the fade ended here, the trip to the background would prove nothing.
        Assert.Equal(1f, match.Time.TimeScale);
        Assert.Contains(tab, MatchInvariants.OpenTabs(match.Host));

        // No frame runs between leaving and returning, so focus comes back with the tab still
        // open. The match may stay paused for that tab, but must be released once the fade ends.
        match.Host.SendToBackground();
        match.Host.BringToForeground();
        match.SettleMenu();

        Assert.Equal("no tab open", MatchInvariants.OpenTabs(match.Host));
        Assert.Equal(1f, match.Time.TimeScale);
        // Checked besides the time scale, so that a match which runs while still marked as paused
        // fails too.
        Assert.False(match.Pause.IsGamePaused);
    }

    [Fact]
    public void A_tab_that_fades_out_while_the_window_is_still_away_leaves_the_match_paused_until_it_comes_back()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.ResumeButton);
        match.Host.SendToBackground();
        // The fade ends in the background; the closing of the last tab must not start the match
        // while nobody is looking.
        match.SettleMenu();
        Assert.Equal(0f, match.Time.TimeScale);

        match.Host.BringToForeground();
        // No step comes first, so the return itself must resume the match.
        Assert.Equal(1f, match.Time.TimeScale);
    }

    /// <summary>
    /// Each row holds the button to tap, the route that leaves its tab fading, and the exact
    /// OpenTabs text expected once everything has settled.
    /// </summary>
    public static TheoryData<string, Action<GameplayMatch>, string> ButtonsOnClosingTabs => new()
    {
        // The watch button just after the start: no video over the running match.
        { GameplayScreens.PerksWatchVideoButton, match =>
            {
                match.TapGuide<StartGameGuideUI>();
                match.SettleMenu();
                match.Tap(GameplayScreens.PerksStartButton);
            },
            "no tab open"
        },
        // The restart button just after resuming: no confirmation over the running match.
        { GameplayScreens.PauseRestartButton, match =>
            {
                match.StartUpAndStart();
                match.Tap(GameplayScreens.PauseButton);
                match.SettleMenu();
                match.Tap(GameplayScreens.ResumeButton);
            },
            "no tab open"
        },
        // The revive's watch button on the way to the game-over tab: no video the revive would never hear the end of.
        { GameplayScreens.ReviveWatchVideoButton, match =>
            {
                match.StartUpAndStart();
                match.StepSeconds(1f);
                // Forcing the end brings up the revive tab, and skipping it starts the fade
                // towards the game-over tab.
                match.GameStatus.ForceGameOver();
                match.Step();
                match.SettleMenu();
                match.Tap(GameplayScreens.ReviveSkipButton);
            },
            "Game Over Tab at 1.00"
        },
    };

    [Theory]
    [MemberData(nameof(ButtonsOnClosingTabs))]
    public void A_button_on_a_tab_that_is_fading_out_does_nothing(string button, Action<GameplayMatch> close, string settled)
    {
        using var match = new GameplayMatch();
        match.Step();
        close(match);
        var videos = match.Host.Runtime.RewardedVideos;
        match.Tap(button);
        // Asked here and again after the menu settles and a second passes, so that a video which
        // starts late is caught as well.
        Assert.Null(videos.Current);
        match.SettleMenu();
        match.StepSeconds(1f);

        Assert.Null(videos.Current);
        Assert.Equal(settled, MatchInvariants.OpenTabs(match.Host));
        // The revive row ends with the game over and time at 0; the other two end in a running
        // match at 1.
        Assert.Equal(match.GameStatus.IsGameOver ? 0f : 1f, match.Time.TimeScale);
    }

    [Fact]
    public void A_tab_whose_fade_out_stops_half_way_takes_taps_again_so_its_own_buttons_can_close_it()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        var menu = match.Menu();
        var resume = match.Button(GameplayScreens.ResumeButton);
        menu.CloseTab(menu.pauseTab);
        match.Step();
        // Shows that the fade has begun and shut the button off; otherwise finding it interactable
        // later would prove nothing.
        Assert.False(resume.IsInteractable);

        // Another open stops the fade: the pause tab stays, part faded, under the credits.
        menu.OpenTab(menu.creditsTab);
        match.SettleMenu();
        Assert.True(resume.IsInteractable);
        match.Tap(GameplayScreens.CreditsBackButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.ResumeButton);
        match.SettleMenu();
        Assert.Equal("no tab open", MatchInvariants.OpenTabs(match.Host));
        Assert.Equal(1f, match.Time.TimeScale);
    }

    [Fact]
    public void Escape_while_the_perks_tab_fades_out_neither_pauses_nor_strands_it()
    {
        using var match = new GameplayMatch();
        match.Step();
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        match.Tap(GameplayScreens.PerksStartButton);
        // Takes two frames, with no settling before it, so the key goes down during the fade.
        PressEscape(match);
        match.SettleMenu();

        Assert.Equal("no tab open", MatchInvariants.OpenTabs(match.Host));
        Assert.Equal(1f, match.Time.TimeScale);
        Assert.True(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void Two_fingers_on_the_reserve_guide_in_one_frame_take_one_reserve_ball()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.LoseBallsInPlay();
        var guide = match.Guide<ReserveBallGuideUI>();
        match.StepUntil(() => IsUp(guide), maxSeconds: 4f);
        // Read before the touches, so the end is compared with it: from 3 in reserve, exactly 2
        // must remain, not 1.
        var reserve = match.GameStatus.CurrentAmountOfReserveBalls;

        var centre = UIRect.RectOf(guide.SceneObject).Center;
        match.Host.TouchBeginAtCanvas(0, centre);
        // Both fingers go down before the step, so one frame handles the two presses; the releases
        // share the next frame in the same way.
        match.Host.TouchBeginAtCanvas(1, centre);
        match.Step();
        match.Host.TouchEndAtCanvas(0, centre);
        match.Host.TouchEndAtCanvas(1, centre);
        match.Step();

        Assert.Single(match.Balls);
        Assert.Equal(1, match.GameStatus.AmountOfBallsInScene);
        Assert.Equal(reserve - 1, match.GameStatus.CurrentAmountOfReserveBalls);
    }

    /// <summary>
    /// Each delegate hands over a running match with the long platform active, and the caller
    /// disposes it. Only the restored match uses the directory.
    /// </summary>
    public static TheoryData<string, Func<TemporaryDirectory, GameplayMatch>> LongPlatformMatches => new()
    {
        { "the perk in this match", _ =>
            {
                var match = new GameplayMatch();
                match.StartUpAndStart();
                match.Perks.ActivateLongPlatform();
                return match;
            }
        },
        // Restored, the long platform comes back after the game loop has looked for the platform.
        { "a restored match", data =>
            {
                using (var first = new GameplayMatch(dataDirectory: data.Path))
                {
                    first.StartUpAndStart();
                    first.Perks.ActivateLongPlatform();
                    first.Step();
                    // Quitting stores the match that the second one restores. The inner block
                    // disposes the first before the second opens the same directory.
                    first.Host.Quit();
                }
                var match = new GameplayMatch(dataDirectory: data.Path);
                match.StartUpAndStart();
                return match;
            }
        },
    };

    [Theory]
    [MemberData(nameof(LongPlatformMatches))]
    public void With_the_long_platform_a_reserve_ball_is_placed_over_it(string which, Func<TemporaryDirectory, GameplayMatch> play)
    {
        // Declared before the match and so disposed after it: the directory outlasts the match
        // that saves there.
        using var data = new TemporaryDirectory();
        using var match = play(data);
        Assert.Equal("Long Platform", match.GameStatus.ActivePlatform.Name);
        // Away from the centre, so a ball placed at x = 0 instead of over this platform fails: it
        // would be 1.1 off, against a tolerance of 0.001.
        match.ActivePlatformMover.MoveToPosition(new System.Numerics.Vector2(1.1f, 0f));
        match.Step(10);
        match.LoseBallsInPlay();

        match.GameLoop.InstantiateReserveBall();

        // Where it is placed, before a frame has let it follow the platform.
        var ball = Assert.Single(match.Balls);
        Assert.True(MathF.Abs(ball.Transform.Position.X - 1.1f) < 1e-3f, $"In {which} the reserve ball was placed at x = {ball.Transform.Position.X}.");
    }

    /// <summary>
    /// Holds the key over one frame and releases it in the next, so the press is seen by a frame of
    /// its own.
    /// </summary>
    private static void PressEscape(GameplayMatch match)
    {
        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        match.Step();
    }
}
