using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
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
    /// line the app prints gives the span from process start to the first frame itself, when it prints one. In the
    /// window each launch of the app is followed by one of the bare window (one cleared frame, built or published as
    /// the app is), and the ratio of their first presented frames is printed: how much the game adds to a window.
    /// </summary>
    public static void StartUp(int runs)
    {
        Console.WriteLine($"start-up, {runs} launches each: launch to exit (ms), first frame run headless or presented in the window (ms, from the app's line), peak working set (MB)");
        Report("headless", runs, [("headless", AppPath, ["--headless", "--frames", "1"])]);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped, no DISPLAY (run Xvfb :99 & and DISPLAY=:99)");
            return;
        }
        var bare = BarePath();
        var firstFrames = Report("window", runs, [
            ("window", AppPath, ["--frames", "1", "--mute", "--windowed", "540x960"]),
            ("bare", bare, ["--frames", "1", "--windowed", "540x960"])]);
        Console.WriteLine($"first presented frame, game / bare window: {firstFrames[0] / firstFrames[1]:0.00} (medians; {BareBuild})");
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
        Console.WriteLine($"window, demo, {(uncapped ? "uncapped" : "capped at 60 fps")}, {frames} frames: closing line; then the bare window "
            + "drawing as many quads a frame (half balls, half their trails) with the same pacing, and the game's frame over the bare one's");
        var bare = uncapped ? null : BarePath();
        foreach (var balls in ballCounts)
        {
            string[] args = ["--demo", "--balls", balls.ToString(CultureInfo.InvariantCulture), "--mute",
                "--windowed", "540x960", "--frames", frames.ToString(CultureInfo.InvariantCulture)];
            var run = Launch(uncapped ? [.. args, "--uncapped"] : args);
            var closing = run.Output.Split('\n').LastOrDefault(l => l.Contains("Window closed after", StringComparison.Ordinal)) ?? "(no closing line)";
            Console.WriteLine($"{balls,5} balls: {closing.Trim()}  [peak {run.PeakMegabytes:0} MB]");
            var game = FrameLine().Match(closing);
            if (bare == null || !game.Success)
                continue;
            var quads = (int)Math.Round(double.Parse(game.Groups["quads"].Value, CultureInfo.InvariantCulture));
            var bareRun = Launch(bare, ["--quads", quads.ToString(CultureInfo.InvariantCulture), "--windowed", "540x960",
                "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            var bareClosing = bareRun.Output.Split('\n').LastOrDefault(l => l.Contains("Bare window closed after", StringComparison.Ordinal)) ?? "(no closing line)";
            Console.WriteLine($"{"",5}  bare: {bareClosing.Trim()}");
            var plain = FrameLine().Match(bareClosing);
            if (plain.Success)
            {
                // Drawing and presenting are what the quads cost; the game's frame also carries its update (the physics step).
                var gameSplit = SplitLine().Match(closing);
                var bareSplit = SplitLine().Match(bareClosing);
                Console.WriteLine($"{"",5}  game / bare: median {Ratio(game, plain, "median"):0.00}, 99th percentile {Ratio(game, plain, "p99"):0.00}, "
                    + $"drawing and presenting {(Sum(gameSplit) / Sum(bareSplit)):0.00}");
            }
        }
    }

    private static double Sum(Match split) =>
        double.Parse(split.Groups["draw"].Value, CultureInfo.InvariantCulture) + double.Parse(split.Groups["present"].Value, CultureInfo.InvariantCulture);

    private static double Ratio(Match game, Match bare, string group) =>
        double.Parse(game.Groups[group].Value, CultureInfo.InvariantCulture) / double.Parse(bare.Groups[group].Value, CultureInfo.InvariantCulture);

    // Each program launched in turn, round after round, so the machine's other load falls on them alike; the first
    // round pays for the disk cache and is not counted. The median first frame of each, in order.
    private static double[] Report(string name, int runs, (string Name, string Path, string[] Args)[] programs)
    {
        var spans = programs.Select(_ => new List<double>()).ToArray();
        var firstFrames = programs.Select(_ => new List<double>()).ToArray();
        var peaks = programs.Select(_ => new List<double>()).ToArray();
        for (var i = 0; i < runs + 1; i++)
        {
            for (var p = 0; p < programs.Length; p++)
            {
                var run = Launch(programs[p].Path, programs[p].Args);
                if (i == 0)
                    continue;
                spans[p].Add(run.Milliseconds);
                peaks[p].Add(run.PeakMegabytes);
                var match = FirstFrameLine().Match(run.Output);
                if (match.Success)
                    firstFrames[p].Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        for (var p = 0; p < programs.Length; p++)
        {
            var frames = firstFrames[p];
            var first = frames.Count > 0 ? $"{Median(frames),8:0} ({frames.Min():0}..{frames.Max():0})" : "  (no line)";
            Console.WriteLine($"{programs[p].Name,-9} launch to exit {Median(spans[p]),6:0} ({spans[p].Min():0}..{spans[p].Max():0})  first frame {first}  peak {Median(peaks[p]):0} MB ({peaks[p].Min():0}..{peaks[p].Max():0})");
        }
        return firstFrames.Select(Median).ToArray();
    }

    /// <summary>How the bare window was made: as the app is (published, for a named program; built, for the bench's own).</summary>
    private static string BareBuild => App != null
        ? $"the bare window published as scripts/release publishes {RuntimeInformation.RuntimeIdentifier}"
        : $"the bare window built {Configuration}";

    private static string Configuration => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    private static string Root => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    private static string? barePath;

    // The bare window (bench/BareWindow), built or published once a run: published self-contained, ReadyToRun and
    // single-file as the release script publishes the Linux build when the app timed is a published one, else built
    // as the bench was.
    private static string BarePath()
    {
        if (barePath != null)
            return barePath;
        var project = Path.Combine(Root, "bench", "BareWindow", "BareWindow.csproj");
        var output = Path.Combine(Root, "bench", "BareWindow", "bin", App != null ? "published" : Configuration + "-bench");
        string[] command = App != null
            ? ["publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "-p:PublishReadyToRun=true",
                "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", output]
            : ["build", project, "-c", Configuration, "-o", output];
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command.Concat(["--verbosity", "quiet", "-clp:ErrorsOnly"]))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The bare window did not build: {text.Result}{error.Result}");
        barePath = Path.Combine(output, "bare-window");
        return barePath;
    }

    private static (double Milliseconds, double PeakMegabytes, string Output) Launch(string[] args) => Launch(AppPath, args);

    private static (double Milliseconds, double PeakMegabytes, string Output) Launch(string program, string[] args)
    {
        using var data = new Ostravel.Engine.TemporaryDirectory();
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("peak-kb %M");
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (program != barePath)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.Path);
        }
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

    [GeneratedRegex(@"First (?:gameplay )?frame (?:presented )?(\d+(?:\.\d+)?) ms after process start")]
    private static partial Regex FirstFrameLine();

    // The closing line of the game's window or the bare window's: median and 99th percentile frame, quads a frame.
    [GeneratedRegex(@"\(median (?<median>[\d.]+), 99th percentile (?<p99>[\d.]+)\).*?(?<quads>[\d.]+) quads a frame")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"(?<draw>[\d.]+) ms drawing.*?(?<present>[\d.]+) ms presenting")]
    private static partial Regex SplitLine();

    [GeneratedRegex(@"peak-kb (\d+)")]
    private static partial Regex PeakLine();
}
