/*
 * Exercises the wave manager, which spawns rows of blocks and pickups, moves on through the waves,
 * clears the field and saves and restores itself. Started builds a field from a seed and a list of
 * waves and starts the match; the tests then step frames or seconds and read the children of
 * BlocksParent and PowerUpsParent. Progress follows game time, so a time scale of 0 freezes rows
 * and waves while frames still run. Rows are drawn from the seeded random source, and one test
 * fixes the order of those draws.
 */
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;
using Ostravel.PowerUps;

namespace Ostravel.Game.Tests.GameManagement;

/// <summary>The spawner over five columns (x = −2..2) at y = 4.5; blocks of scale 1 sink at 0.25, so a row comes every 4 s.</summary>
public class WaveManagerTests
{
    /// <summary>
    /// Minimum and maximum are the same, so each row has a known size. By default the wave has no
    /// end and brings no pickups; a test that wants pickups sets both powerUps and chance.
    /// </summary>
    private static WaveConfig Rows(int blocks, float duration = float.PositiveInfinity, int healthIncreaseSteps = 1, int powerUps = 0, int chance = 0) => new()
    {
        minBlocksInRow = blocks,
        maxBlocksInRow = blocks,
        minPowerUpsInRow = powerUps,
        maxPowerUpsInRow = powerUps,
        powerUpSpawnChance = chance,
        waveDuration = duration,
        healthIncreaseSteps = healthIncreaseSteps,
    };

    /// <summary>A field whose match has started; nothing has run a frame yet.</summary>
    private static TestPlayfield Started(int seed, params WaveConfig[] waves)
    {
        // The pickup template belongs to the loaded field, so it can be put into the waves only
        // after loading, and it must be there before the first row. The configs are changed in
        // place, so each field needs its own set.
        var field = TestPlayfield.Load(new PlayfieldSetup { Seed = seed, Waves = waves });
        foreach (var wave in waves)
            wave.availablePowerUps = [field.PowerUpTemplate];
        field.GameStatus.StartGame();
        return field;
    }

    private static List<SceneObject> Blocks(TestPlayfield field) => TestPlayfield.ChildrenOf(field.GameStatus.BlocksParent);

    private static List<SceneObject> PowerUps(TestPlayfield field) => TestPlayfield.ChildrenOf(field.GameStatus.PowerUpsParent);

