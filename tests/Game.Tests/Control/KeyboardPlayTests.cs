/*
 * Plays whole matches by key presses and reads the outcome from the ball, the platform, the aiming
 * line and the menu. Each test gets its match from StartedByThePlayer, which goes through the
 * start guide and the perks tab until one ball rests, and disposes of it at the end. PadPlayTests
 * starts its matches the same way. Keys put down through match.Host stay down until released and
 * need steps of their own, which Hold wraps up for a given number of frames.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Control;

/// <summary>
/// A match played from the keyboard alone on the real scene: the arrows move the platform, Up takes hold of the
/// resting ball, Left and Right turn the aim and Up and Down change the pull, Space launches and Escape lets go.
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The total speed a launch shares out: the sizes of the sideways and upward parts add up to T.
    /// It is a sum of the two parts, not the length of the velocity vector.
    /// </summary>
    private const float T = GameplayLayout.BallXBaseSpeed + GameplayLayout.BallYBaseSpeed;

    /// <summary>Started as a player does, so the match runs with one ball resting and no guide or tab up.</summary>
    public static GameplayMatch StartedByThePlayer(int seed = 4, string? dataDirectory = null, ILogSink? logSink = null)
    {
        // The caller owns the match and has to dispose of it. Each wait below must finish before
        // the next input, because a press made while a screen is not yet taking input would not
        // move the start along.
        var match = new GameplayMatch(seed, dataDirectory, logSink: logSink);
        match.WaitUntil("the start guide blinks", () => match.Guide<Ostravel.UI.Guides.StartGameGuideUI>().IsBlinking, maxSeconds: 1f);
        match.PressKey(Key.Space);
        match.WaitUntil("the perks tab takes presses", () => Screens.IsShown(match.Menu().perksTab) && PanelGroup.InteractableAt(match.Menu().perksTab.SceneObject), maxSeconds: 2f);
        match.Tap(GameplayScreens.PerksStartButton);
        // Waits for the menu to finish changing as well as for the ball, so that the first key of
        // a test goes to the match and not to a closing tab.
        match.WaitUntil("a ball rests", () => match.Menu().FrontTab == null && !match.Menu().IsChanging && match.GameStatus.AmountOfUnlaunchedBalls == 1, maxSeconds: 2f);
        return match;
    }

    /// <summary>
    /// Single throws unless exactly one ball is unlaunched, so a test must fetch the ball before
    /// launching it and keep the reference.
    /// </summary>
    private static BallMover RestingBall(GameplayMatch match) => match.Balls.Single(b => !b.IsBallLaunched);

    private static float PlatformX(GameplayMatch match) => match.GameStatus.ActivePlatform.Transform.Position.X;

    private static LineRenderer AimingLine(GameplayMatch match) => match.Host.Find<TrajectoryRenderer>().GetComponent<LineRenderer>()!;

    /// <summary>
    /// Keeps the key down for the given frames, then steps once more so that the release is taken
    /// in before the caller looks at anything.
    /// </summary>
    private static void Hold(GameplayMatch match, Key key, int frames)
    {
        match.Host.PressKey(key);
        match.Step(frames);
        match.Host.ReleaseKey(key);
        match.Step();
    }

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void The_arrows_and_their_letters_move_the_platform_and_the_resting_ball_with_it(Key key, int side)
    {
        using var match = StartedByThePlayer();
        var ball = RestingBall(match);
        var before = PlatformX(match);

        Hold(match, key, 10);
        // Two further frames let the ball catch up with the platform before their positions are
        // compared.
        match.Step(2);

        var moved = PlatformX(match) - before;
        // Multiplying by the side makes movement in the expected direction positive: -0.9 to the
        // left times -1 is 0.9, which passes.
        Assert.True(moved * side > 0.8f, $"The platform moved {moved} for {key}.");
        Assert.Equal(PlatformX(match), ball.Transform.Position.X, 2);
        Assert.False(ball.IsBallLaunched);
    }

    [Fact]
    public void Up_takes_hold_of_the_ball_straight_up_and_Space_launches_it_there()
    {
        using var match = StartedByThePlayer();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;

        match.PressKey(Key.Up);
        match.Step(10);
        Assert.True(controller.IsInLaunchPhase);
        Assert.Equal(2, AimingLine(match).PositionCount);
        // Before any turning, the aim points straight up with the whole of T in the vertical part.
        VectorAssert.Near(new Vector2(0f, T), controller.CalculatedLaunchVelocity);

        match.Host.PressKey(Key.Space);
        match.Step();

        Assert.True(ball.IsBallLaunched);
        VectorAssert.Near(new Vector2(0f, T), ball.CurrentVelocity);
        Assert.False(controller.IsInLaunchPhase);
        // Space also dismisses the start guide, so this checks that during play it launches
        // without bringing up a tab.
        Assert.Null(match.Menu().FrontTab);
    }

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.Right, 1)]
    public void While_aiming_the_side_keys_turn_the_aim_and_leave_the_platform_where_it_is(Key key, int side)
    {
        using var match = StartedByThePlayer();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        var platformX = PlatformX(match);
        match.PressKey(Key.Up);

        Hold(match, key, 20);
        // The aim is read before the launch, since it is what the ball's real velocity is compared
        // with afterwards. Enter launches here just as Space does elsewhere.
        var turned = controller.CalculatedLaunchVelocity;
        match.PressKey(Key.Enter);

        Assert.Equal(platformX, PlatformX(match), 3);
        Assert.True(turned.X * side > 1f, $"The aim turned to {turned} for {key}.");
        // Turning only moves speed from one part to the other, so the sizes still add up to T.
        Assert.Equal(T, MathF.Abs(turned.X) + MathF.Abs(turned.Y), 3);
        VectorAssert.Near(turned, ball.CurrentVelocity, 0.5f);
        Assert.True(ball.IsBallLaunched);
    }

    [Fact]
    public void Pulling_less_than_the_balls_touch_zone_hides_the_line_and_Space_then_launches_nothing_as_a_finger_back_on_the_ball()
    {
        using var match = StartedByThePlayer();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        match.PressKey(Key.Up);

        // While aiming, Up shortens the pull. A hundred frames bring it inside the touch zone,
        // where the ball is still held but the line has no points.
        Hold(match, Key.Up, 100);
        match.Step(30);
        Assert.True(controller.IsInLaunchPhase);
        Assert.Equal(0, AimingLine(match).PositionCount);
        // The launch key ends the phase without a shot, so the ball must be resting and free to be
        // aimed again.
        match.PressKey(Key.Space);

        Assert.False(ball.IsBallLaunched);
        Assert.False(controller.IsInLaunchPhase);
    }

    [Fact]
    public void Escape_lets_go_of_the_aim_without_pausing_and_the_platform_moves_again()
    {
        using var match = StartedByThePlayer();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        match.PressKey(Key.Up);
        match.Step(10);

        match.PressKey(Key.Escape);
        match.Step(30);

        Assert.False(controller.IsInLaunchPhase);
        Assert.False(ball.IsBallLaunched);
        Assert.Equal(0, AimingLine(match).PositionCount);
        Assert.Null(match.Menu().FrontTab);
        Assert.False(match.Pause.IsGamePaused);
        var before = PlatformX(match);
        // An aim holds the platform still, so movement of more than 0.5 proves that the hold has
        // ended.
        Hold(match, Key.Right, 10);
        Assert.True(PlatformX(match) > before + 0.5f);

        // A second Escape, with nothing aimed, is back as before: the pause tab.
        match.PressKey(Key.Escape);
        match.WaitUntil("the pause tab opens", () => match.Menu().FrontTab == match.Menu().pauseTab, maxSeconds: 1f);
    }

    [Fact]
    public void The_pin_keys_hold_the_pins_and_P_pauses_and_resumes()
    {
        using var match = StartedByThePlayer();
        var pins = match.Host.FindAll<PinHoldInput>();
        // Both keys are held together because the check covers all the pins found, not those of
        // one side.
        match.Host.PressKey(Key.LeftShift);
        match.Host.PressKey(Key.Slash);
        match.Step();
        Assert.All(pins, pin => Assert.True(pin.isHeld));
        match.Host.ReleaseKey(Key.LeftShift);
        match.Host.ReleaseKey(Key.Slash);
        match.Step();
        Assert.All(pins, pin => Assert.False(pin.isHeld));

        match.PressKey(Key.P);
        // The second P is sent only once the tab has stopped changing, as the same key has to be
        // read as a resume this time.
        match.WaitUntil("the pause tab opens", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging, maxSeconds: 1f);
        Assert.True(match.Pause.IsGamePaused);
        match.PressKey(Key.P);
        match.WaitUntil("the match runs", () => match.Menu().FrontTab == null && !match.Pause.IsGamePaused, maxSeconds: 1f);
    }

    [Fact]
    public void Turning_stops_at_the_flattest_shot_and_turning_back_answers_at_once()
    {
        using var match = StartedByThePlayer();
        var controller = RestingBall(match).GetComponent<BallController>()!;
        match.PressKey(Key.Up);

        Hold(match, Key.Right, 150);
        var flattest = controller.CalculatedLaunchVelocity;
        // Five frames back must already take more than 0.5 off the sideways speed. If the aim had
        // kept winding up past its limit during the 150 frames, these five would be spent
        // unwinding it and the shot would not change.
        Hold(match, Key.Left, 5);

        // 80 % of the total speed sideways is the flattest a drag gives.
        VectorAssert.Near(new Vector2(0.8f * T, 0.2f * T), flattest, 0.05f);
        Assert.True(controller.CalculatedLaunchVelocity.X < flattest.X - 0.5f, $"Back from {flattest} only to {controller.CalculatedLaunchVelocity}.");
    }
}
