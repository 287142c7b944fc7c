/*
 * Pins the random draws of WaveConfig: row sizes, the pickup chance and the choice of pickup. The
 * generators have fixed seeds, so a run repeats exactly and the loops only need enough draws to
 * show the range.
 */
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.Game.Tests.GameManagement;

public class WaveConfigTests
{
    private static readonly Template Pickup = new("pickup", () => new SceneObject("pickup"));

    [Fact]
    public void A_fresh_wave_makes_rows_of_nothing()
    {
        var wave = new WaveConfig();
        var random = new SharedRandom(7);

        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(0, wave.GetRandomBlocksNumberInRow(random));
            Assert.Equal(0, wave.GetRandomPowerUpsNumberInRow(random));
        }
        // With no pickups to choose from the result is null, so a caller has to allow for that.
        Assert.Null(wave.GetRandomPowerUp(random));
        Assert.Equal(10f, wave.WaveDuration);
        Assert.Equal(1, wave.HealthIncreaseSteps);
    }

    [Theory]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(1, 5, new[] { 1, 2, 3, 4, 5 })] // both ends come up
    [InlineData(0, 1, new[] { 0, 1 })]
    public void Row_sizes_are_drawn_from_the_whole_range_ends_included(int min, int max, int[] expected)
    {
        var wave = new WaveConfig { minBlocksInRow = min, maxBlocksInRow = max, minPowerUpsInRow = min, maxPowerUpsInRow = max };
        var random = new SharedRandom(3);
        var blocks = new SortedSet<int>();
        var pickups = new SortedSet<int>();

        for (var i = 0; i < 400; i++)
        {
            blocks.Add(wave.GetRandomBlocksNumberInRow(random));
            pickups.Add(wave.GetRandomPowerUpsNumberInRow(random));
        }

        // A sorted set drops repeats and lists its values in ascending order, so equality means
        // that each expected value came up and nothing outside the range did.
        Assert.Equal(expected, blocks);
        Assert.Equal(expected, pickups);
    }

    [Theory]
    [InlineData(100, 10100, 10100)]
    [InlineData(0, 50, 160)]     // the draw runs 0..100, so a chance of 0 still passes when it draws 0
    [InlineData(50, 4900, 5300)] // 51 chances in 101
    public void The_pickup_test_draws_from_101_values(int chance, int fewestPasses, int mostPasses)
    {
        var wave = new WaveConfig { powerUpSpawnChance = chance };
        var random = new SharedRandom(11);
        var passes = 0;

        // 10100 draws over 101 values give about 100 for each. A chance of 0 passes on one value,
        // so about 100 times, and 50 passes on 51 values, so about 5100.
        for (var i = 0; i < 10100; i++)
        {
            if (wave.ShouldRandomlySpawnPowerUp(random))
                passes++;
        }

        Assert.InRange(passes, fewestPasses, mostPasses);
    }

    [Fact]
    public void A_wave_with_one_pickup_always_offers_that_one()
    {
        var wave = new WaveConfig { availablePowerUps = [Pickup] };
        var random = new SharedRandom(5);

        for (var i = 0; i < 20; i++)
            Assert.Same(Pickup, wave.GetRandomPowerUp(random));
    }
}
