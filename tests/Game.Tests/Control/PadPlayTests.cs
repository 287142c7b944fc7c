/*
 * Checks that a gamepad plays the match as touch and keys do, using a scripted pad whose sticks
 * and buttons the tests set by hand. StartedWithAPad takes a match already started from the
 * keyboard, plugs the pad in and returns both; the test disposes of the match. Pad changes are
 * read when the match steps, so each tilt, hold or release is followed by at least one frame. The
 * stick test plays two matches one after the other and uses the finger's launch as the expected
 * value for the stick's.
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
/// A match played with a gamepad on the real scene, through a pad the test holds: a stick pulls the slingshot as a
/// finger would, the South button launches, the d-pad and the left stick move the platform, the shoulders hold the
/// pins, Start pauses, East is back, and a pad pulled out mid-match pauses it.
/// </summary>
public class PadPlayTests
{
    /// <summary>
    /// How far, in world units, a full tilt pulls from the ball. A tilt of (0.5, -0.5) therefore
    /// matches a finger at (1.5, -1.5) from it.
    /// </summary>
    private const float Reach = 3f;

    private static (GameplayMatch Match, ScriptedPadSource Pad) StartedWithAPad(int seed = 4)
    {
        var match = KeyboardPlayTests.StartedByThePlayer(seed);
        var pad = new ScriptedPadSource();
        // The pad becomes the source before it connects, and the step after that lets the match
        // notice it before a test uses it.
        match.Host.Runtime.Pad.Source = pad;
        pad.Connect();
        match.Step();
        return (match, pad);
    }

    private static BallMover RestingBall(GameplayMatch match) => match.Balls.Single(b => !b.IsBallLaunched);

    private static float PlatformX(GameplayMatch match) => match.GameStatus.ActivePlatform.Transform.Position.X;

    /// <summary>
    /// One frame down and one frame up, so that two presses of the same button in a row count as
    /// separate presses.
    /// </summary>
    private static void Press(GameplayMatch match, ScriptedPadSource pad, PadButton button)
    {
        pad.Hold(button);
        match.Step();
        pad.Release(button);
        match.Step();
    }

    /// <summary>
    /// Directions and lengths that could part the stick from the finger. The short pull is about
    /// 0.32 of full tilt, or 0.97 units, and still has to launch. In the last case the pull is
    /// above the ball, where the height must not matter.
    /// </summary>
    public static TheoryData<PadStick, float, float> Tilts => new()
    {
        { PadStick.Right, 0f, -1f },       // pulled straight down: straight up
        { PadStick.Right, -0.3f, -0.9f },  // down and a little left: up and to the right
        { PadStick.Right, 0.5f, -0.5f },   // down and right: as flat as a pull goes
        { PadStick.Right, 0.12f, -0.3f },  // a short pull
        { PadStick.Left, -1f, 0f },        // sideways all the way, with the left stick while the ball rests
        { PadStick.Left, 0.1f, 0.8f },     // above the ball
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void A_stick_pull_launches_at_the_velocity_of_the_drag_to_the_same_point(PadStick stick, float x, float y)
    {
        var tilt = new Vector2(x, y);
        Vector2 dragged;
        // The reference shot: the same seed, the ball grabbed at its centre and dragged to the
        // point the stick will stand for. Its velocity is kept, as the match is gone by the time
        // the pad plays.
        using (var byHand = KeyboardPlayTests.StartedByThePlayer())
        {
            var ball = RestingBall(byHand);
            var at = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
            byHand.Host.TouchBeginAtWorld(0, at);
            byHand.Step();
            byHand.Host.TouchMoveToWorld(0, at + tilt * Reach);
            byHand.Step(5);
            byHand.Host.TouchEndAtWorld(0, at + tilt * Reach);
            byHand.Step();
            Assert.True(ball.IsBallLaunched);
            dragged = ball.CurrentVelocity;
        }

        var (match, pad) = StartedWithAPad();
        using (match)
        {
            var ball = RestingBall(match);
            var platformX = PlatformX(match);
            pad.Tilt(stick, tilt);
            match.Step(5);
            Assert.True(ball.GetComponent<BallController>()!.IsInLaunchPhase);
            Assert.Equal(2, match.Host.Find<TrajectoryRenderer>().GetComponent<LineRenderer>()!.PositionCount);
            // The stick is still tilted when South goes down, because letting it return to rest
            // would drop the aim.
            pad.Hold(PadButton.South);
            match.Step();

            Assert.True(ball.IsBallLaunched);
            VectorAssert.Near(dragged, ball.CurrentVelocity, 2e-3f);
            // The left stick also moves the platform, so for the left tilts this checks that the
            // pull was used for aiming alone.
            Assert.Equal(platformX, PlatformX(match), 3);
        }
    }

    [Fact]
    public void Letting_the_stick_go_back_to_rest_lets_go_of_the_aim_and_East_lets_go_without_pausing()
    {
        var (match, pad) = StartedWithAPad();
        using var _ = match;
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        pad.Tilt(PadStick.Right, new Vector2(0.2f, -0.9f));
        match.Step(3);
        Assert.True(controller.IsInLaunchPhase);
        // A centred stick ends the aim without a launch, unlike a lifted finger out of the zone,
        // which shoots.
        pad.Tilt(PadStick.Right, Vector2.Zero);
        match.Step(2);
        Assert.False(controller.IsInLaunchPhase);
        Assert.False(ball.IsBallLaunched);

        pad.Tilt(PadStick.Right, new Vector2(0.2f, -0.9f));
        match.Step(3);
        // The stick stays tilted while East is pressed and released, so the aim must not be picked
        // up again from the same tilt in those two frames.
        Press(match, pad, PadButton.East);
        Assert.False(controller.IsInLaunchPhase);
        Assert.False(ball.IsBallLaunched);
        Assert.False(match.Pause.IsGamePaused);
    }

    [Fact]
    public void The_d_pad_and_once_the_ball_is_away_the_left_stick_move_the_platform()
    {
        var (match, pad) = StartedWithAPad();
        using var _ = match;
        var before = PlatformX(match);
        pad.Hold(PadButton.DpadRight);
        match.Step(10);
        pad.Release(PadButton.DpadRight);
        match.Step();
        Assert.True(PlatformX(match) > before + 0.8f);
        Assert.False(RestingBall(match).IsBallLaunched);

        // With a ball at rest the left stick would pull the slingshot. Up on the d-pad takes hold
        // of the ball and South sends it off, which leaves the stick free for the platform.
        Press(match, pad, PadButton.DpadUp);
        Press(match, pad, PadButton.South);
        Assert.Equal(0, match.GameStatus.AmountOfUnlaunchedBalls);
        before = PlatformX(match);
        // Half a tilt with a slight upward lean, as a thumb would give; the sideways part must
        // still carry the platform more than 0.5 to the left in ten frames.
        pad.Tilt(PadStick.Left, new Vector2(-0.5f, 0.1f));
        match.Step(10);
        Assert.True(PlatformX(match) < before - 0.5f, $"The platform went from {before} to {PlatformX(match)}.");
    }

    [Fact]
    public void The_shoulders_hold_the_pins_and_Start_pauses_and_resumes()
    {
        var (match, pad) = StartedWithAPad();
        using var _ = match;
        var pins = match.Host.FindAll<PinHoldInput>();
        pad.Hold(PadButton.LeftShoulder);
        // Both shoulders are held together since the check covers all the pins found.
        pad.Hold(PadButton.RightShoulder);
        match.Step();
        Assert.All(pins, pin => Assert.True(pin.isHeld));
        pad.Release(PadButton.LeftShoulder);
        pad.Release(PadButton.RightShoulder);
        match.Step();
        Assert.All(pins, pin => Assert.False(pin.isHeld));

        Press(match, pad, PadButton.Start);
        // Waits until the tab has settled, because the next Start must be read as a resume.
        match.WaitUntil("the pause tab opens", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging, maxSeconds: 1f);
        Press(match, pad, PadButton.Start);
        match.WaitUntil("the match runs", () => match.Menu().FrontTab == null && !match.Pause.IsGamePaused, maxSeconds: 1f);
    }

    [Fact]
    public void A_pad_pulled_out_mid_match_pauses_it_on_the_pause_tab_and_one_plugged_in_again_plays_on()
    {
        var (match, pad) = StartedWithAPad();
        using var _ = match;
        // The ball is launched first, so that the pad goes missing while a ball is in flight.
        Press(match, pad, PadButton.DpadUp);
        Press(match, pad, PadButton.South);
        match.Step(20);

        pad.Disconnect();
        match.Step();

        // One frame after the pad is gone the match must already be paused; the tab may take up to
        // a second more to open.
        Assert.True(match.Pause.IsGamePaused);
        match.WaitUntil("the pause tab opens", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging, maxSeconds: 1f);
        Assert.True(match.Host.Log.Contains("The gamepad is gone"));
        pad.Connect();
        match.Step();
        Assert.True(match.Host.Log.Contains("A gamepad is connected"));
        // Start switches between pausing and resuming, so this press plays on only if the match is
        // still paused after the pad came back.
        Press(match, pad, PadButton.Start);
        match.WaitUntil("the match runs", () => match.Menu().FrontTab == null && !match.Pause.IsGamePaused, maxSeconds: 1f);
    }
}
