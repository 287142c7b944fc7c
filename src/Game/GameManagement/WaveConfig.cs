using Ostravel.Engine;

namespace Ostravel.GameManagement;

/// <summary>
/// One wave of the match, as designers write it in a wave file: how many blocks and pickups a row may hold,
/// which pickups may appear and how often, how long the wave lasts and how fast block health grows in it.
/// Nothing changes it while the game runs; several places in the wave list may share one.
/// </summary>
public sealed class WaveConfig
{
    // Config
    /// <summary>Fewest blocks in a row (1..5 in a designed wave).</summary>
    public int minBlocksInRow;

    /// <summary>Most blocks in a row (1..5 in a designed wave).</summary>
    public int maxBlocksInRow;

    /// <summary>Percent chance (0..100) that a row gets pickups at all.</summary>
    public int powerUpSpawnChance = 50;

    public int minPowerUpsInRow;

    public int maxPowerUpsInRow;

    /// <summary>The pickup templates this wave may spawn.</summary>
    public Template[] availablePowerUps = [];

    /// <summary>Seconds of game time before the spawner moves on to the next wave.</summary>
    public float waveDuration = 10f;

    /// <summary>Rows after which the health of new rows rises by 1.</summary>
    public int healthIncreaseSteps = 1;

    /// <summary>The wave file this was read from, for messages; empty for a wave made in code.</summary>
    public string name = "";

    public float WaveDuration => waveDuration;

    public int HealthIncreaseSteps => healthIncreaseSteps;

    public int GetRandomBlocksNumberInRow(SharedRandom random) => random.Range(minBlocksInRow, maxBlocksInRow + 1);

    /// <summary>
    /// Draws r from 0 to 100 and passes when the chance is at least r: 101 outcomes, so a chance of 100
    /// always passes and a chance of 0 still passes once in 101.
    /// </summary>
    public bool ShouldRandomlySpawnPowerUp(SharedRandom random) => powerUpSpawnChance >= random.Range(0, 101);

    public int GetRandomPowerUpsNumberInRow(SharedRandom random) => random.Range(minPowerUpsInRow, maxPowerUpsInRow + 1);

    /// <summary>One of the available pickups, drawn uniformly; null when the wave lists none.</summary>
    public Template? GetRandomPowerUp(SharedRandom random)
    {
        if (availablePowerUps.Length == 0)
            return null;
        return availablePowerUps[random.Range(0, availablePowerUps.Length)];
    }

    public override string ToString() => name.Length > 0 ? name : "wave";
}
