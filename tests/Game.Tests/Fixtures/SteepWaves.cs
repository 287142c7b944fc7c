namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// One wave that ends a match within minutes even for the demo player: full rows whose health rises with every row,
/// pickups in most of them. For long runs that must see many game overs, revives and restarts, which the shipped
/// waves, made to be ridden for many minutes, would bring too seldom.
/// </summary>
public static class SteepWaves
{
    private static readonly Lazy<string> folder = WaveFolder.Of("Steep Waves", """
            {
              "minBlocksInRow": 3,
              "maxBlocksInRow": 5,
              "powerUpSpawnChance": 60,
              "minPowerUpsInRow": 1,
              "maxPowerUpsInRow": 1,
              "availablePowerUps": ["PowerUps/Extra Ball", "PowerUps/Triple Ball"],
              "waveDuration": 60,
              "healthIncreaseSteps": 1
            }
            """);

    /// <summary>The folder holding the wave, beside the tests.</summary>
    public static string Folder => folder.Value;
}
