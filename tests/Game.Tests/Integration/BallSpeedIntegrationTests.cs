using System.Numerics;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Integration;

public class BallSpeedIntegrationTests
{
    [Fact]
    public void A_drag_launched_ball_bouncing_off_walls_and_a_finger_driven_platform_for_30_seconds_keeps_its_total_speed()
    {
        const int frames = 1500; // 30 s of 0.02 s frames, one physics step each
        const float fingerY = -4.7f;
        var field = TestPlayfield.Load();
        var rest = new Vector2(0f, TestPlayfield.BallRestY);
        var ball = field.SpawnBall(rest);
        var probe = ball.SceneObject.AddComponent<SpeedProbe>();
        field.Step();

        // The slingshot: grab the resting ball, pull out of its zone 1.0 to the right, let go.
        field.Drag(rest, rest + new Vector2(0.5f, 0.8f), rest + new Vector2(1f, 1.2f));
        VectorAssert.Near(new Vector2(-5f, 5f), ball.CurrentVelocity, 1e-4f);

        // A finger put down again above the touch band does not move the platform; once it slides into the band it does.
        field.Step();
        field.Host.TouchBeginAtWorld(0, new Vector2(1.5f, 0f));
        field.Step(3);
        Assert.Equal(0f, field.DefaultPlatform.Transform.Position.X, 4);
        field.Host.TouchMoveToWorld(0, new Vector2(1.5f, -2.5f));
        field.Step(3);
        Assert.Equal(0f, field.DefaultPlatform.Transform.Position.X, 4);
        field.Host.TouchMoveToWorld(0, new Vector2(1.5f, fingerY));
        field.Step();
        field.Step();
        Assert.Equal(1.5f, field.DefaultPlatform.Transform.Position.X, 4);

        for (var frame = 0; frame < frames; frame++)
        {
            // The finger keeps the platform under the ball, a little off centre and swaying, so the ball
            // lands all along the wings and is sent off at many angles.
            var sway = 0.5f * MathF.Sin(frame * (2f * MathF.PI / 350f));
            var x = ball.Transform.Position.X + ball.CurrentVelocity.X * TestPlayfield.FrameTime - sway;
            field.Host.TouchMoveToWorld(0, new Vector2(x, fingerY));
            field.Step();
        }

        Assert.True(probe.StepsChecked > frames);
        Assert.True(probe.LargestSpeedError <= 1e-4f, $"|vx| + |vy| strayed from T by {probe.LargestSpeedError}.");
        Assert.True(probe.PlatformContacts >= 8, $"Only {probe.PlatformContacts} platform bounces.");
        Assert.True(probe.WallContacts >= 8, $"Only {probe.WallContacts} wall bounces.");
        Assert.True(probe.LowestY > TestPlayfield.PlatformY, "The ball fell past the platform.");
    }
}
