/*
 * Checks how a match is saved to and loaded from one file: which entries are written, which
 * survive a later save, what a load restores, and what happens to a damaged file. Field loads a
 * playfield that can carry an extra entity with a counter and a flag, whose simple states make it
 * easy to see entries kept apart. The tests save and load mostly through the field's
 * SavingWrapper, and look at or write the file itself through SaveFileFormat. DamagedFiles makes
 * many of its broken contents out of one good save, and the last test feeds them in one at a time.
 */
using Ostravel.Content;
using System.Text;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Saving;

/// <summary>A saved number and a saved flag on a second entity, to see entries kept apart.</summary>
public sealed class SavedCounter : Component, ISaveable
{
    public int Count { get; set; }

    public object CaptureState() => Count;

    /// <summary>
    /// Unboxing demands exactly an int: a state that came back from the file as a long or a double
    /// would throw InvalidCastException here.
    /// </summary>
    public void RestoreState(object state) => Count = (int)state;
}

/// <summary>
/// Sits on the same entity as SavedCounter, so a test can give one of the two an entry in the file
/// and leave the other without.
/// </summary>
public sealed class SavedFlag : Component, ISaveable
{
    public bool Flag { get; set; }

    public object CaptureState() => Flag;

    public void RestoreState(object state) => Flag = (bool)state;
}

public class SavingSystemTests
{
    /// <summary>
    /// Passing the same directory twice lets a second playfield find the first one's save. Without
    /// the counter, the scene lacks an entity that the file may still hold an entry for.
    /// </summary>
    private static TestPlayfield Field(string? dataDirectory = null, bool withCounter = true) =>
        TestPlayfield.Load(new PlayfieldSetup
        {
            DataDirectory = dataDirectory,
            ConfigureScene = (scene, _) =>
            {
                if (!withCounter)
                    return;
                var counter = scene.CreateObject("Counter");
                counter.AddComponent<SaveableEntity>().uniqueIdentifier = "counter";
                counter.AddComponent<SavedCounter>();
                counter.AddComponent<SavedFlag>();
            },
        });

    private static SavingSystem Saving(TestPlayfield field) => field.SavingWrapper.GetComponent<SavingSystem>()!;

    /// <summary>
    /// Reads through the game's own format, so the tests compare typed values such as a boxed int 7
    /// or a GameStatusSaveRecord, not text.
    /// </summary>
    private static Dictionary<string, object> ReadFile(TestPlayfield field) => SaveFileFormat.Read(File.ReadAllText(field.SaveFilePath));

    [Fact]
    public void Saving_with_no_file_writes_the_scene_index_and_one_entry_per_active_entity()
    {
        using var field = Field();
        field.Step();
        field.Host.Find<SavedCounter>().Count = 7;

        field.SavingWrapper.Save();

        var file = ReadFile(field);
        // False sorts before true, so the keys come out in a fixed order whatever order the file
        // has: the game status (false, false), the counter (false, true), then the scene index
        // (true, false).
        Assert.Equal([GameplayScene.GameStatusEntityID, "counter", "lastSceneBuildIndex"], file.Keys.OrderBy(k => k == "lastSceneBuildIndex").ThenBy(k => k == "counter"));
        Assert.Equal(0, file["lastSceneBuildIndex"]);
        var counter = (Dictionary<string, object>)file["counter"];
        Assert.Equal(["Ostravel.Game.Tests.Saving.SavedCounter", "Ostravel.Game.Tests.Saving.SavedFlag"], counter.Keys);
        Assert.Equal(7, counter["Ostravel.Game.Tests.Saving.SavedCounter"]);
        Assert.IsType<GameStatus.GameStatusSaveRecord>(((Dictionary<string, object>)file[GameplayScene.GameStatusEntityID])["Ostravel.Core.GameStatus"]);
        Assert.True(field.Host.Log.Contains("Saving to " + field.SaveFilePath));
        Assert.True(field.Host.Log.Contains("You have saved your game to save0001 file."));
    }

