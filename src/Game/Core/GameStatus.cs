using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.Saving;

namespace Ostravel.Core;

/// <summary>
/// The state of the running match: started or over, balls in play and resting, stuck balls, reserve balls,
/// ball damage, the platform in use and the match clock. It decides when the match is over and says so.
/// </summary>
public sealed class GameStatus : Component, ISaveable
{
    // Config
    /// <summary>Reserve balls a match starts with, before perks.</summary>
    public int baseAmountOfReserveBalls = 3;

    /// <summary>Damage per hit that balls deal at the start.</summary>
    public int startingBallDamageModifier = 1;

    /// <summary>Container of every ball.</summary>
    public SceneObject ballsParent = null!;

    /// <summary>Container of every block.</summary>
    public SceneObject blocksParent = null!;

    /// <summary>Container of every pickup.</summary>
    public SceneObject powerUpsParent = null!;

    /// <summary>The normal platform; the scene has it active at load.</summary>
    public SceneObject defaultPlatform = null!;

    /// <summary>The long platform; the scene has it inactive at load.</summary>
    public SceneObject longPlatform = null!;

    private bool isGameStarted;
    private bool isGameOver;
    private bool hasGameBeenOverOnce;
    private int currentBallDamageModifer;
    private int startingAmountOfReserveBalls;
    private int currentAmountOfReserveBalls;
    private PlatformType activePlatformType = PlatformType.Default;
    private int amountOfBallsInScene;
    private int amountOfUnlaunchedBalls;
    private readonly List<SceneObject> stuckBalls = new();
    // Every ball asks every frame whether it is on the list: the set answers without walking it.
    private readonly HashSet<SceneObject> stuckBallSet = new(ReferenceEqualityComparer.Instance);
    private float timeSinceStartOfGame;

    // Every ball listens to these three: a ball coming or going copies no invocation list of all the others.
    private readonly HandlerList ballDamageModifierListeners = new(64);
    private readonly HandlerList activePlatformListeners = new(64);
    private readonly HandlerList gameOverListeners = new(64);

    public event Action? onBallDamageModifierChanged
    {
        add => ballDamageModifierListeners.Add(value);
        remove => ballDamageModifierListeners.Remove(value);
    }

    public event Action? onActivePlatformChanged
    {
        add => activePlatformListeners.Add(value);
        remove => activePlatformListeners.Remove(value);
    }

    /// <summary>Raised before <see cref="IsGameOver"/> and <see cref="HasGameBeenOverOnce"/> change, so handlers see the old flags.</summary>
    public event Action? onGameOver
    {
        add => gameOverListeners.Add(value);
        remove => gameOverListeners.Remove(value);
    }

    public int BaseAmountOfReserveBalls => baseAmountOfReserveBalls;

    public bool IsGameStarted => isGameStarted;

    public bool IsGameOver => isGameOver;

    public bool HasGameBeenOverOnce => hasGameBeenOverOnce;

    public int CurrentBallDamageModifer => currentBallDamageModifer;

    public int StartingAmountOfReserveBalls => startingAmountOfReserveBalls;

    public int CurrentAmountOfReserveBalls => currentAmountOfReserveBalls;

    public int AmountOfBallsInScene => amountOfBallsInScene;

    public int AmountOfUnlaunchedBalls => amountOfUnlaunchedBalls;

    public IReadOnlyList<SceneObject> StuckBalls => stuckBalls;

    public float TimeSinceStartOfGame => timeSinceStartOfGame;

    public SceneObject BallsParent => ballsParent;

    public SceneObject BlocksParent => blocksParent;

    public SceneObject PowerUpsParent => powerUpsParent;

    /// <summary>The platform object in use.</summary>
    public SceneObject ActivePlatform => activePlatformType == PlatformType.Long ? longPlatform : defaultPlatform;

    protected override void OnCreate()
    {
        // The platforms are left as the scene placed them: the default one shows until a perk or a save says otherwise.
        currentBallDamageModifer = startingBallDamageModifier;
        startingAmountOfReserveBalls = baseAmountOfReserveBalls;
        currentAmountOfReserveBalls = baseAmountOfReserveBalls;
    }

