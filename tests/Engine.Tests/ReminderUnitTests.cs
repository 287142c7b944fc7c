/*
 * Schedules reminders through SystemdReminderTimers and checks what it leaves on disk, in the log
 * and in the recorded process starts. One test takes names full of characters that are special in
 * unit files, reads the ExecStart line back into words, and has Verify run the real
 * systemd-analyze on the written service and timer. The other gives program paths that must be
 * refused, and expects one log line in place of an exception, a service file or a started process.
 */
using System.Diagnostics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>The units written for a reminder, whatever the data directory's name holds.</summary>
public class ReminderUnitTests
{
    private static readonly DateTime Start = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>Names that a careless user or a hostile environment gives the data directory.</summary>
    public static TheoryData<string> AwkwardNames => new()
    {
        "new\nline\nExecStart=/bin/false",
        "carriage\rreturn",
        "double\"quote",
        "single'quote",
        "back\\slash",
        "dollar$HOME${HOME}$$",
        "percent%h%%",
        "back`tick`",
        "semi;colon ; ;",
        "spa ce\tand tab",
        "نمی\u200Cخوای ü 日本",
        "ends in a backslash\\",
        "bell\a del\u007F next\u0085",
    };

    [SystemdAnalyzeTheory]
    [MemberData(nameof(AwkwardNames))]
    public void A_data_directory_of_any_name_gives_units_systemd_accepts_and_reads_back_to_the_same_path(string name)
    {
        using var temp = new TemporaryDirectory();
        var units = Path.Combine(temp.Path, "units");
        var data = Path.Combine(temp.Path, name, "data");
        var log = new Log();
        var timers = new SystemdReminderTimers(new RecordingProcessStarter(), log, units, ["/bin/true"], data);

        timers.Schedule(new Notification(7, "MAIN_CHANNEL", "t", "x", Start.AddHours(24)));

        // Schedule reports a failure in the log rather than by throwing, so this is checked first;
        // otherwise a refused name would only show up as a missing file further down.
        Assert.DoesNotContain(log.Recent, l => l.StartsWith("Could not", StringComparison.Ordinal));
        var service = Path.Combine(units, timers.UnitName(7) + ".service");
        var exec = SystemdExecLine.OnlyExecStart(File.ReadAllText(service));
        // Comparing whole word lists catches a name that was split at a space, expanded at a
        // dollar or percent sign, or left with its quoting on: the data path must come back as one
        // word.
        Assert.Equal(["/bin/true", "--show-reminder", "7", "--data-dir", data], SystemdExecLine.Words(exec));
        var (status, said) = Verify(service, Path.Combine(units, timers.UnitName(7) + ".timer"));
        Assert.True(status == 0 && said.Length == 0, $"systemd-analyze verify exited {status}: {said}");
    }

    [Theory]
    [InlineData("relative/ostravel-bricks")]
    [InlineData("-/usr/bin/ostravel-bricks")]
    [InlineData("/usr/bin/half {pair}")]
    public void A_program_systemd_would_read_otherwise_gets_no_timer_and_one_line(string program)
    {
        // Half a surrogate pair does not survive the test runner's table, so it is put in here.
        program = program.Replace("{pair}", "\uD800", StringComparison.Ordinal);
        using var temp = new TemporaryDirectory();
        var log = new Log();
        var processes = new RecordingProcessStarter();
        var timers = new SystemdReminderTimers(processes, log, temp.Path, [program], temp.Path);

        timers.Schedule(new Notification(3, "MAIN_CHANNEL", "t", "x", Start.AddHours(24)));

        Assert.StartsWith("Could not set a timer for reminder 3 (", Assert.Single(log.Recent));
        // The refusal has to come before any side effect, so neither a process nor a service file
        // may be left behind.
        Assert.Empty(processes.Started);
        Assert.Empty(Directory.EnumerateFiles(temp.Path, "*.service", SearchOption.AllDirectories));
    }

    private static (int Status, string Said) Verify(params string[] files)
    {
        var start = new ProcessStartInfo(ProgramPath.Find("systemd-analyze")!) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("verify");
        foreach (var file in files)
            start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read here. Reading
        // them one after the other could hang once the child fills the pipe nobody is reading.
        var said = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, (said.Result + output).Trim());
    }
}
