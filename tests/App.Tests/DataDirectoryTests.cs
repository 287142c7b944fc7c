/*
 * Checks how the game treats its data directory and the system folders around it: locking, failed
 * writes, reminders and the desktop menu entry. A test either calls Program in its own process,
 * often holding the lock itself to play the part of a running game, or starts an AppProcess when
 * the environment or working directory has to differ. Snapshot compares a folder before and after
 * a refused start, and FillUp uses up a small mounted disk. Cases for other systems pass the
 * system and an environment lookup as arguments, so they can run on any machine.
 */
using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// The game's files on the disk: one game at a time on one data directory, a headless run moved by
/// OSTRAVEL_DATA_DIR, a full disk that costs lines and never a crash, no helper program run from the
/// directory the game was started in, and the desktop menu entry and reminder timers made only where Linux has them.
/// </summary>
public class DataDirectoryTests
{
    /// <summary>
    /// The longest a test waits for a started process or for a file it writes. It is a limit and
    /// not a delay, so a generous value costs nothing when things go well.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--headless", "--frames", "30")]
    [InlineData("--frames", "30", "--mute")]
    public void A_second_start_on_a_data_directory_in_use_says_so_in_one_line_exits_4_and_touches_no_file(params string[] args)
    {
        using var data = new TemporaryDirectory();
        // An ordinary run first, so the directory holds real files whose bytes and times a refused
        // start could disturb.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "30", "--data-dir", data.Path], new StringWriter(), new StringWriter()));
        // The test holds the lock in place of a running game. It is taken before the snapshot, so
        // that whatever taking it does to the lock file is already part of the state compared.
        using var running = InstanceLock.TryAcquire(data.Path, GameFiles.LockFileName, out _);
        Assert.NotNull(running);
        var before = Snapshot(data.Path);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run([.. args, "--data-dir", data.Path], output, error);

        Assert.Equal(Program.AlreadyRunning, code);
        Assert.Equal("", output.ToString());
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running on " + data.Path, line);
        // The times of writing are compared too, so even a file rewritten with the same bytes
        // would be noticed.
        Assert.Equal(before, Snapshot(data.Path));
        // A headless run on a temporary directory of its own is another game's business entirely.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "30"], new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// Three things that can stand where the lock file belongs, each tried headless and with a
    /// window: a folder, a link whose target does not exist, and a link whose target's folder is
    /// missing as well.
    /// </summary>
    [Theory]
    [InlineData("a folder", "--headless", "--frames", "30")]
    [InlineData("a folder", "--frames", "30", "--mute")]
    [InlineData("a link to nothing", "--headless", "--frames", "30")]
    [InlineData("a link to nothing", "--frames", "30", "--mute")]
    [InlineData("a link into a missing folder", "--headless", "--frames", "30")]
    [InlineData("a link into a missing folder", "--frames", "30", "--mute")]
    public void A_lock_file_that_cannot_be_locked_refuses_even_a_first_start_in_one_line_with_4_and_is_left_as_it_was(string kind, params string[] args)
    {
        using var data = new TemporaryDirectory();
        var lockPath = data.File(GameFiles.LockFileName);
        // The two kinds of link differ here alone: gone/ is not created, so that target could not
        // be made by opening it, while elsewhere.lock lies in a folder that exists and could be.
        var target = kind == "a link into a missing folder" ? data.File("gone/elsewhere.lock") : data.File("elsewhere.lock");
        if (kind == "a folder")
            Directory.CreateDirectory(lockPath);
        else
            File.CreateSymbolicLink(lockPath, target);
        var before = Snapshot(data.Path);

        // Without a lock nothing tells a first start from a second: both are refused, so two games never share the files.
        for (var start = 1; start <= 2; start++)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var code = Program.Run([.. args, "--data-dir", data.Path], output, error);

            Assert.True(code == Program.AlreadyRunning, $"Start {start} exited {code}:\n{output}{error}");
            Assert.Equal("", output.ToString());
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Cannot lock the data directory " + data.Path, line);
            // The line has to name the lock's path and the reason, so that the player knows what
            // to remove.
            Assert.Contains(lockPath + (kind == "a folder" ? " is a directory" : " is a link to " + target), line);
        }
        Assert.Equal(before, Snapshot(data.Path));
        // What stood there is still of the same kind. Snapshot lists files and their contents, so
        // a folder in the lock's place would not be covered by it.
        Assert.Equal(kind == "a folder", Directory.Exists(lockPath));
        // Opening a dangling link for writing can create the file it points to, which would leave
        // a stray file outside the lock's own name.
        Assert.False(File.Exists(target), "A file was made where the link points.");
    }