    [Fact]
    public void Rows_come_at_once_when_the_match_starts_and_then_every_four_seconds_of_game_time()
    {
        // Loaded directly and not through Started, because the idle time before the match starts
        // is part of the test.
        var field = TestPlayfield.Load(new PlayfieldSetup { Waves = [Rows(blocks: 2)] });
        field.Step(30);
        Assert.Empty(Blocks(field)); // not started: idle
        Assert.Equal(4f, field.WaveManager.InstantiationDelay);

        field.GameStatus.StartGame();
        field.Step();
        Assert.Equal(2, Blocks(field).Count);

        field.StepSeconds(3.9f);
        Assert.Equal(2, Blocks(field).Count);
        field.Time.TimeScale = 0f;
        field.StepSeconds(10f); // paused: the row timer stands still
        Assert.Equal(2, Blocks(field).Count);
        field.Time.TimeScale = 1f;
        // 3.9 s before the pause and 0.14 s after it make 4.04 s, just past the interval. Had the
        // 10 paused seconds counted, more rows would have come already.
        field.StepSeconds(0.14f);
        Assert.Equal(4, Blocks(field).Count);
    }

    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(3, new[] { 1, 1, 1, 2, 2, 2 })]
    [InlineData(2, new[] { 1, 1, 2, 2, 3, 3 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })] // one step or less: every row one more
    public void The_health_of_new_rows_rises_by_one_every_so_many_rows(int healthIncreaseSteps, int[] expected)
    {
        var field = Started(1, Rows(blocks: 1, healthIncreaseSteps: healthIncreaseSteps));

        // Rows come at 0, 4, 8, 12, 16 and 20 s, which gives the six expected values, oldest
        // first. The first block has sunk about 5 units by then, from 4.5 to -0.5, and is still on
        // the field.
        field.StepSeconds(20.2f);

        var healths = Blocks(field).ConvertAll(b => b.GetComponent<Health>()!.CurrentHealthAmount);
        Assert.Equal(expected, healths);
    }

    /// <summary>
    /// Five blocks leave no gap, so pickups may land in any column; three leave two gaps, and
    /// pickups must keep to those.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    public void Blocks_take_different_columns_and_pickups_go_to_the_gaps_or_anywhere_when_there_are_none(int blocksInRow)
    {
        // Twelve seeds give twelve different sets of draws, as a single row could meet the rules
        // by luck.
        for (var seed = 1; seed <= 12; seed++)
        {
            var field = Started(seed, Rows(blocks: blocksInRow, powerUps: 2, chance: 100));

            field.Step();

            var taken = Blocks(field).ConvertAll(b => b.Transform.Position.X);
            Assert.Equal(blocksInRow, taken.Distinct().Count());
            Assert.All(taken, x => Assert.Contains(x, TestPlayfield.Columns));
            Assert.All(Blocks(field), b => Assert.Equal(TestPlayfield.RowY, b.Transform.Position.Y));
            var gaps = TestPlayfield.Columns.Except(taken).ToArray();
            var allowed = gaps.Length > 0 ? gaps : TestPlayfield.Columns;
            var pickups = PowerUps(field);
            Assert.Equal(2, pickups.Count);
            foreach (var pickup in pickups)
            {
                var position = pickup.Transform.Position;
                // An offset of at most 0.25 is less than half the distance of 1 between columns,
                // so the nearest column is the one the pickup was drawn for.
                var column = TestPlayfield.Columns.MinBy(x => MathF.Abs(x - position.X));
                Assert.Contains(column, allowed);
                Assert.InRange(position.X - column, -0.25f, 0.25f);
                Assert.InRange(position.Y - TestPlayfield.RowY, -0.25f, 0.25f);
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    public void A_row_draws_in_a_fixed_order_count_columns_pickup_test_count_then_each_pickup(int seed)
    {
        // The ranges are wider than one value so that the counts are really drawn, and the chance
        // of 100 makes certain that the pickup part of the row is reached.
        var wave = new WaveConfig
        {
            minBlocksInRow = 1,
            maxBlocksInRow = 4,
            minPowerUpsInRow = 1,
            maxPowerUpsInRow = 3,
            powerUpSpawnChance = 100,
            waveDuration = float.PositiveInfinity,
        };
        var field = Started(seed, wave);
        var factor = field.WaveManager.powerUpPosRandomizationFactor;

        field.Step();

        // The same draws replayed from the same seed, in the order the spawner makes them.
        var random = new SharedRandom(seed);
        // The upper bound is exclusive for whole numbers, so the + 1 is what makes 4 blocks
        // possible.
        var blockCount = random.Range(1, 4 + 1);
        var free = TestPlayfield.Columns.ToList();
        var expectedBlocks = new List<float>();
        for (var i = 0; i < blockCount; i++)
        {
            // The draw is an index into the columns still free, and removing the pick shifts the
            // rest: after index 1 takes -1 from -2..2, index 1 means column 0. This keeps blocks
            // apart and leaves the gaps for the pickups.
            var at = random.Range(0, free.Count);
            expectedBlocks.Add(free[at]);
            free.RemoveAt(at);
        }
        // A chance of 100 passes for each value from 0 to 100, but the draw must still be made, or
        // the ones after it would no longer line up with the spawner's.
        Assert.True(100 >= random.Range(0, 100 + 1));
        var pickupCount = random.Range(1, 3 + 1);
        var expectedPickups = new List<Vector2>();
        for (var i = 0; i < pickupCount; i++)
        {
            random.Range(0, 1); // the template, from a list of one
            // Unlike a block, a pickup does not use up its column, so two pickups in a row can
            // share one.
            var column = free.Count > 0 ? free[random.Range(0, free.Count)] : TestPlayfield.Columns[random.Range(0, TestPlayfield.Columns.Length)];
            var dx = random.Range(-factor, factor);
            var dy = random.Range(-factor, factor);
            expectedPickups.Add(new Vector2(column + dx, TestPlayfield.RowY + dy));
        }

        Assert.Equal(expectedBlocks, Blocks(field).ConvertAll(b => b.Transform.Position.X));
        var pickups = PowerUps(field).ConvertAll(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y));
        Assert.Equal(expectedPickups.Count, pickups.Count);
        for (var i = 0; i < pickups.Count; i++)
            VectorAssert.Near(expectedPickups[i], pickups[i], 1e-4f);
    }

    [Fact]
    public void Without_randomisation_a_pickup_sits_exactly_on_a_column_at_the_row_height()
    {
        var field = Started(4, Rows(blocks: 2, powerUps: 3, chance: 100));
        // Set before the first frame, since the offsets are drawn when the row is spawned. With a
        // factor of 0 they vanish and the positions can be compared exactly.
        field.WaveManager.powerUpPosRandomizationFactor = 0f;

        field.Step();

        Assert.All(PowerUps(field), p =>
        {
            Assert.Contains(p.Transform.Position.X, TestPlayfield.Columns);
            Assert.Equal(TestPlayfield.RowY, p.Transform.Position.Y);
        });
    }

    [Fact]
    public void A_row_wider_than_the_columns_fills_every_column_once_and_says_so()
    {
        var field = Started(2, Rows(blocks: 7));

        field.Step();

        // The columns are drawn in random order, so they are sorted before being compared.
        Assert.Equal(TestPlayfield.Columns, Blocks(field).ConvertAll(b => b.Transform.Position.X).Order());
        Assert.Single(field.Host.Log.Recent, line => line.Contains("7 blocks in a row of 5 columns; placing 5"));
    }

    [Fact]
    public void Waves_advance_with_game_time_and_the_last_one_stays()
    {
        // Waves without blocks leave only the timing to look at.
        var field = Started(1, Rows(blocks: 0, duration: 10f), Rows(blocks: 0, duration: 20f));

        // 9.9 s is still inside the first wave of 10 s; the next 0.2 s brings 10.1 s and the
        // second wave.
        field.StepSeconds(9.9f);
        Assert.Equal(0, field.WaveManager.ActiveWaveIndex);
        field.StepSeconds(0.2f);
        Assert.Equal(1, field.WaveManager.ActiveWaveIndex);
        Assert.Same(field.WaveManager.availableWaveConfigs[1], field.WaveManager.ActiveWaveConfig);

        // Runs well past the second wave's 20 s. Its timer goes on to about 30 s, which shows that
        // the last wave neither ends nor starts again.
        field.StepSeconds(30f);
        Assert.Equal(1, field.WaveManager.ActiveWaveIndex);
        Assert.True(field.WaveManager.TimeSinceStartOfWave > 29f);
    }

    [Fact]
    public void Clearing_the_wave_removes_blocks_and_pickups_at_the_end_of_the_frame_and_keeps_the_timers()
    {
        var field = Started(3, Rows(blocks: 3, powerUps: 1, chance: 100));
        // Rows at 0 and 4 s with 3 blocks each make the 6 blocks.
        field.StepSeconds(5f);
        Assert.Equal(6, Blocks(field).Count);
        var rowTimer = field.WaveManager.TimeSinceLastInstantiation;
        var health = field.WaveManager.CurrentStartingHealthPoints;
        var score = field.ScoreSystem.CurrentScore;

        field.WaveManager.ClearWave();
        Assert.Equal(6, Blocks(field).Count);
        // The frame that completes the removal runs with time stopped, so the row timer can be
        // compared exactly with its value from before.
        field.Time.TimeScale = 0f;
        field.Step();

        Assert.Empty(Blocks(field));
        Assert.Empty(PowerUps(field));
        Assert.Equal(rowTimer, field.WaveManager.TimeSinceLastInstantiation);
        Assert.Equal(health, field.WaveManager.CurrentStartingHealthPoints);
        Assert.Equal(score, field.ScoreSystem.CurrentScore);
        // Only the rows' arrivals were heard: clearing breaks nothing.
        Assert.All(field.Audio.Played, p => Assert.Same(GameplaySounds.RowArrival, p.Clip));
    }

    [Fact]
    public void Captured_blocks_and_pickups_come_back_through_the_save_file_with_their_health_and_its_colour()
    {
        var waves = new[] { Rows(blocks: 0, duration: 10f), Rows(blocks: 0, duration: 10f) };
        var field = Started(1, waves);
        // 12 s is past the first wave of 10 s, so the save holds the second wave about 2 s in,
        // which a fresh field would not show by itself.
        field.StepSeconds(12f);
        // Stopping time first keeps the hand-placed blocks and the pickup from sinking away from
        // the positions expected later.
        field.Time.TimeScale = 0f;
        var strong = field.SpawnBlock(new Vector2(-1f, 2f));
        strong.SetupHealth(7);
        // Leaves 5 of 7, so the save has to carry both the current and the full health; the other
        // block stays whole.
        strong.DecreaseHealth(2);
        var weak = field.SpawnBlock(new Vector2(2f, 0.5f));
        weak.SetupHealth(2);
        field.SpawnPowerUp(new Vector2(0.2f, 1.1f));
        field.Step();
        var saved = field.WaveManager.CaptureState();

        var restored = (WaveManager.WaveManagerSaveRecord)SaveRoundTrip.Through("Ostravel.GameManagement.WaveManager", saved, out var text);
        // Another seed and new configs, with the match still in its first wave: wave, timer and
        // health level have to come from the record. Time is stopped before the first frame so
        // that nothing moves on.
        var fresh = Started(9, Rows(blocks: 0, duration: 10f), Rows(blocks: 0, duration: 10f));
        fresh.Time.TimeScale = 0f;
        fresh.Step();
        fresh.WaveManager.RestoreState(restored);
        fresh.Step();

        Assert.Contains("\"powerUpID\": \"Extra Ball\"", text);
        var blocks = Blocks(fresh);
        Assert.Equal([new Vector3(-1f, 2f, 0f), new Vector3(2f, 0.5f, 0f)], blocks.ConvertAll(b => b.Transform.Position));
        Assert.Equal([5, 2], blocks.ConvertAll(b => b.GetComponent<Health>()!.CurrentHealthAmount));
        // The hit block keeps its full health of 7, so it shows the colour of 5 of 7; the whole one the template's.
        Assert.Equal([5f / 7f, 1f], blocks.ConvertAll(b => b.GetComponent<Health>()!.CurrentToStartHealthRatio));
        // The hit block shows a blend of the two colours at full opacity, 5/7 of the way to the
        // intact one. The whole block keeps the template's colour, its own alpha included.
        Assert.Equal(
            [Color.Lerp(TestPlayfield.DeathColor.WithAlpha(1f), TestPlayfield.IntactColor.WithAlpha(1f), 5f / 7f), TestPlayfield.IntactColor],
            blocks.ConvertAll(b => b.GetComponent<SpriteRenderer>()!.Color));
        var pickup = Assert.Single(PowerUps(fresh));
        Assert.Equal(TestPlayfield.ExtraBallID, pickup.GetComponent<PowerUp>()!.GetPowerUpID());
        Assert.Equal(new Vector3(0.2f, 1.1f, 0f), pickup.Transform.Position);
        Assert.Equal(1, fresh.WaveManager.ActiveWaveIndex);
        Assert.Same(fresh.WaveManager.availableWaveConfigs[1], fresh.WaveManager.ActiveWaveConfig);
        Assert.Equal(field.WaveManager.TimeSinceStartOfWave, fresh.WaveManager.TimeSinceStartOfWave);
        Assert.Equal(field.WaveManager.CurrentStartingHealthPoints, fresh.WaveManager.CurrentStartingHealthPoints);
    }

    [Fact]
    public void A_match_saved_before_its_first_row_gets_that_row_as_soon_as_it_starts_again()
    {
        // The match is not started, so no row has come and the row timer is still infinite, longer
        // than any interval. That is why the first row comes at once.
        var field = TestPlayfield.Load(new PlayfieldSetup { Waves = [Rows(blocks: 1)] });
        field.Step();
        var saved = SaveRoundTrip.Through("Ostravel.GameManagement.WaveManager", field.WaveManager.CaptureState(), out var text);

        var fresh = TestPlayfield.Load(new PlayfieldSetup { Waves = [Rows(blocks: 1)] });
        fresh.Step();
        fresh.WaveManager.RestoreState(saved);
        fresh.GameStatus.StartGame();
        fresh.Step();

        // JSON has no number for infinity, so the timer is written as a string and has to be read
        // back as one.
        Assert.Contains("\"savedTimeSinceLastInstantiation\": \"Infinity\"", text);
        Assert.Single(Blocks(fresh));
    }

    [Fact]
    public void A_saved_wave_past_the_list_continues_at_the_last_wave_and_an_unknown_pickup_is_left_out()
    {
        var field = Started(1, Rows(blocks: 0), Rows(blocks: 0));
        field.Step();
        // Wave index 7 lies beyond the two waves, and "Slow Motion" matches no pickup template;
        // the block and the other pickup are valid and must still be restored.
        var record = new WaveManager.WaveManagerSaveRecord(
            [new WaveManager.BlockSaveInfo(new Vector3(0f, 1f, 0f), 3)],
            [new WaveManager.PowerUpSaveInfo(new Vector3(1f, 1f, 0f), "Slow Motion"), new WaveManager.PowerUpSaveInfo(new Vector3(-1f, 1f, 0f), TestPlayfield.ExtraBallID)],
            7, 4, 0, 1f, 2f);

        field.WaveManager.RestoreState(record);
        field.Step();

        Assert.Equal(1, field.WaveManager.ActiveWaveIndex);
        Assert.Single(Blocks(field));
        // The x of -1 tells that the pickup left is the known one, as the unknown one was saved at
        // x = 1.
        Assert.Equal(-1f, Assert.Single(PowerUps(field)).Transform.Position.X, 1e-4f);
        // Each problem is reported in one log line, and the restore goes on without throwing.
        Assert.Single(field.Host.Log.Recent, line => line.Contains("Saved wave 7 is not among the 2 waves; continuing with wave 1"));
        Assert.Single(field.Host.Log.Recent, line => line.Contains("Saved pickup \"Slow Motion\" has no template"));
    }
}
