using System.Numerics;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.Saving;
using Utils;

namespace Ostravel.GameManagement;

/// <summary>
/// The outline of a match: on the first frame it places the first resting ball, has a saved match restored
/// and pauses; it starts the match, hands out reserve balls, revives after a game over and reacts to the
/// game over. It saves every ball in play.
/// </summary>
public sealed class GameLoopManager : Component, ISaveable
{
    // Config
    public Template ballPrefab = null!;

    /// <summary>Height at which resting balls are placed.</summary>
    public float ballYSpawnPos = -4f;

    /// <summary>Launch directions allowed for resting balls: the first ball and reserve balls.</summary>
    public BallLaunchTypes[] startingBallAllowedLaunchTypes = [];

    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<PauseSystem> pauseSystem = null!;
    private LazyValue<WaveManager> waveManager = null!;
    private LazyValue<SavingWrapper> savingWrapper = null!;
    private LazyValue<PlatformController> platformController = null!;

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        pauseSystem = new LazyValue<PauseSystem>(GetPauseSystemLazyValue);
        waveManager = new LazyValue<WaveManager>(GetWaveManagerLazyValue);
        savingWrapper = new LazyValue<SavingWrapper>(GetSavingWrapperLazyValue);
        platformController = new LazyValue<PlatformController>(GetPlatfromControllerLazyValue);
    }

    protected override void OnEnable()
    {
        gameStatus.value.onGameOver += ProcessGameOver;
        gameStatus.value.onActivePlatformChanged += ProcessPlatformChange;
    }

    protected override void OnDisable()
    {
        gameStatus.value.onGameOver -= ProcessGameOver;
        gameStatus.value.onActivePlatformChanged -= ProcessPlatformChange;
    }

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        pauseSystem.ForceInit();
        waveManager.ForceInit();
        savingWrapper.ForceInit();
        platformController.ForceInit();

        ClearAllBalls();
        InstantiateFirstBall();
        // A saved match replaces the first ball with its own (and the spawner has already cleared the field).
        savingWrapper.value.Load();
        PlaceRestingBallsOverPlatform();
        // The match waits, frozen, until the player starts it.
        pauseSystem.value.PauseGame();
    }

    public void StartGame()
    {
        gameStatus.value.StartGame();
        pauseSystem.value.ResumeGame();
        Log.Line("Match started");
    }

    /// <summary>Places a reserve ball, only while no ball is in play and one is left in reserve.</summary>
    public void InstantiateReserveBall()
    {
        var status = gameStatus.value;
        if (status.CurrentAmountOfReserveBalls <= 0 || status.AmountOfBallsInScene > 0 || HasBallComingIntoPlay())
            return;
        InstantiateBall(GetRestingBallPosition(), startingBallAllowedLaunchTypes);
        status.SubtractFromReserveBalls(1);
    }

    /// <summary>A fresh start after a game over; the wave, the health level and the score carry on.</summary>
    public void Revive()
    {
        ClearAllBalls();
        InstantiateFirstBall();
        gameStatus.value.Revive();
        gameStatus.value.SetReserveBalls(gameStatus.value.StartingAmountOfReserveBalls);
        waveManager.value.ClearWave();
        pauseSystem.value.ResumeGame();
    }

    public bool IsGameStarted() => gameStatus.value.IsGameStarted;

    public object CaptureState()
    {
        var balls = gameStatus.value.BallsParent.Transform;
        var records = new BallSaveRecord[balls.ChildCount];
        for (var i = 0; i < records.Length; i++)
        {
            var ball = balls.GetChild(i);
            var mover = ball.SceneObject.GetComponent<BallMover>()!;
            var velocity = mover.CurrentVelocity;
            // Every ball carries the starting set: only resting balls use it, and all of them were made with it.
            records[i] = new BallSaveRecord(ball.Position, new Vector3(velocity.X, velocity.Y, 0f), mover.IsBallLaunched, startingBallAllowedLaunchTypes);
        }
        return records;
    }

    public void RestoreState(object state)
    {
        if (state is not BallSaveRecord[] records)
            return;
        // This also removes the first ball placed moments before at start-up.
        ClearAllBalls();
        var ballsParent = gameStatus.value.BallsParent.Transform;
        foreach (var record in records)
        {
            var ball = Instantiate(ballPrefab, record.Position, ballsParent);
            var mover = ball.GetComponent<BallMover>()!;
            mover.SetAllowedBallLaunchTypes(record.BallLaunchTypes);
            ball.Transform.Position = record.Position;
            // A direct velocity marks the ball launched; it counts itself in at its first frame.
            if (record.IsBallLaunched)
                mover.SetVelocityDirectly(new Vector2(record.Velocity.X, record.Velocity.Y));
        }
    }

    private Vector2 GetRestingBallPosition()
    {
        // Within the radius a resting ball follows the platform in, so it never starts out of its reach.
        var radius = ballPrefab.GetPrototypeComponent<BallController>().MaxPlatformFollowRadius;
        var platformX = platformController.value.Transform.Position.X;
        return new Vector2(MathUtils.Clamp(platformX, -radius, radius), ballYSpawnPos);
    }

    // A resting ball follows the platform only by physics moves, and none is carried out while the match waits for its
    // tap: one saved a step behind a moving platform, or by a save that kept no platform place, would stand beside the
    // platform until then. Every resting ball goes over the platform as it now stands, the restored balls included.
    private void PlaceRestingBallsOverPlatform()
    {
        var x = GetRestingBallPosition().X;
        var balls = gameStatus.value.BallsParent.Transform;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            var ball = balls.GetChild(i).SceneObject;
            if (ball.IsDestroyed || ball.GetComponent<BallMover>()!.IsBallLaunched || !ball.GetComponent<BallController>()!.followPlatformXPosWhenUnlaunched)
                continue;
            var position = ball.Transform.Position;
            ball.Transform.Position = new Vector3(x, position.Y, position.Z);
        }
    }

    // With none counted in play, a ball under the container was placed this frame and counts itself in only at its
    // first frame: two taps in one frame must not place two.
    private bool HasBallComingIntoPlay()
    {
        var balls = gameStatus.value.BallsParent.Transform;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            if (!balls.GetChild(i).SceneObject.IsDestroyed)
                return true;
        }
        return false;
    }

    private void ClearAllBalls()
    {
        var balls = gameStatus.value.BallsParent.Transform;
        for (var i = 0; i < balls.ChildCount; i++)
            Destroy(balls.GetChild(i).SceneObject);
    }

    private void InstantiateFirstBall() => InstantiateBall(GetRestingBallPosition(), startingBallAllowedLaunchTypes);

    private void InstantiateBall(Vector2 instantiatePosition, BallLaunchTypes[] allowedBallLaunchTypes)
    {
        var ball = Instantiate(ballPrefab, new Vector3(instantiatePosition.X, instantiatePosition.Y, 0f), gameStatus.value.BallsParent.Transform);
        ball.GetComponent<BallMover>()!.SetAllowedBallLaunchTypes(allowedBallLaunchTypes);
    }

    private void ProcessGameOver()
    {
        pauseSystem.value.PauseGame();
        // A finished match is never restored.
        savingWrapper.value.DeleteSaveFile();
        Log.Line("Player is dead");
    }

    // Resting balls go over the platform in play, the long one after the perk.
    private void ProcessPlatformChange() =>
        platformController.value = gameStatus.value.ActivePlatform.GetComponent<PlatformController>()!;

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private PauseSystem GetPauseSystemLazyValue() => FindFirst<PauseSystem>()!;

    private WaveManager GetWaveManagerLazyValue() => FindFirst<WaveManager>()!;

    private SavingWrapper GetSavingWrapperLazyValue() => FindFirst<SavingWrapper>()!;

    private PlatformController GetPlatfromControllerLazyValue() => FindFirst<PlatformController>()!;

    /// <summary>What the save file keeps of one ball in play.</summary>
    [Serializable]
    public sealed class BallSaveRecord
    {
        /// <summary>How the record is written into the save file, field by field in this order.</summary>
        public static readonly SaveRecordKind<BallSaveRecord> Kind = new(
            nameof(BallSaveRecord),
            static (fields, record) =>
            {
                fields.Vector(nameof(position), record.position);
                fields.Vector(nameof(velocity), record.velocity);
                fields.Bool(nameof(isBallLaunched), record.isBallLaunched);
                fields.Enums(nameof(ballLaunchTypes), record.ballLaunchTypes);
            },
            static fields => new BallSaveRecord(
                fields.Vector(nameof(position)),
                fields.Vector(nameof(velocity)),
                fields.Bool(nameof(isBallLaunched)),
                fields.Enums<BallLaunchTypes>(nameof(ballLaunchTypes))));

        private readonly SerializableVector3 position;
        private readonly SerializableVector3 velocity;
        private readonly bool isBallLaunched;
        private readonly BallLaunchTypes[] ballLaunchTypes;

        public BallSaveRecord(Vector3 position, Vector3 velocity, bool isBallLaunched, BallLaunchTypes[] ballLaunchTypes)
        {
            this.position = new SerializableVector3(position);
            this.velocity = new SerializableVector3(velocity);
            this.isBallLaunched = isBallLaunched;
            this.ballLaunchTypes = ballLaunchTypes;
        }

        public Vector3 Position => position.ToVector();

        public Vector3 Velocity => velocity.ToVector();

        public bool IsBallLaunched => isBallLaunched;

        public BallLaunchTypes[] BallLaunchTypes => ballLaunchTypes;

        /// <summary>What makes this a ball no match could have saved, or null.</summary>
        public string? FindProblem()
        {
            var problem = SaveLimits.Place(nameof(position), Position) ?? SaveLimits.Speed(nameof(velocity), Velocity);
            for (var i = 0; problem == null && i < ballLaunchTypes.Length; i++)
                problem = SaveLimits.Defined($"{nameof(ballLaunchTypes)}[{i}]", ballLaunchTypes[i]);
            return problem;
        }
    }
}
