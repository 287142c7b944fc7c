namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// One wave of few pickups whose health rises every six rows: a scripted match on it loses its balls within a
/// minute and still sees the health rise. The shipped first wave is gentler, made for a person to ride for
/// minutes, and would draw such a match out past its checks.
/// </summary>
public static class BriefWaves
{
    private static readonly Lazy<string> folder = WaveFolder.Of("Brief Waves", """
            {
              "minBlocksInRow": 1,
              "maxBlocksInRow": 2,
              "powerUpSpawnChance": 50,
              "minPowerUpsInRow": 1,
              "maxPowerUpsInRow": 1,
              "availablePowerUps": ["PowerUps/Extra Ball"],
              "waveDuration": 60,
              "healthIncreaseSteps": 6
            }
            """);

    /// <summary>The folder holding the wave, beside the tests.</summary>
    public static string Folder => folder.Value;
}
