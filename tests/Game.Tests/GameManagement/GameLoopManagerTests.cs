/*
 * Drives the game loop manager in a scene loaded by TestPlayfield with GameLoop switched on. Field
 * loads it, lets the test change it, and runs one frame, which leaves one resting ball and a
 * paused match. The tests then call StartGame, InstantiateReserveBall, Revive or RestoreState and
 * read the outcome from GameStatus, the time scale, the log and the children of BallsParent. After
 * balls are spawned or destroyed a frame is stepped before they are counted, and that order
 * matters.
 */
using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.GameManagement;

public class GameLoopManagerTests
{
    /// <summary>
    /// The hook runs after loading but before the first frame, so the start-up logic sees what it
    /// changed; a change made on the returned field would come too late for that.
    /// </summary>
    private static TestPlayfield Field(Action<TestPlayfield>? beforeFirstFrame = null)
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { GameLoop = true });
        beforeFirstFrame?.Invoke(field);
        field.Step();
        return field;
    }

    /// <summary>
    /// Children come in their order under the parent, which the save test relies on when it tells
    /// the resting ball from the flying one by index.
    /// </summary>
    private static List<SceneObject> Balls(TestPlayfield field) => TestPlayfield.ChildrenOf(field.GameStatus.BallsParent);

    private static string SaveFile(TestPlayfield field) => field.Host.Runtime.Storage.DataFile(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    /// <summary>
    /// The ball takes the platform's x only within 2.5 of the centre: -1.2 stays -1.2, while 4
    /// becomes 2.5 and -3 becomes -2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1.2f, -1.2f)]
    [InlineData(4f, 2.5f)]   // far to one side: at the follow radius, not under the platform
    [InlineData(-3f, -2.5f)]
    public void Start_up_without_a_save_places_one_resting_ball_by_the_platform_and_waits_paused(float platformX, float ballX)
    {
        var field = Field(f =>
        {
            // A stray ball left in the scene goes.
            f.SpawnBall(new Vector2(1f, 1f));
            f.DefaultPlatform.Transform.Position = new Vector3(platformX, TestPlayfield.PlatformY, 0f);
        });

        var ball = Assert.Single(Balls(field));
        Assert.Equal(new Vector3(ballX, -4f, 0f), ball.Transform.Position);
        Assert.False(ball.GetComponent<BallMover>()!.IsBallLaunched);
        Assert.Equal(0f, field.Time.TimeScale);
        Assert.True(field.PauseSystem.IsGamePaused);
        Assert.False(field.GameStatus.IsGameStarted);
        // The stray ball must have left the count as well as the scene, or this would be 2.
        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
        Assert.Equal(1, field.GameStatus.AmountOfUnlaunchedBalls);
        Assert.True(field.Host.Log.Contains("You have loaded your game from save0001 file."));
    }

    [Fact]
    public void Starting_runs_time_and_a_reserve_ball_is_given_only_when_none_is_in_play()
    {
        var field = Field();
        field.GameLoopManager.StartGame();
        Assert.True(field.GameStatus.IsGameStarted);
        Assert.Equal(1f, field.Time.TimeScale);
        // A reserve above zero makes a refused request visible: the count has to stay at 2.
        field.GameStatus.SetReserveBalls(2);

        // The first ball is still in play.
        field.GameLoopManager.InstantiateReserveBall();
        Assert.Single(Balls(field));
        Assert.Equal(2, field.GameStatus.CurrentAmountOfReserveBalls);

        // The frame after the removal has to run before the request, because a reserve ball is
        // given only once no ball is in play.
        Destroy(Assert.Single(Balls(field)));
        field.Step();
        field.GameLoopManager.InstantiateReserveBall();
        field.Step();
        Assert.Equal(1, field.GameStatus.CurrentAmountOfReserveBalls);
        var reserve = Assert.Single(Balls(field));
        Assert.Equal(new Vector3(0f, -4f, 0f), reserve.Transform.Position);

        // The reserve ball just placed has not been launched, yet it counts as in play, so this
        // request must cost nothing.
        field.GameLoopManager.InstantiateReserveBall();
        field.Step();
        Assert.Equal(1, field.GameStatus.CurrentAmountOfReserveBalls);
        Assert.Single(Balls(field));

        // With none left in reserve, losing the last ball ends the match.
        field.GameStatus.SetReserveBalls(0);
        Destroy(reserve);
        field.Step();
        field.GameLoopManager.InstantiateReserveBall();
        field.Step();
        Assert.Empty(Balls(field));
        Assert.True(field.GameStatus.IsGameOver);
    }

    [Fact]
    public void Game_over_pauses_deletes_the_save_and_says_the_player_is_dead()
    {
        var field = Field();
        field.GameLoopManager.StartGame();
        field.Step(5);
        field.SavingWrapper.Save();
        // Proves that the save was written, so that its absence further down can only come from
        // the game over.
        Assert.True(File.Exists(SaveFile(field)));

        // No frame is stepped before the checks: pausing, deleting the save and logging all happen
        // within this call.
        field.GameStatus.ForceGameOver();

        Assert.Equal(0f, field.Time.TimeScale);
        Assert.True(field.PauseSystem.IsGamePaused);
        Assert.False(File.Exists(SaveFile(field)));
        Assert.True(field.Host.Log.Contains("Player is dead"));
    }

    [Fact]
    public void A_revive_clears_the_field_places_one_resting_ball_refills_the_reserve_and_resumes()
    {
        var field = Field();
        // Added before the match starts; the reserve of 5 expected after the revive is reached
        // with these extra balls in place.
        field.PerksManager.AddExtraReserveBalls(2);
        field.GameLoopManager.StartGame();
        foreach (var launched in Balls(field))
            launched.GetComponent<BallMover>()!.SetVelocityDirectly(new Vector2(4f, 6f));
        field.SpawnBlock(new Vector2(0f, 2f)).SetupHealth(3);
        field.SpawnPowerUp(new Vector2(1f, 2f));
        // Takes away the first block and pickup at the end of the next frame. The second pair,
        // spawned after it, is what the revive itself has to remove.
        field.WaveManager.ClearWave();
        field.Step();
        field.SpawnBlock(new Vector2(0f, 2f)).SetupHealth(3);
        field.SpawnPowerUp(new Vector2(1f, 2f));
        // An empty reserve shows that the revive refills it, and the score of 9 set next shows
        // that the revive keeps it.
        field.GameStatus.SetReserveBalls(0);
        field.ScoreSystem.IncreaseScore(9);
        field.GameStatus.ForceGameOver();

        field.GameLoopManager.Revive();
        field.Step();

        var ball = Assert.Single(Balls(field));
        Assert.False(ball.GetComponent<BallMover>()!.IsBallLaunched);
        Assert.Empty(TestPlayfield.ChildrenOf(field.GameStatus.BlocksParent));
        Assert.Empty(TestPlayfield.ChildrenOf(field.GameStatus.PowerUpsParent));
        Assert.Equal(5, field.GameStatus.CurrentAmountOfReserveBalls);
        Assert.False(field.GameStatus.IsGameOver);
        // The revive resets IsGameOver but must leave this flag set, so the match still remembers
        // that it ended once.
        Assert.True(field.GameStatus.HasGameBeenOverOnce);
        Assert.Equal(1f, field.Time.TimeScale);
        Assert.Equal(9, field.ScoreSystem.CurrentScore);
        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
    }

    [Fact]
    public void Balls_are_saved_in_order_and_restored_launched_at_their_velocity_or_resting_where_they_were()
    {
        var field = Field();
        field.GameLoopManager.StartGame();
        // Joins the resting ball from start-up, so the save holds one ball of each kind, the
        // resting one first.
        var flying = field.SpawnBall(new Vector2(1f, 1f));
        field.Step();
        flying.SetVelocityDirectly(new Vector2(-4f, 6f));
        field.Step(3);
        field.Time.TimeScale = 0f;
        var state = SaveRoundTrip.Through("Ostravel.GameManagement.GameLoopManager", field.GameLoopManager.CaptureState(), out _);
        var records = Assert.IsType<Ostravel.GameManagement.GameLoopManager.BallSaveRecord[]>(state);

        // This field already has its own start-up ball. Ending with 2 balls and not 3 shows that
        // restoring replaces the balls in play. The match is not started, so time stands still and
        // the positions can be compared exactly after the frame.
        var fresh = Field();
        fresh.GameLoopManager.RestoreState(records);
        fresh.Step();

        var balls = Balls(fresh).ConvertAll(b => b.GetComponent<BallMover>()!);
        Assert.Equal(2, balls.Count);
        Assert.False(balls[0].IsBallLaunched);
        Assert.Equal(records[0].Position, balls[0].Transform.Position);
        Assert.True(balls[1].IsBallLaunched);
        VectorAssert.Near(new Vector2(-4f, 6f), balls[1].CurrentVelocity, 1e-3f);
        Assert.Equal(records[1].Position, balls[1].Transform.Position);
        Assert.Equal(TestPlayfield.UpwardLaunches, records[1].BallLaunchTypes);
        Assert.Equal(2, fresh.GameStatus.AmountOfBallsInScene);
        Assert.Equal(1, fresh.GameStatus.AmountOfUnlaunchedBalls);

        // Anything but saved balls leaves the balls in play alone.
        fresh.GameLoopManager.RestoreState(3);
        fresh.Step();
        Assert.Equal(2, Balls(fresh).Count);
    }

    private static void Destroy(SceneObject sceneObject) => sceneObject.Destroy();
}
