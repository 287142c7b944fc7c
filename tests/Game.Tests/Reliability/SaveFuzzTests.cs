/*
 * Checks that starting the game over a damaged save either restores the match or sets the file
 * aside. The broad run takes saves from the corpus, has the mutator damage them by seed and starts
 * the game over each copy on several threads, which share only the tallies and two high-water
 * marks. The other tests edit chosen values through RallyWith and Set, or write a file of their
 * own, so that one kind of damage is tried at a time. Most starts go through SaveFuzzStartUp,
 * which does the detailed checking and throws on a fault; the tests here add what outcome or
 * reason they expect.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Damaged copies of real save files, each started from as the game starts: the whole start-up of the real
/// scene on the headless host, then half a second of the restored match and one more start from what it saved.
/// </summary>
public class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Case number n is damaged with seed 410000 + n, so case 37 uses 410037 and meets the same
    /// seed when it is run alone.
    /// </summary>
    private const int FirstSeed = 410_000;

    /// <summary>
    /// Only the state's name is passed to the theory; the test finds the bytes again with Single,
    /// so two corpus entries must not share a name.
    /// </summary>
    public static TheoryData<string> States() => [.. SaveFuzzCorpus.All.Select(s => s.State)];

    [Theory]
    [MemberData(nameof(States))]
    public void A_real_save_comes_back_whole_plays_on_and_saves_again(string state)
    {
        using var data = new TemporaryDirectory();
        var save = SaveFuzzCorpus.All.Single(s => s.State == state);

        var result = SaveFuzzStartUp.Run(data.Path, save.Bytes, play: true);

        Assert.Equal(SaveFuzzStartUp.Outcome.Restored, result.Outcome);
    }

    [Fact]
    public void Every_damaged_real_save_restores_a_consistent_match_or_starts_fresh_after_one_line()
    {
        var corpus = SaveFuzzCorpus.All;
        var largestStartUp = 0L;
        var largestFile = 0;
        var run = new SaveFuzzRun();

        // The case number alone picks both the source file and the seed, so a case does not depend
        // on which shard runs it or on what ran before.
        run.Run(SaveFuzzScale.Cases(10_000), (number, directory) =>
        {
            // Cycles through the corpus: with 5 saves, cases 0, 5 and 10 all damage the first one,
            // each with a different seed.
            var source = corpus[number % corpus.Count];
            var damaged = SaveFuzzMutator.Mutate(source.Bytes, FirstSeed + number);
            var result = SaveFuzzStartUp.Run(directory, damaged.Bytes, play: true);
            // A start-up costs a few megabytes whatever the file says; only the file's own size may add to that.
            var allowed = 32L * 1024 * 1024 + 64L * damaged.Bytes.Length;
            // The limit is 32 MiB plus 64 bytes for each byte of the file, so a file of 1 MiB may
            // cost 96 MiB. Only allocations of the first step on this thread are measured.
            Assert.True(result.StartUpBytes <= allowed, $"start-up took {result.StartUpBytes:N0} bytes for a file of {damaged.Bytes.Length:N0}");
            InterlockedMax(ref largestStartUp, result.StartUpBytes);
            InterlockedMax(ref largestFile, damaged.Bytes.Length);
            // The damage is made a second time just to get its description, which happens only for
            // a case that failed.
            return Tally(result);
        }, number => $"seed {FirstSeed + number}, {corpus[number % corpus.Count]}: {SaveFuzzMutator.Mutate(corpus[number % corpus.Count].Bytes, FirstSeed + number).Description}");

        // Written before the assertions, so the figures are there for a failed run too.
        output.WriteLine(run.Summary());
        output.WriteLine($"largest file {largestFile:N0} bytes, largest start-up {largestStartUp:N0} bytes allocated");
        // Faults are reported first because a run that stopped early still counts its planned
        // cases, which would make the share below misleading. That share uses whole-number
        // division: 10000 cases need 1000 restored, while a single replayed case needs 1 / 10 = 0
        // and passes either way.
        run.AssertNoFault();
        // A damage that every file fails on proves nothing about the restore: many must get through to it.
        Assert.True(run.Tallies.GetValueOrDefault("restored") >= run.Cases / 10, run.Summary());
    }

    // ---- the damages the run above found, one by one ------------------------------------------------

    private const string Status = GameplayScene.GameStatusEntityID + "/Ostravel.Core.GameStatus";
    /// <summary>
    /// An entity ID, a slash and the component's full type name: the two keys RallyWith splits
    /// apart to find the record in the file.
    /// </summary>
    private const string Balls = GameplayScene.GameLoopEntityID + "/Ostravel.GameManagement.GameLoopManager";
    private const string Waves = GameplayScene.WavesEntityID + "/Ostravel.GameManagement.WaveManager";

    /// <summary>A save with balls in flight, blocks and a pickup, edited at one field.</summary>
    private static byte[] RallyWith(string component, Action<JsonNode> edit)
    {
        // Single makes the test fail at once if the corpus has no such state, or more than one.
        var save = SaveFuzzCorpus.All.Single(s => s.State.StartsWith("a rally", StringComparison.Ordinal));
        var root = JsonNode.Parse(save.Bytes)!;
        var (entity, type) = (component.Split('/')[0], component.Split('/')[1]);
        var tagged = root["state"]!["map"]![entity]!["map"]![type]!;
        // The edit gets the contents, not the wrapper: the fields of a record or the items of an
        // array. That is why paths into the balls begin with an index, as in "0.position.x". A
        // value with neither is handed over whole.
        edit(tagged["fields"] ?? tagged["items"] ?? tagged);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Each row holds a label, the component, the edit and a word the log line must contain. That
    /// word may be the enclosing field: an edit of position.x is reported as "position". The rows
    /// need a rally with at least two balls, one block and one pickup.
    /// </summary>
    public static TheoryData<string, string, string, string> ValuesNoMatchHas() => new()
    {
        { "a ball nowhere", Balls, "0.position.x=NaN", "position" },
        { "a ball flying infinitely fast", Balls, "0.velocity.y=-Infinity", "velocity" },
        { "a ball flying far off the field", Balls, "1.position.y=1e30", "position" },
        { "a ball launched in a direction the game lacks", Balls, "0.ballLaunchTypes.0=9", "ballLaunchTypes[0]" },
        { "a block far above the field", Waves, "blockSaveInfos.0.position.y=1e32", "position" },
        { "a block at infinity", Waves, "blockSaveInfos.0.position.x=-Infinity", "position" },
        { "a block with no health left", Waves, "blockSaveInfos.0.healthPoints=0", "healthPoints" },
        { "a block that started with no health", Waves, "blockSaveInfos.0.startingHealthPoints=0", "startingHealthPoints" },
        { "a pickup nowhere", Waves, "powerUpSaveInfos.0.position.x=NaN", "position" },
        { "new rows with no health", Waves, "savedStartingHealthPoints=-4", "savedStartingHealthPoints" },
        { "a wave clock running backwards", Waves, "savedTimeSinceStartOfWave=-5", "savedTimeSinceStartOfWave" },
        { "a row clock of NaN", Waves, "savedTimeSinceLastInstantiation=NaN", "savedTimeSinceLastInstantiation" },
        { "fewer than no reserve balls", Status, "currentAmountOfReserveBalls=-3", "currentAmountOfReserveBalls" },
        { "a match of a billion reserve balls", Status, "startingAmountOfReserveBalls=1000000001", "startingAmountOfReserveBalls" },
        { "balls that deal no damage", Status, "currentBallDamageModifier=0", "currentBallDamageModifier" },
        { "a platform the game lacks", Status, "activePlatformType=7", "activePlatformType" },
        { "a platform far off the field", Status, "activePlatformX=-1e30", "activePlatformX" },
        { "a platform nowhere", Status, "activePlatformX=NaN", "activePlatformX" },
        { "a match clock of NaN", Status, "timeSinceStartOfGame=NaN", "timeSinceStartOfGame" },
    };

    [Theory]
    [MemberData(nameof(ValuesNoMatchHas))]
    public void A_save_holding_values_no_match_has_is_set_aside_naming_the_value(string damage, string component, string edit, string named)
    {
        using var data = new TemporaryDirectory();
        var file = RallyWith(component, record => Set(record, edit));

        var result = SaveFuzzStartUp.Run(data.Path, file, play: false);

        // The label goes into the message because a plain comparison of outcomes would not say
        // which value got through.
        Assert.True(result.Outcome == SaveFuzzStartUp.Outcome.SetAside, $"{damage} was restored");
        Assert.Contains(named, result.Reason);
    }

    [Fact]
    public void Ten_thousand_balls_are_more_than_any_save_holds_and_are_refused_before_any_is_made()
    {
        using var data = new TemporaryDirectory();
        var file = RallyWith(Balls, items =>
        {
            var balls = items.AsArray();
            // Each addition is a clone, since a JsonNode can have only one parent and adding the
            // same node again would throw.
            while (balls.Count < 10_000)
                balls.Add(balls[0]!.DeepClone());
        });

        var result = SaveFuzzStartUp.Run(data.Path, file, play: false);

        Assert.Equal(SaveFuzzStartUp.Outcome.SetAside, result.Outcome);
        Assert.Contains($"10000 items, more than the {Ostravel.Saving.SaveLimits.MostItems} any save holds", result.Reason);
    }

    [Fact]
    public void The_largest_values_a_save_may_hold_still_restore_and_play()
    {
        using var data = new TemporaryDirectory();
        var file = RallyWith(Status, fields =>
        {
            Set(fields, "startingAmountOfReserveBalls=1000000");
            Set(fields, "currentAmountOfReserveBalls=1000000");
            Set(fields, "currentBallDamageModifier=1000000");
        });
        // RallyWith edits one component, so its result is parsed again to reach the blocks and the
        // score.
        var root = JsonNode.Parse(file)!;
        var waves = root["state"]!["map"]![GameplayScene.WavesEntityID]!["map"]!["Ostravel.GameManagement.WaveManager"]!["fields"]!;
        Set(waves, "blockSaveInfos.0.healthPoints=1000000");
        // Exactly at FieldReach, which the place check still accepts because it compares with "at
        // most".
        Set(waves, "blockSaveInfos.0.position.x=-1000");
        root["state"]!["map"]![GameplayScene.ScoreEntityID]!["map"]!["Ostravel.Scoring.ScoreSystem"]!["int"] = int.MaxValue;

        var result = SaveFuzzStartUp.Run(data.Path, Encoding.UTF8.GetBytes(root.ToJsonString()), play: true);

        Assert.Equal(SaveFuzzStartUp.Outcome.Restored, result.Outcome);
    }

    [Fact]
    public void A_restored_score_at_the_top_of_the_counter_stays_there_as_blocks_are_hit()
    {
        using var data = new TemporaryDirectory();
        var root = JsonNode.Parse(RallyWith(Status, _ => { }))!;
        // One point below the top, so the first point gained reaches int.MaxValue and any further
        // one would overflow a plain addition.
        root["state"]!["map"]![GameplayScene.ScoreEntityID]!["map"]!["Ostravel.Scoring.ScoreSystem"]!["int"] = int.MaxValue - 1;
        File.WriteAllBytes(Path.Combine(data.Path, SaveFuzzStartUp.SaveFileName), Encoding.UTF8.GetBytes(root.ToJsonString()));

        using var match = new GameplayMatch(seed: 22, dataDirectory: data.Path);
        match.StartUpAndStart();
        match.Pilot = GameplayMatch.Autopilot.Catch;
        // Health of each block as of the previous step; empty at first, so the first step counts
        // no hits.
        var health = new Dictionary<Ostravel.Attributes.Health, int>();
        var hits = 0;
        var lowest = int.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            match.LaunchRestingBalls();
            match.Step();
            // The lowest score is kept for every step because a wrap to a negative number might be
            // hidden again by the end.
            lowest = Math.Min(lowest, match.Score.CurrentScore);
            // A hit takes health or, on the last point, the whole block.
            var blocks = match.Blocks;
            // Both counts compare with the previous step, so they must come before health is
            // replaced. A block that lost health or disappeared counts once per step, however
            // often it was struck.
            hits += health.Keys.Count(b => !blocks.Contains(b));
            hits += blocks.Count(b => health.TryGetValue(b, out var before) && b.CurrentHealthAmount < before);
            health = blocks.ToDictionary(b => b, b => b.CurrentHealthAmount);
        }

        // One hit may only use up the last free point; it takes a second to show that the score
        // holds at the top.
        Assert.True(hits >= 2, $"{hits} hits");
        Assert.Equal(int.MaxValue - 1, lowest);
        Assert.Equal(int.MaxValue, match.Score.CurrentScore);
    }

    [Fact]
    public void A_save_file_of_a_gigabyte_is_set_aside_unread()
    {
        using var data = new TemporaryDirectory();
        var path = Path.Combine(data.Path, SaveFuzzStartUp.SaveFileName);
        // The stream is closed before the start, which has to open and move the same file.
        using (var huge = new FileStream(path, FileMode.Create))
        {
            // The file begins with a real save, so its beginning gives no other cause for refusal
            // than its size.
            huge.Write(SaveFuzzCorpus.All[0].Bytes);
            // Sparse: it takes no room on the disk, but claims a gigabyte to whoever reads it.
            huge.SetLength(1L << 30);
        }

        // StartOver works on the file in place, where Run would need the whole gigabyte as an
        // array. Above 64 MiB it compares only the length of the file kept aside.
        var result = SaveFuzzStartUp.StartOver(data.Path, play: false);

        Assert.Equal(SaveFuzzStartUp.Outcome.SetAside, result.Outcome);
        Assert.Contains("more than the 16777216", result.Reason);
        // Reading even a small part of the file into memory, 32 MiB of 1024, would break this
        // bound.
        Assert.True(result.StartUpBytes < 32 * 1024 * 1024, $"{result.StartUpBytes:N0} bytes allocated");
    }

    /// <summary>Sets the value at a dotted path ("0.position.x=NaN"); NaN and the infinities go in as the words the game writes.</summary>
    private static void Set(JsonNode record, string edit)
    {
        var (path, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var steps = path.Split('.');
        var node = record;
        // Walks to the parent of the last step. For "0.position.x" it takes item 0, then
        // "position", and leaves "x" to be written.
        foreach (var step in steps[..^1])
            node = int.TryParse(step, out var index) ? node[index]! : node[step]!;
        var last = steps[^1];
        // JSON has no number for NaN or the infinities, so they are written as strings; anything
        // else, such as 1e30, is parsed as JSON.
        JsonNode written = value is "NaN" or "Infinity" or "-Infinity" ? JsonValue.Create(value) : JsonNode.Parse(value)!;
        // An index must already exist in the array, while a name is added when the record lacks
        // it.
        if (int.TryParse(last, out var at))
            node[at] = written;
        else
            node[last] = written;
    }

    /// <summary>What became of a case: restored, or set aside by which stage of the reading.</summary>
    private static string Tally(SaveFuzzStartUp.Result result)
    {
        if (result.Outcome == SaveFuzzStartUp.Outcome.Restored)
            return "restored";
        // The groups are told apart by the wording of the log line, tested in order with the first
        // match winning. A reworded message falls through to the last group without failing a
        // test.
        var reason = result.Reason;
        if (reason.Contains("not JSON", StringComparison.Ordinal) || reason.Contains("not UTF-8", StringComparison.Ordinal) || reason.Contains("is empty", StringComparison.Ordinal))
            return "set aside as unreadable";
        if (reason.Contains("outside", StringComparison.Ordinal) || reason.Contains("not a place", StringComparison.Ordinal) || reason.Contains("not a speed", StringComparison.Ordinal)
            || reason.Contains("seconds", StringComparison.Ordinal) || reason.Contains("does not know", StringComparison.Ordinal) || reason.Contains("items, more than", StringComparison.Ordinal))
            return "set aside for values no match has";
        return "set aside for the wrong shape";
    }

    private static void InterlockedMax(ref long target, long value)
    {
        // Retries until the value is stored or is no longer larger. If 120 is offered over 100 but
        // another shard stores 130 first, the exchange fails, 130 is read and the loop ends.
        var seen = Interlocked.Read(ref target);
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) != seen)
            seen = Interlocked.Read(ref target);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) != seen)
            seen = Volatile.Read(ref target);
    }
}