    [Fact]
    public void A_second_save_replaces_the_entries_and_keeps_those_of_entities_no_longer_in_the_scene()
    {
        using var directory = new TemporaryDirectory();
        using (var first = Field(directory.Path))
        {
            first.Step();
            first.Host.Find<SavedCounter>().Count = 1;
            first.SavingWrapper.Save();
            first.Host.Find<SavedCounter>().Count = 2;
            first.SavingWrapper.Save();
            Assert.Equal(2, ((Dictionary<string, object>)ReadFile(first)["counter"])["Ostravel.Game.Tests.Saving.SavedCounter"]);
        }

        using var later = Field(directory.Path, withCounter: false);
        later.Step();
        later.GameStatus.AddToStartingReserveBalls(4);
        later.SavingWrapper.Save();
        var file = ReadFile(later);
        // This scene has no counter, so its 2 can only come from the earlier file: a save merges
        // into what is there.
        Assert.Equal(2, ((Dictionary<string, object>)file["counter"])["Ostravel.Game.Tests.Saving.SavedCounter"]);
        var status = (GameStatus.GameStatusSaveRecord)((Dictionary<string, object>)file[GameplayScene.GameStatusEntityID])["Ostravel.Core.GameStatus"];
        // The match starts with 3 reserve balls, and 4 were added.
        Assert.Equal(7, status.StartingAmountOfReserveBalls);
    }

    [Fact]
    public void Loading_restores_what_has_an_entry_and_leaves_a_component_without_one_untouched()
    {
        using var field = Field();
        field.Step();
        // The counter has an entry but the flag beside it has none, the game status has none, and
        // one entry belongs to an identifier no entity carries.
        var state = new Dictionary<string, object>
        {
            ["lastSceneBuildIndex"] = 0,
            ["counter"] = new Dictionary<string, object> { ["Ostravel.Game.Tests.Saving.SavedCounter"] = 41 },
            ["somebody else"] = new Dictionary<string, object> { ["Ostravel.Scoring.ScoreSystem"] = 5 },
        };
        File.WriteAllText(field.SaveFilePath, SaveFileFormat.Write(state));
        // The flag and the reserve balls are moved off their starting values, false and 3, since a
        // load that wrongly reset them would otherwise go unnoticed.
        field.Host.Find<SavedFlag>().Flag = true;
        field.GameStatus.SubtractFromReserveBalls(1);

        field.SavingWrapper.Load();

        Assert.Equal(41, field.Host.Find<SavedCounter>().Count);
        Assert.True(field.Host.Find<SavedFlag>().Flag);
        Assert.Equal(2, field.GameStatus.CurrentAmountOfReserveBalls);
        Assert.True(field.Host.Log.Contains("You have loaded your game from save0001 file."));
    }

    [Fact]
    public void Deleting_or_loading_a_missing_file_does_nothing_but_log()
    {
        using var field = Field();
        field.Step();
        field.SavingWrapper.DeleteSaveFile();
        field.SavingWrapper.Load();
        Assert.False(File.Exists(field.SaveFilePath));
        Assert.True(field.Host.Log.Contains("You have deleted your savegame: save0001."));
        Assert.Empty(field.Host.Runtime.Failures);
    }

    [Fact]
    public void The_match_state_round_trips_through_the_file_exactly()
    {
        using var field = Field();
        field.Step();
        var record = new GameStatus.GameStatusSaveRecord(true, 6, -2, 3, PlatformType.Long, float.PositiveInfinity);
        // Int extremes, an enum value cast from a bare number and the smallest positive float:
        // values that a narrowing or rounding format would lose.
        var subnormal = new GameStatus.GameStatusSaveRecord(false, int.MaxValue, int.MinValue, 0, (PlatformType)7, 1.401298E-45f);

        foreach (var original in new[] { record, subnormal })
        {
            var back = (GameStatus.GameStatusSaveRecord)SaveRoundTrip.Through("Ostravel.Core.GameStatus", original, out _);
            Assert.Equal(original.HasGameBeenOverOnce, back.HasGameBeenOverOnce);
            Assert.Equal(original.StartingAmountOfReserveBalls, back.StartingAmountOfReserveBalls);
            Assert.Equal(original.CurrentAmountOfReserveBalls, back.CurrentAmountOfReserveBalls);
            Assert.Equal(original.CurrentBallDamageModifier, back.CurrentBallDamageModifier);
            Assert.Equal(original.ActivePlatformType, back.ActivePlatformType);
            // Bits are compared because two floats can be equal as numbers and still differ, as 0
            // and -0 do.
            Assert.Equal(BitConverter.SingleToInt32Bits(original.TimeSinceStartOfGame), BitConverter.SingleToInt32Bits(back.TimeSinceStartOfGame));
        }
        Assert.Equal(-12, SaveRoundTrip.Through("Ostravel.Scoring.ScoreSystem", -12, out _));
        Assert.Equal(true, SaveRoundTrip.Through("Ostravel.GameManagement.PerksManager", true, out _));
    }

