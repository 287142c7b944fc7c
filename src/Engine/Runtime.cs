namespace Ostravel.Engine;

/// <summary>
/// One running game: its scenes, the frame loop and the services components use (time, input, random,
/// log, physics, screen). Hosts drive it one frame at a time with <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<HookFailure> failures = new();
    // How often each failure (where, type, message) has been seen: a hook that throws every frame is logged a few
    // times and then counted, so a window left running cannot fill the disk with the same line.
    private readonly Dictionary<string, int> failureRepeats = new();

    /// <summary>How many times the same failure is logged before further repeats are only counted.</summary>
    public const int LoggedRepeatsPerFailure = 5;

    /// <summary>How many failures <see cref="Failures"/> keeps untaken; later ones are counted in <see cref="FailuresNotKept"/>.</summary>
    public const int MaxKeptFailures = 1000;

    /// <param name="screen">The screen size; 540×960 by default.</param>
    /// <param name="seed">Seeds the shared random generator; a random seed by default.</param>
    /// <param name="dataDirectory">Where files go (as <c>--data-dir</c>); null follows the game's override variable, then the
    /// system's own places under the game's folder names.</param>
    /// <param name="processes">Starts desktop programs (links, notifications); the real one by default.</param>
    /// <param name="storageNames">The game's folder names and override variable; needed when no data directory is given.</param>
    /// <exception cref="ArgumentException">Neither a data directory nor the game's folder names were given.</exception>
    public Runtime(Screen? screen = null, int? seed = null, string? dataDirectory = null, IProcessStarter? processes = null,
        StorageNames? storageNames = null)
    {
        startedLists = [frameHooks, lateFrameHooks, physicsStepHooks];
        createdLists = [pauseHooks, focusHooks, quitHooks];
        Screen = screen ?? new Screen(540, 960);
        Random = seed is { } s ? new SharedRandom(s) : new SharedRandom();
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue(this);
        RewardedVideos = new RewardedVideos(this);
        Physics = new Physics2D();
        Scenes = new SceneManager(this);
        Storage = storageNames != null ? StoragePaths.Resolve(dataDirectory, storageNames)
            : !string.IsNullOrWhiteSpace(dataDirectory) ? new StoragePaths(dataDirectory)
            : throw new ArgumentException("A data directory, or the game's folder names to find one by, is needed.", nameof(dataDirectory));
        Processes = processes ?? new SystemProcessStarter(Log);
        Links = new LinkOpener(Processes, Log);
        UI = new UIEventSystem(this);
        Recorder = new ReplayRecorder(this);
        Replays = new ReplayLibrary(this);
    }

    public Time Time { get; } = new();

    /// <summary>Keeps a replay of everything played, from the first frame on.</summary>
    public ReplayRecorder Recorder { get; }

    /// <summary>The replays the player saved, and the one picked to be watched.</summary>
    public ReplayLibrary Replays { get; }

    /// <summary>While a replay plays a frame, the frame takes its input from it instead of from the backend.</summary>
    internal ReplayPlayer? ReplayInput { get; set; }

    public TouchInput Input { get; } = new();

    /// <summary>The keyboard: held keys and the ones pressed or released this frame.</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>The gamepad: there or not, buttons held and pressed this frame, the sticks.</summary>
    public PadInput Pad { get; } = new();

    public SharedRandom Random { get; }

    public Log Log { get; } = new();

    public Screen Screen { get; }

    public Physics2D Physics { get; }

    /// <summary>Where sound goes; the null device until a backend with a sound card replaces it.</summary>
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Device callbacks, run inside the next frame (where, <see cref="RunFrame"/> says).</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The simulated rewarded-video service: requests fill, videos play in a full-screen overlay.</summary>
    public RewardedVideos RewardedVideos { get; }

    /// <summary>Taps and drags on the UI, the canvas-to-screen map and the UI draw list.</summary>
    public UIEventSystem UI { get; }

    /// <summary>Templates registered by path, loaded by path or by folder.</summary>
    public ResourceStore Resources { get; } = new();

    // ---- storage and device services -------------------------------------------------------
    // Nothing here touches the disk until it is first used, so a test that never saves makes no directory.

    private PreferenceStore? preferences;
    private NotificationService? notifications;
    private NotificationPermissions? permissions;
    private FileLogSink? dataDirectoryLog;
    private IClock clock = SystemClock.Instance;

    /// <summary>Where the game's files live.</summary>
    public StoragePaths Storage { get; }

    /// <summary>The preference store, read from the config directory on first use.</summary>
    public PreferenceStore Preferences => preferences ??= new PreferenceStore(ConfigFilePath(PreferenceStore.FileName), Log);

    /// <summary>The device's wall clock; tests set a <see cref="ManualClock"/>.</summary>
    public IClock Clock
    {
        get => clock;
        set
        {
            clock = value ?? throw new ArgumentNullException(nameof(value));
            if (notifications != null)
                notifications.Clock = value;
        }
    }

    /// <summary>Starts desktop programs for the link opener and the desktop notifications.</summary>
    public IProcessStarter Processes { get; }

    /// <summary>Scheduled and shown notifications, read from the data directory on first use.</summary>
    public NotificationService Notifications => notifications ??= new NotificationService(
        DataFilePath(NotificationService.FileName), Clock, NotificationPresenter ?? new DesktopNotificationPresenter(Log, Application.Name), Log)
    {
        Timers = ReminderTimers,
    };

    /// <summary>Shows notifications that come due; the desktop's notification service by default. Set before first use.</summary>
    public INotificationPresenter? NotificationPresenter { get; set; }

    /// <summary>Shows reminders at their time even when the game is closed (systemd user timers); none by default. Set before first use.</summary>
    public IReminderTimers? ReminderTimers { get; set; }

    /// <summary>Granted permissions, read from the data directory on first use.</summary>
    public NotificationPermissions Permissions => permissions ??= new NotificationPermissions(DataFilePath(NotificationPermissions.FileName), Log);

    public LinkOpener Links { get; }

    /// <summary>The application's name and version.</summary>
    public ApplicationInfo Application { get; } = ApplicationInfo.FromEntryAssembly();

    /// <summary>
    /// Also writes the log to <paramref name="fileName"/> in the data directory; asking twice changes nothing. Null when
    /// the file cannot be opened: the log says so once and goes on to its other sinks.
    /// </summary>
    public FileLogSink? LogToDataDirectory(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (dataDirectoryLog != null)
            return dataDirectoryLog;
        var path = DataFilePath(fileName);
        try
        {
            dataDirectoryLog = new FileLogSink(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            StateFile.ReportCannotSave(Log, "the log file " + path, error);
            return null;
        }
        Log.AddSink(dataDirectoryLog);
        return dataDirectoryLog;
    }

    /// <summary>
    /// The path of a file in the data directory. Nothing is made until a file is written there; a directory that
    /// cannot be made is then said once, in one line, and the game plays on without saving.
    /// </summary>
    public string DataFilePath(string fileName) => Storage.DataPathOf(fileName);

    /// <summary>The same as <see cref="DataFilePath"/>, in the config directory.</summary>
    public string ConfigFilePath(string fileName) => Storage.ConfigPathOf(fileName);

    /// <summary>Stops writing the log to the data directory and closes the file.</summary>
    public void StopLoggingToDataDirectory()
    {
        if (dataDirectoryLog == null)
            return;
        Log.RemoveSink(dataDirectoryLog);
        dataDirectoryLog.Dispose();
        dataDirectoryLog = null;
    }

    /// <summary>
    /// Lets the device services catch up: due notifications are shown, finished programs reported. The host
    /// calls it between frames, once per frame or less; it allocates nothing when nothing happened.
    /// </summary>
    public void UpdateDevices()
    {
        Processes.Update();
        notifications?.Update();
    }

    /// <summary>The first enabled camera, or null.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>True while a frame is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set when the game asked to quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions thrown by hooks since the last <see cref="TakeFailures"/>; the frame went on without them.</summary>
    public IReadOnlyList<HookFailure> Failures => failures;

    /// <summary>Failures that came while <see cref="Failures"/> was full (a host that never takes them); they were logged all the same.</summary>
    public long FailuresNotKept { get; private set; }

    public readonly record struct HookFailure(string Where, Exception Error);

    public List<HookFailure> TakeFailures()
    {
        var taken = new List<HookFailure>(failures);
        failures.Clear();
        return taken;
    }

    /// <summary>Asks the host to end the game after this frame (the quit hooks run then).</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame that lasted <paramref name="deltaTime"/> seconds of real time. This is the order of a frame,
    /// written down here only:
    /// <list type="number">
    /// <item>time advances; this frame's touches, keys and gamepad are read;</item>
    /// <item>the UI turns the touches into taps and drags;</item>
    /// <item>the fixed physics steps the frame owes (none while the time scale is 0, at most
    /// <see cref="Time.MaxPhysicsStepsPerFrame"/>), each: physics-step hooks, the world step, contact and trigger hooks;</item>
    /// <item>first-frame hooks of components not yet started;</item>
    /// <item>frame hooks;</item>
    /// <item>the rewarded-video service answers due requests and plays its video on real time;</item>
    /// <item>the main-thread queue runs the device callbacks queued so far;</item>
    /// <item>stepped routines;</item>
    /// <item>first-frame hooks of components made during the frame;</item>
    /// <item>late-frame hooks;</item>
    /// <item>destruction queued during the frame takes effect (disable and destroy hooks, children first), and the
    /// destroyed components leave every list;</item>
    /// <item>after the frame, a scene load asked for during it.</item>
    /// </list>
    /// The host draws after the frame; drawing only reads.
    /// </summary>
    public void RunFrame(float deltaTime)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);
            if (ReplayInput is { } replayed)
            {
                replayed.FeedInput(Input, Keys, Pad);
            }
            else
            {
                Input.BeginFrame();
                Keys.BeginFrame();
                Pad.BeginFrame();
            }
            Recorder.CaptureFrame(deltaTime);
            UI.Step();
            RunPhysicsSteps();
            RunFirstFrames();
            RunHook<FrameCall>(frameHooks);
            RewardedVideos.Update(Time.UnscaledDeltaTime);
            MainThread.RunQueued();
            Routines.StepAll();
            RunFirstFrames();
            RunHook<LateFrameCall>(lateFrameHooks);
            ProcessDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
        if (Scenes.HasPending)
            Scenes.PerformPending();
    }

    private void RunPhysicsSteps()
    {
        var step = Time.FixedDeltaTime;
        while (Time.PhysicsBacklog >= step - 1e-6)
        {
            if (Time.TimeScale == 0f)
            {
                Time.PhysicsBacklog = 0;
                break;
            }
            if (Time.PhysicsStepsThisFrame >= Time.MaxPhysicsStepsPerFrame)
            {
                // A stall must not spiral: drop what the cap could not run.
                Time.PhysicsBacklog = 0;
                break;
            }
            Time.PhysicsBacklog -= step;
            Time.PhysicsStepsThisFrame++;
            Time.InPhysicsStep = true;
            try
            {
                RunHook<PhysicsStepCall>(physicsStepHooks);
                Physics.Step(step);
                DispatchContacts();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (Time.PhysicsBacklog < 0)
            Time.PhysicsBacklog = 0;
    }

    private void DispatchContacts()
    {
        for (var i = 0; i < Physics.BeganCount; i++)
        {
            var began = Physics.GetBegan(i);
            if (began.A.Destroyed || began.B.Destroyed)
                continue;
            if (began.IsTrigger)
            {
                DeliverTrigger(began.A.SceneObject, began.B);
                DeliverTrigger(began.B.SceneObject, began.A);
            }
            else
            {
                DeliverContact(began.A.SceneObject, new Contact2D(began.A, began.B, began.Normal, began.Point));
                DeliverContact(began.B.SceneObject, new Contact2D(began.B, began.A, -began.Normal, began.Point));
            }
        }
        Physics.ClearBegan();
    }

    // ---- failures ----------------------------------------------------------------------------

    internal void ReportHookFailure(Component component, string hook, Exception error) => ReportFailure($"{component} {hook}", error);

    internal void ReportFailure(string where, Exception error)
    {
        if (failures.Count < MaxKeptFailures)
            failures.Add(new HookFailure(where, error));
        else
            FailuresNotKept++;
        var line = $"Error in {where}: {error.GetType().Name}: {error.Message}";
        if (failureRepeats.Count >= MaxKeptFailures && !failureRepeats.ContainsKey(line))
            failureRepeats.Clear();
        failureRepeats.TryGetValue(line, out var seen);
        failureRepeats[line] = ++seen;
        if (seen <= LoggedRepeatsPerFailure)
            Log.Line(line);
        if (seen == LoggedRepeatsPerFailure)
            Log.Line($"The same error has come {seen} times; further repeats of it are not logged.");
    }
}
