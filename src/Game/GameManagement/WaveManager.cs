using System.Numerics;
using Ostravel.Animation;
using Ostravel.Attributes;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.PowerUps;
using Ostravel.Saving;
using Utils;

namespace Ostravel.GameManagement;

/// <summary>
/// Fills the playfield: once the match has started it spawns a row of blocks at a fixed interval, sometimes
/// with pickups in the row's gaps, raises the health of new rows step by step and moves through the waves
/// as game time passes. It clears every block and pickup at once when asked, and it saves all of them.
/// </summary>
/// <remarks>
/// Its first-frame clear must come before the game loop's first-frame restore of a saved match, or the
/// restored blocks and pickups would be removed again in the same frame: it runs early in every hook.
/// </remarks>
[RunOrder(-100)]
public sealed class WaveManager : Component, ISaveable
{
    // Config
    /// <summary>The waves in playing order; at least one.</summary>
    public WaveConfig[] availableWaveConfigs = [];

    /// <summary>The columns of a row, in a fixed order.</summary>
    public float[] xSpawnPostions = [];

    /// <summary>The height at which rows appear.</summary>
    public float ySpawnPostion;

    /// <summary>Largest random offset of a pickup from its column and row height, on each axis (0..0.5).</summary>
    public float powerUpPosRandomizationFactor = 0.25f;

    public Template blockPrefab = null!;

    /// <summary>Health of the blocks of the first rows.</summary>
    public int startingHealthPoints = 1;

    private LazyValue<GameStatus> gameStatus = null!;
    private WaveConfig activeWaveConfig = null!;
    private int activeWaveIndex;
    private float instantiationDelay;
    private float timeSinceLastInstantiation = float.PositiveInfinity;
    private float timeSinceStartOfWave;
    private int currentStartingHealthPoints;
    private int currentHealthIncreaseStep;

    // Reused from row to row.
    private readonly List<SceneObject> blockInstances = new();
    private readonly List<float> freeXPoses = new();
    private readonly List<float> powerUpXPoses = new();

    public WaveConfig ActiveWaveConfig => activeWaveConfig;

    public int ActiveWaveIndex => activeWaveIndex;

    /// <summary>Seconds between two rows: the time a block needs to sink by its own width.</summary>
    public float InstantiationDelay => instantiationDelay;

    public float TimeSinceLastInstantiation => timeSinceLastInstantiation;

    public float TimeSinceStartOfWave => timeSinceStartOfWave;

    /// <summary>Health the blocks of the next row get.</summary>
    public int CurrentStartingHealthPoints => currentStartingHealthPoints;

