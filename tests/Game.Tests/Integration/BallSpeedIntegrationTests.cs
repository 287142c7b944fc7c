using System.Numerics;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Integration;

public class BallSpeedIntegrationTests
{
    [Fact]
    public void A_ball_bouncing_off_walls_and_a_finger_driven_platform_for_30_seconds_keeps_its_total_speed()
    {
        const int frames = 1500; // 30 s of 0.02 s frames, one physics step each
        const float fingerY = -4.7f;
        var field = TestPlayfield.Load();
        var ball = field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        var probe = ball.SceneObject.AddComponent<SpeedProbe>();
        field.Step();
        ball.SetAllowedBallLaunchTypes([BallLaunchTypes.upRight]);
        ball.LaunchBall(false);
        field.Host.TouchBeginAtWorld(0, new Vector2(0f, fingerY));

        for (var frame = 0; frame < frames; frame++)
        {
            // The finger keeps the platform under the ball, a little off centre and swaying, so the ball
            // lands all along the wings and is sent off at many angles.
            var sway = 0.5f * MathF.Sin(frame * (2f * MathF.PI / 350f));
            var x = ball.Transform.Position.X + ball.CurrentVelocity.X * TestPlayfield.FrameTime - sway;
            field.Host.TouchMoveToWorld(0, new Vector2(x, fingerY));
            field.Step();
        }

        Assert.Equal(frames, probe.StepsChecked);
        Assert.True(probe.LargestSpeedError <= 1e-4f, $"|vx| + |vy| strayed from T by {probe.LargestSpeedError}.");
        Assert.True(probe.PlatformContacts >= 8, $"Only {probe.PlatformContacts} platform bounces.");
        Assert.True(probe.WallContacts >= 8, $"Only {probe.WallContacts} wall bounces.");
        Assert.True(probe.LowestY > TestPlayfield.PlatformY, "The ball fell past the platform.");
    }
}
