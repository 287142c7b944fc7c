using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;

namespace Ostravel.App;

/// <summary>
/// Recording a run for <c>--record FILE</c>, and playing one back headless for <c>--headless --replay FILE</c> or in
/// the window for <c>--replay FILE</c>: the
/// replay starts from the files and settings it carries, in a data directory of its own, and prints the summary
/// line the recorded run printed. A replay that cannot be played as it was is refused in one line before anything
/// plays, and nothing of the player's is touched.
/// </summary>
internal static class ReplayRuns
{
    /// <summary>Keeps the run's start in its recording; before the scene loads.</summary>
    public static void RecordStart(Runtime runtime) => MatchReplays.RecordStart(runtime);

    /// <summary>Keeps the settings that change play in the recording, once the scene and the demo player are in place.</summary>
    public static void RecordSettings(Runtime runtime, AppOptions options, bool directStart)
    {
        var recorder = runtime.Recorder;
        if (directStart)
            recorder.SetSetting(MatchReplays.StartSetting, MatchReplays.DirectStart);
        if (options.Screen != null)
            recorder.SetSetting(MatchReplays.ScreenSetting, options.Screen);
        if (runtime.FindFirst<DemoPilot>() is { } pilot)
        {
            recorder.SetSetting(MatchReplays.DemoSetting, "1");
            recorder.SetSetting(MatchReplays.DemoBallsSetting, pilot.extraBalls.ToString(System.Globalization.CultureInfo.InvariantCulture));
            recorder.SetSetting(MatchReplays.DemoAimFromSetting, pilot.aimFromFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (pilot.person is { } person)
            {
                recorder.SetSetting(MatchReplays.DemoPlayerSetting, PlayerModel.NameOf(person));
                recorder.SetSetting(MatchReplays.DemoPlayerSeedSetting, pilot.personSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Writes the whole run's replay to the file; a failure is one line on the error output.</summary>
    public static bool TrySave(Runtime runtime, string path, TextWriter error)
    {
        try
        {
            var replay = runtime.Recorder.TakeReplay();
            // The player's file: never made into a folder that is not there, never over what is not a regular file.
            AtomicFile.ReplaceRegularFile(path, replay.ToBytes());
            runtime.Log.Line($"Replay of {replay.FrameCount} frames written to {path}");
            return true;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write the replay to {path}: {problem.Message}");
            return false;
        }
    }

    /// <summary>Reads a replay and checks that this game can play it as it was played; false after one line saying why not.</summary>
    public static bool TryOpen(string path, TextWriter error, out Replay replay)
    {
        replay = null!;
        try
        {
            replay = Replay.Load(path);
        }
        catch (ReplayFileException problem)
        {
            error.WriteLine($"Cannot play the replay {path}: {problem.Message}.");
            return false;
        }
        if (MatchReplays.Problem(replay, ApplicationInfo.FromEntryAssembly().FullVersion) is { } why)
        {
            error.WriteLine($"Cannot play the replay {path}: {why}.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The options the recorded run played with, for loading the scene as it was loaded. A replay of a later match
    /// brings the demo player as it was at that match's load (see <see cref="MatchReplays.RestoreStart"/>): no
    /// other is made.
    /// </summary>
    public static AppOptions PlayedOptions(Replay replay, AppOptions options)
    {
        var settings = replay.Settings;
        var demo = settings.ContainsKey(MatchReplays.DemoSetting) && !MatchReplays.CarriesDemoPilot(replay);
        return options with
        {
            Demo = demo,
            DemoBalls = demo && settings.TryGetValue(MatchReplays.DemoBallsSetting, out var balls) ? int.Parse(balls) : 0,
            DemoAimFrom = demo && settings.TryGetValue(MatchReplays.DemoAimFromSetting, out var aim) ? int.Parse(aim) : null,
            DemoPlayer = demo && settings.TryGetValue(MatchReplays.DemoPlayerSetting, out var player) ? PlayerModel.Named(player) : null,
            DemoPlayerSeed = demo && settings.TryGetValue(MatchReplays.DemoPlayerSeedSetting, out var playerSeed) ? int.Parse(playerSeed) : null,
            Screen = settings.GetValueOrDefault(MatchReplays.ScreenSetting),
        };
    }

    public static bool StartsDirectly(Replay replay) =>
        replay.Settings.GetValueOrDefault(MatchReplays.StartSetting) == MatchReplays.DirectStart;

    /// <summary>Plays the replay without a window and prints the summary line of its last frame.</summary>
    public static int PlayHeadless(AppOptions options, TextWriter output, TextWriter error)
    {
        // A shutdown, a lost terminal or Ctrl+C ends the replay where it is, with its summary line, as a run ends.
        using var signals = new QuitSignals();
        if (!TryOpen(options.ReplayPath!, error, out var replay))
            return Program.Failed;
        var (width, height) = replay.FirstScreen;
        // A data directory of its own, which goes when the replay ends: nothing of the player's is read or written.
        using var host = new HeadlessHost(Math.Max(1, width), Math.Max(1, height), seed: replay.Seed);
        var runtime = host.Runtime;
        // A hook that threw in the recorded run throws again here: logged, and the match plays on as it did.
        host.RethrowHookFailures = false;
        runtime.Log.AddSink(new WarningLogSink(error));
        var player = new ReplayPlayer(runtime, replay);
        MatchReplays.RestoreStart(runtime, replay);
        if (!Program.TryLoadGameplay(runtime, PlayedOptions(replay, options), error))
            return Program.Failed;
        player.Bounds = MatchReplays.PlayBounds();
        var limit = options.Desktop.Frames > 0 ? options.Desktop.Frames : int.MaxValue;
        if (host.StepReplay(player) && StartsDirectly(replay))
            host.Find<GameLoopManager>().StartGame();
        while (player.FramesPlayed < limit && !signals.QuitRequested && host.StepReplay(player)) { }
        if (player.StoppedBecause is { } why)
        {
            error.WriteLine($"The replay {options.ReplayPath} stops {why}.");
            return Program.Failed;
        }
        output.WriteLine(Program.Summary(runtime));
        return 0;
    }

    /// <summary>
    /// Plays the replay in the window, the fingers drawn and the viewer's keys taking it back and forth, until the
    /// viewer leaves; then prints the summary line of the frame it stopped on.
    /// </summary>
    public static int PlayInWindow(AppOptions options, ShapedTextRenderer shaped, TextWriter output, TextWriter error)
    {
        if (!TryOpen(options.ReplayPath!, error, out var replay))
        {
            shaped.Dispose();
            return Program.Failed;
        }
        ReplaySession Start() => NewSession(replay, options, why => error.WriteLine($"The replay {options.ReplayPath} stops {why}."));
        var first = Start();
        var desktop = options.Desktop.WindowSize == null && !options.Desktop.Fullscreen
            ? options.Desktop with { WindowSize = replay.FirstScreen }
            : options.Desktop;
        GameWindow window;
        try
        {
            window = GameWindow.Open(first.Runtime, desktop, shaped);
        }
        catch (InvalidOperationException problem)
        {
            first.Dispose();
            error.WriteLine(problem.Message);
            return Program.Failed;
        }
        using var viewer = new ReplayViewer(window.Host, Start, first);
        SpeakTo(viewer, ScreenLanguage.Stored(first.Runtime));
        using (window)
        {
            window.Host.Frames = viewer;
            if (options.ReplaySpeed is { } speed)
                viewer.Transport.SetSpeed(speed);
            window.Run();
            output.WriteLine(Program.Summary(viewer.Shown));
        }
        return options.Desktop.ScreenshotPath != null && !window.Host.ScreenshotWritten ? Program.Failed : 0;
    }

    /// <summary>
    /// A session of the replay, loaded as the recorded run was, in the language it was played in: the screens are laid
    /// out by reading direction, so a tap recorded in one language lands elsewhere in the other.
    /// A session that leaves what the recorded run could reach stops there, and <paramref name="stopped"/> hears why.
    /// </summary>
    private static ReplaySession NewSession(Replay replay, AppOptions options, Action<string> stopped)
    {
        var played = PlayedOptions(replay, options);
        var session = new ReplaySession(replay, runtime =>
        {
            MatchReplays.RestoreStart(runtime, replay);
            Program.TryLoadGameplay(runtime, played, TextWriter.Null);
        }, StartsDirectly(replay) ? runtime => runtime.FindFirst<GameLoopManager>()?.StartGame() : null);
        var bounds = MatchReplays.PlayBounds();
        session.Player.Bounds = runtime =>
        {
            var why = bounds(runtime);
            if (why != null)
                stopped(why);
            return why;
        };
        return session;
    }

    // The replay picked from the list being read and checked away from the window's thread, and what came of it.
    private static (string Path, Task<Replay?> Check, StringWriter Problem)? checking;

    /// <summary>
    /// A replay picked from the pause tab's list: it is read and checked off the window's thread (a long one takes a
    /// moment, and the window goes on drawing and answering meanwhile), then the window shows it until the viewer
    /// leaves with Escape, and goes back to the paused match. A replay that cannot be played is one log line and the
    /// match stays. Called every frame.
    /// </summary>
    public static void WatchRequested(GameWindow window, AppOptions options)
    {
        var runtime = window.Runtime;
        if (window.Host.Frames != null)
            return;
        if (checking is not { } pending)
        {
            if (runtime.Replays.TakeWatchRequest() is not { } requested)
                return;
            var problem = new StringWriter();
            checking = (requested, Task.Run(() => TryOpen(requested, problem, out var opened) ? opened : null), problem);
            runtime.Log.Line("Checking the replay " + requested);
            return;
        }
        if (!pending.Check.IsCompleted)
            return;
        checking = null;
        // A request made while this one was being checked gives way to it.
        runtime.Replays.TakeWatchRequest();
        var path = pending.Path;
        if (pending.Check.IsFaulted || pending.Check.Result is not { } replay)
        {
            var why = pending.Check.Exception?.InnerException is { } failure
                ? $"Cannot play the replay {path}: {failure.Message.ReplaceLineEndings(" ")}."
                : pending.Problem.ToString().Trim();
            runtime.Log.Line(why);
            return;
        }
        ReplaySession Start() => NewSession(replay, options, why => runtime.Log.Line($"The replay {path} stops {why}."));
        ReplayViewer? viewer = null;
        viewer = new ReplayViewer(window.Host, Start, Start(), () =>
        {
            viewer!.GiveBackWindow();
            viewer.Dispose();
            runtime.Log.Line("Back to the match from the replay");
        });
        SpeakTo(viewer, ScreenLanguage.Stored(runtime));
        window.Host.Frames = viewer;
        runtime.Log.Line("Watching the replay " + path);
    }

    // The watching bar in the screens' language; the match's own controls for live play left out.
    private static void SpeakTo(ReplayViewer viewer, ScreenTexts texts)
    {
        viewer.HiddenCanvasOrders = [GameplayScreens.GuidesSortOrder, GameplayScreens.HudControlsSortOrder];
        viewer.Controls.Title = texts.ReplayWatching;
        viewer.Controls.KeysText = texts.ReplayKeys;
        viewer.Controls.RightToLeft = texts.RightToLeft;
    }
}