    public int CurrentHealthIncreaseStep => currentHealthIncreaseStep;

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        if (availableWaveConfigs.Length == 0)
            throw new InvalidOperationException("The wave spawner needs at least one wave.");
        activeWaveConfig = availableWaveConfigs[0];
        // A new row comes when the previous one has sunk by one block.
        instantiationDelay = blockPrefab.Prototype.Transform.LocalScale.X / blockPrefab.GetPrototypeComponent<BlockMover>().MovingSpeed;
        currentStartingHealthPoints = startingHealthPoints;
    }

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        // Whatever the scene was built with goes; a saved match is restored after this.
        ClearWave();
    }

    protected override void OnFrame()
    {
        if (!gameStatus.value.IsGameStarted)
            return;
        // Scaled time: paused, both timers stand still and nothing spawns.
        var deltaTime = Time.DeltaTime;
        timeSinceLastInstantiation += deltaTime;
        timeSinceStartOfWave += deltaTime;
        ProcessInstantiatings();
        ProcessProceedingWaves();
    }

    /// <summary>Destroys every block and pickup in play, with no sound, score or event; counters and timers stay.</summary>
    public void ClearWave()
    {
        DestroyChildren(gameStatus.value.BlocksParent);
        DestroyChildren(gameStatus.value.PowerUpsParent);
    }

    public object CaptureState()
    {
        var blocks = gameStatus.value.BlocksParent.Transform;
        var blockSaveInfos = new BlockSaveInfo[blocks.ChildCount];
        for (var i = 0; i < blockSaveInfos.Length; i++)
        {
            var block = blocks.GetChild(i);
            var health = block.SceneObject.GetComponent<Health>()!;
            blockSaveInfos[i] = new BlockSaveInfo(block.Position, health.CurrentHealthAmount, health.startingHealthAmount);
        }

        var powerUps = gameStatus.value.PowerUpsParent.Transform;
        var powerUpSaveInfos = new PowerUpSaveInfo[powerUps.ChildCount];
        for (var i = 0; i < powerUpSaveInfos.Length; i++)
        {
            var powerUp = powerUps.GetChild(i);
            powerUpSaveInfos[i] = new PowerUpSaveInfo(powerUp.Position, powerUp.SceneObject.GetComponent<PowerUp>()!.powerUpID);
        }

        return new WaveManagerSaveRecord(
            blockSaveInfos,
            powerUpSaveInfos,
            activeWaveIndex,
            currentStartingHealthPoints,
            currentHealthIncreaseStep,
            timeSinceLastInstantiation,
            timeSinceStartOfWave);
    }

    public void RestoreState(object state)
    {
        var record = (WaveManagerSaveRecord)state;

        activeWaveIndex = record.SavedActiveWaveConfigIndex;
        if (activeWaveIndex < 0 || activeWaveIndex >= availableWaveConfigs.Length)
        {
            // The waves changed since the match was saved: carry on at the hardest one there is.
            var last = availableWaveConfigs.Length - 1;
            Log.Line($"Saved wave {activeWaveIndex} is not among the {availableWaveConfigs.Length} waves; continuing with wave {last}");
            activeWaveIndex = last;
        }
        activeWaveConfig = availableWaveConfigs[activeWaveIndex];

        currentStartingHealthPoints = record.SavedStartingHealthPoints;
        currentHealthIncreaseStep = record.SavedHealthIncreaseStep;
        timeSinceLastInstantiation = record.SavedTimeSinceLastInstantiation;
        timeSinceStartOfWave = record.SavedTimeSinceStartOfWave;

        ClearWave();

        var blocksParent = gameStatus.value.BlocksParent.Transform;
        foreach (var blockSaveInfo in record.BlockSaveInfos)
        {
            var block = Instantiate(blockPrefab, blockSaveInfo.Position, blocksParent);
            block.Transform.Position = blockSaveInfo.Position;
            var health = block.GetComponent<Health>()!;
            health.SetupHealth(blockSaveInfo.HealthPoints);
            // The full health it had, so it shows the colour it was saved in and darkens on from there; a save that
            // did not keep it makes the saved health full health, the colour scale starting again from there.
            if (blockSaveInfo.StartingHealthPoints is { } startingHealthPoints)
                health.startingHealthAmount = Math.Max(startingHealthPoints, blockSaveInfo.HealthPoints);
            // Whole, it keeps the template's colour, as a new block does.
            if (health.CurrentToStartHealthRatio < 1f)
                block.GetComponent<BlockController>()?.ChangeColorBasedOnHealth();
            // Its row came long ago: it does not drop in again.
            block.GetComponent<BlockHitEffects>()?.ArriveInPlace();
        }

        var powerUpsParent = gameStatus.value.PowerUpsParent.Transform;
        foreach (var powerUpSaveInfo in record.PowerUpSaveInfos)
        {
            var template = PowerUp.GetPowerUpFromID(Runtime.Resources, powerUpSaveInfo.PowerUpID);
            if (template == null)
            {
                Log.Line($"Saved pickup \"{powerUpSaveInfo.PowerUpID}\" has no template; it is left out");
                continue;
            }
            var powerUp = Instantiate(template, powerUpSaveInfo.Position, powerUpsParent);
            powerUp.Transform.Position = powerUpSaveInfo.Position;
        }
    }

    private void ProcessInstantiatings()
    {
        if (timeSinceLastInstantiation < instantiationDelay)
            return;
        // The time beyond the interval is dropped, not carried over to the next row.
        timeSinceLastInstantiation = 0f;
        var freeXPosesLeft = InstantiateBlocks();
        powerUpXPoses.Clear();
        powerUpXPoses.AddRange(freeXPosesLeft);
        InstantiatePowerUps(powerUpXPoses);

        currentHealthIncreaseStep++;
        if (currentHealthIncreaseStep >= activeWaveConfig.HealthIncreaseSteps)
        {
            currentStartingHealthPoints++;
            currentHealthIncreaseStep = 0;
        }
    }

    private void ProcessProceedingWaves()
    {
        if (timeSinceStartOfWave < activeWaveConfig.WaveDuration)
            return;
        var next = activeWaveIndex + 1;
        // The last wave stays for the rest of the match, and its clock keeps running.
        if (next >= availableWaveConfigs.Length)
            return;
        activeWaveIndex = next;
        activeWaveConfig = availableWaveConfigs[next];
        timeSinceStartOfWave = 0f;
    }

    private List<float> InstantiateBlocks()
    {
        var blocksNumber = activeWaveConfig.GetRandomBlocksNumberInRow(Random);
        if (blocksNumber > xSpawnPostions.Length)
        {
            // Two blocks in one column would overlap; the row gets one block per column.
            Log.Line($"Wave {activeWaveIndex} asked for {blocksNumber} blocks in a row of {xSpawnPostions.Length} columns; placing {xSpawnPostions.Length}");
            blocksNumber = xSpawnPostions.Length;
        }

        blockInstances.Clear();
        var blocksParent = gameStatus.value.BlocksParent.Transform;
        for (var i = 0; i < blocksNumber; i++)
        {
            var block = Instantiate(blockPrefab, new Vector3(0f, ySpawnPostion, 0f), blocksParent);
            block.GetComponent<Health>()!.SetupHealth(currentStartingHealthPoints);
            blockInstances.Add(block);
        }
        var freeColumns = DistributeBlocksHorizontally(blockInstances);
        // Only a scratch list for placing the row: the blocks are the scene's, and go when they break.
        blockInstances.Clear();
        return freeColumns;
    }

    private List<float> DistributeBlocksHorizontally(List<SceneObject> blockInstances)
    {
        freeXPoses.Clear();
        freeXPoses.AddRange(xSpawnPostions);
        for (var i = 0; i < blockInstances.Count; i++)
        {
            // Each block takes a different column; the columns left over keep their order.
            var column = Random.Range(0, freeXPoses.Count);
            blockInstances[i].Transform.Position = new Vector3(freeXPoses[column], ySpawnPostion, 0f);
            freeXPoses.RemoveAt(column);
        }
        return freeXPoses;
    }

    private void InstantiatePowerUps(List<float> freeXPoses)
    {
        if (!activeWaveConfig.ShouldRandomlySpawnPowerUp(Random))
            return;
        var powerUpsNumber = activeWaveConfig.GetRandomPowerUpsNumberInRow(Random);
        var powerUpsParent = gameStatus.value.PowerUpsParent.Transform;
        for (var i = 0; i < powerUpsNumber; i++)
        {
            var template = activeWaveConfig.GetRandomPowerUp(Random);
            if (template == null)
            {
                Log.Line($"Wave {activeWaveIndex} lists no pickups; the row gets none");
                return;
            }
            var powerUpInstance = Instantiate(template, new Vector3(0f, ySpawnPostion, 0f), powerUpsParent);
            DistributePowerUpRandomly(powerUpInstance, freeXPoses);
        }
    }

    private void DistributePowerUpRandomly(SceneObject powerUpInstance, List<float> freeXPoses)
    {
        // A full row leaves no gap: the pickup then shares a column with a block. Pickups use up no column.
        float x;
        if (freeXPoses.Count > 0)
            x = freeXPoses[Random.Range(0, freeXPoses.Count)];
        else
            x = xSpawnPostions[Random.Range(0, xSpawnPostions.Length)];
        var factor = powerUpPosRandomizationFactor;
        var dx = Random.Range(-factor, factor);
        var dy = Random.Range(-factor, factor);
        powerUpInstance.Transform.Position = new Vector3(x + dx, ySpawnPostion + dy, 0f);
    }

    private static void DestroyChildren(SceneObject parent)
    {
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Destroy(transform.GetChild(i).SceneObject);
    }

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    /// <summary>What the save file keeps of the wave spawner: every block and pickup in play and its counters.</summary>
    [Serializable]
    public sealed class WaveManagerSaveRecord
    {
        /// <summary>How the record is written into the save file, field by field in this order.</summary>
        public static readonly SaveRecordKind<WaveManagerSaveRecord> Kind = new(
            nameof(WaveManagerSaveRecord),
            static (fields, record) =>
            {
                fields.Records(nameof(blockSaveInfos), record.blockSaveInfos, BlockSaveInfo.Kind);
                fields.Records(nameof(powerUpSaveInfos), record.powerUpSaveInfos, PowerUpSaveInfo.Kind);
                fields.Int(nameof(savedActiveWaveConfigIndex), record.savedActiveWaveConfigIndex);
                fields.Int(nameof(savedStartingHealthPoints), record.savedStartingHealthPoints);
                fields.Int(nameof(savedHealthIncreaseStep), record.savedHealthIncreaseStep);
                fields.Float(nameof(savedTimeSinceLastInstantiation), record.savedTimeSinceLastInstantiation);
                fields.Float(nameof(savedTimeSinceStartOfWave), record.savedTimeSinceStartOfWave);
            },
            static fields => new WaveManagerSaveRecord(
                fields.Records(nameof(blockSaveInfos), BlockSaveInfo.Kind),
                fields.Records(nameof(powerUpSaveInfos), PowerUpSaveInfo.Kind),
                fields.Int(nameof(savedActiveWaveConfigIndex)),
                fields.Int(nameof(savedStartingHealthPoints)),
                fields.Int(nameof(savedHealthIncreaseStep)),
                fields.Float(nameof(savedTimeSinceLastInstantiation)),
                fields.Float(nameof(savedTimeSinceStartOfWave))));

        private readonly BlockSaveInfo[] blockSaveInfos;
        private readonly PowerUpSaveInfo[] powerUpSaveInfos;
        private readonly int savedActiveWaveConfigIndex;
        private readonly int savedStartingHealthPoints;
        private readonly int savedHealthIncreaseStep;
        private readonly float savedTimeSinceLastInstantiation;
        private readonly float savedTimeSinceStartOfWave;

        public WaveManagerSaveRecord(
            BlockSaveInfo[] blockSaveInfos,
            PowerUpSaveInfo[] powerUpSaveInfos,
            int savedActiveWaveConfigIndex,
            int savedStartingHealthPoints,
            int savedHealthIncreaseStep,
            float savedTimeSinceLastInstantiation,
            float savedTimeSinceStartOfWave)
        {
            this.blockSaveInfos = blockSaveInfos;
            this.powerUpSaveInfos = powerUpSaveInfos;
            this.savedActiveWaveConfigIndex = savedActiveWaveConfigIndex;
            this.savedStartingHealthPoints = savedStartingHealthPoints;
            this.savedHealthIncreaseStep = savedHealthIncreaseStep;
            this.savedTimeSinceLastInstantiation = savedTimeSinceLastInstantiation;
            this.savedTimeSinceStartOfWave = savedTimeSinceStartOfWave;
        }

        public BlockSaveInfo[] BlockSaveInfos => blockSaveInfos;

        public PowerUpSaveInfo[] PowerUpSaveInfos => powerUpSaveInfos;

        public int SavedActiveWaveConfigIndex => savedActiveWaveConfigIndex;

        public int SavedStartingHealthPoints => savedStartingHealthPoints;

        public int SavedHealthIncreaseStep => savedHealthIncreaseStep;

        /// <summary>Positive infinity for a match saved before its first row.</summary>
        public float SavedTimeSinceLastInstantiation => savedTimeSinceLastInstantiation;

        public float SavedTimeSinceStartOfWave => savedTimeSinceStartOfWave;

        /// <summary>
        /// What makes this a field no match could have saved, or null. The wave index may be any number: the waves
        /// may have changed since, and the restore carries on at the last one.
        /// </summary>
        public string? FindProblem()
        {
            var problem = SaveRecordKinds.FirstProblem(blockSaveInfos, static block => block.FindProblem());
            if (problem != null)
                return nameof(blockSaveInfos) + problem;
            problem = SaveRecordKinds.FirstProblem(powerUpSaveInfos, static powerUp => powerUp.FindProblem());
            if (problem != null)
                return nameof(powerUpSaveInfos) + problem;
            return SaveLimits.Count(nameof(savedStartingHealthPoints), savedStartingHealthPoints, least: 1)
                ?? SaveLimits.Count(nameof(savedHealthIncreaseStep), savedHealthIncreaseStep)
                ?? SaveLimits.Seconds(nameof(savedTimeSinceLastInstantiation), savedTimeSinceLastInstantiation, neverIsAllowed: true)
                ?? SaveLimits.Seconds(nameof(savedTimeSinceStartOfWave), savedTimeSinceStartOfWave);
        }
    }

    /// <summary>One block in play: where it is, the health it has left and the health it had when whole.</summary>
    [Serializable]
    public sealed class BlockSaveInfo
    {
        public static readonly SaveRecordKind<BlockSaveInfo> Kind = new(
            nameof(BlockSaveInfo),
            static (fields, record) =>
            {
                fields.Vector(nameof(position), record.position);
                fields.Int(nameof(healthPoints), record.healthPoints);
                fields.OptionalInt(nameof(startingHealthPoints), record.startingHealthPoints);
            },
            static fields => new BlockSaveInfo(
                fields.Vector(nameof(position)),
                fields.Int(nameof(healthPoints)),
                fields.OptionalInt(nameof(startingHealthPoints))));

        private readonly SerializableVector3 position;
        private readonly int healthPoints;
        private readonly int? startingHealthPoints;

        /// <param name="startingHealthPoints">The block's full health; saves of earlier builds did not keep it.</param>
        public BlockSaveInfo(Vector3 position, int healthPoints, int? startingHealthPoints = null)
        {
            this.position = new SerializableVector3(position);
            this.healthPoints = healthPoints;
            this.startingHealthPoints = startingHealthPoints;
        }

        public Vector3 Position => position.ToVector();

        public int HealthPoints => healthPoints;

        /// <summary>The full health the block's colour is measured against, or null for a save that did not keep it.</summary>
        public int? StartingHealthPoints => startingHealthPoints;

        /// <summary>
        /// A block lives while its health is above 0, and started with some. Full health below the health left is no
        /// block the game makes; the restore takes the health left as full then, as for a save that did not keep it.
        /// </summary>
        public string? FindProblem() =>
            SaveLimits.Place(nameof(position), Position)
            ?? SaveLimits.Count(nameof(healthPoints), healthPoints, least: 1)
            ?? (startingHealthPoints is { } full ? SaveLimits.Count(nameof(startingHealthPoints), full, least: 1) : null);
    }

    /// <summary>One pickup in play: where it is and which kind it is.</summary>
    [Serializable]
    public sealed class PowerUpSaveInfo
    {
        public static readonly SaveRecordKind<PowerUpSaveInfo> Kind = new(
            nameof(PowerUpSaveInfo),
            static (fields, record) =>
            {
                fields.Vector(nameof(position), record.position);
                fields.String(nameof(powerUpID), record.powerUpID);
            },
            static fields => new PowerUpSaveInfo(fields.Vector(nameof(position)), fields.String(nameof(powerUpID))));

        private readonly SerializableVector3 position;
        private readonly string powerUpID;

        public PowerUpSaveInfo(Vector3 position, string powerUpID)
        {
            this.position = new SerializableVector3(position);
            this.powerUpID = powerUpID;
        }

        public Vector3 Position => position.ToVector();

        public string PowerUpID => powerUpID;

        /// <summary>An identifier the game does not know is no damage: that pickup is left out with a line in the log.</summary>
        public string? FindProblem() => SaveLimits.Place(nameof(position), Position);
    }
}
