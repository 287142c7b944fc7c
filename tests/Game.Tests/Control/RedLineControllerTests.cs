/*
 * Steps a loaded playfield frame by frame to check what the red line does when blocks or pickups
 * come near it or reach it. Field() loads the scene and runs one frame; each test then spawns
 * pieces slightly above the line and either lets them sink or freezes them there. Results are read
 * from the match status, the animation trigger counts, the log and the recorded sounds.
 */
using System.Numerics;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Control;

/// <summary>The red line at y = −3.2; blocks sink at 0.25 per second.</summary>
public class RedLineControllerTests
{
    private static TestPlayfield Field()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { MatchPieces = true });
        field.Step();
        return field;
    }

    /// <summary>
    /// Gives y = −2.6. One second of sinking lowers a block by 0.25 to −2.85, which is enough for
    /// it to reach the line.
    /// </summary>
    private static float JustAboveTheLine => TestPlayfield.RedLineY + 0.6f;

    [Fact]
    public void A_row_of_blocks_entering_the_line_ends_the_match_once_whatever_balls_and_reserve_remain()
    {
        var field = Field();
        var status = field.GameStatus;
        var overs = 0;
        status.onGameOver += () => overs++;
        status.StartGame();
        field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        foreach (var x in TestPlayfield.Columns)
            field.SpawnBlock(new Vector2(x, JustAboveTheLine)).SetupHealth(2);
        field.Step();
        // The ball counted itself in during that frame, so the row arrives while a ball is still
        // in play.
        Assert.Equal(1, status.AmountOfBallsInScene);

        field.StepSeconds(1f);

        Assert.True(status.IsGameOver);
        // Five blocks arrive together, yet the event is raised once.
        Assert.Equal(1, overs);
        Assert.Equal(3, status.CurrentAmountOfReserveBalls);
        Assert.NotEqual(0, field.RedLine.GetComponent<AnimationController>()!.TriggerCount(RedLineController.RESET_ANIMATION_TRIGGER));
        // The block that reached it stays.
        Assert.Equal(5, TestPlayfield.ChildrenOf(status.BlocksParent).Count);

        // Later arrivals change nothing.
        field.SpawnBlock(new Vector2(0f, JustAboveTheLine));
        field.StepSeconds(1f);
        Assert.Equal(1, overs);
    }

    [Fact]
    public void A_pickup_entering_the_line_vanishes_without_releasing_balls()
    {
        var field = Field();
        var pickup = field.SpawnPowerUp(new Vector2(1f, TestPlayfield.RedLineY + 0.4f));

        field.StepUntilDestroyed(pickup.SceneObject, maxSeconds: 2f);

        Assert.Equal(0, field.GameStatus.AmountOfBallsInScene);
        Assert.Empty(TestPlayfield.ChildrenOf(field.GameStatus.BallsParent));
        Assert.False(field.GameStatus.IsGameOver);
        Assert.True(field.Host.Log.Contains("Collision detected for powerup"));
        Assert.Empty(field.Audio.Played);
    }

    [Fact]
    public void Once_the_match_is_over_a_near_block_makes_the_line_reset_instead_of_blink()
    {
        var field = Field();
        // Frozen time holds the block 0.8 above the line, near but not entering it. The line still
        // triggers once per frame, so two frames give two blinks.
        field.Time.TimeScale = 0f;
        field.SpawnBlock(new Vector2(0f, TestPlayfield.RedLineY + 0.8f));
        var line = field.RedLine.GetComponent<AnimationController>()!;
        field.Step(2);
        Assert.Equal(2, line.TriggerCount(RedLineController.BLINK_ANIMATION_TRIGGER));

        field.GameStatus.ForceGameOver();
        field.Step(3);

        Assert.Equal(2, line.TriggerCount(RedLineController.BLINK_ANIMATION_TRIGGER));
        // Three frames after game over give three resets. The exact total also shows that no reset
        // was triggered in the earlier frames.
        Assert.Equal(3, line.TriggerCount(RedLineController.RESET_ANIMATION_TRIGGER));
    }
}
