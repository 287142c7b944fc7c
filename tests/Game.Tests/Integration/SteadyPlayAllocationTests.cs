using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// The frame and physics-step work of the match state, balls, platform and aiming line allocates nothing.
/// Flying balls here meet nothing, so the physics library's own allocation for new contacts stays out of
/// the count (the engine's tests compare contact-heavy frames with the bare physics world).
/// </summary>
public class SteadyPlayAllocationTests
{
    [Fact]
    public void Aiming_a_resting_ball_while_another_flies_allocates_nothing_per_frame()
    {
        var field = Field(out var resting);
        var rest = resting.Transform.Position;
        var from = new Vector2(rest.X, rest.Y);
        field.Host.TouchBeginAtWorld(0, from);
        field.Step(2);

        var allocated = Measure(field, frame =>
            // Out of the ball's zone, swinging from side to side: a log line, a turning line each frame.
            field.Host.TouchMoveToWorld(0, from + new Vector2(1.8f * MathF.Sin(frame * 0.05f), 1.7f)));

        Assert.True(resting.GetComponent<Ostravel.Control.BallController>()!.IsInLaunchPhase);
        Assert.Equal(2, field.AimingLine.PositionCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Dragging_the_platform_with_a_resting_ball_on_it_allocates_nothing_per_frame()
    {
        var field = Field(out var resting);
        field.Host.TouchBeginAtWorld(0, new Vector2(-1.5f, -4.8f));
        field.Step(2);

        var allocated = Measure(field, frame =>
            field.Host.TouchMoveToWorld(0, new Vector2(1.9f * MathF.Sin(frame * 0.03f), -4.8f)));

        Assert.Equal(0, allocated);
        field.Step(3);
        Assert.NotEqual(0f, field.DefaultPlatform.Transform.Position.X);
        Assert.Equal(field.DefaultPlatform.Transform.Position.X, resting.Transform.Position.X, 2);
    }

    private static TestPlayfield Field(out Ostravel.Movement.BallMover resting)
    {
        var field = TestPlayfield.Load(new PlayfieldSetup
        {
            ConfigureBall = ball => ball.GetComponent<CircleCollider2D>()!.CollidesWith = 0,
        });
        resting = field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        var flying = field.SpawnBall(new Vector2(1f, 0f));
        field.Step();
        flying.SetVelocityDirectly(new Vector2(0.3f, 2f));
        // Warm up: first-use costs (lookups, the line's points, log buffers) are paid here.
        field.Step(30);
        return field;
    }

    private static long Measure(TestPlayfield field, Action<int> beforeFrame)
    {
        for (var frame = 0; frame < 20; frame++)
        {
            beforeFrame(frame);
            field.Step();
        }
        var next = 20;
        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 300; i++, next++)
            {
                beforeFrame(next);
                field.Host.Runtime.RunFrame(TestPlayfield.FrameTime);
            }
        });
        Assert.Empty(field.Host.Runtime.Failures);
        return allocated;
    }
}