    protected override void OnFrame()
    {
        // Scaled time: the clock stands still while the game is paused.
        timeSinceStartOfGame += Time.DeltaTime;
    }

    protected override void OnLateFrame()
    {
        // Late, so that balls made or lost during this frame have counted themselves in or out already.
        CheckForGameOver();
    }

    public void StartGame() => isGameStarted = true;

    public void Revive() => isGameOver = false;

    public void AddToStartingReserveBalls(int amount)
    {
        startingAmountOfReserveBalls += amount;
        currentAmountOfReserveBalls = startingAmountOfReserveBalls;
    }

    public void SubtractFromReserveBalls(int amount) => currentAmountOfReserveBalls -= amount;

    public void SetReserveBalls(int amount) => currentAmountOfReserveBalls = amount;

    public void ChangeBallDamageModifier(int damageModifier)
    {
        currentBallDamageModifer = damageModifier;
        ballDamageModifierListeners.Invoke();
    }

    public void ChangeActivePlatform(PlatformType platformType)
    {
        activePlatformType = platformType;
        SwitchPlatform();
    }

    public void AddToBallsAmountInScene(int amount) => amountOfBallsInScene += amount;

    public void SubtractFromBallsAmountInScene(int amount) => amountOfBallsInScene -= amount;

    public void AddToUnlaunchedBalls(int amount) => amountOfUnlaunchedBalls += amount;

    public void SubtractFromUnlaunchedBalls(int amount) => amountOfUnlaunchedBalls -= amount;

    /// <summary>Lists the ball as stuck; a ball already listed stays listed once.</summary>
    public void AddToStuckBalls(SceneObject ball)
    {
        if (stuckBallSet.Add(ball))
            stuckBalls.Add(ball);
    }

    public void RemoveFromStuckBalls(SceneObject ball)
    {
        if (stuckBallSet.Remove(ball))
            stuckBalls.Remove(ball);
    }

    /// <summary>Ends the match at once, whatever the counters say. Callers check <see cref="IsGameOver"/> first.</summary>
    public void ForceGameOver() => EndGame();

    /// <summary>The same as <see cref="ForceGameOver"/>, for the scene to call.</summary>
    public void GameOver() => EndGame();

    public object CaptureState() => new GameStatusSaveRecord(
        hasGameBeenOverOnce,
        startingAmountOfReserveBalls,
        currentAmountOfReserveBalls,
        currentBallDamageModifer,
        activePlatformType,
        timeSinceStartOfGame,
        ActivePlatform.Transform.Position.X);

    public void RestoreState(object state)
    {
        // Flags, ball counters and the stuck list keep their fresh-scene values: the restored balls count themselves in.
        var record = (GameStatusSaveRecord)state;
        hasGameBeenOverOnce = record.HasGameBeenOverOnce;
        currentBallDamageModifer = record.CurrentBallDamageModifier;
        startingAmountOfReserveBalls = record.StartingAmountOfReserveBalls;
        currentAmountOfReserveBalls = record.CurrentAmountOfReserveBalls;
        activePlatformType = record.ActivePlatformType;
        SwitchPlatform();
        // The match waits for the tap where it was left; a save that kept no place leaves the platform as the scene put it.
        if (record.ActivePlatformX is { } platformX)
            ActivePlatform.GetComponent<PlatformMover>()?.PlaceAt(platformX);
        timeSinceStartOfGame = record.TimeSinceStartOfGame;
    }

    private void CheckForGameOver()
    {
        if (isGameOver)
            return;
        // "> 0": a counter that slipped below zero counts as empty.
        if (amountOfBallsInScene > 0)
            return;
        if (currentAmountOfReserveBalls > 0)
            return;
        EndGame();
    }

    private void EndGame()
    {
        // The menu reads hasGameBeenOverOnce while handling the event to choose between the revive offer and
        // the game-over screen, so the flags change only after everyone has been told.
        gameOverListeners.Invoke();
        isGameOver = true;
        hasGameBeenOverOnce = true;
    }

    private void SwitchPlatform()
    {
        if (activePlatformType == PlatformType.Default)
        {
            defaultPlatform.SetActive(true);
            longPlatform.SetActive(false);
        }
        else
        {
            defaultPlatform.SetActive(false);
            longPlatform.SetActive(true);
        }
        activePlatformListeners.Invoke();
    }

