/*
 * Checks that installing and uninstalling the game's menu entry, icons and description touch only
 * what belongs to the game, inside a temporary data home. Some tests run the real program with
 * XDG_DATA_HOME pointed there, which covers exit codes and printed lines; others call DesktopEntry
 * directly to see its return values and exceptions. Written entries are read back through
 * DesktopEntryReader, so quoting is checked by its meaning. Files that the game did not write must
 * survive both operations, and so must folders that were there before.
 */
using System.Diagnostics;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>Putting the game in the desktop's menu and taking it out, on a data home of the test's own.</summary>
public class DesktopEntryTests
{
    [Fact]
    public void Install_leaves_exactly_the_entry_the_icon_at_every_theme_size_and_a_valid_description_and_uninstall_leaves_nothing()
    {
        using var home = new Ostravel.Engine.TemporaryDirectory();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path };
        var entry = DesktopEntry.EntryPath(home.Path);
        int[] sizes = [16, 32, 48, 64, 128, 256, 512];
        // Size 48, for example, is expected at icons/hicolor/48x48/apps/ostravel-bricks.png under
        // the data home.
        var icons = sizes.Select(size => Path.Combine(home.Path, "icons", "hicolor", $"{size}x{size}", "apps", "ostravel-bricks.png")).ToList();
        var metainfo = Path.Combine(home.Path, "metainfo", "io.github.ostravel.bricks.metainfo.xml");

