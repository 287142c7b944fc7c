using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// The SaveLoop child: a headless match over a data directory that saves as fast as it can and says so line by
/// line (see its program), started on the dotnet host running the tests.
/// </summary>
public static class CrashKillChild
{
    private const string Name = "SaveLoop";

    /// <summary>Starts it; its output lines go into <paramref name="lines"/> (the caller reads the error output).</summary>
    public static Process Start(string dataDirectory, int seed, BlockingCollection<string> lines)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The start records the tutorial clips on a scratch host of its own, whose folder a kill leaves behind:
        // those folders go into the data directory, which the test removes, rather than into the system's.
        var scratch = Directory.CreateDirectory(Path.Combine(dataDirectory, "scratch")).FullName;
        start.Environment["TMPDIR"] = scratch;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, Name + ".dll"));
        start.ArgumentList.Add(dataDirectory);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lines.Add(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        return child;
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var process = Environment.ProcessPath;
        return process != null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
    }
}
