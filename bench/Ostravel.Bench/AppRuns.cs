using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ostravel.Bench;

/// <summary>
/// Runs of the built app as a child process: start-up to the first gameplay frame (headless: run; in the window:
/// presented), with the peak working set, and frame times and draw calls of the window playing the demo with N balls.
/// The app is the one this bench builds beside it (src/App, same configuration) unless another is named, such as a
/// published build; <c>/usr/bin/time</c> reports the child's peak resident set.
/// </summary>
public static partial class AppRuns
{
    /// <summary>The program to launch; null for the one built beside the bench.</summary>
    public static string? App { get; set; }

    private static string AppPath
    {
        get
        {
            if (App != null)
                return File.Exists(App) ? Path.GetFullPath(App) : throw new FileNotFoundException("No such program", App);
            // bench/Ostravel.Bench/bin/<Configuration>/net10.0/ → src/App/bin/<Configuration>/net10.0/Ostravel.App
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var app = Path.Combine(root, "src", "App", "bin", configuration, framework, "ostravel-bricks");
            if (!File.Exists(app))
                throw new FileNotFoundException($"Build the app first: dotnet build -c {configuration} src/App", app);
            return app;
        }
    }

    /// <summary>
    /// Launches the app <paramref name="runs"/> times with one frame to run, each time timing the span from the
    /// launch to the end of the process: start-up, the first gameplay frame and the way out. The first-frame
    /// line the app prints gives the span from process start to the first frame itself, when it prints one.
    /// </summary>
    public static void StartUp(int runs)
    {
        Console.WriteLine($"start-up, {runs} launches each: launch to exit (ms), first frame run headless or presented in the window (ms, from the app's line), peak working set (MB)");
        Report("headless", runs, ["--headless", "--frames", "1"], window: false);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("window: skipped, no DISPLAY (run Xvfb :99 & and DISPLAY=:99)");
        else
            Report("window", runs, ["--frames", "1", "--mute", "--windowed", "540x960"], window: true);
    }

    /// <summary>
    /// The window playing the demo with N balls kept in play besides the player's own, capped at the game's 60 frames a
    /// second (or uncapped): frame times, the split of a frame and draw calls, from its closing line.
    /// </summary>
    public static void Window(int[] ballCounts, int frames, bool uncapped)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped, no DISPLAY (run Xvfb :99 & and DISPLAY=:99)");
            return;
        }
        Console.WriteLine($"window, demo, {(uncapped ? "uncapped" : "capped at 60 fps")}, {frames} frames: closing line");
        foreach (var balls in ballCounts)
        {
            string[] args = ["--demo", "--balls", balls.ToString(CultureInfo.InvariantCulture), "--mute",
                "--windowed", "540x960", "--frames", frames.ToString(CultureInfo.InvariantCulture)];
            var run = Launch(uncapped ? [.. args, "--uncapped"] : args);
            var closing = run.Output.Split('\n').LastOrDefault(l => l.Contains("Window closed after", StringComparison.Ordinal)) ?? "(no closing line)";
            Console.WriteLine($"{balls,5} balls: {closing.Trim()}  [peak {run.PeakMegabytes:0} MB]");
        }
    }

    private static void Report(string name, int runs, string[] args, bool window)
    {
        var spans = new List<double>();
        var firstFrames = new List<double>();
        var peaks = new List<double>();
        for (var i = 0; i < runs + 1; i++)
        {
            var run = Launch(args);
            if (i == 0)
                continue; // the first launch pays for the disk cache
            spans.Add(run.Milliseconds);
            peaks.Add(run.PeakMegabytes);
            var match = FirstFrameLine().Match(run.Output);
            if (match.Success)
                firstFrames.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        var first = firstFrames.Count > 0 ? $"{Median(firstFrames),8:0} ({firstFrames.Min():0}..{firstFrames.Max():0})" : "  (no line)";
        Console.WriteLine($"{name,-9} launch to exit {Median(spans),6:0} ({spans.Min():0}..{spans.Max():0})  first frame {first}  peak {Median(peaks):0} MB ({peaks.Min():0}..{peaks.Max():0})");
    }

    private static (double Milliseconds, double PeakMegabytes, string Output) Launch(string[] args)
    {
        using var data = new Ostravel.Engine.TemporaryDirectory();
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("peak-kb %M");
        start.ArgumentList.Add(AppPath);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data.Path);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        watch.Stop();
        // The app logs its first gameplay frame into the data directory's log.
        var log = Path.Combine(data.Path, "ostravel-bricks.log");
        var text = output.Result + error.Result + (File.Exists(log) ? File.ReadAllText(log) : "");
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The app exited with {process.ExitCode}: {text}");
        var peak = PeakLine().Match(text);
        return (watch.Elapsed.TotalMilliseconds, peak.Success ? double.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture) / 1024 : double.NaN, text);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    [GeneratedRegex(@"First gameplay frame (?:presented )?(\d+(?:\.\d+)?) ms after process start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"peak-kb (\d+)")]
    private static partial Regex PeakLine();
}
