using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: a resizable portrait window, the mouse as touch 0, the keyboard,
/// the sound card, and one obvious loop — read input, run the frame, let the devices catch up, draw,
/// present, wait for the next frame at the game's target frame rate — until the window closes or the game
/// asks to quit. Going to the background and back sends
/// the application pause and focus hooks; minimised, the loop runs on at a low frame rate and draws nothing, so
/// those hooks run (the match is saved) and a close asks nothing of a window nobody sees. Closing, or SIGTERM,
/// SIGHUP and SIGINT, send the quit hook once and free the window and sound.
/// </summary>
/// <remarks>raylib keeps one window per process: one host at a time.</remarks>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The frame rate when the game sets none.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>The frame rate while minimised: enough to see a restore or a close at once, little work.</summary>
    public const int MinimisedFrameRate = 10;

    private readonly DesktopInput input = new();

    /// <summary>Draws the simulated rewarded video over everything and lets the player close it.</summary>
    public RewardedVideoOverlay VideoOverlay { get; private set; } = null!;
    private readonly ApplicationStateTracker application = new();
    private readonly Stopwatch clock = new();
    private readonly Stopwatch pace = new();
    private double lastFrameStart = -1;
    private double carriedTime;
    private readonly FramePacer pacer = new();
    private DesktopRenderer? renderer;
    private SoundCard? soundCard;
    private bool quitSent;
    private (int Gen0, int Gen1, int Gen2) collectionsAtOpen;
    private QuitSignals? signals;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new DesktopHostOptions();
        // A test that scripts its own pad keeps it.
        Runtime.Pad.Source ??= new RaylibPadSource();
    }

    public Runtime Runtime { get; }

    public DesktopHostOptions Options { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Frames run since the window opened.</summary>
    public int FramesRun { get; private set; }

    public FrameStats Stats { get; } = new();

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>The window's drawing: its screen layers, its text renderer, its draw-call count.</summary>
    public DesktopRenderer Renderer => renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>
    /// Whether a window can be opened at all: on Linux an X display must be named in the environment (the bundled
    /// raylib speaks X11 only; a Wayland desktop serves it through XWayland, which sets <c>DISPLAY</c>).
    /// </summary>
    public static bool DisplayAvailable => IsDisplayAvailable(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    /// <summary>The same, for a given system and environment.</summary>
    public static bool IsDisplayAvailable(bool linux, Func<string, string?> environment) => DisplayProblem(linux, environment) == null;

    /// <summary>Why no window can be opened, in one line; null when one can.</summary>
    public static string? DisplayProblem(bool linux, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!linux || !string.IsNullOrWhiteSpace(environment("DISPLAY")))
            return null;
        return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? "No display to open a window on: set DISPLAY (or run under Xvfb), or run headless."
            : "The game needs X11 or XWayland: this Wayland session names no X display (DISPLAY is not set); turn XWayland on, or run headless.";
    }

    /// <summary>Opens the window and the sound card; the runtime's screen and audio now follow them.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public void Open()
    {
        if (IsOpen)
            return;
        if (DisplayProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } noDisplay)
            throw new InvalidOperationException(noDisplay);
        var beside = StartBeside(Options);
        InitHidden(Options);
        Show(beside);
    }

    /// <summary>
    /// Opens the window while <paramref name="prepare"/> makes the runtime on another thread: the graphics library's
    /// start is the longest part of a start, and the game reads its files, its font and its scene meanwhile. The
    /// window is shown only once the runtime is there; when <paramref name="prepare"/> gives none (it has said why)
    /// it is closed unseen and null comes back. Without a display <paramref name="prepare"/> still runs first, so its
    /// refusals come before that one.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public static DesktopHost? OpenWhile(Func<Runtime?> prepare, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable) is { } noDisplay)
            return prepare() == null ? null : throw new InvalidOperationException(noDisplay);
        var made = Task.Run(prepare);
        var beside = StartBeside(options);
        InitHidden(options);
        Runtime? runtime = null;
        try
        {
            runtime = made.GetAwaiter().GetResult();
        }
        finally
        {
            if (runtime == null)
            {
                var (icons, signals) = Finish(beside);
                signals.Dispose();
                foreach (var image in icons ?? [])
                    Rl.UnloadImage(image);
                if (Rl.IsWindowReady())
                    Rl.CloseWindow();
            }
        }
        if (runtime == null)
            return null;
        var host = new DesktopHost(runtime, options);
        host.Show(beside);
        return host;
    }

    // What needs no window is made while the graphics library opens one, which is mostly waiting: the icons and the
    // shapes' texture (drawn on the CPU), the quit signals' handlers, and the game's own work.
    private static (Task<Raylib_cs.Image[]>? Icons, Task? Work, Task<QuitSignals> Signals) StartBeside(DesktopHostOptions options) => (
        options.Icon is { } draw && options.IconSizes.Count > 0 ? Task.Run(() => DrawIcons(options, draw)) : null,
        options.WhileOpening is { } work ? Task.Run(work) : null,
        Task.Run(() =>
        {
            _ = ShapeAtlas.MipChain;
            return new QuitSignals();
        }));

    // The work beside first, then the icons and signals it waited for.
    private static (Raylib_cs.Image[]? Icons, QuitSignals Signals) Finish((Task<Raylib_cs.Image[]>? Icons, Task? Work, Task<QuitSignals> Signals) beside)
    {
        beside.Work?.GetAwaiter().GetResult();
        return (beside.Icons?.GetAwaiter().GetResult(), beside.Signals.GetAwaiter().GetResult());
    }

    private static void InitHidden(DesktopHostOptions options)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always running: raylib would otherwise wait for events while minimised, and no frame would see the minimise.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        // Small and hidden first: the size asked for is bounded by the monitor, known only once the window is up.
        Rl.InitWindow(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight, options.Title);
    }

    private void Show((Task<Raylib_cs.Image[]>? Icons, Task? Work, Task<QuitSignals> Signals) beside)
    {
        var (iconImages, quitSignals) = Finish(beside);
        if (!Rl.IsWindowReady())
        {
            quitSignals.Dispose();
            foreach (var image in iconImages ?? [])
                Rl.UnloadImage(image);
            throw new InvalidOperationException("The window could not be opened: is a display available?");
        }
        IsOpen = true;
        signals = quitSignals;
        // Another program destroying the window, or the display going away, ends the match in order too.
        X11Errors.Install(Runtime.Log, SendQuitOnce);
        SetIcon(iconImages);
        // Escape belongs to the game (back, pause), not to raylib's close-on-escape.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(WindowSizing.MinimumWidth / 2, WindowSizing.MinimumHeight / 2);
        PlaceWindow();
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (Options.Fullscreen)
            Rl.ToggleBorderlessWindowed();
        // The window starts as asked; from now on only the game's requests change it.
        Runtime.Screen.RequestFullScreen(Options.Fullscreen);
        Runtime.Screen.TakeFullScreenChange(out _);
        SyncScreen();

        renderer = new DesktopRenderer(Runtime.Log);
        VideoOverlay = new RewardedVideoOverlay(Runtime);
        renderer.Overlay = VideoOverlay;
        if (Options.Audio)
        {
            soundCard = new SoundCard(Runtime);
            soundCard.Open();
        }
        else
        {
            Runtime.Audio = new NullAudioDevice();
        }
        // The host keeps the frame rate itself: raylib's own wait oversleeps by most of a millisecond a frame.
        Rl.SetTargetFPS(0);
        pace.Restart();
        pacer.Restart();
        lastFrameStart = -1;
        carriedTime = 0;
        FramesRun = 0;
        collectionsAtOpen = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        Runtime.Log.Line($"Window open: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, sound on {Runtime.Audio.Name}");
    }

    // The window's icon at each size asked for: the desktop shows the one that fits each place.
    private static Raylib_cs.Image[] DrawIcons(DesktopHostOptions options, Func<int, Raylib_cs.Image> draw)
    {
        var images = new Raylib_cs.Image[options.IconSizes.Count];
        for (var i = 0; i < images.Length; i++)
            images[i] = draw(options.IconSizes[i]);
        return images;
    }

    private static unsafe void SetIcon(Raylib_cs.Image[]? images)
    {
        if (images is not { Length: > 0 })
            return;
        try
        {
            fixed (Raylib_cs.Image* first = images)
                Rl.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var image in images)
                Rl.UnloadImage(image);
        }
    }

    /// <summary>Opens the window if needed, runs frames until it closes, the game quits or the frame count is reached, then closes.</summary>
    public void Run()
    {
        Open();
        try
        {
            while (RunFrame()) { }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Runs one frame and presents it; false when the loop should end.</summary>
    public bool RunFrame()
    {
        if (!IsOpen)
            throw new InvalidOperationException("The window is not open.");
        if (ShouldEnd())
            return false;

        var now = pace.Elapsed.TotalSeconds;
        var frameTime = lastFrameStart < 0 ? 0f : (float)(now - lastFrameStart);
        lastFrameStart = now;
        var started = clock.Elapsed;
        clock.Start();
        var shown = Runtime;
        if (Frames is { } frames)
        {
            // Someone else's frames (a replay): the window's own input and state are not the game's, nor saved for it;
            // the mouse goes to those frames' own controls, if they have any.
            if (frames.Pointer is { } pointer)
                input.PollPointer(pointer, Runtime.Log);
            else
                input.Edges.Discard();
            if (!frames.Advance(frameTime))
                return false;
            shown = frames.Shown;
            UpdateSound();
            Renderer.View = frames.FitInto(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
        else
        {
            Renderer.View = null;
            FollowWindowState();
            if (Minimised)
                return RunMinimisedFrame(frameTime);
            SyncScreen();
            input.Poll(Runtime, VideoOverlay);
            Runtime.RunFrame(FrameTime(frameTime));
            Runtime.UpdateDevices();
            UpdateSound();
        }
        FramesRun++;
        var updated = clock.Elapsed;
        var graphics = Renderer.GraphicsTicks;

        var last = Options.Frames > 0 && FramesRun >= Options.Frames;
        var screenshot = last ? Options.ScreenshotPath : null;
        if (Renderer.Draw(shown, screenshot))
            ScreenshotWritten = true;
        var drawn = clock.Elapsed;
        Renderer.Present();
        var presented = clock.Elapsed;
        clock.Stop();
        WaitForNextFrame(FrameRate);
        Stats.Add((updated - started).TotalSeconds, (drawn - updated).TotalSeconds, (presented - drawn).TotalSeconds, frameTime,
            Renderer.LastFrameDrawCalls, Runtime.Time.PhysicsStepsThisFrame,
            (Renderer.GraphicsTicks - graphics) / (double)Stopwatch.Frequency, Renderer.LastFrameQuads);
        return !last && !Runtime.QuitRequested;
    }

    /// <summary>
    /// Runs each frame in place of the game's own: the window's input and state do not reach the runtime, and the
    /// runtime it names is drawn, fitted into the window. A replay being watched; null for play.
    /// </summary>
    public IWindowFrames? Frames { get; set; }

    // Whole ticks, the rest carried: most frames then take as long as the last, which a recording keeps for free.
    private float FrameTime(float measured) => FrameTicks.ToSeconds(FrameTicks.Take(Math.Min(measured, Options.MaxFrameTime), ref carriedTime));

    /// <summary>True while the window is minimised (the loop then draws nothing).</summary>
    public bool Minimised => application.InBackground && Rl.IsWindowMinimized();

    /// <summary>Asks the loop to end before the next frame, as a close or a quit signal does; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    private volatile bool closeRequested;

    private bool ShouldEnd()
    {
        if (signals?.Received is { } signal)
        {
            if (!signalLogged)
                Runtime.Log.Line($"Quitting on {signal}");
            signalLogged = true;
            return true;
        }
        return closeRequested || X11Errors.WindowLost || Rl.WindowShouldClose() || Runtime.QuitRequested;
    }

    private bool signalLogged;

    // The game keeps its clock and routines going behind the minimised window, but nothing is drawn; events
    // are still taken in, so a restore or a close is seen within a frame.
    private bool RunMinimisedFrame(float frameTime)
    {
        Runtime.RunFrame(FrameTime(frameTime));
        Runtime.UpdateDevices();
        UpdateSound();
        FramesRun++;
        clock.Stop();
        Rl.PollInputEvents();
        WaitForNextFrame(MinimisedFrameRate);
        var last = Options.Frames > 0 && FramesRun >= Options.Frames;
        return !last && !ShouldEnd();
    }

    /// <summary>Sends the quit hook (once), frees the sounds and closes the sound card and the window.</summary>
    public void Close()
    {
        if (IsOpen)
            SendQuitOnce();
        if (!IsOpen)
            return;
        IsOpen = false;
        Stats.Collections = (GC.CollectionCount(0) - collectionsAtOpen.Gen0, GC.CollectionCount(1) - collectionsAtOpen.Gen1, GC.CollectionCount(2) - collectionsAtOpen.Gen2);
        Runtime.Log.Line("Window closed after " + Stats.Frames + " frames: " + Stats);
        signals?.Dispose();
        signals = null;
        renderer?.Dispose();
        renderer = null;
        // Bounded: a device whose sound server has gone may never close, and the quit must end.
        soundCard?.Dispose();
        soundCard = null;
        Rl.CloseWindow();
    }

    public void Dispose() => Close();

    private void UpdateSound()
    {
        Runtime.Audio.Update();
        soundCard?.Update();
    }

    private void SendQuitOnce()
    {
        if (quitSent)
            return;
        quitSent = true;
        Runtime.SendApplicationQuit();
    }

    private void PlaceWindow()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        var (width, height) = Options.WindowSize ?? WindowSizing.DefaultSize(monitorWidth, monitorHeight);
        var (fitWidth, fitHeight) = WindowSizing.Bound(width, height, monitorWidth, monitorHeight);
        if ((fitWidth, fitHeight) != (width, height))
            Runtime.Log.Line($"A window of {width}x{height} is more than the monitor's {monitorWidth}x{monitorHeight}: opening at {fitWidth}x{fitHeight}");
        (width, height) = (fitWidth, fitHeight);
        Rl.SetWindowSize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var position = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)position.X + (monitorWidth - width) / 2, (int)position.Y + (monitorHeight - height) / 2);
        }
    }

    private void FollowWindowState()
    {
        // The game asks for full screen (F11 in its key map); the window follows.
        if (Runtime.Screen.TakeFullScreenChange(out var fullScreen) && fullScreen != Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Rl.ToggleBorderlessWindowed();
        var transition = application.Update(Rl.IsWindowFocused(), Rl.IsWindowMinimized());
        if (transition == ApplicationTransition.ToBackground)
            input.CancelHeld(Runtime);
        ApplicationStateTracker.Send(Runtime, transition);
    }

    private void SyncScreen()
    {
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        if (width != Runtime.Screen.Width || height != Runtime.Screen.Height)
            Runtime.Screen.Resize(width, height);
    }

    /// <summary>The frame rate the loop keeps: the game's target, 60 when it sets none, unbounded when uncapped.</summary>
    public int FrameRate => Options.Uncapped ? 0 : Runtime.Time.TargetFrameRate > 0 ? Runtime.Time.TargetFrameRate : DefaultFrameRate;

    private void WaitForNextFrame(int frameRate)
    {
        var due = pacer.NextDue(pace.Elapsed.TotalSeconds, frameRate);
        // Sleep while there is plenty of time, then spin the last stretch: sleeping overshoots, spinning does not.
        while (true)
        {
            var remaining = due - pace.Elapsed.TotalSeconds;
            if (remaining <= 0)
                return;
            if (remaining > 0.002)
                Thread.Sleep(1);
            else
                Thread.SpinWait(64);
        }
    }
}