    /// <summary>
    /// Each row is a name, used in failure messages, and a file content. Rows made by Replace
    /// depend on the exact text of the good save: if a pattern no longer matched, the file would
    /// stay good and the test would fail for want of a damage line.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles()
    {
        var good = Compact(new Dictionary<string, object>
        {
            ["counter"] = new Dictionary<string, object> { ["Ostravel.Game.Tests.Saving.SavedCounter"] = 5 },
            [GameplayScene.GameStatusEntityID] = new Dictionary<string, object>
            {
                ["Ostravel.Core.GameStatus"] = new GameStatus.GameStatusSaveRecord(true, 3, 0, 2, PlatformType.Long, 12.5f),
            },
            ["lastSceneBuildIndex"] = 0,
        });
        // Some rows break the JSON itself, others keep it well formed and break only its meaning.
        // The random bytes come from a fixed seed, so they repeat on each run. In the nested row
        // each of the 40 repeats opens two braces, hence the 80 closing ones, plus one for the
        // outer object.
        var data = new TheoryData<string, string>
        {
            { "empty", "" },
            { "blank", "  \n " },
            { "truncated near the start", good[..10] },
            { "truncated in the middle", good[..(good.Length / 2)] },
            { "truncated before the last brace", good[..^2] },
            { "random bytes", Encoding.Latin1.GetString(new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300)) },
            { "not ours", "{\"hello\":\"world\"}" },
            { "a list at the top", "[1, 2, 3]" },
            { "a plain number where an entity map belongs", good.Replace("\"counter\":{", "\"counter\":5, \"x\":{") },
            { "a record of the wrong kind under a key", good.Replace("\"record\":\"GameStatusSaveRecord\"", "\"record\":\"SerializableVector3\"") },
            { "an integer where the match state belongs", good.Replace("\"Ostravel.Core.GameStatus\":{", "\"Ostravel.Core.GameStatus\":{\"int\":4}, \"spare\":{") },
            { "an unknown record kind", good.Replace("GameStatusSaveRecord", "System.Diagnostics.Process") },
            { "a field of the wrong kind", good.Replace("\"currentBallDamageModifier\":2", "\"currentBallDamageModifier\":\"two\"") },
            { "a missing field", good.Replace("\"currentBallDamageModifier\":2,", "") },
            { "a number too big for its field", good.Replace("\"currentBallDamageModifier\":2", "\"currentBallDamageModifier\":1e40") },
            { "nested far too deep", "{\"format\":\"ostravel-bricks-save\", \"version\": 1, \"state\": " + string.Concat(Enumerable.Repeat("{\"map\":{\"a\": ", 40)) + "{\"int\": 1}" + new string('}', 80) + "}" },
            { "a scene index that is not a number", good.Replace("\"lastSceneBuildIndex\":{\"int\":0}", "\"lastSceneBuildIndex\":{\"bool\":true}") },
        };
        return data;
    }

    /// <summary>
    /// Writes without indentation, so the Replace patterns above can count on having no space after
    /// a colon.
    /// </summary>
    private static string Compact(Dictionary<string, object> state)
    {
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
            SaveFileFormat.Write(writer, state);
        // The writer is disposed before this line, which flushes its last bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_logged_once_kept_aside_and_restores_nothing(string damage, string content)
    {
        using var field = Field();
        field.Step();
        File.WriteAllText(field.SaveFilePath, content);
        // Cleared so that the count below covers the load alone.
        field.Host.Log.ClearRecent();

        field.SavingWrapper.Load();

        Assert.Empty(field.Host.Runtime.Failures);
        var lines = field.Host.Log.Recent.Where(l => l.Contains("is damaged", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{damage}: expected one line about the damage, got {lines.Count}");
        Assert.Contains(field.SaveFilePath, lines[0]);
        // The good save holds a counter of 5, a game over and the long platform, so these starting
        // values show that a file broken in one place has none of its other entries applied
        // either.
        Assert.Equal(0, field.Host.Find<SavedCounter>().Count);
        Assert.False(field.GameStatus.HasGameBeenOverOnce);
        Assert.Equal(PlatformType.Default, field.GameStatus.ActivePlatform == field.LongPlatform ? PlatformType.Long : PlatformType.Default);
        Assert.False(File.Exists(field.SaveFilePath));
        Assert.True(File.Exists(field.SaveFilePath + ".corrupt"), $"{damage}: the damaged file was not kept");

        // The next save starts a good file again.
        field.SavingWrapper.Save();
        Assert.IsType<Dictionary<string, object>>(ReadFile(field)["counter"]);
    }
}
