using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;
using Ostravel.Scoring;

namespace Ostravel.App;

/// <summary>
/// Entry point. With no arguments it opens the desktop window on the gameplay scene; <c>--headless</c> plays
/// the match without a window and prints one summary line; <c>new-wave-config [folder]</c> writes a wave file
/// with every setting at its default. One game runs per data directory. Exit codes: 0 done, 1 something failed
/// (no display, a bad wave file, no screenshot), 2 a bad command line, 3 no font that can show Persian, 4 the
/// game is already running on the same data directory.
/// </summary>
public static class Program
{
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoFont = 3;
    public const int AlreadyRunning = 4;

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
            WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the app; tests give their own writers and a font matcher of their own.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, IFontMatcher? fontMatcher = null, BundledFonts? bundledFonts = null)
    {
        if (AppOptions.AsksForHelp(args))
        {
            output.WriteLine(AppOptions.Usage);
            return 0;
        }
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
            if (options.Mode == AppMode.Version)
            {
                output.WriteLine(BuildInfo.Line);
                return 0;
            }
        }
        catch (FormatException problem)
        {
            error.WriteLine(problem.Message);
            error.WriteLine(AppOptions.Usage);
            return BadCommandLine;
        }
        if (StartChecks.Problem(options, Environment.GetEnvironmentVariable) is { } refused)
        {
            error.WriteLine(refused);
            return BadCommandLine;
        }
        // Said here, before any lock or window: a folder would otherwise read as a missing file.
        if (options.ReplayPath != null && Directory.Exists(options.ReplayPath))
        {
            error.WriteLine($"Cannot play the replay {options.ReplayPath}: it is a folder.");
            return Failed;
        }
        return options.Mode switch
        {
            AppMode.NewWaveConfig => NewWaveConfig(options.Folder ?? Directory.GetCurrentDirectory(), output, error),
            AppMode.Headless => RunHeadless(options, output, error),
            AppMode.Install or AppMode.Uninstall => Install(options.Mode == AppMode.Install, StoragePaths.CurrentSystem, Environment.GetEnvironmentVariable, output, error),
            AppMode.ShowReminder => ShowReminder(options, error),
            _ => RunWindow(options, output, error, fontMatcher, bundledFonts),
        };
    }

    /// <summary><c>--install</c> (or <c>--uninstall</c>) on <paramref name="system"/>, its places read from <paramref name="environment"/>; the exit code.</summary>
    public static int Install(bool install, HostSystem system, Func<string, string?> environment, TextWriter output, TextWriter error)
    {
        if (DesktopEntry.NotOn(system, install) is { } elsewhere)
        {
            error.WriteLine(elsewhere);
            return BadCommandLine;
        }
        try
        {
            var dataHome = DesktopEntry.DataHome(environment);
            if (install)
            {
                var (entry, icons) = DesktopEntry.Install(dataHome, DesktopEntry.CurrentCommand());
                output.WriteLine($"Installed the desktop entry {entry}, the icon in {icons.Count} sizes, {icons[0]} to {icons[^1]}, and the description {DesktopEntry.MetainfoPath(dataHome)}");
            }
            else
            {
                var removed = DesktopEntry.Uninstall(dataHome, out var leftAlone);
                output.WriteLine(removed.Count == 0 ? "Nothing to remove: the game is not in the desktop's menu" : "Removed " + string.Join(" and ", removed));
                foreach (var left in leftAlone)
                    output.WriteLine(left);
                RemoveReminderTimers(output);
            }
            return 0;
        }
        catch (ArgumentException refused)
        {
            error.WriteLine((install ? "Could not install: " : "Could not uninstall: ") + refused.Message);
            return BadCommandLine;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine((install ? "Could not install: " : "Could not uninstall: ") + problem.Message.ReplaceLineEndings(" "));
            return Failed;
        }
    }

    /// <summary>The reminder timers the game set, of every data directory: an uninstall leaves none to start the game.</summary>
    private static void RemoveReminderTimers(TextWriter output)
    {
        if (SystemdReminderTimers.UserUnitDirectory(Environment.GetEnvironmentVariable) is not { } units)
            return;
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var processes = new SystemProcessStarter(log);
        var session = SystemdReminderTimers.UnitDirectoryOfSession(Environment.GetEnvironmentVariable, processes, out _) != null;
        var removed = SystemdReminderTimers.RemoveAllOfTheGame(units, processes, log, stop: session);
        if (removed.Count > 0)
            output.WriteLine($"Removed the reminder timers: {removed.Count} files under {units}");
    }

    /// <summary>The data directory the options and the environment name (the system's own by default); null after a line when there is none.</summary>
    private static string? DataDirectoryOf(AppOptions options, TextWriter error)
    {
        try
        {
            return StoragePaths.Resolve(options.DataDirectory, GameFiles.Storage).DataDirectory;
        }
        catch (InvalidOperationException problem)
        {
            error.WriteLine(problem.Message);
            return null;
        }
    }

    /// <summary>
    /// Shows one reminder whose timer came due. A game running on the data directory shows its reminders itself
    /// (and has taken the timer back), so then nothing is done.
    /// </summary>
    private static int ShowReminder(AppOptions options, TextWriter error)
    {
        if (DataDirectoryOf(options, error) is not { } dataDirectory)
            return Failed;
        using var held = InstanceLock.TryAcquire(dataDirectory, GameFiles.LockFileName, out var running, out var refusal);
        if (running)
            return 0;
        if (refusal != null)
        {
            error.WriteLine(refusal);
            return AlreadyRunning;
        }
        var runtime = new Runtime(dataDirectory: dataDirectory);
        runtime.Log.AddSink(new ConsoleLogSink());
        runtime.ReminderTimers = ReminderTimersFor(runtime, dataDirectory, quiet: true);
        if (!runtime.Notifications.ShowNow(options.ReminderId))
            runtime.Log.Line($"Reminder {options.ReminderId} is no longer pending");
        return 0;
    }

    private static IReminderTimers? ReminderTimersFor(Runtime runtime, string dataDirectory, bool quiet = false) =>
        ReminderTimersFor(runtime, dataDirectory, StoragePaths.CurrentSystem, Environment.GetEnvironmentVariable, quiet);

    /// <summary>
    /// The reminders' timers for a Linux desktop with a systemd user session; null (said once unless quiet) without
    /// one, and on Windows and macOS, where the game shows its reminders while it runs.
    /// </summary>
    public static IReminderTimers? ReminderTimersFor(Runtime runtime, string dataDirectory, HostSystem system, Func<string, string?> environment, bool quiet = false)
    {
        var why = "timers are made only on Linux desktops";
        var units = system == HostSystem.Linux ? SystemdReminderTimers.UnitDirectoryOfSession(environment, runtime.Processes, out why) : null;
        if (units == null)
        {
            if (!quiet)
                runtime.Log.Line($"Reminders show only while the game runs: {why}");
            return null;
        }
        return new SystemdReminderTimers(runtime.Processes, runtime.Log, units, DesktopEntry.CurrentCommand(), dataDirectory);
    }

    private static int NewWaveConfig(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            output.WriteLine("Wrote " + WaveConfigFile.WriteNew(folder));
            return 0;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write a wave file into {folder}: {problem.Message}");
            return Failed;
        }
    }

    /// <summary>
    /// Takes the data directory's lock for the run; false (after one line) when another game holds it, or when the
    /// lock file cannot be opened or locked in a directory that can be written: then nothing could keep a second
    /// game off the files, so even a first start is refused. A directory that cannot be written at all is no reason
    /// to stop: the game then plays on without saving, as it says itself.
    /// </summary>
    private static bool TryLockDataDirectory(string directory, TextWriter error, out FileLock? held)
    {
        held = InstanceLock.TryAcquire(directory, GameFiles.LockFileName, out var running, out var refusal);
        if (!running && refusal == null)
            return true;
        error.WriteLine(refusal ?? InstanceLock.AlreadyRunningMessage(GameFiles.GameName, directory));
        return false;
    }

    /// <summary>Where a headless run keeps its files: as asked, or in OSTRAVEL_DATA_DIR; null for a temporary directory of its own.</summary>
    public static string? HeadlessDataDirectory(AppOptions options, Func<string, string?> environment) =>
        options.DataDirectory ?? (environment(GameFiles.Storage.OverrideVariable) is { } moved && !string.IsNullOrWhiteSpace(moved) ? moved : null);

    private static int RunHeadless(AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.ReplayPath != null)
            return ReplayRuns.PlayHeadless(options, output, error);
        // First of all: a shutdown, a lost terminal or Ctrl+C from here on ends the run as the window's close does.
        using var signals = new QuitSignals();
        var dataDirectory = HeadlessDataDirectory(options, Environment.GetEnvironmentVariable);
        FileLock? held = null;
        if (dataDirectory != null && !TryLockDataDirectory(dataDirectory, error, out held))
            return AlreadyRunning;
        using var instance = held;
        using var host = new HeadlessHost(seed: options.Seed ?? 1, dataDirectory: dataDirectory);
        var runtime = host.Runtime;
        runtime.Log.AddSink(new WarningLogSink(error));
        ApplyOptions(runtime, options);
        runtime.LogToDataDirectory(GameFiles.LogFileName);
        ReplayRuns.RecordStart(runtime);
        if (!TryLoadGameplay(runtime, options, error))
            return Failed;
        ReplayRuns.RecordSettings(runtime, options, directStart: !options.Demo);
        // Without the pilot nobody taps: the match starts once the scene has settled on its first frame.
        host.Step();
        StartUpClock.FrameRun(runtime.Log);
        if (!options.Demo)
            host.Find<GameLoopManager>().StartGame();
        for (var frame = 1; frame < options.HeadlessFrames && !signals.QuitRequested; frame++)
            host.Step();
        output.WriteLine(Summary(runtime));
        if (signals.Received is { } signal)
        {
            // As the window quits on one: the quit hooks run and a running match is saved.
            runtime.Log.Line($"Quitting on {signal}");
            host.Quit();
        }
        runtime.Recorder.KeepIfFailed(GameFiles.FailedRunReplayFileName);
        if (options.RecordPath != null && !ReplayRuns.TrySave(runtime, options.RecordPath, error))
            return Failed;
        return 0;
    }

    private static int RunWindow(AppOptions options, TextWriter output, TextWriter error, IFontMatcher? fontMatcher, BundledFonts? bundledFonts)
    {
        FileLock? held = null;
        ShapedTextRenderer? shaped = null;
        string? dataDirectory = null;
        var refused = Failed;
        // Before anything is shown: the data directory's lock, the font (a machine without one is told so), and a
        // Wayland session without XWayland, where raylib's X11 window would crash.
        bool Ready()
        {
            dataDirectory = DataDirectoryOf(options, error);
            if (dataDirectory == null)
                return false;
            if (!TryLockDataDirectory(dataDirectory, error, out held))
            {
                refused = AlreadyRunning;
                return false;
            }
            try
            {
                shaped = ShapedTextRenderer.Open(options.FontPath, fontMatcher, bundledFonts);
            }
            catch (FontNotFoundException problem)
            {
                error.WriteLine(problem.Message);
                refused = NoFont;
                return false;
            }
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                && DesktopHost.DisplayProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } noDisplay)
            {
                error.WriteLine(noDisplay);
                return false;
            }
            return true;
        }
        try
        {
            return options.ReplayPath == null ? Play()
                : Ready() ? ReplayRuns.PlayInWindow(options, shaped!, output, error) : refused;
        }
        finally
        {
            held?.Dispose();
        }

        int Play()
        {
            Runtime? runtime = null;
            GameWindow? opened;
            try
            {
                // All of it, the scene too, is made while the graphics library opens the window; the tutorial's clips,
                // recorded by playing the game headless, beside it.
                opened = GameWindow.OpenWhile(() => Ready() && (runtime = Prepare(options, dataDirectory!, shaped!, error)) != null ? (runtime, shaped) : null,
                    options.Desktop with { WhileOpening = TutorialClips.RecordAhead });
            }
            catch (InvalidOperationException problem)
            {
                error.WriteLine(problem.Message);
                return Failed;
            }
            if (opened is not { } window)
            {
                shaped?.Dispose();
                return refused;
            }
            using (window)
            {
                var running = window.RunFrame();
                StartUpClock.FramePresented(runtime!.Log);
                while (running && window.RunFrame())
                    ReplayRuns.WatchRequested(window, options);
                output.WriteLine(Summary(runtime));
            }
            runtime.Recorder.KeepIfFailed(GameFiles.FailedRunReplayFileName);
            if (options.RecordPath != null && !ReplayRuns.TrySave(runtime, options.RecordPath, error))
                return Failed;
            return options.Desktop.ScreenshotPath != null && !window.Host.ScreenshotWritten ? Failed : 0;
        }
    }

    // The runtime of a window's play, its scene built; null after a line when the scene cannot be.
    private static Runtime? Prepare(AppOptions options, string dataDirectory, ShapedTextRenderer shaped, TextWriter error)
    {
        var runtime = new Runtime(new Screen(540, 960), seed: options.Seed, dataDirectory: options.DataDirectory, storageNames: GameFiles.Storage);
        runtime.Log.AddSink(new ConsoleLogSink(), hearsDebug: options.Verbose);
        // Before anything schedules a reminder: each becomes a timer that shows it even when the game is closed.
        runtime.ReminderTimers = ReminderTimersFor(runtime, dataDirectory);
        ApplyOptions(runtime, options);
        runtime.LogToDataDirectory(GameFiles.LogFileName);
        // The font asked for is tried first: when another is used, the first thing passed over says why.
        if (options.FontPath != null && shaped.Located is { PassedOver: [var refused, ..] } located && located.Path != Path.GetFullPath(options.FontPath))
            runtime.Log.Line($"--font is not used: {refused}");
        runtime.Log.Line($"Texts in {shaped.Located?.Family} ({shaped.Located?.FoundBy})");
        ReplayRuns.RecordStart(runtime);
        if (!TryLoadGameplay(runtime, options, error))
            return null;
        ReplayRuns.RecordSettings(runtime, options, directStart: false);
        return runtime;
    }

    private static void ApplyOptions(Runtime runtime, AppOptions options)
    {
        // The language asked for becomes the player's choice, as if picked in the pause menu.
        if (options.Language != null)
            runtime.Preferences.SetString(ScreenLanguage.PreferenceKey, options.Language);
        if (options.Screen != null)
            ScreenShowcase.Prepare(runtime, options.Screen);
        if (options.AdAvailability is { } rate)
            runtime.RewardedVideos.SetAvailability(rate);
    }

    internal static bool TryLoadGameplay(Runtime runtime, AppOptions options, TextWriter error)
    {
        int index;
        try
        {
            index = GameplayScene.Register(runtime, debugMenu: options.Debug);
        }
        catch (InvalidDataException problem)
        {
            error.WriteLine(problem.Message);
            return false;
        }
        runtime.Scenes.LoadScene(index);
        if (options.Sight)
            runtime.Scenes.KeepAcrossLoads(runtime.CreateObject("Sight Feed").AddComponent<SightFeed>().SceneObject);
        if (options.Screen != null)
            runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = options.Screen;
        if (options.Demo)
        {
            var pilotObject = runtime.CreateObject("Demo Pilot");
            // The pilot plays on through restarts, which rebuild the scene.
            runtime.Scenes.KeepAcrossLoads(pilotObject);
            var pilot = pilotObject.AddComponent<DemoPilot>();
            pilot.extraBalls = options.DemoBalls;
            pilot.person = options.DemoPlayer;
            pilot.personSeed = options.DemoPlayerSeed ?? options.Seed ?? 1;
            // For a picture, the last ball waits and is held drawn back over the final frames, aiming line showing.
            if (options.DemoAimFrom is { } aimFrom)
                pilot.aimFromFrame = aimFrom;
            else if (options.Desktop.ScreenshotPath != null)
                pilot.aimFromFrame = Math.Max(1, options.Desktop.Frames - 45);
        }
        return true;
    }

    /// <summary>
    /// One line on the match: frames, score, balls in play and in reserve, whether it is over; then the best score
    /// kept, and with the demo player how many matches it has started.
    /// </summary>
    public static string Summary(Runtime runtime)
    {
        var status = runtime.FindFirst<GameStatus>();
        var scoring = runtime.FindFirst<ScoreSystem>();
        var line = $"After {runtime.Time.FrameCount} frames: score {scoring?.CurrentScore ?? 0}, {status?.AmountOfBallsInScene ?? 0} balls in play, "
            + $"{status?.CurrentAmountOfReserveBalls ?? 0} in reserve, " + (status?.IsGameOver == true ? "game over" : "still playing")
            + $"; best score {scoring?.GetHighestScore() ?? 0}";
        var pilot = runtime.FindFirst<DemoPilot>();
        return pilot == null ? line : line + $", match {Math.Max(1, pilot.MatchesStarted)}";
    }
}