    /// <summary>What the save file keeps of the match state.</summary>
    [Serializable]
    public sealed class GameStatusSaveRecord
    {
        /// <summary>How the record is written into the save file, field by field in this order.</summary>
        public static readonly SaveRecordKind<GameStatusSaveRecord> Kind = new(
            nameof(GameStatusSaveRecord),
            static (fields, record) =>
            {
                fields.Bool(nameof(hasGameBeenOverOnce), record.hasGameBeenOverOnce);
                fields.Int(nameof(startingAmountOfReserveBalls), record.startingAmountOfReserveBalls);
                fields.Int(nameof(currentAmountOfReserveBalls), record.currentAmountOfReserveBalls);
                fields.Int(nameof(currentBallDamageModifier), record.currentBallDamageModifier);
                fields.Enum(nameof(activePlatformType), record.activePlatformType);
                fields.Float(nameof(timeSinceStartOfGame), record.timeSinceStartOfGame);
                fields.OptionalFloat(nameof(activePlatformX), record.activePlatformX);
            },
            static fields => new GameStatusSaveRecord(
                fields.Bool(nameof(hasGameBeenOverOnce)),
                fields.Int(nameof(startingAmountOfReserveBalls)),
                fields.Int(nameof(currentAmountOfReserveBalls)),
                fields.Int(nameof(currentBallDamageModifier)),
                fields.Enum<PlatformType>(nameof(activePlatformType)),
                fields.Float(nameof(timeSinceStartOfGame)),
                fields.OptionalFloat(nameof(activePlatformX))));

        private readonly bool hasGameBeenOverOnce;
        private readonly int startingAmountOfReserveBalls;
        private readonly int currentAmountOfReserveBalls;
        private readonly int currentBallDamageModifier;
        private readonly PlatformType activePlatformType;
        private readonly float timeSinceStartOfGame;
        private readonly float? activePlatformX;

        /// <param name="activePlatformX">Where the platform in use stood; saves of earlier builds did not keep it.</param>
        public GameStatusSaveRecord(
            bool hasGameBeenOverOnce,
            int startingAmountOfReserveBalls,
            int currentAmountOfReserveBalls,
            int currentBallDamageModifier,
            PlatformType activePlatformType,
            float timeSinceStartOfGame,
            float? activePlatformX = null)
        {
            this.hasGameBeenOverOnce = hasGameBeenOverOnce;
            this.startingAmountOfReserveBalls = startingAmountOfReserveBalls;
            this.currentAmountOfReserveBalls = currentAmountOfReserveBalls;
            this.currentBallDamageModifier = currentBallDamageModifier;
            this.activePlatformType = activePlatformType;
            this.timeSinceStartOfGame = timeSinceStartOfGame;
            this.activePlatformX = activePlatformX;
        }

        public bool HasGameBeenOverOnce => hasGameBeenOverOnce;

        public int StartingAmountOfReserveBalls => startingAmountOfReserveBalls;

        public int CurrentAmountOfReserveBalls => currentAmountOfReserveBalls;

        public int CurrentBallDamageModifier => currentBallDamageModifier;

        public PlatformType ActivePlatformType => activePlatformType;

        public float TimeSinceStartOfGame => timeSinceStartOfGame;

        /// <summary>The x of the platform in use, or null for a save that did not keep it.</summary>
        public float? ActivePlatformX => activePlatformX;

        /// <summary>What makes this a record no match could have written, or null.</summary>
        public string? FindProblem() =>
            SaveLimits.Count(nameof(startingAmountOfReserveBalls), startingAmountOfReserveBalls)
            ?? SaveLimits.Count(nameof(currentAmountOfReserveBalls), currentAmountOfReserveBalls)
            ?? SaveLimits.Count(nameof(currentBallDamageModifier), currentBallDamageModifier, least: 1)
            ?? SaveLimits.Defined(nameof(activePlatformType), activePlatformType)
            ?? SaveLimits.Seconds(nameof(timeSinceStartOfGame), timeSinceStartOfGame)
            ?? SaveLimits.Across(nameof(activePlatformX), activePlatformX);
    }
}
