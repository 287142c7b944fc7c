using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Runs the game without a window: builds scenes, steps frames with a chosen frame time, injects touches
/// and application events, and lets tests read the state back. Exceptions thrown by hooks are rethrown
/// after the frame that caught them, so a test fails where the game would only have logged.
/// Files go to the data directory it is given, or to a fresh temporary directory of its own (made only when
/// something is saved, deleted on <see cref="Dispose"/>), never to the player's real files; desktop programs
/// are never started, only recorded in <see cref="Processes"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly TemporaryDirectory? ownDataDirectory;

    // The temporary directories of hosts nobody disposed, removed as the process ends.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<TemporaryDirectory, byte> Undisposed = new();

    static HeadlessHost() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var directory in Undisposed.Keys)
            directory.Dispose();
    };

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, int? seed = 1, string? dataDirectory = null)
    {
        if (dataDirectory == null)
        {
            // Made only when something is saved; gone at the latest when the process ends, disposed or not.
            ownDataDirectory = new TemporaryDirectory(create: false);
            dataDirectory = ownDataDirectory.Path;
            Undisposed.TryAdd(ownDataDirectory, 0);
        }
        Runtime = new Runtime(new Screen(screenWidth, screenHeight), seed, dataDirectory, Processes);
        Runtime.NotificationPresenter = Notifications;
    }

    public Runtime Runtime { get; }

    /// <summary>What the game asked the desktop to start (links).</summary>
    public RecordingProcessStarter Processes { get; } = new();

    /// <summary>The notifications that came due, shown to nobody.</summary>
    public RecordingNotificationPresenter Notifications { get; } = new();

    /// <summary>When true (the default), a hook's exception fails the <see cref="Step"/> that ran it.</summary>
    public bool RethrowHookFailures { get; set; } = true;

    public Scene ActiveScene => Runtime.Scenes.ActiveScene;

    public Log Log => Runtime.Log;

    public Time Time => Runtime.Time;

    /// <summary>Adds a scene to the build and returns its build index.</summary>
    public int AddScene(string name, Action<Scene> build) => Runtime.Scenes.Add(name, build);

    /// <summary>Loads a scene now (between frames).</summary>
    public Scene LoadScene(int buildIndex)
    {
        Runtime.Scenes.LoadScene(buildIndex);
        ThrowFailures();
        return ActiveScene;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Step(int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(frameTime);
            Runtime.UpdateDevices();
            ThrowFailures();
        }
    }

    /// <summary>Plays a replay's next frame as <see cref="Step"/> runs one; false once the replay has ended.</summary>
    public bool StepReplay(ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var played = player.PlayFrame();
        if (played)
            Runtime.UpdateDevices();
        ThrowFailures();
        return played;
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step(1, frameTime);
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    // ---- touches -------------------------------------------------------------------------------

    public void TouchBegin(int id, Vector2 screenPosition) => Runtime.Input.Press(id, screenPosition);

    public void TouchMove(int id, Vector2 screenPosition) => Runtime.Input.Move(id, screenPosition);

    public void TouchEnd(int id, Vector2 screenPosition) => Runtime.Input.Release(id, screenPosition);

    public void TouchCancel(int id) => Runtime.Input.Cancel(id);

    /// <summary>Where a world position appears on the screen through the main camera.</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        (Runtime.MainCamera ?? throw new InvalidOperationException("The scene has no enabled camera.")).WorldToScreen(world);

    public void TouchBeginAtWorld(int id, Vector2 world) => TouchBegin(id, WorldToScreen(world));

    public void TouchMoveToWorld(int id, Vector2 world) => TouchMove(id, WorldToScreen(world));

    public void TouchEndAtWorld(int id, Vector2 world) => TouchEnd(id, WorldToScreen(world));

    // ---- touches by canvas position -------------------------------------------------------------

    /// <summary>Where a canvas position appears on the screen, letterbox bars included.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPosition) => Runtime.UI.CanvasToScreen(canvasPosition);

    public void TouchBeginAtCanvas(int id, Vector2 canvasPosition) => TouchBegin(id, CanvasToScreen(canvasPosition));

    public void TouchMoveToCanvas(int id, Vector2 canvasPosition) => TouchMove(id, CanvasToScreen(canvasPosition));

    public void TouchEndAtCanvas(int id, Vector2 canvasPosition) => TouchEnd(id, CanvasToScreen(canvasPosition));

    /// <summary>
    /// Taps a canvas position and steps two frames: the first sees the press, the second the release, and the
    /// tap is delivered at the start of that second frame, before its hooks run. When this returns the tap has
    /// been handled.
    /// </summary>
    public void TapCanvas(Vector2 canvasPosition, int id = 0, float frameTime = DefaultFrameTime)
    {
        TouchBeginAtCanvas(id, canvasPosition);
        Step(1, frameTime);
        TouchEndAtCanvas(id, canvasPosition);
        Step(1, frameTime);
    }

    /// <summary>
    /// Drags from one canvas position to another and steps <paramref name="steps"/> + 2 frames: a frame for the
    /// press, one per move in <paramref name="steps"/> equal moves, and one for the release at <paramref name="to"/>.
    /// When this returns the drag has ended.
    /// </summary>
    public void DragCanvas(Vector2 from, Vector2 to, int steps, int id = 0, float frameTime = DefaultFrameTime)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        TouchBeginAtCanvas(id, from);
        Step(1, frameTime);
        for (var i = 1; i <= steps; i++)
        {
            TouchMoveToCanvas(id, Vector2.Lerp(from, to, i / (float)steps));
            Step(1, frameTime);
        }
        TouchEndAtCanvas(id, to);
        Step(1, frameTime);
    }

    // ---- keys ----------------------------------------------------------------------------------

    /// <summary>The key goes down; the game sees it at the start of the next frame.</summary>
    public void PressKey(Key key) => Runtime.Keys.Press(key);

    public void ReleaseKey(Key key) => Runtime.Keys.Release(key);

    // ---- application events --------------------------------------------------------------------

    /// <summary>The application goes to the background (focus lost, then paused), as a phone or a minimised window does.</summary>
    public void SendToBackground()
    {
        Runtime.SendApplicationFocus(false);
        Runtime.SendApplicationPause(true);
        ThrowFailures();
    }

    /// <summary>The application comes back (resumed, then focused).</summary>
    public void BringToForeground()
    {
        Runtime.SendApplicationPause(false);
        Runtime.SendApplicationFocus(true);
        ThrowFailures();
    }

    public void SendPause(bool paused)
    {
        Runtime.SendApplicationPause(paused);
        ThrowFailures();
    }

    public void SendFocus(bool focused)
    {
        Runtime.SendApplicationFocus(focused);
        ThrowFailures();
    }

    public void Quit()
    {
        Runtime.SendApplicationQuit();
        ThrowFailures();
    }

    // ---- the simulated rewarded video --------------------------------------------------------

    /// <summary>Plays the video on screen to its end, closes it, and runs the frame that delivers the callbacks.</summary>
    public void WatchVideoToEnd(float frameTime = DefaultFrameTime)
    {
        var video = Runtime.RewardedVideos.Current ?? throw new InvalidOperationException("No rewarded video is on screen.");
        StepUntil(() => video.IsFinished, (int)(video.Length / frameTime) + 10, frameTime);
        Runtime.RewardedVideos.Close();
        Step(1, frameTime);
    }

    /// <summary>Closes the video on screen before its end and runs the frame that delivers the callback.</summary>
    public void CloseVideoEarly(float frameTime = DefaultFrameTime)
    {
        if (Runtime.RewardedVideos.Current == null)
            throw new InvalidOperationException("No rewarded video is on screen.");
        Runtime.RewardedVideos.Close();
        Step(1, frameTime);
    }

    // ---- reading back --------------------------------------------------------------------------

    public T Find<T>() where T : class =>
        Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the loaded scenes.");

    public T? TryFind<T>() where T : class => Runtime.FindFirst<T>();

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.FindAll<T>(includeInactive);

    /// <summary>Closes the data directory's log and deletes the temporary data directory the host made.</summary>
    public void Dispose()
    {
        Runtime.StopLoggingToDataDirectory();
        if (ownDataDirectory != null)
        {
            ownDataDirectory.Dispose();
            Undisposed.TryRemove(ownDataDirectory, out _);
        }
    }

    private void ThrowFailures()
    {
        if (!RethrowHookFailures || Runtime.Failures.Count == 0)
            return;
        var failures = Runtime.TakeFailures();
        if (failures.Count == 1)
            throw new HookFailedException(failures[0].Where, failures[0].Error);
        throw new AggregateException("Hooks failed during the frame.",
            failures.ConvertAll(f => (Exception)new HookFailedException(f.Where, f.Error)));
    }
}

/// <summary>A hook threw during a headless frame; the frame itself completed.</summary>
public sealed class HookFailedException(string where, Exception inner)
    : Exception($"{where} threw {inner.GetType().Name}: {inner.Message}", inner);
