/*
 * Covers opening links, starting processes, the version text, and the runtime that ties storage,
 * preferences, notifications and permissions together. The link tests use a recording process
 * starter, so no browser opens; one test runs the system's real test program to see arguments and
 * exit codes pass through. The runtime tests work on real directories: one follows a temporary
 * directory from first write to removal, the other closes a runtime and opens a second over the
 * same files to see what was kept.
 */
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class DeviceServiceTests
{
    // ---- links -------------------------------------------------------------------------------------

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2")]
    [InlineData("mailto:maker@example.org")]
    [InlineData("tg://resolve?domain=ostravel")]
    [InlineData("instagram://user?username=ostravel")]
    [InlineData("myket://comment?id=com.ostravel.bricks")]
    [InlineData("https://example.org/$(reboot);`id`|'q'")]
    public void A_link_is_handed_to_xdg_open_as_its_one_argument(string url)
    {
        var processes = new RecordingProcessStarter();
        var log = new Log();

        Assert.True(new LinkOpener(processes, log).Open(url));

        var started = Assert.Single(processes.Started);
        Assert.Equal("/usr/bin/xdg-open", started.Program);
        // One element, equal to the whole URL: the $(reboot), backquotes and semicolon of the last
        // case arrive as plain characters, neither split nor escaped.
        Assert.Equal([url], started.Arguments);
    }

    /// <summary>
    /// Refused are null and empty text, text without a scheme, a leading dash (which a program
    /// could read as an option), an empty scheme, a space or line break, the file scheme in either
    /// letter case, and javascript.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("-x:foo")]
    [InlineData(":nothing")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\nsecond line")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///home")]
    [InlineData("javascript:alert(1)")]
    public void A_link_that_cannot_be_opened_gives_false_and_one_log_line(string? url)
    {
        var processes = new RecordingProcessStarter();
        var log = new Log();

        Assert.False(new LinkOpener(processes, log).Open(url));

        // The refusal comes before any process is started, and Single below also fails if the same
        // link is logged twice.
        Assert.Empty(processes.Started);
        Assert.StartsWith("Cannot open link ", Assert.Single(log.Recent));
    }

    [Fact]
    public void A_missing_or_failing_opener_gives_false_and_one_log_line_each()
    {
        var processes = new RecordingProcessStarter();
        var log = new Log();
        var links = new LinkOpener(processes, log);

        // Here the program is found but does not start, and the starter's own message must end up
        // in the log line.
        processes.FailWith = "xdg-open could not be started: permission denied";
        Assert.False(links.Open("https://example.org"));
        // Cleared so that the second failure can come from the missing program alone. Marking it
        // missing after the first Open still takes effect, so the opener must look the program up
        // again on the next call.
        processes.FailWith = null;
        processes.Missing.Add(LinkOpener.Program);
        Assert.False(links.Open("https://example.org"));

        Assert.Equal(
            ["Cannot open link https://example.org: xdg-open could not be started: permission denied",
             "Cannot open link https://example.org: xdg-open was not found on PATH"],
            log.Recent);
    }

    [Fact]
    public void Real_processes_get_each_argument_whole_and_a_failing_exit_is_logged_on_the_main_thread()
    {
        var log = new Log();
        var processes = new SystemProcessStarter(log);
        // An unknown name gives null, not an exception; a known one gives an absolute path, as the
        // check for a leading slash shows.
        Assert.Null(processes.Find("no-such-program-for-ostravel-bricks"));
        var test = processes.Find("test");
        Assert.NotNull(test);
        Assert.StartsWith("/", test);

        // test(1) exits 0 only when it sees exactly three arguments and the two strings are equal:
        // a shell would have split, expanded or run them.
        const string tricky = "a b; $(echo x) `id` 'q' \"d\" *";
        // Equal strings, so test exits with 0 and must leave nothing in the log. The next call
        // compares "one" with "two", exits with 1 and supplies the one expected line.
        Assert.True(processes.TryStart(test, [tricky, "=", tricky], out _));
        Assert.True(processes.TryStart(test, ["one", "=", "two"], out _));
        // A program that cannot be started is reported through the return value and the out text;
        // it adds no line to the log, as the last assertion shows.
        Assert.False(processes.TryStart("/no/such/program", [], out var failure));
        Assert.Contains("program", failure);

        // Bounds the wait: if no exit is ever logged, the loop ends after ten seconds and the
        // final assertion fails instead of the test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (log.LinesWritten == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            // Exits are reported from Update on the calling thread, so the loop has to keep
            // calling it for a line to appear.
            processes.Update();
        }
        // The loop stops at the first line. This pause and one more Update give the other process
        // time to finish, so an unwanted second line would show.
        Thread.Sleep(100);
        processes.Update();
        Assert.Equal(["test exited with code 1"], log.Recent);
    }

    // ---- version ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("1.2.3+9f8e7d6c", "1.2.3")]
    [InlineData("1.0", "1.0")]
    [InlineData("2.0.0-beta.1+abc", "2.0.0-beta.1")]
    [InlineData("+abc", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void The_version_text_drops_the_commit_and_falls_back_to_zero(string? informational, string version)
    {
        // The text is cut at the plus sign, so "2.0.0-beta.1+abc" keeps its "-beta.1", while
        // "+abc" has nothing left and becomes "0.0.0". A missing assembly ends in the same
        // fallback.
        Assert.Equal(version, ApplicationInfo.VersionFrom(informational));
        Assert.Equal("0.0.0", ApplicationInfo.FromAssembly(null).Version);
    }

    // ---- wired into the runtime --------------------------------------------------------------------

    [Fact]
    public void A_headless_host_keeps_its_files_in_a_temporary_directory_of_its_own_made_only_when_needed()
    {
        // Declared outside the using block because the path is checked again after the host is
        // disposed.
        string data;
        using (var host = new HeadlessHost())
        {
            using var other = new HeadlessHost();
            data = host.Runtime.Storage.DataDirectory;
            Assert.NotEqual(data, other.Runtime.Storage.DataDirectory);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), data);

            // Frames and links touch no file; the link is recorded, not opened.
            host.Step(3);
            Assert.True(host.Runtime.Links.Open("https://example.org"));
            Assert.Equal(["https://example.org"], Assert.Single(host.Processes.Started).Arguments);
            // The path is known from the start, but the directory does not exist until something
            // is written.
            Assert.False(Directory.Exists(data));

            // The first write creates the directory and its config folder at once: the file is
            // there without a further step or a save call.
            host.Runtime.Preferences.SetInt("Highestscore", 5);
            Assert.True(File.Exists(Path.Combine(data, "config", PreferenceStore.FileName)));
        }
        // Disposing the host removes the directory it chose for itself; one passed in by the
        // caller is kept, as the next test shows.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_runtime_over_a_data_directory_saves_shows_due_reminders_each_frame_and_logs_there_when_asked()
    {
        using var temp = new TemporaryDirectory();
        using (var host = new HeadlessHost(dataDirectory: temp.Path))
        {
            var runtime = host.Runtime;
            runtime.Preferences.SetFloat("Master Volume", -80f);
            var notifications = runtime.Notifications;
            // A clock set by hand fixes the present at 1 March, 10:00, one day before the reminder
            // is due, so the result does not depend on the real date.
            runtime.Clock = new ManualClock(new DateTime(2025, 3, 1, 10, 0, 0));
            notifications.RegisterChannel("MAIN_CHANNEL", "Main", "Main notifications.", 3);
            notifications.Schedule("MAIN_CHANNEL", "Come back", "Beat your record", new DateTime(2025, 3, 2, 10, 0, 0));
            runtime.Permissions.Request(NotificationPermissions.PostNotifications);
            runtime.LogToDataDirectory("ostravel-bricks.log");
            // Asking twice for the same file must not double the output: the log read at the end
            // holds a single line.
            runtime.LogToDataDirectory("ostravel-bricks.log");

            host.Step();
            // The first frame comes before the due time, so the reminder stays pending.
            Assert.Single(notifications.Pending);
            ((ManualClock)runtime.Clock).Advance(TimeSpan.FromDays(1));
            // The clock now stands at exactly 2 March, 10:00; a reminder is due at its very time,
            // not just after it.
            host.Step();

            Assert.Empty(notifications.Pending);
            var shown = Assert.Single(host.Notifications.Presented);
            Assert.Equal(("Come back", "Beat your record"), (shown.Title, shown.Text));
            Assert.Empty(host.Processes.Started);
        }

        // Read once the host has been disposed.
        var log = File.ReadAllLines(Path.Combine(temp.Path, "ostravel-bricks.log"));
        Assert.Equal(["Notification: Come back — Beat your record"], log);
        Assert.True(File.Exists(Path.Combine(temp.Path, NotificationService.FileName)));
        Assert.True(File.Exists(Path.Combine(temp.Path, NotificationPermissions.FileName)));

        // The directory was given, so it stays; the next run over it sees everything.
        var next = new Runtime(dataDirectory: temp.Path, processes: new RecordingProcessStarter());
        // This runtime shares nothing with the first but the directory, so the volume, the
        // displayed reminder and the granted permission must all have come from its files.
        Assert.Equal(-80f, next.Preferences.GetFloat("Master Volume"));
        Assert.Single(next.Notifications.Displayed);
        Assert.True(next.Permissions.IsGranted(NotificationPermissions.PostNotifications));
    }
}
