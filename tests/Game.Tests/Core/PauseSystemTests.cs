/*
 * Checks when the game stops and when it may run again. Pausing sets the time scale to 0, and
 * resuming sets it back to 1 only once the match has started. Losing the application's focus
 * pauses as well; regaining it resumes only if the match has started and no menu tab is marked as
 * open. Frames are still stepped during a pause, to show that nothing driven by game time moves.
 */
using System.Numerics;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Core;

public class PauseSystemTests
{
    [Fact]
    public void Resuming_before_the_match_has_started_leaves_the_game_paused()
    {
        var field = TestPlayfield.Load();
        var pause = field.PauseSystem;
        field.Step();

        pause.PauseGame();
        pause.ResumeGame();
        // ResumeGame has no effect here, because StartGame has not been called. The same call
        // works a few lines below, once it has.
        Assert.Equal(0f, field.Time.TimeScale);
        Assert.True(pause.IsGamePaused);

        field.GameStatus.StartGame();
        pause.ResumeGame();
        Assert.Equal(1f, field.Time.TimeScale);
        Assert.False(pause.IsGamePaused);
    }

    [Theory]
    [InlineData(true, false, true)]   // a running match with no menu open picks up at once
    [InlineData(true, true, false)]   // a menu tab is open: the player resumes from it
    [InlineData(false, false, false)] // before the start the scene stays frozen
    public void Going_to_the_background_pauses_and_coming_back_resumes_only_a_started_match_with_no_tab_open(
        bool started, bool tabOpen, bool expectedRunning)
    {
        var field = TestPlayfield.Load();
        var pause = field.PauseSystem;
        if (started)
            field.GameStatus.StartGame();
        // Set by hand in place of a real menu; the pause system reads this flag when the
        // application returns.
        pause.IsPausingUIShown = tabOpen;
        field.Step();

        field.Host.SendToBackground();
        Assert.Equal(0f, field.Time.TimeScale);
        Assert.True(pause.IsGamePaused);

        field.Host.BringToForeground();
        // The last column gives both results: a running game has time scale 1 and is not paused,
        // any other has 0 and is.
        Assert.Equal(expectedRunning ? 1f : 0f, field.Time.TimeScale);
        Assert.Equal(!expectedRunning, pause.IsGamePaused);
    }

    [Fact]
    public void Once_the_last_tab_has_closed_the_next_focus_resumes()
    {
        var field = TestPlayfield.Load();
        var pause = field.PauseSystem;
        field.GameStatus.StartGame();
        pause.IsPausingUIShown = true;
        field.Step();
        field.Host.SendToBackground();
        field.Host.BringToForeground();
        Assert.True(pause.IsGamePaused);

        pause.IsPausingUIShown = false;
        // Sends the focus signal alone, with no new trip to the background, which is enough to
        // resume.
        field.Host.SendFocus(true);

        Assert.False(pause.IsGamePaused);
        Assert.Equal(1f, field.Time.TimeScale);
    }

    [Fact]
    public void A_paused_game_freezes_flying_balls_and_the_match_clock()
    {
        var field = TestPlayfield.Load();
        field.GameStatus.StartGame();
        var ball = field.SpawnBall(Vector2.Zero);
        field.Step();
        ball.SetAllowedBallLaunchTypes([BallLaunchTypes.upRight]);
        ball.LaunchBall(false);
        field.Step(10);

        field.PauseSystem.PauseGame();
        var position = ball.Transform.Position;
        var velocity = ball.CurrentVelocity;
        var clock = field.GameStatus.TimeSinceStartOfGame;
        field.Step(50);

        // Compared without a tolerance: 50 frames at time scale zero must not move the ball at
        // all.
        Assert.Equal(position, ball.Transform.Position);
        Assert.Equal(velocity, ball.CurrentVelocity);
        Assert.Equal(clock, field.GameStatus.TimeSinceStartOfGame);

        field.PauseSystem.ResumeGame();
        field.Step(25);
        Assert.NotEqual(position, ball.Transform.Position);
        // 25 frames of 0.02 s add 0.5 s. The 50 paused frames would have added a further second
        // had the clock counted them.
        Assert.Equal(clock + 0.5f, field.GameStatus.TimeSinceStartOfGame, 1e-4f);
    }
}
