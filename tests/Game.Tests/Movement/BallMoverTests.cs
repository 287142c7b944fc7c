/*
 * Checks how a BallMover launches, keeps its total speed, notices that it is stuck, frees itself
 * and is placed directly, using bare balls on a TestPlayfield. Launches, direct velocities and
 * unsticking show in CurrentVelocity at once, whereas the speed correction, the stuck flag and a
 * direct position take effect in a later step, so those tests call Step before they assert. The
 * stuck clock also runs while a ball rests. Several tests use this to let the time pass first and
 * set the velocity just before the step they check.
 */
using System.Numerics;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Movement;

/// <summary>The playfield's balls have xBaseSpeed 4 and yBaseSpeed 6: a total speed T of 10.</summary>
public class BallMoverTests
{
    /// <summary>
    /// Total speed here is |vx| + |vy| and not the length of the vector: (4, 6) has a total of 10.
    /// </summary>
    private const float T = TestPlayfield.BallXBaseSpeed + TestPlayfield.BallYBaseSpeed;

    /// <summary>
    /// A single allowed direction makes the choice certain, so the exact velocity can be checked.
    /// The value cast from 7 is expected to leave just as upRight does.
    /// </summary>
    [Theory]
    [InlineData(BallLaunchTypes.upRight, 4f, 6f)]
    [InlineData(BallLaunchTypes.upLeft, -4f, 6f)]
    [InlineData(BallLaunchTypes.downRight, 4f, -6f)]
    [InlineData(BallLaunchTypes.downLeft, -4f, -6f)]
    [InlineData((BallLaunchTypes)7, 4f, 6f)]
    public void A_plain_launch_leaves_along_the_base_diagonal_of_its_direction(BallLaunchTypes direction, float vx, float vy)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        // Read after the ball was spawned and compared as a difference, so the test does not
        // depend on how many other balls the field counts.
        var resting = field.GameStatus.AmountOfUnlaunchedBalls;

        ball.SetAllowedBallLaunchTypes([direction]);
        ball.LaunchBall(false);

