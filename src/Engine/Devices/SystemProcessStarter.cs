using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Ostravel.Engine;

/// <summary>
/// Starts real processes: no shell, arguments as a list, fire and forget. A program that exits with an error
/// is reported as one log line at the next <see cref="Update"/>, on the main thread.
/// </summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    private readonly ConcurrentQueue<string> reports = new();
    private readonly Log log;

    public SystemProcessStarter(Log log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    public string? Find(string program)
    {
        if (string.IsNullOrEmpty(program) || program.Contains('/'))
            return null;
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry would find programs in whatever directory the game was started from.
            if (!Path.IsPathRooted(directory))
                continue;
            var candidate = Path.Combine(directory, program);
            if (IsExecutableFile(candidate))
                return candidate;
        }
        return null;
    }

    public bool TryStart(string program, IReadOnlyList<string> arguments, out string failure)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var name = Path.GetFileName(program);
        process.Exited += (_, _) => ReportExit(process, name);
        try
        {
            process.Start();
            failure = "";
            return true;
        }
        catch (Exception error) when (error is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            process.Dispose();
            failure = $"{name} could not be started: {error.Message}";
            return false;
        }
    }

    public void Update()
    {
        while (reports.TryDequeue(out var line))
            log.Line(line);
    }

    private void ReportExit(Process process, string name)
    {
        // Runs on a worker thread: the line waits in the queue for the main thread.
        try
        {
            if (process.ExitCode != 0)
                reports.Enqueue($"{name} exited with code {process.ExitCode}");
        }
        catch (InvalidOperationException)
        {
        }
        finally
        {
            process.Dispose();
        }
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            if (OperatingSystem.IsWindows())
                return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