    [Fact]
    public void A_lock_file_reached_through_a_link_locks_as_the_file_itself()
    {
        using var data = new TemporaryDirectory();
        var target = data.Write("kept.lock", "");
        File.CreateSymbolicLink(data.File(GameFiles.LockFileName), target);
        // With an existing target the link is no obstacle, unlike the dangling links of the test
        // above: the start succeeds and lets go of the lock when it ends.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "5", "--data-dir", data.Path], new StringWriter(), new StringWriter()));

        // Another game holding the file the link names holds the directory.
        using (var running = FileLock.TryAcquire(target, TimeSpan.Zero, out _, out _))
        {
            var error = new StringWriter();
            Assert.Equal(Program.AlreadyRunning, Program.Run(["--headless", "--frames", "5", "--data-dir", data.Path], new StringWriter(), error));
            Assert.Contains("already running", error.ToString());
        }
    }

    [Fact]
    public void OSTRAVEL_DATA_DIR_moves_a_headless_runs_files()
    {
        using var data = new TemporaryDirectory();
        // A separate process, so the variable does not have to be set for the test's own process.
        // The language is given to make sure there is a preference to save.
        using var game = new AppProcess(["--headless", "--frames", "30", "--lang", "en"], new Dictionary<string, string> { ["OSTRAVEL_DATA_DIR"] = data.Path });

        Assert.Equal(0, game.WaitForExit("the headless run", Patience));
        Assert.True(File.Exists(Path.Combine(data.Path, StoragePaths.ConfigFolderName, PreferenceStore.FileName)), game.Output);
        Assert.True(File.Exists(data.File(GameFiles.LogFileName)), game.Output);
    }

    [MountFact]
    public void A_full_disk_costs_a_line_for_each_file_and_the_run_still_ends_with_its_summary_and_0()
    {
        using var temp = new TemporaryDirectory();
        var disk = temp.File("disk");
        // A small disk of its own, so that filling it leaves the machine's real disk alone.
        MountFactAttribute.Mount(disk, 64);
        try
        {
            // The folders are made before the disk is filled. Made afterwards, they could fail
            // themselves, and the run would then meet a missing directory and not a full disk.
            var data = Directory.CreateDirectory(Path.Combine(disk, "data")).FullName;
            Directory.CreateDirectory(Path.Combine(data, StoragePaths.ConfigFolderName));
            FillUp(Path.Combine(disk, "filler"));

            using var game = new AppProcess(["--headless", "--demo", "--frames", "300", "--data-dir", data]);
            var code = game.WaitForExit("the run on a full disk", Patience);

            Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
            Assert.DoesNotContain("Unhandled exception", game.Output);
            Assert.Contains(game.Lines, l => l.StartsWith("After 300 frames", StringComparison.Ordinal));
            Assert.Contains(game.Lines, l => l.Contains("cannot save", StringComparison.Ordinal));
        }
        finally
        {
            // Unmounted here, before the temporary directory that holds the mount point is
            // disposed of at the end of the method.
            MountFactAttribute.Unmount(disk);
        }
    }

