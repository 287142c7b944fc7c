using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>A ball caught flying flat between the walls: the unstuck guide comes up at once and its tap frees it.</summary>
public class StuckBallFlowTests
{
    /// <summary>A started match with no blocks, whose only ball flies almost flat across the field from mid-height.</summary>
    private static BallMover FlatBall(GameplayMatch match, float verticalSpeed)
    {
        match.StartUpAndStart();
        match.Step();
        match.Waves.ClearWave();
        var ball = Assert.Single(match.Balls);
        var velocity = new Vector2(9.7f, verticalSpeed);
        // Launched first: a resting ball is still being placed over the platform until its launch has been seen.
        ball.SetVelocityDirectly(velocity);
        match.Step();
        var start = new Vector2(0f, -1f);
        ball.GetComponent<Rigidbody2D>()!.Position = start;
        ball.Transform.Position = new Vector3(start, 0f);
        ball.SetVelocityDirectly(velocity);
        return ball;
    }

    [Fact]
    public void A_ball_without_a_block_for_five_seconds_on_a_flat_path_brings_up_the_guide_at_once_and_a_tap_frees_it()
    {
        using var match = new GameplayMatch();
        var ball = FlatBall(match, -0.3f);
        var guide = match.Guide<UnstuckBallGuideUI>();
        var status = match.GameStatus;

        match.StepSeconds(4.8f);
        Assert.Empty(status.StuckBalls);
        Assert.False(IsUp(guide));
        Assert.True(ball.Transform.Position.Y > -3f, "The flat ball should still be flying across mid-field.");

        match.StepUntil(() => status.StuckBalls.Count > 0, maxSeconds: 0.5f);
        Assert.True(ball.IsBallStuck);
        match.Step();
        Assert.True(IsUp(guide));

        match.TapGuide<UnstuckBallGuideUI>();
        Assert.True(MathF.Abs(ball.CurrentVelocity.Y) >= ball.stuckYCapVelocity);
        Assert.Equal(ball.BaseTotalSpeed, MathF.Abs(ball.CurrentVelocity.X) + MathF.Abs(ball.CurrentVelocity.Y), 1e-3f);
        match.Step(2);
        Assert.False(ball.IsBallStuck);
        Assert.Empty(status.StuckBalls);
        match.StepSeconds(0.4f);
        Assert.False(IsUp(guide));
    }

    [Fact]
    public void A_steep_ball_never_counts_as_stuck_however_long_it_goes_without_a_block()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step();
        match.Waves.ClearWave();
        var ball = Assert.Single(match.Balls);
        match.Pilot = GameplayMatch.Autopilot.Catch;
        match.LaunchRestingBalls();
        match.StepSeconds(1f);
        match.Waves.ClearWave();
        match.StepSeconds(3f);
        match.Waves.ClearWave();
        match.StepSeconds(3f);
        Assert.False(ball.IsBallStuck);
        Assert.False(IsUp(match.Guide<UnstuckBallGuideUI>()));
    }
}
