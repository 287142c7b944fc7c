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

    public string? Find(string program) => ProgramPath.Find(program);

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
}