        using (var install = new AppProcess(["--install"], environment))
            Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == 0, install.Output);

        // The whole tree is listed, so a stray file fails as surely as a missing one. Both sides
        // are sorted because the file system promises no order.
        Assert.Equal(icons.Append(entry).Append(metainfo).Order(StringComparer.Ordinal), Directory.EnumerateFiles(home.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        MetainfoTests.AssertValid(metainfo);
        var keys = DesktopEntryReader.Keys(File.ReadAllText(entry));
        Assert.Equal("[Desktop Entry]", File.ReadAllLines(entry)[0]);
        Assert.Equal(("Application", "ostravel-bricks"), (keys["Type"], keys["Icon"]));
        Assert.Equal("آجرشکن استراول", keys["Name[fa]"]);
        Assert.Contains("bricks;", keys["Keywords"]);
        Assert.Contains("آجر;", keys["Keywords[fa]"]);
        Assert.True(File.Exists(keys["TryExec"]), keys["TryExec"]);
        // A desktop hides an entry whose TryExec is missing, so it has to name the same program
        // that Exec starts once the quoting is undone.
        Assert.Equal(keys["TryExec"], DesktopEntryReader.ExecArguments(keys["Exec"])[0]);
        for (var n = 0; n < sizes.Length; n++)
        {
            // Width sits at offset 16, after the 8-byte signature and the header chunk's 4-byte
            // length and 4-byte type; height follows at 20.
            var png = File.ReadAllBytes(icons[n]);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // The header's width and height, big-endian.
            Assert.Equal((sizes[n], sizes[n]), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }

        using (var uninstall = new AppProcess(["--uninstall"], environment))
            Assert.True(uninstall.WaitForExit("the uninstall", TimeSpan.FromSeconds(60)) == 0, uninstall.Output);

        // Folders are counted here as well as files, so an empty folder left behind fails the
        // test.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    /// <summary>
    /// A plain path stays bare and a space brings double quotes. In the last row the percent sign
    /// is doubled, since a single one starts a field code, and the dollar, backtick, quote and
    /// backslash each gain a backslash.
    /// </summary>
    [Theory]
    [InlineData("/opt/ostravel-bricks/ostravel-bricks", "/opt/ostravel-bricks/ostravel-bricks")]
    [InlineData("/home/a b/game", "\"/home/a b/game\"")]
    [InlineData("/tmp/100%/$HOME`x`\\\"", "\"/tmp/100%%/\\$HOME\\`x\\`\\\\\\\"\"")]
    public void An_argument_of_the_entry_is_quoted_as_the_desktop_reads_it(string argument, string written) =>
        Assert.Equal(written, DesktopEntry.QuoteArgument(argument));

    [Fact]
    public void Uninstall_beside_a_foreign_entry_icon_and_description_leaves_them_and_their_folders()
    {
        using var home = new TemporaryDirectory();
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);
        var metainfo = DesktopEntry.MetainfoPath(home.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        Directory.CreateDirectory(Path.GetDirectoryName(metainfo)!);
        // This sits at the game's own path with contents the game did not write, so the file name
        // alone must not be enough to get it deleted.
        const string Theirs = "[Desktop Entry]\nType=Application\nName=Bricks, my own build\nExec=/home/me/bricks\n";
        File.WriteAllText(entry, Theirs);
        // Starts with the PNG signature but is no complete image; it only has to differ from the
        // icon the game writes.
        File.WriteAllBytes(icon, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.WriteAllText(metainfo, TheirDescription);

        using (var uninstall = new AppProcess(["--uninstall"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path }))
            Assert.True(uninstall.WaitForExit("the uninstall", TimeSpan.FromSeconds(60)) == 0, uninstall.Output);

        // Finding nothing of its own to remove still counts as success, and the foreign files must
        // come through with their contents unchanged.
        Assert.Equal(Theirs, File.ReadAllText(entry));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3], File.ReadAllBytes(icon));
        Assert.Equal(TheirDescription, File.ReadAllText(metainfo));
    }

    /// <summary>
    /// Carries the game's own id under another name, so a matching id must not be taken as proof
    /// that the game wrote the file.
    /// </summary>
    private const string TheirDescription = "<?xml version=\"1.0\"?>\n<component type=\"desktop-application\"><id>io.github.ostravel.bricks</id><name>My own build</name></component>\n";

    [Fact]
    public void Uninstall_takes_away_an_entry_an_earlier_build_wrote_and_the_folders_stay()
    {
        using var home = new TemporaryDirectory();
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        // Word for word what the builds before the entry carried its marker wrote.
        File.WriteAllText(entry, "[Desktop Entry]\nType=Application\nVersion=1.5\nName=Ostravel Bricks\n"
            + "Comment=Break the numbered blocks before they reach the red line\nExec=/opt/ostravel-bricks/ostravel-bricks\n"
            + $"Icon={icon}\nTerminal=false\nCategories=Game;ArcadeGame;\nStartupWMClass=Ostravel Bricks\n");
        File.WriteAllBytes(icon, GameIcon.Png(256)!);

        // Called directly rather than through the program, so that the removed paths and the ones
        // left alone can be compared. The expected list is ordered, icon before entry.
        var removed = DesktopEntry.Uninstall(home.Path, out var leftAlone);

        Assert.Empty(leftAlone);
        Assert.Equal([icon, entry], removed);
        // The test made these folders, not an install, so uninstall has no claim on them even once
        // they are empty.
        Assert.True(Directory.Exists(Path.GetDirectoryName(entry)) && Directory.Exists(Path.GetDirectoryName(icon)));
    }

    [Fact]
    public void Uninstall_takes_away_only_the_folders_install_made()
    {
        using var home = new TemporaryDirectory();
        // These folders exist before the install and must outlive it. The size folders below
        // hicolor and the metainfo folder are made by the install and must go again.
        var applications = Directory.CreateDirectory(Path.Combine(home.Path, "applications")).FullName;
        var hicolor = Directory.CreateDirectory(Path.Combine(home.Path, "icons", "hicolor")).FullName;

        DesktopEntry.Install(home.Path, ["/opt/ostravel-bricks/ostravel-bricks"]);
        DesktopEntry.Uninstall(home.Path, out var leftAlone);

        Assert.Empty(leftAlone);
        Assert.Equal([applications, Path.Combine(home.Path, "icons"), hicolor],
            Directory.EnumerateFileSystemEntries(home.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("the entry")]
    [InlineData("the description")]
    public void Install_over_a_foreign_file_leaves_it_and_says_so_in_one_line(string whose)
    {
        using var home = new TemporaryDirectory();
        var (entry, _) = DesktopEntry.PathsUnder(home.Path);
        // Only one of the two files is foreign in each case, so each has to be enough to stop the
        // install by itself.
        var (path, Theirs) = whose == "the entry"
            ? (entry, "[Desktop Entry]\nType=Application\nName=Bricks, my own build\nExec=/home/me/bricks\n")
            : (DesktopEntry.MetainfoPath(home.Path), TheirDescription);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Theirs);

        using (var install = new AppProcess(["--install"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path }))
        {
            Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == Program.Failed, install.Output);
            Assert.Contains("not the game's own", Assert.Single(install.Lines));
        }

        Assert.Equal(Theirs, File.ReadAllText(path));
        // The absent icons folder shows that the install gives up before writing its icons instead
        // of stopping halfway.
        Assert.False(Path.Exists(Path.Combine(home.Path, "icons")));
    }

    /// <summary>Characters a folder may hold that the entry's quoting and escapes must carry through.</summary>
    public static TheoryData<string> HostileCharacters => new() { "\r", "\"", "'", "\\", "$", "%", "`", ";", " ", "ش é", "\t", "\\s", "%f", "=", "#" };

    [DesktopFileValidateTheory]
    [MemberData(nameof(HostileCharacters))]
    public void An_entry_for_a_program_and_a_data_home_holding_odd_characters_is_valid_and_reads_back_as_written(string odd)
    {
        using var temp = new TemporaryDirectory();
        // The odd text goes into the data home, the program's folder, the start of one argument
        // and the end of another. With %f the arguments are "%flead" and "trail%f", which must
        // come back literally and not as a field code.
        var home = temp.File($"home{odd}share");
        var program = temp.File($"opt{odd}x") + "/ostravel-bricks";
        var command = new[] { program, $"{odd}lead", "trail" + odd };

        var (entry, _) = DesktopEntry.Install(home, command);

        using (var validate = Process.Start(new ProcessStartInfo(DesktopFileValidateTheoryAttribute.Tool!, [entry]) { RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            var said = validate.StandardOutput.ReadToEnd() + validate.StandardError.ReadToEnd();
            validate.WaitForExit();
            // Silence is required besides exit code 0, so a mere warning from the validator fails
            // too.
            Assert.True(validate.ExitCode == 0 && said.Trim() == "", said + "\n" + File.ReadAllText(entry));
        }
        var keys = DesktopEntryReader.Keys(File.ReadAllText(entry));
        Assert.Equal(command, DesktopEntryReader.ExecArguments(keys["Exec"]));
        // Icon holds a theme name and no path, while TryExec holds the bare program path without
        // the quoting that Exec needs.
        Assert.Equal((DesktopEntry.Name, program), (keys["Icon"], keys["TryExec"]));

        DesktopEntry.Uninstall(home, out var leftAlone);
        Assert.Empty(leftAlone);
        // Looks at the parent of the data home: the install had to create that folder itself, so
        // uninstall must remove it as well.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Theory]
    [InlineData("/opt/a\nb/ostravel-bricks", "/share")]
    [InlineData("/opt/ostravel-bricks", "/a\nb")]
    [InlineData("/opt/a\u0001b/ostravel-bricks", "/share")]
    public void A_control_character_in_the_entry_is_refused_and_nothing_is_made(string program, string home)
    {
        // The rows begin with a slash and are appended as text, because Path.Combine would drop
        // the temporary directory in front of a rooted path.
        using var temp = new TemporaryDirectory();

        var refusal = Assert.Throws<ArgumentException>(() => DesktopEntry.Install(temp.Path + home, [temp.Path + program]));

        // The path may hold a newline, but the message must not repeat it raw, so that it still
        // prints as one line.
        Assert.DoesNotContain('\n', refusal.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Install_into_a_data_home_holding_a_newline_exits_with_2_in_one_line()
    {
        using var temp = new TemporaryDirectory();

        using var install = new AppProcess(["--install"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp.File("a\nb") });

        // The same refusal seen from outside: it ends in BadCommandLine, whereas a foreign file in
        // the way ends in Failed.
        Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == Program.BadCommandLine, install.Output);
        Assert.Single(install.Lines);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Uninstall_takes_away_the_reminder_timers_the_game_set_and_no_other_unit()
    {
        using var temp = new TemporaryDirectory();
        var units = Path.Combine(temp.Path, "config", "systemd", "user");
        var log = new Log();
        // Two data directories give two sets of units, and uninstall must find both without being
        // told either directory.
        foreach (var data in new[] { temp.File("data one"), temp.File("data two") })
        {
            var timers = new SystemdReminderTimers(new RecordingProcessStarter(), log, units, ["/opt/ostravel-bricks/ostravel-bricks"], data);
            timers.Schedule(new Notification(3, "MAIN_CHANNEL", "t", "x", DateTime.Now.AddHours(24)));
        }
        // The last two are near misses: one has the reminder prefix but no id and number, the
        // other has both but ends in .bak.
        string[] theirs = ["backup.timer", "backup.service", "ostravel-bricks-reminder-notes.timer", "ostravel-bricks-reminder-abcdefabcd-7.timer.bak"];
        foreach (var name in theirs)
            File.WriteAllText(Path.Combine(units, name), "[Unit]\n");
        // The link's folder is not made here; scheduling the reminders has already created it.
        File.CreateSymbolicLink(Path.Combine(units, "timers.target.wants", "backup.timer"), Path.Combine(units, "backup.timer"));
        // Three entries for each of the two data directories make 6; the near misses match the
        // pattern too and are filtered out.
        Assert.Equal(6, Directory.EnumerateFileSystemEntries(units, "ostravel-bricks-reminder-*", SearchOption.AllDirectories).Count(n => !theirs.Contains(Path.GetFileName(n))));

        using (var uninstall = new AppProcess(["--uninstall"], new Dictionary<string, string>
               { ["XDG_DATA_HOME"] = temp.File("share"), ["XDG_CONFIG_HOME"] = temp.File("config"), ["XDG_RUNTIME_DIR"] = temp.File("no session") }))
        {
            Assert.True(uninstall.WaitForExit("the uninstall", TimeSpan.FromSeconds(60)) == 0, uninstall.Output);
            Assert.Contains(uninstall.Lines, l => l.Contains("reminder timers", StringComparison.Ordinal));
        }

        // Real folders are dropped from the listing but links are kept, so what remains must be
        // the four foreign files and the link to backup.timer.
        Assert.Equal(theirs.Append("timers.target.wants/backup.timer").Order(StringComparer.Ordinal),
            Directory.EnumerateFileSystemEntries(units, "*", SearchOption.AllDirectories).Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget != null)
                .Select(p => Path.GetRelativePath(units, p)).Order(StringComparer.Ordinal));
    }
}
