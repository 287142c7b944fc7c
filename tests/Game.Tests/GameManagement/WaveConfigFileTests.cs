/*
 * Checks how wave settings get from JSON files into WaveConfig objects: Parse for text, Read for
 * one file, LoadFolder for a whole folder and WriteNew for a fresh file. Pickup names are looked
 * up in a ResourceStore stocked once for the class, and bad input is expected as an
 * InvalidDataException with a readable message. Two tests go beyond the format: one works out that
 * the shipped waves get harder, the other registers the gameplay scene with a wave too wide for
 * its columns.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;

namespace Ostravel.Game.Tests.GameManagement;

public class WaveConfigFileTests
{
    private static readonly ResourceStore Resources = Stocked();

    /// <summary>
    /// The templates must be registered before anything is parsed, since a pickup missing from the
    /// store is an error. In the case with "PowerUps/Slow" the first entry has to be found for the
    /// message to name entry [1], counted from zero.
    /// </summary>
    private static ResourceStore Stocked()
    {
        var resources = new ResourceStore();
        GameplayTemplates.Register(resources);
        return resources;
    }

    /// <summary>
    /// Each input is wrong in one way, so that one message is expected. The case with 2 and 1
    /// pickups lists a pickup for this reason: without it, the missing list would be a second
    /// mistake.
    /// </summary>
    [Theory]
    [InlineData("""{"maxBlocksInRow": "five"}""", "\"maxBlocksInRow\" must be an integer, found \"five\"")]
    [InlineData("""{"minBlocksInRow": 2.5}""", "\"minBlocksInRow\" must be an integer, found 2.5")]
    [InlineData("""{"healthIncreaseSteps": null}""", "\"healthIncreaseSteps\" must be an integer, found null")]
    [InlineData("""{"minBlocksInRow": -1}""", "\"minBlocksInRow\" must be 0 or more, found -1")]
    [InlineData("""{"powerUpSpawnChance": 120}""", "\"powerUpSpawnChance\" must be a percentage from 0 to 100, found 120")]
    [InlineData("""{"waveDuration": "long"}""", "\"waveDuration\" must be a number of seconds, found \"long\"")]
    [InlineData("""{"waveDuration": -4}""", "\"waveDuration\" must be 0 or more seconds, found -4")]
    [InlineData("""{"minBlocksInRow": 4, "maxBlocksInRow": 2}""", "\"minBlocksInRow\" (4) must not be more than \"maxBlocksInRow\" (2)")]
    [InlineData("""{"minPowerUpsInRow": 2, "maxPowerUpsInRow": 1, "availablePowerUps": ["Extra Ball"]}""", "\"minPowerUpsInRow\" (2) must not be more than \"maxPowerUpsInRow\" (1)")]
    [InlineData("""{"maxPowerUpsInRow": 1}""", "\"availablePowerUps\" must list at least one pickup when \"maxPowerUpsInRow\" is 1")]
    [InlineData("""{"availablePowerUps": "PowerUps/Extra Ball"}""", "\"availablePowerUps\" must be a list of pickups, found \"PowerUps/Extra Ball\"")]
    [InlineData("""{"availablePowerUps": [3]}""", "\"availablePowerUps\"[0] must be a pickup's resource path, found 3")]
    [InlineData("""{"availablePowerUps": ["PowerUps/Extra Ball", "PowerUps/Slow"]}""", "\"availablePowerUps\"[1] names \"PowerUps/Slow\", which is no pickup in the resources")]
    [InlineData("""{"availablePowerUps": ["Balls/Ball"]}""", "\"availablePowerUps\"[0] names \"Balls/Ball\", which is no pickup in the resources")]
    [InlineData("""{"maxBlocksInRows": 3}""", "\"maxBlocksInRows\" is not a wave setting")]
    [InlineData("""{"minBlocksInRow": 1, "minBlocksInRow": 2}""", "\"minBlocksInRow\" is given twice")]
    [InlineData("""[1, 2]""", "expected an object of wave settings, found a list")]
    [InlineData("""{"minBlocksInRow": 1""", "not valid JSON")]
    public void A_malformed_wave_is_one_message_naming_the_file_the_setting_and_what_was_expected(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => WaveConfigFile.Parse("Wave 3.json", json, Resources));

        // Only the beginning is compared, so a message may go on with details, such as where the
        // JSON breaks off.
        Assert.StartsWith("Wave 3.json: " + expected, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_wave_reads_every_setting_finds_pickups_by_path_or_identifier_and_leaves_the_rest_at_their_defaults()
    {
        // One pickup is given by its path and the other by its identifier, and the result must
        // keep their order. minPowerUpsInRow and healthIncreaseSteps are left out and have to come
        // back as 0 and 1.
        var wave = WaveConfigFile.Parse("Wave 2.json", """
            {
              "minBlocksInRow": 2, "maxBlocksInRow": 4, "powerUpSpawnChance": 0,
              "maxPowerUpsInRow": 2,
              "availablePowerUps": ["PowerUps/Triple Ball", "Extra Ball"],
              "waveDuration": 12.5
            }
            """, Resources);

        Assert.Equal((2, 4, 0, 0, 2), (wave.minBlocksInRow, wave.maxBlocksInRow, wave.powerUpSpawnChance, wave.minPowerUpsInRow, wave.maxPowerUpsInRow));
        Assert.Equal([Resources.Load(GameplayTemplates.TripleBallPath)!, Resources.Load(GameplayTemplates.ExtraBallPath)!], wave.availablePowerUps);
        Assert.Equal(12.5f, wave.WaveDuration);
        Assert.Equal(1, wave.HealthIncreaseSteps);
        Assert.Equal("Wave 2", wave.ToString());
    }

    [Fact]
    public void New_wave_files_get_free_names_and_read_back_as_a_fresh_wave()
    {
        using var folder = new TemporaryDirectory();
        var target = Directory.CreateDirectory(Path.Combine(folder.Path, "Waves")).FullName;

        // The first file takes the plain name and later ones the next free number, so three calls
        // in a row must not overwrite each other.
        var first = WaveConfigFile.WriteNew(target);
        var second = WaveConfigFile.WriteNew(target);
        var third = WaveConfigFile.WriteNew(target);

        Assert.Equal(["New Wave Config.json", "New Wave Config 1.json", "New Wave Config 2.json"], new[] { first, second, third }.Select(Path.GetFileName));
        var wave = WaveConfigFile.Read(first, Resources);
        var fresh = new WaveConfig();
        Assert.Equal(
            (fresh.minBlocksInRow, fresh.maxBlocksInRow, fresh.powerUpSpawnChance, fresh.minPowerUpsInRow, fresh.maxPowerUpsInRow, fresh.waveDuration, fresh.healthIncreaseSteps),
            (wave.minBlocksInRow, wave.maxBlocksInRow, wave.powerUpSpawnChance, wave.minPowerUpsInRow, wave.maxPowerUpsInRow, wave.waveDuration, wave.healthIncreaseSteps));
        Assert.Empty(wave.availablePowerUps);
        // Checked in the raw text because reading would fill in the default for a missing setting;
        // only this shows that the setting is written out.
        Assert.Contains("\"powerUpSpawnChance\": 50", File.ReadAllText(first));
    }

    [Fact]
    public void A_wave_folder_that_is_missing_or_empty_is_an_error_too()
    {
        using var folder = new TemporaryDirectory();

        Assert.Contains("holds no .json wave files", Assert.Throws<InvalidDataException>(() => WaveConfigFile.LoadFolder(folder.Path, Resources)).Message);
        Assert.Contains("There is no wave folder", Assert.Throws<InvalidDataException>(() => WaveConfigFile.LoadFolder(folder.File("none"), Resources)).Message);
    }

    [Fact]
    public void The_shipped_waves_get_harder()
    {
        // The comparisons below take each wave against the one before it, so they depend on the
        // folder being loaded in playing order.
        var waves = WaveConfigFile.LoadFolder(GameplayScene.DefaultWavesFolder, Resources);

        Assert.True(waves.Length >= 4);
        for (var i = 1; i < waves.Length; i++)
        {
            // Equal neighbours pass both checks. For healthIncreaseSteps a smaller number is
            // harder, as fewer rows go by before the health rises.
            Assert.True(waves[i].minBlocksInRow >= waves[i - 1].minBlocksInRow && waves[i].maxBlocksInRow >= waves[i - 1].maxBlocksInRow, $"wave {i} is no fuller than wave {i - 1}");
            Assert.True(waves[i].healthIncreaseSteps <= waves[i - 1].healthIncreaseSteps, $"wave {i}'s health rises no faster than wave {i - 1}'s");
        }
        Assert.All(waves, w => Assert.InRange(w.maxBlocksInRow, 1, GameplayLayout.Columns.Length));

        // The health arriving a second, rows of average size every 4 s at the health level reached, grows from each
        // wave to the next (the last one counted over its first two minutes).
        const float rowInterval = GameplayLayout.BlockSize / GameplayLayout.BlockSpeed;
        // The level and the step count run on from wave to wave, so a later wave starts at the
        // health reached before it; resetting them inside the loop would understate it.
        var level = 1;
        var step = 0;
        var previous = 0f;
        for (var i = 0; i < waves.Length; i++)
        {
            // A row comes at the start of the wave and then once per interval, hence the rounding
            // up: 10 s at one row every 4 s makes 3 rows, at 0, 4 and 8 s. The last wave counts
            // 120 s, which is 30 rows, whatever its own duration.
            var rows = (int)MathF.Ceiling((i == waves.Length - 1 ? 120f : waves[i].waveDuration) / rowInterval);
            var health = 0f;
            for (var row = 0; row < rows; row++)
            {
                // Average row size times health level: 2 to 4 blocks at level 3 add 3 * 3 = 9. The
                // level rises only after the row is counted, so with 3 steps the first three rows
                // count at level 1.
                health += (waves[i].minBlocksInRow + waves[i].maxBlocksInRow) / 2f * level;
                if (++step >= waves[i].healthIncreaseSteps)
                {
                    level++;
                    step = 0;
                }
            }
            // Divides by the time the counted rows stand for, not by waveDuration; in the 10 s
            // example that is 12 s, so rounding up does not inflate the rate.
            var perSecond = health / (rows * rowInterval);
            Assert.True(perSecond > previous, $"wave {i + 1} brings {perSecond:0.0} health a second, no more than wave {i}'s {previous:0.0}");
            previous = perSecond;
        }
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 5 blocks fill the 5 columns and are accepted,
    /// 6 are one too many.
    /// </summary>
    [Theory]
    [InlineData(5, null)]
    [InlineData(6, "Wave 3.json: \"maxBlocksInRow\" asks for 6 blocks in a row, but a row has 5 columns")]
    public void A_wave_asking_for_more_blocks_in_a_row_than_there_are_columns_stops_the_start(int blocks, string? expected)
    {
        using var folder = new TemporaryDirectory();
        // The shipped waves are copied first and "Wave 3.json" is then replaced, so the altered
        // wave is the only thing that can stop the start.
        foreach (var file in Directory.GetFiles(GameplayScene.DefaultWavesFolder, "*.json"))
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder.Path, "Wave 3.json"), $$"""{"minBlocksInRow": 1, "maxBlocksInRow": {{blocks}}}""");
        using var host = new HeadlessHost();

        // Record.Exception gives null when nothing is thrown, which lets one body serve both the
        // accepted and the refused case.
        var error = Record.Exception(() => GameplayScene.Register(host, folder.Path));

        if (expected == null)
        {
            Assert.Null(error);
            return;
        }
        Assert.Equal(expected, Assert.IsType<InvalidDataException>(error).Message);
    }
}