    [Fact]
    public void A_program_named_fc_match_in_the_current_directory_is_never_run()
    {
        using var folder = new TemporaryDirectory();
        var marker = folder.File("ran");
        // The planted script leaves a file behind if it is run, which is the one trace the test
        // looks for.
        var planted = folder.Write("fc-match", $"#!/bin/sh\ntouch '{marker}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(planted, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Three ways for PATH to lead to the working directory or below it: a dot, the relative
        // name bin, and the empty entry between the two colons, which by Unix custom means the
        // current directory. The real PATH follows, so a system fc-match can still be found.
        var path = ".:bin::" + Environment.GetEnvironmentVariable("PATH");

        using var game = new AppProcess(["--frames", "1", "--mute", "--data-dir", folder.File("data")],
            new Dictionary<string, string> { ["PATH"] = path, ["DISPLAY"] = "" }, workingDirectory: folder.Path);
        // The exit code is not checked: without a display the window may fail to open, and the
        // choice of font has been made by then.
        game.WaitForExit("the start", Patience);

        Assert.False(File.Exists(marker), "The fc-match in the current directory ran.");
        // Shows that the start got as far as choosing a font. Without this, a start that ended
        // earlier would pass just because it never looked for fc-match.
        Assert.Contains(game.Lines, l => l.StartsWith("Texts in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reminder_timer_shows_its_reminder_once_and_leaves_it_to_a_game_running_on_the_directory()
    {
        using var data = new TemporaryDirectory();
        // A start schedules two reminders, a day and two days on.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "5", "--data-dir", data.Path], new StringWriter(), new StringWriter()));
        var notifications = data.File(NotificationService.FileName);
        // Makes a new service for each count, so the number comes from the file as the other
        // process left it and not from memory. The recording presenter keeps the test from showing
        // anything on the desktop.
        int Pending() => new NotificationService(notifications, SystemClock.Instance, new RecordingNotificationPresenter(), new Log()).Pending.Count;
        Assert.Equal(2, Pending());

        // As the timer starts it, on a desktop whose notification service this test keeps out of (no session bus).
        int ShowFirst()
        {
            using var shown = new AppProcess(["--show-reminder", "1", "--data-dir", data.Path], new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "" });
            return shown.WaitForExit("the reminder's program", Patience);
        }

        // While the lock is held the reminder's program still exits with 0 but leaves both
        // reminders in the file, since the running game shows them itself.
        using (InstanceLock.TryAcquire(data.Path, GameFiles.LockFileName, out _))
            Assert.Equal(0, ShowFirst());
        Assert.Equal(2, Pending());

        // The first call shows reminder 1 and takes it out of the file. The second finds it gone
        // and still counts as a success, so a timer that fires twice does no harm: 2 pending
        // become 1, not 0.
        Assert.Equal((0, 0), (ShowFirst(), ShowFirst()));
        Assert.Equal(1, Pending());
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void On_a_desktop_with_a_user_session_the_games_reminders_become_timers_that_show_them_later()
    {
        using var temp = new TemporaryDirectory();
        var data = temp.File("data");
        var config = temp.File("config");
        // A user session (its manager's socket) and a systemctl that only notes what it is asked.
        var session = Directory.CreateDirectory(temp.File("run/systemd")).FullName;
        File.WriteAllText(Path.Combine(session, "private"), "");
        var bin = Directory.CreateDirectory(temp.File("bin")).FullName;
        var asked = temp.File("systemctl.txt");
        // Each call appends its arguments as one line, so the number of lines is the number of
        // calls.
        var fake = temp.Write("bin/systemctl", $"#!/bin/sh\necho \"$@\" >> '{asked}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The fake's folder comes first in PATH, so it is found before a real systemctl and the
        // user's own timers stay untouched. The unit files go under the temporary config folder
        // for the same reason.
        var environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = temp.File("run"),
            ["XDG_CONFIG_HOME"] = config,
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };

        using (var game = new AppProcess(["--frames", "30", "--mute", "--windowed", "360x640", "--data-dir", data], environment))
            Assert.True(game.WaitForExit("the game's run", Patience) == 0, game.Output);

        var units = Path.Combine(config, "systemd", "user");
        var timers = Directory.GetFiles(units, "ostravel-bricks-reminder-*.timer").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, timers.Count);
        // Polls because the lines are written by separate processes, which need not be done when
        // the game exits.
        Step.Until("systemctl is asked to start both", () => File.Exists(asked) && File.ReadAllLines(asked).Length == 2, Patience);
        Assert.All(File.ReadAllLines(asked), line => Assert.Matches(@"^--user start ostravel-bricks-reminder-[0-9a-f]+-\d+\.timer$", line));
        // The service shares its timer's name with another extension. It has to carry the data
        // directory, as the timer starts the program later, without the options of the game that
        // made it.
        var service = File.ReadAllText(Path.ChangeExtension(timers[0], ".service"));
        Assert.Contains("\"--show-reminder\"", service);
        Assert.Contains($"\"--data-dir\" \"{data}\"", service);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exit_1()
    {
        using var temp = new TemporaryDirectory();
        // A file stands where the picture's folder would have to be made.
        var blocked = temp.Write("blocked", "a file");
        var console = new StringWriter();
        var before = Console.Out;
        int code;
        // This message goes to the process's console and not to the writers passed to Run, so the
        // console is swapped for the length of the call. The finally puts it back, as later tests
        // share it.
        Console.SetOut(console);
        try
        {
            code = Program.Run(["--frames", "5", "--mute", "--screenshot", Path.Combine(blocked, "shots", "x.png"), "--data-dir", temp.File("data")],
                new StringWriter(), new StringWriter());
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(Program.Failed, code);
        // Other lines may be printed around it; the complaint itself has to appear exactly once.
        Assert.Single(console.ToString().Split('\n'), l => l.StartsWith("Could not write the screenshot", StringComparison.Ordinal));
    }

    // Windows and macOS have no menu of desktop entries: the option says so in one line, whatever the environment
    // holds (Windows sets no HOME), and writes nothing anywhere.
    [Theory]
    [InlineData(HostSystem.Windows, true)]
    [InlineData(HostSystem.Windows, false)]
    [InlineData(HostSystem.MacOS, true)]
    [InlineData(HostSystem.MacOS, false)]
    [InlineData(HostSystem.Linux, true)]
    public void The_desktop_menu_entry_is_made_on_linux_and_refused_in_one_line_with_2_elsewhere(HostSystem system, bool install)
    {
        using var home = new TemporaryDirectory();
        // The variables each system would have, all pointing into one temporary folder, so an
        // entry written by mistake is found there. Windows gets no HOME, which the refusal has to
        // cope with.
        var environment = system switch
        {
            HostSystem.Windows => new Dictionary<string, string> { ["USERPROFILE"] = home.Path, ["APPDATA"] = home.File("Roaming"), ["LOCALAPPDATA"] = home.File("Local") },
            HostSystem.MacOS => new Dictionary<string, string> { ["HOME"] = home.Path },
            _ => new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path },
        };
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Install(install, system, name => environment.GetValueOrDefault(name), output, error);

        if (system == HostSystem.Linux)
        {
            Assert.Equal(0, code);
            Assert.True(File.Exists(DesktopEntry.PathsUnder(home.Path).Entry), output.ToString() + error);
            // Removing follows installing in the same case, which is why Linux has no row of its
            // own for it. The folder has to end up empty, without even the directories made for
            // the entry.
            Assert.Equal(0, Program.Install(false, system, name => environment.GetValueOrDefault(name), output, error));
            Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
            return;
        }
        Assert.Equal(Program.BadCommandLine, code);
        Assert.Equal("", output.ToString());
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith((install ? "--install" : "--uninstall") + " is for Linux desktops", line);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    // Even where something looks like a systemd user session, only Linux gets timers; elsewhere the reminders wait
    // for the game, which shows them while it runs, and the log says so once.
    [Theory]
    [InlineData(HostSystem.Linux)]
    [InlineData(HostSystem.Windows)]
    [InlineData(HostSystem.MacOS)]
    public void Reminder_timers_are_made_only_on_linux(HostSystem system)
    {
        using var temp = new TemporaryDirectory();
        Directory.CreateDirectory(temp.File("run/systemd"));
        // The same sign of a user session is laid out for all three systems, so the system passed
        // in is what decides the result.
        File.WriteAllText(temp.File("run/systemd/private"), "");
        var environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = temp.File("run"), ["XDG_CONFIG_HOME"] = temp.File("config"), ["HOME"] = temp.Path };
        var runtime = new Runtime(seed: 1, dataDirectory: temp.File("data"), processes: new RecordingProcessStarter());

        var timers = Program.ReminderTimersFor(runtime, temp.File("data"), system, name => environment.GetValueOrDefault(name));

        if (system == HostSystem.Linux)
        {
            // The unit folder has to come from XDG_CONFIG_HOME even though HOME is set as well.
            Assert.Equal(Path.Combine(temp.File("config"), "systemd", "user"), Assert.IsType<SystemdReminderTimers>(timers).UnitDirectory);
            return;
        }
        Assert.Null(timers);
        // The whole log is compared, so a second copy of the line or any other message fails the
        // test.
        Assert.Equal(["Reminders show only while the game runs: timers are made only on Linux desktops"], runtime.Log.Recent);
    }

    /// <summary>Every file under the folder with its bytes (the lock's length: it is held) and its time of writing.</summary>
    private static List<string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) == GameFiles.LockFileName
                ? $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"
                : $"{f} {Convert.ToHexString(File.ReadAllBytes(f))} {File.GetLastWriteTimeUtc(f):O}").ToList();

    /// <summary>
    /// Writes blocks of 4096 bytes until the disk refuses one; the exception is the normal way out
    /// of the loop. The path has to be on a small disk made for the purpose, as the loop has no
    /// other limit.
    /// </summary>
    private static void FillUp(string path)
    {
        using var filler = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
