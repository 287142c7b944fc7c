/*
 * Tests how the engine keeps files on disk: which data and config folders StoragePaths picks, how
 * the state stores read their JSON, how AtomicFile replaces a file whole, and how FileLogSink
 * shares one log between writers. The folder rules take the environment, the home folder and the
 * check for existing folders as arguments, so the Windows and macOS cases can run on another
 * system. Tests that write files do so under a TemporaryDirectory.
 */
using System.Text;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class StorageTests
{
    // The names the game gives its folders: the places below are where a player's files already are.
    private static readonly StorageNames Names = new("ostravel-bricks", "Ostravel Bricks", "OSTRAVEL_DATA_DIR");

    // ---- state files written by other editors ---------------------------------------------------------

    [Theory]
    [InlineData("preferences")]
    [InlineData("permissions")]
    [InlineData("notifications")]
    public void A_state_file_an_editor_began_with_a_byte_order_mark_is_read_as_it_is(string kind)
    {
        using var temp = new TemporaryDirectory();
        var log = new Log();
        // Each kind gives a file name, its JSON and a reader that boils the loaded store down to
        // "en 12", so one assertion serves all three. Where the store holds no such values, the
        // reader supplies the text itself: a granted permission reads as "en 12". The "is var"
        // pattern only names the new store inside the expression.
        var (name, json, read) = kind switch
        {
            "preferences" => (PreferenceStore.FileName, "{\"Language\": {\"string\": \"en\"}, \"High Score\": {\"int\": 12}}",
                (Func<string, string>)(path => new PreferenceStore(path, log) is var store ? $"{store.GetString("Language")} {store.GetInt("High Score")}" : "")),
            "permissions" => (NotificationPermissions.FileName, "{\"android.permission.POST_NOTIFICATIONS\": true}",
                path => new NotificationPermissions(path, log).IsGranted(NotificationPermissions.PostNotifications) ? "en 12" : "not granted"),
            _ => (NotificationService.FileName, "{\"format\":1,\"nextId\":13,\"channels\":[{\"id\":\"en\",\"name\":\"n\",\"description\":\"\",\"importance\":3}],\"pending\":[],\"displayed\":[]}",
                path => new NotificationService(path, new ManualClock(DateTime.Now), new RecordingNotificationPresenter(), log) is var service ? $"{service.Channels.Single().Id} 12" : ""),
        };
        var file = temp.File(name);
        // The mark goes in as its three UTF-8 bytes, EF BB BF, ahead of the JSON, which a strict
        // JSON reader would refuse.
        File.WriteAllBytes(file, [.. "\uFEFF"u8, .. Encoding.UTF8.GetBytes(json)]);

        Assert.Equal("en 12", read(file));
        // An empty log and no damaged copy show that the file was not taken for a broken one on
        // the way to the right values.
        Assert.Empty(log.Recent);
        Assert.Empty(StateFile.DamagedCopiesOf(file));
    }

    // ---- where files live ------------------------------------------------------------------------

    [Theory]
    [InlineData("HOME=/home/pat", null, "/home/pat/.local/share/ostravel-bricks", "/home/pat/.config/ostravel-bricks")]
    [InlineData("HOME=/home/pat;XDG_DATA_HOME=/x/data;XDG_CONFIG_HOME=/x/conf", null, "/x/data/ostravel-bricks", "/x/conf/ostravel-bricks")]
    [InlineData("HOME=/home/pat;XDG_DATA_HOME=relative/data;XDG_CONFIG_HOME=", null, "/home/pat/.local/share/ostravel-bricks", "/home/pat/.config/ostravel-bricks")]
    [InlineData("HOME=/home/pat;XDG_DATA_HOME=/x/data;OSTRAVEL_DATA_DIR=/games/ob", null, "/games/ob", "/games/ob/config")]
    [InlineData("HOME=/home/pat;OSTRAVEL_DATA_DIR=/games/ob", "/cli/dir", "/cli/dir", "/cli/dir/config")]
    public void Directories_follow_xdg_unless_an_override_moves_both(string environment, string? dataDir, string data, string config)
    {
        // "XDG_CONFIG_HOME=" gives an empty value, not a missing one. The third case expects that,
        // and a relative XDG_DATA_HOME, to fall back to the folders under HOME.
        var variables = environment.Split(';').Select(pair => pair.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        var paths = StoragePaths.Resolve(dataDir, Names, name => variables.GetValueOrDefault(name));

        Assert.Equal(data, paths.DataDirectory);
        Assert.Equal(config, paths.ConfigDirectory);
        // Either the argument or the variable counts as an override, and config then becomes a
        // folder inside the data directory. The last case sets both, and the argument wins.
        Assert.Equal(dataDir != null || variables.ContainsKey(Names.OverrideVariable), paths.IsOverridden);
    }

    /// <summary>
    /// These are constants because attribute arguments must be, even when joined to other text.
    /// </summary>
    private const string WinLocal = @"C:\Users\pat\AppData\Local";
    private const string WinRoaming = @"C:\Users\pat\AppData\Roaming";
    private const string MacFolder = "/Users/pat/Library/Application Support/Ostravel Bricks";

    // Each system's own places, the overrides that win everywhere, and the folders earlier builds left (they put
    // everything under Linux's names on every system) kept while the system's own data folder is not there.
    [Theory]
    [InlineData(HostSystem.Linux, "HOME=/home/pat;APPDATA=C:\\x", null, "", "/home/pat/.local/share/ostravel-bricks", "/home/pat/.config/ostravel-bricks")]
    [InlineData(HostSystem.Linux, "", "/home/pat", "", "/home/pat/.local/share/ostravel-bricks", "/home/pat/.config/ostravel-bricks")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA=" + WinLocal + ";APPDATA=" + WinRoaming + ";XDG_DATA_HOME=/x/data", null, "",
        WinLocal + @"\Ostravel Bricks", WinRoaming + @"\Ostravel Bricks")]
    [InlineData(HostSystem.Windows, "USERPROFILE=C:\\Users\\pat;LOCALAPPDATA=relative", null, "", WinLocal + @"\Ostravel Bricks", WinRoaming + @"\Ostravel Bricks")]
    [InlineData(HostSystem.Windows, "", @"C:\Users\pat", "", WinLocal + @"\Ostravel Bricks", WinRoaming + @"\Ostravel Bricks")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA=" + WinLocal + ";APPDATA=" + WinRoaming + ";OSTRAVEL_DATA_DIR=D:\\games\\ob", null, "", @"D:\games\ob", @"D:\games\ob\config")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA=" + WinLocal + ";APPDATA=" + WinRoaming + ";USERPROFILE=C:\\Users\\pat", null,
        @"C:\Users\pat\.local\share\ostravel-bricks", @"C:\Users\pat\.local\share\ostravel-bricks", @"C:\Users\pat\.config\ostravel-bricks")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA=" + WinLocal + ";APPDATA=" + WinRoaming + ";USERPROFILE=C:\\Users\\pat", null,
        @"C:\Users\pat\.local\share\ostravel-bricks|" + WinLocal + @"\Ostravel Bricks", WinLocal + @"\Ostravel Bricks", WinRoaming + @"\Ostravel Bricks")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/pat;XDG_DATA_HOME=/x/data;XDG_CONFIG_HOME=/x/conf", null, "", MacFolder, MacFolder)]
    [InlineData(HostSystem.MacOS, "", "/Users/pat", "", MacFolder, MacFolder)]
    [InlineData(HostSystem.MacOS, "HOME=/Users/pat;OSTRAVEL_DATA_DIR=/games/ob", null, "", "/games/ob", "/games/ob/config")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/pat", null, "/Users/pat/.config/ostravel-bricks", "/Users/pat/.local/share/ostravel-bricks", "/Users/pat/.config/ostravel-bricks")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/pat", null, "/Users/pat/.local/share/ostravel-bricks|" + MacFolder, MacFolder, MacFolder)]
    public void Each_system_keeps_the_files_in_its_own_places(HostSystem system, string environment, string? homeFolder, string existing, string data, string config)
    {
        // An empty environment must give an empty dictionary: without RemoveEmptyEntries the
        // single empty piece would have no kv[1]. The limit of 2 keeps a value whole if it
        // contains "=" itself.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        // This set plays the part of the disk. With only the old .local\share folder in it,
        // Windows keeps both old places; once its own data folder is there too, the native places
        // win. On macOS the old .config folder alone is enough to keep the old places.
        var there = existing.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);

        // The home folder argument matters when the variables give none: with an empty
        // environment, "/home/pat" still leads to the usual Linux folders.
        var paths = StoragePaths.Resolve(null, Names, system, name => variables.GetValueOrDefault(name), homeFolder, there.Contains);

        Assert.Equal((data, config), (paths.DataDirectory, paths.ConfigDirectory));
        // Keeping an earlier build's folders does not count as an override; only the variable does
        // here, as the argument is null.
        Assert.Equal(variables.ContainsKey(Names.OverrideVariable), paths.IsOverridden);
        // The command line wins over every rule.
        var asked = system == HostSystem.Windows ? @"E:\cli" : "/cli";
        Assert.Equal(asked, StoragePaths.Resolve(asked, Names, system, name => variables.GetValueOrDefault(name), homeFolder, there.Contains).DataDirectory);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "HOME")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA and USERPROFILE are not set")]
    [InlineData(HostSystem.MacOS, "HOME")]
    public void A_system_with_no_home_to_go_by_says_what_to_set(HostSystem system, string named)
    {
        // With no variable, no home folder and nothing on disk, Resolve must throw instead of
        // guessing a place, and its message must name both what is missing and the variable that
        // would settle it.
        var error = Assert.Throws<InvalidOperationException>(() => StoragePaths.Resolve(null, Names, system, _ => null, null, _ => false));
        Assert.Contains(named, error.Message);
        Assert.Contains(Names.OverrideVariable, error.Message);
    }

    [Theory]
    [InlineData(HostSystem.Linux)]
    [InlineData(HostSystem.MacOS)]
    public void The_folders_an_earlier_build_filled_are_found_and_the_best_score_and_save_are_kept(HostSystem system)
    {
        using var home = new TemporaryDirectory();
        // Both folders must exist before Resolve is called, because it looks for them. On Linux
        // they are the normal places; on macOS they are chosen only because they are found and the
        // native folder is not.
        var data = Directory.CreateDirectory(home.File(".local/share/ostravel-bricks")).FullName;
        var config = Directory.CreateDirectory(home.File(".config/ostravel-bricks")).FullName;
        var earlier = new PreferenceStore(Path.Combine(config, PreferenceStore.FileName), new Log());
        earlier.SetInt("Highestscore", 4321);
        Assert.True(earlier.Save());
        File.WriteAllText(Path.Combine(data, "save.sav"), "a match under way");

        // Only HOME is answered, so XDG variables set on the machine running the test cannot move
        // the folders. Directory.Exists makes this a check against the real disk.
        var paths = StoragePaths.Resolve(null, Names, system, name => name == "HOME" ? home.Path : null, null, Directory.Exists);

        Assert.Equal((data, config), (paths.DataDirectory, paths.ConfigDirectory));
        Assert.Equal(4321, new PreferenceStore(paths.ConfigPathOf(PreferenceStore.FileName), new Log()).GetInt("Highestscore"));
        Assert.Equal("a match under way", File.ReadAllText(paths.DataPathOf("save.sav")));
    }

    [Fact]
    public void Directories_are_made_on_first_use_and_one_that_cannot_be_made_is_named()
    {
        using var temp = new TemporaryDirectory();
        // Given a single directory, StoragePaths puts config inside it. Constructing it creates
        // nothing; asking for a file's path is what makes the directory.
        var paths = new StoragePaths(temp.File("game"));
        Assert.False(Directory.Exists(paths.DataDirectory));

        var file = paths.ConfigFile("preferences.json");
        Assert.Equal(Path.Combine(temp.Path, "game", "config", "preferences.json"), file);
        Assert.True(Directory.Exists(paths.ConfigDirectory));

        // A plain file already holds the name, so the directory cannot be created. The error has
        // to carry the path, so that a player can tell which place is blocked.
        File.WriteAllText(temp.File("blocked"), "a file where a directory should be");
        var blocked = new StoragePaths(temp.File("blocked"));
        var error = Assert.ThrowsAny<IOException>(() => blocked.DataFile("notifications.json"));
        Assert.Contains(temp.File("blocked"), error.Message);

        Assert.Throws<ArgumentException>(() => paths.DataFile("../escape.json"));
    }

    // ---- atomic files ----------------------------------------------------------------------------

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_reads_of_missing_files_say_so()
    {
        using var temp = new TemporaryDirectory();
        // The folder "new" does not exist yet: reading must return false instead of throwing, and
        // the first write must create it.
        var path = Path.Combine(temp.Path, "new", "save.txt");
        Assert.False(AtomicFile.TryReadAllText(path, out _));

        AtomicFile.WriteAllText(path, "a long first version of the file");
        // The second text takes 17 bytes in UTF-8 against 32 for the first, so a write over the
        // old file in place would leave a tail behind.
        AtomicFile.WriteAllText(path, "نمی\u200Cخوای");
        Assert.True(AtomicFile.TryReadAllText(path, out var text));
        Assert.Equal("نمی\u200Cخوای", text);
        // Comparing raw bytes also shows that no byte order mark is written, which reading the
        // text back could hide.
        Assert.Equal(Encoding.UTF8.GetBytes("نمی\u200Cخوای"), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_only_temporary_files_of_writers_that_are_gone_are_tidied()
    {
        using var temp = new TemporaryDirectory();
        // A name so long that no temporary name fits beside it: the write fails before the file is touched.
        var crowded = temp.File(new string('s', 240));
        // The 240 letters fit the usual limit of 255 for a file name, but an ending like the one
        // used below adds at least 26 more.
        File.WriteAllBytes(crowded, [1, 2, 3]);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(crowded, [9, 9]));
        Assert.Equal([1, 2, 3], AtomicFile.ReadAllBytes(crowded, 100));
        Assert.Empty(AtomicFile.TemporaryFilesOf(crowded));

        var path = temp.File("save.bin");
        AtomicFile.WriteAllBytes(path, [1]);
        // A crash of some earlier process left half a write; this process has one under way.
        var left = AtomicFile.TemporaryPrefixFor(path) + "999999999-0123456789ab.tmp";
        var underWay = AtomicFile.NewTemporaryPathFor(path);
        File.WriteAllText(left, "half written garbage, longer than the new content");
        File.WriteAllText(underWay, "another write of this process");
        // The tidying has to tell the two files apart by name. Deleting the one under way would
        // take away a write this process has yet to finish.
        AtomicFile.DeleteLeftovers(path);
        AtomicFile.WriteAllBytes(path, [4]);

        Assert.Equal([4], AtomicFile.ReadAllBytes(path, 100));
        Assert.Equal([underWay], AtomicFile.TemporaryFilesOf(path));
    }

    // ---- the log file ------------------------------------------------------------------------------

    [Fact]
    public async Task Two_writers_of_one_log_file_never_mix_their_lines_and_every_line_arrives()
    {
        using var temp = new TemporaryDirectory();
        var path = temp.File("shared.log");
        const int lines = 2_000;
        // Each task opens its own sink on the same path and disposes it before it ends, so both
        // have finished writing when WhenAll returns.
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            using var sink = new FileLogSink(path);
            // One letter repeated 300 times makes mixing visible: a line with both letters, or of
            // another length, matches neither expected string.
            var line = new string((char)('a' + w), 300);
            for (var i = 0; i < lines; i++)
                sink.Write(line);
        })).ToArray();
        await Task.WhenAll(writers);

        var written = File.ReadAllLines(path);
        // Two writers of 2000 lines must leave exactly 4000; a lost or broken line changes the
        // count. The order between the writers is left open.
        Assert.Equal(2 * lines, written.Length);
        Assert.All(written, line => Assert.True(line == new string('a', 300) || line == new string('b', 300), "A line is mixed: " + line));
    }
}
