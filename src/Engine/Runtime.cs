using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// One running game: its scenes, the frame loop and the services components use (time, input, random,
/// log, physics, screen). Hosts drive it one frame at a time with <see cref="RunFrame"/>.
/// </summary>
public sealed class Runtime
{
    private readonly HookList frameHooks = new();
    private readonly HookList lateFrameHooks = new();
    private readonly HookList physicsStepHooks = new();
    private readonly HookList pauseHooks = new();
    private readonly HookList focusHooks = new();
    private readonly HookList quitHooks = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> starting = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> destroying = new();
    private readonly List<Camera> cameras = new();
    private readonly List<HookFailure> failures = new();
    private readonly Stack<List<Component>> spareLists = new();
    // Every component of the loaded scenes that is not destroyed, by its own type, and for each type asked for the
    // lists whose components are of it: FindFirst answers from them when only one is a candidate.
    private readonly Dictionary<Type, List<Component>> liveByType = new();
    private readonly Dictionary<Type, List<Component>[]> liveListsFor = new();
    private long nextCreationIndex;
    private bool listsNeedCompaction;

    /// <param name="screen">The screen size; 540×960 by default.</param>
    /// <param name="seed">Seeds the shared random generator; a random seed by default.</param>
    /// <param name="dataDirectory">Where files go (as <c>--data-dir</c>); null follows OSTRAVEL_DATA_DIR, then the XDG directories.</param>
    /// <param name="processes">Starts desktop programs (links, notifications); the real one by default.</param>
    public Runtime(Screen? screen = null, int? seed = null, string? dataDirectory = null, IProcessStarter? processes = null)
    {
        Screen = screen ?? new Screen(540, 960);
        Random = seed is { } s ? new SharedRandom(s) : new SharedRandom();
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue(this);
        RewardedVideos = new RewardedVideos(this);
        Physics = new Physics2D();
        Scenes = new SceneManager(this);
        Storage = StoragePaths.Resolve(dataDirectory);
        Processes = processes ?? new SystemProcessStarter(Log);
        Links = new LinkOpener(Processes, Log);
        UI = new UIEventSystem(this);
    }

    public Time Time { get; } = new();

    public TouchInput Input { get; } = new();

    /// <summary>The keyboard: held keys and the ones pressed or released this frame.</summary>
    public KeyInput Keys { get; } = new();

    public SharedRandom Random { get; }

    public Log Log { get; } = new();

    public Screen Screen { get; }

    public Physics2D Physics { get; }

