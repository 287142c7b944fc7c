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
        lost.GetComponent<Ostravel.Control.BallController>()!.followPlatformXPosWhenUnlaunched = false;
        field.Step();
        lost.SetVelocityDirectly(new Vector2(0f, -10f));
        Assert.Equal(2, field.GameStatus.AmountOfBallsInScene);

        field.StepUntilDestroyed(lost.SceneObject, maxSeconds: 1f);

        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
        Assert.Equal(1, field.GameStatus.AmountOfUnlaunchedBalls);
        Assert.False(kept.IsDestroyed);
        field.StepSeconds(0.5f);
        Assert.False(block.IsDestroyed);
        Assert.False(pickup.IsDestroyed);
    }
}
