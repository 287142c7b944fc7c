/*
 * Checks the two ways a ball leaves play: by touching the dead zone, or by being found outside the
 * field without a touch. Each test loads a playfield with match pieces but no waves or game loop,
 * runs one frame so that the spawned objects are live, then sends balls off by hand and steps
 * until they are destroyed. The ball count, the lost-ball sound, the zone's own counter and the
 * log are then read as evidence.
 */
using System.Numerics;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.GameManagement;

/// <summary>The dead zone spans y −6..−5.2, below the view; the platform is out of the way at x = 0.</summary>
public class BallDeadZoneTests
{
    [Fact]
    public void A_lost_ball_disappears_and_counts_itself_out_while_blocks_and_pickups_pass()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { MatchPieces = true });
        var lost = field.SpawnBall(new Vector2(2.4f, -3f));
        var kept = field.SpawnBall(new Vector2(0f, 1f));
        var block = field.SpawnBlock(new Vector2(-1.5f, TestPlayfield.DeadZoneY));
        var pickup = field.SpawnPowerUp(new Vector2(1.5f, TestPlayfield.DeadZoneY));
        // Without this the resting ball would follow the platform's x and leave the clear path at
        // x = 2.4.
        lost.GetComponent<Ostravel.Control.BallController>()!.followPlatformXPosWhenUnlaunched = false;
        field.Step();
        lost.SetVelocityDirectly(new Vector2(0f, -10f));
        Assert.Equal(2, field.GameStatus.AmountOfBallsInScene);

        // From y −3 at 10 units a second the zone's top at −5.2 is at most 0.22 s away, well
        // inside the limit.
        field.StepUntilDestroyed(lost.SceneObject, maxSeconds: 1f);

        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
        Assert.Equal(1, field.GameStatus.AmountOfUnlaunchedBalls);
        Assert.False(kept.IsDestroyed);
        // The block and the pickup have sat at the zone's height since they were spawned; 25 more
        // frames give a wrong removal time to show.
        field.StepSeconds(0.5f);
        Assert.False(block.IsDestroyed);
        Assert.False(pickup.IsDestroyed);
    }

    [Theory]
    [InlineData(0.5f, -9f)]   // flung through the zone within one step (a squeeze can do it), on its way down for good
    [InlineData(4.2f, 0f)]    // out through a side wall
    [InlineData(-1f, 9f)]     // out through the top wall
    public void A_ball_that_got_out_of_the_field_without_touching_the_zone_is_lost_all_the_same(float x, float y)
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { MatchPieces = true });
        var escaped = field.SpawnBall(new Vector2(0f, 1f));
        var kept = field.SpawnBall(new Vector2(0f, 2f));
        escaped.GetComponent<Ostravel.Control.BallController>()!.followPlatformXPosWhenUnlaunched = false;
        field.Step();
        escaped.SetVelocityDirectly(new Vector2(0f, -10f));
        escaped.Transform.Position = new Vector3(x, y, 0f);
        var lostSounds = field.Audio.Count(Ostravel.Content.GameplaySounds.LostBall);

        // Five frames at 10 units a second cover one unit, so a ball put at y 0 or 9 cannot fall
        // into the zone in time: only its position can give it away.
        field.StepUntilDestroyed(escaped.SceneObject, maxSeconds: 0.1f);

        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(lostSounds + 1, field.Audio.Count(Ostravel.Content.GameplaySounds.LostBall));
    }

    [Fact]
    public void A_ball_caught_out_of_the_field_is_logged_once_and_every_one_is_counted()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { MatchPieces = true });
        var zone = field.DeadZone.GetComponent<Ostravel.GameManagement.BallDeadZone>()!;
        var lost = field.SpawnBall(new Vector2(2.4f, -3f));
        var escaped = new[] { field.SpawnBall(new Vector2(0f, 1f)), field.SpawnBall(new Vector2(0f, 2f)) };
        foreach (var ball in escaped.Append(lost))
            ball.GetComponent<Ostravel.Control.BallController>()!.followPlatformXPosWhenUnlaunched = false;
        field.SpawnBall(new Vector2(0f, 3f));
        field.Step();
        lost.SetVelocityDirectly(new Vector2(0f, -10f));
        field.StepUntilDestroyed(lost.SceneObject, maxSeconds: 1f);
        // A loss through the zone itself is no escape, so it must leave both the counter and the
        // log untouched.
        Assert.Equal(0, zone.EscapesCaught);
        Assert.DoesNotContain(field.Host.Log.Recent, line => line.Contains("out of the field", StringComparison.Ordinal));

        // One at a time, because the log line must carry the first ball's x, 4.20. Its y of 0.00
        // also requires the catch to come before a physics step moves the ball to −0.20.
        foreach (var (ball, x) in escaped.Zip(new[] { 4.2f, -4.2f }))
        {
            ball.SetVelocityDirectly(new Vector2(0f, -10f));
            ball.Transform.Position = new Vector3(x, 0f, 0f);
            field.StepUntilDestroyed(ball.SceneObject, maxSeconds: 0.1f);
        }

        Assert.Equal(2, zone.EscapesCaught);
        var lines = field.Host.Log.Recent.Where(line => line.Contains("out of the field", StringComparison.Ordinal)).ToList();
        Assert.Equal("A ball got out of the field at (4.20, 0.00) and is lost; further ones are counted, not logged", Assert.Single(lines));
    }
}