        Assert.True(ball.IsBallLaunched);
        VectorAssert.Near(new Vector2(vx, vy), ball.CurrentVelocity);
        Assert.Equal(resting - 1, field.GameStatus.AmountOfUnlaunchedBalls);
    }

    [Fact]
    public void A_randomized_launch_is_flatter_by_up_to_the_factor_keeps_the_total_speed_and_an_allowed_direction()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        // Two opposite diagonals: both signs differ between them, so the velocity alone tells
        // which one was chosen.
        var allowed = new[] { BallLaunchTypes.upLeft, BallLaunchTypes.downRight };
        var seen = new HashSet<BallLaunchTypes>();
        // Both extremes start beyond any possible value, so the first launch replaces them.
        var flattest = 0f;
        var steepest = float.MaxValue;

        // Forty launches make it very unlikely that one of two equally likely directions never
        // comes up.
        for (var i = 0; i < 40; i++)
        {
            var ball = field.SpawnBall(Vector2.Zero);
            ball.SetAllowedBallLaunchTypes(allowed);
            ball.LaunchBall(true);
            var v = ball.CurrentVelocity;

            // The shift moves up to 2 from the vertical to the horizontal speed. With a shift of
            // 1.5 the ball leaves at 5.5 across and 4.5 up or down, still 10 in total.
            Assert.InRange(MathF.Abs(v.X), 4f, 6f);
            Assert.Equal(T - MathF.Abs(v.X), MathF.Abs(v.Y), 1e-4f);
            var direction = v.X < 0 && v.Y > 0 ? BallLaunchTypes.upLeft
                : v.X > 0 && v.Y < 0 ? BallLaunchTypes.downRight
                : throw new Xunit.Sdk.XunitException($"{v} is not one of the allowed directions.");
            seen.Add(direction);
            flattest = MathF.Max(flattest, MathF.Abs(v.X));
            steepest = MathF.Min(steepest, MathF.Abs(v.X));
        }

        Assert.Equal(allowed.Length, seen.Count);
        // The shift can spread over a width of 2, so a spread of more than 1 shows that it is
        // drawn anew for each launch and not fixed.
        Assert.True(flattest - steepest > 1f, $"The shift should vary between launches: |vx| from {steepest} to {flattest}.");
    }

    [Fact]
    public void Launching_a_flying_ball_again_changes_nothing()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        ball.SetAllowedBallLaunchTypes([BallLaunchTypes.upLeft]);
        ball.LaunchBall(false);
        // Read after the first launch, so the second launch must leave the count exactly as it is.
        var resting = field.GameStatus.AmountOfUnlaunchedBalls;

        // The opposite direction and a randomized launch make any effect of the second launch
        // visible in the velocity.
        ball.SetAllowedBallLaunchTypes([BallLaunchTypes.downRight]);
        ball.LaunchBall(true);

        VectorAssert.Near(new Vector2(-4f, 6f), ball.CurrentVelocity);
        Assert.Equal(resting, field.GameStatus.AmountOfUnlaunchedBalls);
    }

    /// <summary>
    /// Covers both a ball that was never given a set of directions and one given an empty set;
    /// neither may throw or launch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_with_no_direction_to_choose_from_keeps_resting(bool givenAnEmptySet)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        if (givenAnEmptySet)
            ball.SetAllowedBallLaunchTypes([]);

        ball.LaunchBall(false);
        // A launched ball with zero velocity would be sent off to the right at speed 10 by the
        // constant speed step. Staying at zero shows that the failed launch left the ball outside
        // that step.
        field.Step();

        Assert.False(ball.IsBallLaunched);
        Assert.Equal(Vector2.Zero, ball.CurrentVelocity);
        Assert.Equal(0, field.GameStatus.AmountOfUnlaunchedBalls);
    }

    [Fact]
    public void Setting_a_velocity_launches_a_resting_ball_once_and_later_only_changes_its_velocity()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        var resting = field.GameStatus.AmountOfUnlaunchedBalls;

        ball.SetVelocityDirectly(new Vector2(1f, 2f));
        Assert.True(ball.IsBallLaunched);
        Assert.Equal(resting - 1, field.GameStatus.AmountOfUnlaunchedBalls);
        // Exactly as given; the speed is put right by the next physics step, not here.
        Assert.Equal(new Vector2(1f, 2f), ball.CurrentVelocity);

        // The ball is already launched, so this call may change the velocity but must not lower
        // the count of unlaunched balls again.
        ball.SetVelocityDirectly(new Vector2(-3f, 7f));
        Assert.Equal(resting - 1, field.GameStatus.AmountOfUnlaunchedBalls);
        Assert.Equal(new Vector2(-3f, 7f), ball.CurrentVelocity);
    }

    /// <summary>
    /// The larger component takes the whole difference to T and keeps its sign, while the smaller
    /// one is left alone. (3, -4) totals 7, so the 3 missing go to the vertical: -4 becomes -7.
    /// (-8, -4) totals 12, so 2 come off the horizontal: -8 becomes -6.
    /// </summary>
    [Theory]
    [InlineData(3f, -4f, 3f, -7f)]   // too slow: the larger component takes the difference, away from zero
    [InlineData(12f, 1f, 9f, 1f)]    // clamped to T first, then shrunk
    [InlineData(-3f, 20f, -3f, 7f)]  // the same on the vertical
    [InlineData(-8f, -4f, -6f, -4f)] // too fast: a negative dominant component shrinks towards zero
    [InlineData(4f, -4f, 6f, -4f)]   // a tie goes to the horizontal
    [InlineData(0f, 0f, 10f, 0f)]    // a ball at rest leaves to the right
    [InlineData(6f, 4f, 6f, 4f)]     // on speed: left alone
    [InlineData(-5f, -5f, -5f, -5f)]
    public void The_constant_speed_step_holds_a_flying_ball_at_its_total_speed(float vx, float vy, float expectedX, float expectedY)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        // In open space, so the step is the only thing that changes the velocity. A ball joins the physics
        // steps once it has started, from its second frame.
        var ball = field.SpawnBall(Vector2.Zero);
        field.Step();
        ball.SetVelocityDirectly(new Vector2(vx, vy));

        // A single step has to bring the ball fully to speed; a correction spread over several
        // frames would fail.
        field.Step();

        VectorAssert.Near(new Vector2(expectedX, expectedY), ball.CurrentVelocity);
    }

    [Fact]
    public void A_resting_ball_is_not_held_at_speed()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);

        field.Step(5);

        Assert.Equal(Vector2.Zero, ball.CurrentVelocity);
        Assert.False(ball.IsBallStuck);
    }

    /// <summary>
    /// The times lie on both sides of the 5 s limit, and 0.3 is below the 0.5 under which an axis
    /// counts as slow. Each velocity totals 10, so the constant speed step does not change it
    /// before the stuck test sees it.
    /// </summary>
    [Theory]
    [InlineData(9.7f, 0.3f, 5.1f, false, true)]  // slow vertical, no block for too long
    [InlineData(9.7f, 0.3f, 4.9f, false, false)] // not long enough yet
    [InlineData(0.3f, 9.7f, 5.1f, false, false)] // a slow horizontal does not count by default
    [InlineData(0.3f, 9.7f, 5.1f, true, true)]   // ...unless the ball is told it does
    [InlineData(7f, 3f, 5.1f, true, false)]      // nothing slow
    public void A_ball_is_stuck_when_an_axis_is_slow_and_no_block_was_hit_for_too_long(
        float vx, float vy, float secondsWithoutBlock, bool appliesToX, bool expectedStuck)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        ball.stuckAppliesToXAxis = appliesToX;
        // The time passes while the ball rests in place, so it cannot touch anything before it
        // gets its velocity.
        field.StepSeconds(secondsWithoutBlock);

        ball.SetVelocityDirectly(new Vector2(vx, vy));
        field.Step();

        Assert.Equal(expectedStuck, ball.IsBallStuck);
    }

    [Fact]
    public void The_stuck_clock_stands_still_while_the_game_is_paused()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        field.GameStatus.StartGame();
        var ball = field.SpawnBall(Vector2.Zero);
        field.StepSeconds(4.9f);
        field.PauseSystem.PauseGame();
        // If paused time counted, the clock would stand at 7.9 s and the ball would be stuck;
        // without it the clock is just over 4.9 s, below the limit.
        field.StepSeconds(3f);
        field.PauseSystem.ResumeGame();

        ball.SetVelocityDirectly(new Vector2(9.7f, 0.3f));
        field.Step();

        Assert.False(ball.IsBallStuck);
    }

    /// <summary>
    /// The two moments at which a ball can come into being: from outside while no frame is running,
    /// or from another object's hook during a frame. The stuck clock must agree with its reference
    /// count in both.
    /// </summary>
    public enum MadeWhen { BetweenFrames, InAFrameHook }

    /// <summary>
    /// Compares the frame in which the ball first reports being stuck with the frame in which a
    /// StuckCount on the same object first goes over the same limit. Uneven frame times are
    /// included because with equal ones a clock that adds the wrong frame's time could still come
    /// out right.
    /// </summary>
    [Theory]
    [InlineData(MadeWhen.BetweenFrames, false)]
    [InlineData(MadeWhen.InAFrameHook, false)]
    [InlineData(MadeWhen.BetweenFrames, true)]
    [InlineData(MadeWhen.InAFrameHook, true)]
    public void The_stuck_clock_counts_frame_time_after_the_physics_steps_of_each_frame(MadeWhen made, bool unevenFrames)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        float[] frameTimes = unevenFrames ? [0.013f, 0.031f, 0.024f, 0.009f, 0.02f] : [TestPlayfield.FrameTime];
        StuckCount? count = null;
        // Gives the ball its slow velocity as it is made and attaches the reference count to the
        // same object, so both start from the same moment. It also fills the outer count variable,
        // which stays null until the ball exists.
        BallMover MakeSlowBall()
        {
            var ball = field.SpawnBall(Vector2.Zero);
            ball.SetVelocityDirectly(new Vector2(9.7f, 0.3f));
            count = ball.SceneObject.AddComponent<StuckCount>();
            count.limit = ball.timeCapacityForUnstucking;
            return ball;
        }
        BallMover? slow = null;
        BallMaker? maker = null;
        if (made == MadeWhen.BetweenFrames)
            slow = MakeSlowBall();
        else
        {
            maker = field.Host.ActiveScene.CreateObject("Ball maker").AddComponent<BallMaker>();
            maker.make = MakeSlowBall;
            maker.atFrame = 3;
        }

        var firstStuck = 0;
        // Runs until both sides have reported. The 600 frames are a limit for failures: the uneven
        // times average 0.0194 s, which gives about 11.6 s, well past the 5 s needed.
        for (var frame = 0; frame < 600 && (firstStuck == 0 || count is not { FirstFrameOver: > 0 }); frame++)
        {
            field.Host.Step(1, frameTimes[frame % frameTimes.Length]);
            // The maker is null only when the ball was made between frames, and then slow is
            // already set, so the right side is not evaluated.
            slow ??= maker!.Made;
            if (firstStuck == 0 && slow is { IsBallStuck: true })
                firstStuck = field.Time.FrameCount;
        }

        // Without this check the test would pass with 0 on both sides if neither had ever
        // reported.
        Assert.NotEqual(0, count!.FirstFrameOver);
        Assert.Equal(count.FirstFrameOver, firstStuck);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_a_contact_with_a_block_restarts_the_stuck_clock(bool blockInTheWay, bool expectedStuckAfterTheBounce)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        if (blockInTheWay)
            field.SpawnBlock(new Vector2(1.5f, 0f));
        field.StepSeconds(5.1f);
        ball.SetVelocityDirectly(new Vector2(9.7f, 0.3f));
        field.Step();
        // The ball must be stuck before the bounce; otherwise the result after it would not show
        // whether the contact restarted the clock.
        Assert.True(ball.IsBallStuck);

        // Long enough to bounce off the block, or off the right wall when there is no block.
        field.Step(20);

        // Makes sure that a contact really took place, since a ball still on its way would keep
        // its flag in either case.
        Assert.True(ball.CurrentVelocity.X < 0f, "The ball should have bounced back.");
        Assert.Equal(expectedStuckAfterTheBounce, ball.IsBallStuck);
    }

    /// <summary>
    /// The slow component is raised from 0.3 to 1.5 and the fast one gives up the same 1.2, going
    /// from 9.7 to 8.5. Both keep their signs, so the ball goes on in the same general direction.
    /// </summary>
    [Theory]
    [InlineData(9.7f, 0.3f, false, 8.5f, 1.5f)]
    [InlineData(-9.7f, -0.3f, false, -8.5f, -1.5f)]
    [InlineData(0.3f, 9.7f, true, 1.5f, 8.5f)]
    [InlineData(-0.3f, -9.7f, true, -1.5f, -8.5f)]
    public void Unsticking_moves_speed_from_the_fast_component_into_the_slow_one(
        float vx, float vy, bool appliesToX, float expectedX, float expectedY)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(Vector2.Zero);
        ball.stuckAppliesToXAxis = appliesToX;
        field.StepSeconds(5.1f);
        ball.SetVelocityDirectly(new Vector2(vx, vy));
        field.Step();
        Assert.True(ball.IsBallStuck);

        ball.UnstuckBall();

        // The slow component ends at cap 0.5 + factor 1, and the total speed is unchanged.
        VectorAssert.Near(new Vector2(expectedX, expectedY), ball.CurrentVelocity);
        Assert.True(ball.IsBallStuck, "The flag waits for the next stuck test.");
        // No block has been hit, so the clock is still past its limit; the flag clears because the
        // component at 1.5 is no longer below 0.5.
        field.Step();
        Assert.False(ball.IsBallStuck);
        VectorAssert.Near(new Vector2(expectedX, expectedY), ball.CurrentVelocity);
    }

    [Fact]
    public void Unsticking_a_resting_ball_or_one_that_is_not_stuck_does_nothing()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var resting = field.SpawnBall(Vector2.Zero);
        var flying = field.SpawnBall(new Vector2(0f, 2f));
        field.StepSeconds(5.1f);
        resting.UnstuckBall();

        flying.SetVelocityDirectly(new Vector2(9.7f, 0.3f));
        // Raised after the wait, so the ball is slow but within its time limit. That leaves the
        // missing flag as the reason why unsticking does nothing.
        flying.timeCapacityForUnstucking = 100f;
        field.Step();
        Assert.False(flying.IsBallStuck);
        var before = flying.CurrentVelocity;
        flying.UnstuckBall();

        Assert.False(resting.IsBallLaunched);
        Assert.Equal(Vector2.Zero, resting.CurrentVelocity);
        Assert.Equal(before, flying.CurrentVelocity);
    }

    [Fact]
    public void A_resting_ball_sent_to_a_position_arrives_in_the_next_physics_step_and_stays_there()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var ball = field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        // Lets the ball start before it is moved, since it takes part in the physics steps only
        // after that.
        field.Step();

        ball.SetBallPositionDirectly(new Vector2(1.2f, TestPlayfield.BallRestY));
        field.Step();
        var arrived = ball.Transform.Position;
        field.Step(5);

        Assert.Equal(1.2f, arrived.X, 1e-4f);
        Assert.Equal(TestPlayfield.BallRestY, arrived.Y, 1e-4f);
        // Compared without tolerance: five further steps must not let the ball drift, fall or
        // return to where it was spawned.
        Assert.Equal(arrived, ball.Transform.Position);
        Assert.Equal(Vector2.Zero, ball.CurrentVelocity);
    }
}