    /// <summary>Where sound goes; the null device until a backend with a sound card replaces it.</summary>
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Device callbacks, run inside the next frame after the frame hooks.</summary>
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
        DataFilePath(NotificationService.FileName), Clock, new DesktopNotificationPresenter(Processes, Log, Application.Name), Log);

    /// <summary>Granted permissions, read from the data directory on first use.</summary>
    public NotificationPermissions Permissions => permissions ??= new NotificationPermissions(DataFilePath(NotificationPermissions.FileName), Log);

    public LinkOpener Links { get; }

    /// <summary>The application's name and version.</summary>
    public ApplicationInfo Application { get; } = ApplicationInfo.FromEntryAssembly();

    /// <summary>The log's file in the data directory.</summary>
    public const string LogFileName = "ostravel-bricks.log";

    /// <summary>
    /// Also writes the log to <c>ostravel-bricks.log</c> in the data directory; asking twice changes nothing. Null when
    /// the file cannot be opened: the log says so once and goes on to its other sinks.
    /// </summary>
    public FileLogSink? LogToDataDirectory()
    {
        if (dataDirectoryLog != null)
            return dataDirectoryLog;
        var path = DataFilePath(LogFileName);
        try
        {
            dataDirectoryLog = new FileLogSink(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            StateFile.ReportCannotSave(Log, "the log file " + path, error.Message);
            return null;
        }
        Log.AddSink(dataDirectoryLog);
        return dataDirectoryLog;
    }

    /// <summary>
    /// The path of a file in the data directory, which is made if it can be. When it cannot, the log says once that
    /// the game cannot save, and the path comes back all the same: reading it finds no file, and writing it fails
    /// as quietly.
    /// </summary>
    public string DataFilePath(string fileName) => FilePath(Storage.DataDirectory, fileName, config: false);

    /// <summary>The same as <see cref="DataFilePath"/>, in the config directory.</summary>
    public string ConfigFilePath(string fileName) => FilePath(Storage.ConfigDirectory, fileName, config: true);

    private string FilePath(string directory, string fileName, bool config)
    {
        try
        {
            return config ? Storage.ConfigFile(fileName) : Storage.DataFile(fileName);
        }
        catch (IOException error)
        {
            StateFile.ReportCannotSave(Log, "its files", error.Message);
            return Path.Combine(directory, fileName);
        }
    }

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

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> seconds of real time.</summary>
    public void RunFrame(float deltaTime)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);
            Input.BeginFrame();
            Keys.BeginFrame();
            UI.Step();
            RunPhysicsSteps();
            RunFirstFrames();
            RunHook(frameHooks, Hooks.Frame);
            RewardedVideos.Update(Time.UnscaledDeltaTime);
            MainThread.RunQueued();
            Routines.StepAll();
            RunFirstFrames();
            RunHook(lateFrameHooks, Hooks.LateFrame);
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
                RunHook(physicsStepHooks, Hooks.PhysicsStep);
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

    private void DeliverContact(SceneObject target, Contact2D contact)
    {
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (!component.Has(Hooks.ContactBegin) || !component.EnableNotified)
                continue;
            try
            {
                component.OnContactBegin(contact);
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnContactBegin), error);
            }
        }
    }

    private void DeliverTrigger(SceneObject target, Collider2D other)
    {
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (!component.Has(Hooks.TriggerEnter) || !component.EnableNotified)
                continue;
            try
            {
                component.OnTriggerEnter(other);
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnTriggerEnter), error);
            }
        }
    }

    private void RunHook(HookList list, Hooks hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component == null || !component.EnableNotified || component.Destroyed)
                continue;
            try
            {
                switch (hook)
                {
                    case Hooks.Frame:
                        component.OnFrame();
                        break;
                    case Hooks.LateFrame:
                        component.OnLateFrame();
                        break;
                    case Hooks.PhysicsStep:
                        component.OnPhysicsStep();
                        break;
                }
            }
            catch (Exception error)
            {
                ReportHookFailure(component, hook.ToString(), error);
            }
        }
    }

    private void RunFirstFrames()
    {
        // First-frame hooks may make new objects; those start in the same pass, so everything made before
        // the late-frame hooks has started by then.
        while (pendingStart.Count > 0)
        {
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            starting.Sort(StartOrder.Instance);
            for (var i = 0; i < starting.Count; i++)
            {
                var component = starting[i];
                component.StartQueued = false;
                if (component.Started || component.Destroyed || !component.EnableNotified)
                    continue;
                component.Started = true;
                if (component.Has(Hooks.Frame))
                    frameHooks.Add(component);
                if (component.Has(Hooks.LateFrame))
                    lateFrameHooks.Add(component);
                if (component.Has(Hooks.PhysicsStep))
                    physicsStepHooks.Add(component);
                if (!component.Has(Hooks.FirstFrame))
                    continue;
                try
                {
                    component.OnFirstFrame();
                }
                catch (Exception error)
                {
                    ReportHookFailure(component, nameof(Component.OnFirstFrame), error);
                }
            }
            starting.Clear();
        }
    }

    private sealed class StartOrder : IComparer<Component>
    {
        public static readonly StartOrder Instance = new();

        public int Compare(Component? a, Component? b)
        {
            if (a!.RunOrder != b!.RunOrder)
                return a.RunOrder.CompareTo(b.RunOrder);
            return a.CreationIndex.CompareTo(b.CreationIndex);
        }
    }

    // ---- application events ------------------------------------------------------------------

    /// <summary>The application is being sent to the background (true) or returns (false).</summary>
    public void SendApplicationPause(bool paused) => RunApplicationHook(pauseHooks, Hooks.ApplicationPause, paused);

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public void SendApplicationFocus(bool focused) => RunApplicationHook(focusHooks, Hooks.ApplicationFocus, focused);

    /// <summary>The application is quitting.</summary>
    public void SendApplicationQuit() => RunApplicationHook(quitHooks, Hooks.ApplicationQuit, false);

    private void RunApplicationHook(HookList list, Hooks hook, bool flag)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component == null || !component.EnableNotified || component.Destroyed)
                continue;
            try
            {
                switch (hook)
                {
                    case Hooks.ApplicationPause:
                        component.OnApplicationPause(flag);
                        break;
                    case Hooks.ApplicationFocus:
                        component.OnApplicationFocus(flag);
                        break;
                    default:
                        component.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception error)
            {
                ReportHookFailure(component, hook.ToString(), error);
            }
        }
    }

    // ---- life and death of objects -----------------------------------------------------------

    internal void BringScenesObjectsToLife(Scene scene)
    {
        var components = RentList();
        foreach (var root in scene.RootList)
            CollectUncreated(root, components);
        CreateAll(components);
        ReturnList(components);
    }

    /// <summary>Runs the creation hooks of a subtree that just joined a loaded scene, then the enable hooks.</summary>
    internal void BringTreeToLife(SceneObject root)
    {
        var components = RentList();
        CollectUncreated(root, components);
        CreateAll(components);
        ReturnList(components);
    }

    /// <summary>A component added to a live object: created (and enabled) at once.</summary>
    internal void BringToLife(Component component)
    {
        var components = RentList();
        components.Add(component);
        CreateAll(components);
        ReturnList(components);
    }

    private void CreateAll(List<Component> components)
    {
        // All of them are findable before the first creation hook runs, as they are in the hierarchy.
        for (var i = 0; i < components.Count; i++)
            AddLive(components[i]);
        // Every creation hook runs before any enable hook, so collaborators exist when the first subscriber looks.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.Created = true;
            component.CreationIndex = nextCreationIndex++;
            if (component.Has(Hooks.ApplicationPause))
                pauseHooks.Add(component);
            if (component.Has(Hooks.ApplicationFocus))
                focusHooks.Add(component);
            if (component.Has(Hooks.ApplicationQuit))
                quitHooks.Add(component);
            if (!component.Has(Hooks.Create))
                continue;
            try
            {
                component.OnCreate();
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnCreate), error);
            }
        }
        for (var i = 0; i < components.Count; i++)
            RefreshEnabled(components[i]);
    }

    private static void CollectUncreated(SceneObject sceneObject, List<Component> into)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].Created && !components[i].Destroyed)
                into.Add(components[i]);
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            CollectUncreated(transform.GetChild(i).SceneObject, into);
    }

    /// <summary>Runs the enable or disable hook when the component's effective state changed.</summary>
    internal void RefreshEnabled(Component component)
    {
        var sceneObject = component.SceneObject;
        var wanted = component.Created && !component.Destroyed && component.Enabled && sceneObject.ActiveInHierarchy && sceneObject.IsLive;
        if (wanted == component.EnableNotified)
            return;
        component.EnableNotified = wanted;
        if (wanted)
        {
            if (!component.Started && !component.StartQueued)
            {
                component.StartQueued = true;
                pendingStart.Add(component);
            }
            if (!component.Has(Hooks.Enable))
                return;
            try
            {
                component.OnEnable();
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnEnable), error);
            }
        }
        else if (component.Has(Hooks.Disable))
        {
            try
            {
                component.OnDisable();
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnDisable), error);
            }
        }
    }

    internal void QueueDestroy(SceneObject sceneObject) => destroyQueue.Add(sceneObject);

    /// <summary>Destruction queued this frame takes effect: disable and destroy hooks, children first.</summary>
    internal void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            destroying.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (var i = 0; i < destroying.Count; i++)
            {
                if (!destroying[i].IsDestroyed)
                    DestroyNow(destroying[i]);
            }
            destroying.Clear();
        }
        if (listsNeedCompaction)
        {
            frameHooks.Compact();
            lateFrameHooks.Compact();
            physicsStepHooks.Compact();
            pauseHooks.Compact();
            focusHooks.Compact();
            quitHooks.Compact();
            listsNeedCompaction = false;
        }
    }

    private void DestroyNow(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
                DestroyNow(child);
        }
        var components = sceneObject.ComponentList;
        Routines.StopAllOnInactiveOrDestroyed(sceneObject);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.EnableNotified)
            {
                component.EnableNotified = false;
                if (component.Has(Hooks.Disable))
                {
                    try
                    {
                        component.OnDisable();
                    }
                    catch (Exception error)
                    {
                        ReportHookFailure(component, nameof(Component.OnDisable), error);
                    }
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Created && component.Has(Hooks.Destroy))
            {
                try
                {
                    component.OnDestroy();
                }
                catch (Exception error)
                {
                    ReportHookFailure(component, nameof(Component.OnDestroy), error);
                }
            }
            component.Destroyed = true;
            RemoveLive(component);
            if (component is Camera camera)
                cameras.Remove(camera);
        }
        listsNeedCompaction = true;
        transform.DetachFromParentForDestroy();
        sceneObject.IsDestroyed = true;
        sceneObject.DestroyQueued = false;
    }

    // ---- making objects ----------------------------------------------------------------------

    /// <summary>Makes a new root object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Scenes.ActiveScene.CreateObject(name, parent);

    /// <summary>Builds a template's tree under a parent (or as a root of the active scene) at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null) =>
        InstantiateIn(parent?.SceneObject.Scene ?? Scenes.ActiveScene, template, position, rotation, parent);

    /// <summary>Builds a template's tree keeping the rotation its builder gave it.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        return Instantiate(template, position, template.Prototype.Transform.Rotation, parent);
    }

    internal SceneObject InstantiateIn(Scene scene, Template template, Vector3 position, float rotation, Transform? parent)
    {
        if (template is null)
            throw new ArgumentNullException(nameof(template), "Cannot instantiate a null template: the scene is missing a template reference.");
        if (parent != null && parent.SceneObject.IsDestroyed)
            throw new ObjectDestroyedException($"Cannot instantiate '{template.Name}' under destroyed '{parent.SceneObject.Name}'.");
        var root = template.Build();
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        if (parent != null)
            root.Transform.SetParent(parent, keepWorldPosition: true);
        else
            scene.Adopt(root);
        return root;
    }

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>The first component of the type on an active object, in hierarchy order: active scene first, then kept objects.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Nearly every look-up is for a one-of-a-kind component: when a single live one can be found, it is the
        // answer, without walking a hierarchy of hundreds of objects. Otherwise the walk decides the order.
        Component? only = null;
        foreach (var list in LiveListsFor(typeof(T)))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!IsFindable(list[i]))
                    continue;
                if (only != null)
                    return FindIn<T>(Scenes.ActiveScene) ?? FindIn<T>(Scenes.KeptObjects);
                only = list[i];
            }
        }
        return only as T;
    }

    /// <summary>Any component of the type on an active object; the scene holds one, so this is the same as <see cref="FindFirst{T}"/>.</summary>
    public T? FindAny<T>() where T : class => FindFirst<T>();

    /// <summary>Adds every component of the type in the loaded scenes to the list, in hierarchy order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootList)
            Collect(root, results, includeInactive);
        foreach (var root in Scenes.KeptObjects.RootList)
            Collect(root, results, includeInactive);
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    private bool IsFindable(Component component)
    {
        var sceneObject = component.SceneObject;
        return !component.Destroyed && !sceneObject.IsDestroyed && sceneObject.ActiveInHierarchy && sceneObject.IsLive
            && (sceneObject.Scene == Scenes.ActiveScene || sceneObject.Scene == Scenes.KeptObjects);
    }

    private void AddLive(Component component)
    {
        if (component.LiveIndex >= 0 || component.Destroyed)
            return;
        var type = component.GetType();
        if (!liveByType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            liveByType.Add(type, list);
            // A type not seen before may belong to any type asked for so far.
            liveListsFor.Clear();
        }
        component.LiveIndex = list.Count;
        list.Add(component);
    }

    private void RemoveLive(Component component)
    {
        var at = component.LiveIndex;
        if (at < 0 || !liveByType.TryGetValue(component.GetType(), out var list))
            return;
        var last = list[^1];
        list[at] = last;
        last.LiveIndex = at;
        list.RemoveAt(list.Count - 1);
        component.LiveIndex = -1;
    }

    private List<Component>[] LiveListsFor(Type wanted)
    {
        if (liveListsFor.TryGetValue(wanted, out var lists))
            return lists;
        var found = new List<List<Component>>();
        foreach (var (type, list) in liveByType)
        {
            if (wanted.IsAssignableFrom(type))
                found.Add(list);
        }
        lists = found.ToArray();
        liveListsFor.Add(wanted, lists);
        return lists;
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindUnder<T>(roots[i]);
            if (found != null)
                return found;
        }
        return null;
    }

    private static T? FindUnder<T>(SceneObject sceneObject) where T : class
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || !sceneObject.IsLive)
            return null;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
                return match;
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindUnder<T>(transform.GetChild(i).SceneObject);
            if (found != null)
                return found;
        }
        return null;
    }

    private static void Collect<T>(SceneObject sceneObject, List<T> results, bool includeInactive) where T : class
    {
        if (sceneObject.IsDestroyed || !sceneObject.IsLive || !includeInactive && !sceneObject.ActiveInHierarchy)
            return;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
                results.Add(match);
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i).SceneObject, results, includeInactive);
    }

    // ---- cameras and failures ----------------------------------------------------------------

    internal void RegisterCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
            cameras.Add(camera);
    }

    internal void UnregisterCamera(Camera camera) => cameras.Remove(camera);

    internal void ReportHookFailure(Component component, string hook, Exception error) => ReportFailure($"{component} {hook}", error);

    internal void ReportFailure(string where, Exception error)
    {
        failures.Add(new HookFailure(where, error));
        Log.Line($"Error in {where}: {error.GetType().Name}: {error.Message}");
    }

    private List<Component> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }
}
