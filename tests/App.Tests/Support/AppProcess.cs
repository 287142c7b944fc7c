using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostravel.App.Tests;

/// <summary>
/// The game's own program started as a child process on the dotnet host running the tests, its output read
/// line by line; for what only a separate process shows: signals, a second instance, the exit code. It starts
/// with every signal at its default, as from a player's terminal: a test run started in the background by a
/// script has SIGINT ignored, the child would inherit that, and the game rightly leaves an ignored Ctrl+C ignored.
/// </summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    public AppProcess(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        // GNU env resets the dispositions and then runs the host in its own place: the pid stays the game's.
        var start = new ProcessStartInfo("/usr/bin/env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ostravel-bricks.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything it printed so far, both outputs, in the order read.</summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public string Output => string.Join('\n', lines);

    public bool HasExited => process.HasExited;

    /// <summary>The process id, to find its window by.</summary>
    public int Id => process.Id;

    /// <summary>Waits for a line holding <paramref name="text"/>.</summary>
    public void WaitForLine(string step, string text, TimeSpan timeout) =>
        Step.Until(step, () => lines.Any(l => l.Contains(text, StringComparison.Ordinal)) || Exited(), timeout);

    /// <summary>
    /// Finds the game's window on the display by its process, brings it to the front with the keyboard focus and
    /// waits past the moment in which a click would only raise it; the window's id, for xdotool.
    /// </summary>
    public string ActivateWindow(TimeSpan timeout)
    {
        var id = "";
        Step.Until("the window is found on the display",
            () => (id = XInputFactAttribute.Run("search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))).Length > 0, timeout);
        id = id.Split('\n')[^1];
        XInputFactAttribute.Run("windowactivate", "--sync", id);
        Thread.Sleep(800);
        return id;
    }

    /// <summary>Sends a POSIX signal (15 SIGTERM, 1 SIGHUP, 2 SIGINT).</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the process to end and returns its exit code; kills it and fails after the timeout.</summary>
    public int WaitForExit(string step, TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Step \"{step}\": the game did not exit within {timeout.TotalSeconds:0} s. It printed:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private bool Exited()
    {
        if (!process.HasExited)
            return false;
        process.WaitForExit();
        throw new InvalidOperationException($"The game exited with {process.ExitCode} first. It printed:\n{Output}");
    }

    private void Keep(string? line)
    {
        if (line != null)
            lines.Enqueue(line);
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
