/*
 * Checks PreferenceStore against a real file in a temporary directory that is disposed of when the
 * test ends. A test sets values through one store and then opens another on the same path, which
 * shows what reached the disk rather than what the first store holds in memory. Set and delete
 * calls write on their own, without a call to Save. The Log given to a store is evidence too: no
 * lines means a clean load, while damage, a locked file or a refused write leaves a message.
 */
using System.Text;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class PreferenceStoreTests
{
    /// <summary>
    /// Values at the edges of what a float can hold: both zeros, numbers below the normal range,
    /// the largest finite ones, and the infinities, which JSON has no number for.
    /// </summary>
    private static readonly float[] Floats =
    [
        -80f, 20f * MathF.Log10(0.8f), -1.9382f, 0f, -0f, float.Epsilon, 1e-38f, float.MaxValue, float.MinValue,
        0.1f, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void Every_kind_round_trips_through_the_file_without_an_explicit_save()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        var log = new Log();
        var store = new PreferenceStore(path, log);
        Assert.Equal(0, store.Count);
        // A missing file counts as an empty store, and opening one creates nothing on disk.
        Assert.False(File.Exists(path));

        store.SetInt("Highestscore", 12);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        for (var i = 0; i < Floats.Length; i++)
            store.SetFloat($"f{i}", Floats[i]);
        store.SetFloat("nan", float.NaN);
        store.SetString("GameVersion", "1.0");
        store.SetString("empty", "");
        store.SetString("text", "نمی\u200Cخوای \"quoted\" \\ back\nslash");

        // A second store over the same file is what the next start of the game sees.
        var reopened = new PreferenceStore(path, log);
        Assert.Equal(12, reopened.GetInt("Highestscore"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // Bits are compared because -0f equals 0f as a number. The fallback 123f is not among the
        // values, so a missing key cannot pass. NaN is checked apart, as many bit patterns stand
        // for it.
        for (var i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 123f)));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("1.0", reopened.GetString("GameVersion"));
        // The fallback would come back if an empty string were taken for a missing key.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("نمی\u200Cخوای \"quoted\" \\ back\nslash", reopened.GetString("text"));
        Assert.Contains("نمی\u200Cخوای", File.ReadAllText(path, Encoding.UTF8));
        Assert.Equal(0, log.LinesWritten);
    }

    [Fact]
    public void A_value_keeps_its_kind_and_deletions_reach_the_file()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        var store = new PreferenceStore(path, new Log());
        store.SetInt("Tutorial", 1);
        store.SetFloat("Master Volume", -80f);
        store.SetString("GameVersion", "2.0");

        var reopened = new PreferenceStore(path, new Log());
        // Kinds are not converted: the stored int 1, asked for as a float, gives the fallback,
        // though HasKey still finds the key.
        Assert.Equal(-5f, reopened.GetFloat("Tutorial", -5f));
        Assert.Equal("none", reopened.GetString("Tutorial", "none"));
        Assert.Equal(7, reopened.GetInt("Master Volume", 7));
        Assert.Equal(7, reopened.GetInt("GameVersion", 7));
        Assert.True(reopened.HasKey("Tutorial"));
        Assert.False(reopened.HasKey("tutorial"));

        // Setting another kind replaces the value and its kind.
        reopened.SetString("Tutorial", "yes");
        Assert.Equal(0, reopened.GetInt("Tutorial"));
        reopened.DeleteKey("Master Volume");
        // Fresh stores read the file, whereas reopened could answer from memory.
        Assert.False(new PreferenceStore(path, new Log()).HasKey("Master Volume"));
        Assert.Equal("yes", new PreferenceStore(path, new Log()).GetString("Tutorial"));

        reopened.DeleteAll();
        Assert.Equal(0, new PreferenceStore(path, new Log()).Count);
    }

    /// <summary>
    /// One bad entry condemns the whole file. A good entry holds exactly one kind with a matching
    /// value, like {"Highestscore": {"int": 12}}; the rows break the syntax, that shape or the
    /// range. For instance, 4294967296 is 2^32, past int.MaxValue, and 1e400 is far beyond the
    /// largest float. An empty file is damage too, unlike a missing one.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "blank", Encoding.UTF8.GetBytes("  \n") },
        { "truncated", Encoding.UTF8.GetBytes("{\"Highestscore\": {\"int\": 1") },
        { "not JSON", Encoding.UTF8.GetBytes("Highestscore=12") },
        { "binary", [0x00, 0xFF, 0x13, 0x37] },
        { "an array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a bare value", Encoding.UTF8.GetBytes("{\"Highestscore\": 12}") },
        { "unknown kind", Encoding.UTF8.GetBytes("{\"Tutorial\": {\"bool\": true}}") },
        { "no value", Encoding.UTF8.GetBytes("{\"Tutorial\": {}}") },
        { "two values", Encoding.UTF8.GetBytes("{\"Tutorial\": {\"int\": 1, \"float\": 1}}") },
        { "int as text", Encoding.UTF8.GetBytes("{\"Highestscore\": {\"int\": \"12\"}}") },
        { "int with a fraction", Encoding.UTF8.GetBytes("{\"Highestscore\": {\"int\": 1.5}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"Highestscore\": {\"int\": 4294967296}}") },
        { "float too large", Encoding.UTF8.GetBytes("{\"Master Volume\": {\"float\": 1e400}}") },
        { "float as a word", Encoding.UTF8.GetBytes("{\"Master Volume\": {\"float\": \"loud\"}}") },
        { "string as a number", Encoding.UTF8.GetBytes("{\"GameVersion\": {\"string\": 1.0}}") },
        { "a key twice", Encoding.UTF8.GetBytes("{\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}") },
        { "text not UTF-8", [.. "{\"GameVersion\": {\"string\": \""u8, 0xC3, 0x28, .. "\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_one_log_line_and_is_kept_aside(string damage, byte[] content)
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, content);
        var log = new Log();

        var store = new PreferenceStore(path, log);

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("Highestscore"));
        var line = Assert.Single(log.Recent);
        Assert.StartsWith($"Preference file {path} is damaged (", line);
        Assert.Contains("starting with defaults", line);
        Assert.DoesNotContain('\n', line);
        // The bytes are moved aside unchanged, so the old content can still be inspected and the
        // path is free for a new file.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        Assert.False(File.Exists(path), damage);

        // The store stays usable after damage: the next write makes a good file that loads without
        // a log line.
        store.SetInt("Highestscore", 40);
        var later = new Log();
        Assert.Equal(40, new PreferenceStore(path, later).GetInt("Highestscore"));
        Assert.Equal(0, later.LinesWritten);
    }

    /// <summary>
    /// Each round writes a broken file and opens a store, whose constructor alone sets it aside.
    /// After five rounds copies 1 and 2 are gone, and DamagedCopiesOf lists the rest from oldest to
    /// newest.
    /// </summary>
    [Fact]
    public void Damaged_copies_are_kept_side_by_side_and_only_the_newest_three_stay()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        for (var n = 1; n <= 5; n++)
        {
            File.WriteAllText(path, $"damage {n}");
            _ = new PreferenceStore(path, new Log());
        }

        var kept = StateFile.DamagedCopiesOf(path).Select(File.ReadAllText);
        Assert.Equal(["damage 3", "damage 4", "damage 5"], kept);
    }

    [Fact]
    public void A_file_another_process_holds_is_read_again_and_then_left_alone_never_set_aside_or_written_over()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        new PreferenceStore(path, new Log()).SetInt("Highestscore", 2077);
        var log = new Log();
        PreferenceStore store;
        // Held as a writer of another process holds it: no reader gets in.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Neither the load nor the write of Tutorial can get at the file, so that value waits
            // in memory.
            store = new PreferenceStore(path, log);
            store.SetInt("Tutorial", 1);
        }

        Assert.Contains("cannot be read", log.Recent[0]);
        Assert.Contains("left as it is", log.Recent[0]);
        Assert.Empty(StateFile.DamagedCopiesOf(path));
        // Once it can be read again, the next write keeps what it held.
        store.SetInt("Master", 3);
        // 2077 comes from the file, 1 was set while it was held and 3 afterwards. Taking the
        // failed read for an empty file would have lost the first.
        var reread = new PreferenceStore(path, new Log());
        Assert.Equal((2077, 1, 3), (reread.GetInt("Highestscore"), reread.GetInt("Tutorial"), reread.GetInt("Master")));
    }

    [Fact]
    public void The_store_never_writes_a_file_larger_than_it_reads_and_the_last_good_file_stays()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        var log = new Log();
        var store = new PreferenceStore(path, log);
        store.SetInt("Highestscore", 10);

        // The text alone fills the limit, so the key and braces around it push the file over.
        store.SetString("Note", new string('x', PreferenceStore.MostFileBytes));

        Assert.Contains("not written", log.Recent[^1]);
        // Memory and disk now differ: this store returns the long note, while the next start finds
        // the earlier file with 10.
        Assert.Equal(new string('x', PreferenceStore.MostFileBytes), store.GetString("Note"));
        var reopened = new Log();
        Assert.Equal(10, new PreferenceStore(path, reopened).GetInt("Highestscore"));
        Assert.Equal(0, reopened.LinesWritten);
    }

    [Fact]
    public void A_refused_write_is_logged_and_the_value_stays_in_memory()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File(PreferenceStore.FileName);
        var log = new Log();
        var store = new PreferenceStore(path, log);
        store.SetInt("Highestscore", 10);
        // Where the file is renamed to, a directory now stands: the disk refuses the write.
        var blocked = new PreferenceStore(path, new Log());
        // The good file is put by so that it can be checked at the end; blocked has already read
        // 10 from it.
        File.Move(path, path + ".kept");
        Directory.CreateDirectory(path);

        store.SetInt("Highestscore", 20);

        Assert.Equal(20, store.GetInt("Highestscore"));
        Assert.StartsWith($"Could not write preference file {path}", log.Recent[^1]);
        // SetInt logs the failure and returns normally, while Save reports it to the caller as
        // false.
        Assert.False(store.Save());
        Directory.Delete(path);
        File.Move(path + ".kept", path);
        // Stores do not share memory, so blocked keeps the 10 it loaded; the fresh store then
        // shows that 20 never reached the file.
        Assert.Equal(10, blocked.GetInt("Highestscore"));
        Assert.Equal(10, new PreferenceStore(path, new Log()).GetInt("Highestscore"));
    }
}
