namespace Ostravel.Engine;

// Hook dispatch: the per-hook lists, the first frames, contacts and application events. Every hook is guarded the
// same way (CallHook, or RunHook's one guard over a list), so a hook that throws is reported once and the frame goes on.
public sealed partial class Runtime
{
    private readonly HookList frameHooks = new(Hooks.Frame);
    private readonly HookList lateFrameHooks = new(Hooks.LateFrame);
    private readonly HookList physicsStepHooks = new(Hooks.PhysicsStep);
    private readonly HookList pauseHooks = new(Hooks.ApplicationPause);
    private readonly HookList focusHooks = new(Hooks.ApplicationFocus);
    private readonly HookList quitHooks = new(Hooks.ApplicationQuit);
    // A component joins the per-frame lists when it starts, the application lists when it is created.
    private readonly HookList[] startedLists;
    private readonly HookList[] createdLists;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> starting = new();
    private bool pendingStartHasDestroyed;

    /// <summary>Adds the component to each of the lists whose hook it overrides.</summary>
    private static void Enlist(Component component, HookList[] lists)
    {
        foreach (var list in lists)
        {
            if (component.Has(list.Hook))
                list.Add(component);
        }
    }

    /// <summary>A component is destroyed: every list it is on, and the pending starts, drop it at the end of the frame.</summary>
    private void Delist(Component component)
    {
        if (component.Started)
            MarkDestroyedOn(component, startedLists);
        if (component.Created)
            MarkDestroyedOn(component, createdLists);
        if (component.StartQueued)
            pendingStartHasDestroyed = true;
    }

    private static void MarkDestroyedOn(Component component, HookList[] lists)
    {
        foreach (var list in lists)
        {
            if (component.Has(list.Hook))
                list.MarkDestroyed();
        }
    }

    /// <summary>Lets go of every component destroyed since the last call: hook lists, pending starts, their routines, the UI's touches.</summary>
    private void ForgetDestroyed()
    {
        foreach (var list in startedLists)
            list.Compact();
        foreach (var list in createdLists)
            list.Compact();
        if (pendingStartHasDestroyed)
        {
            pendingStart.RemoveAll(static component => component.Destroyed);
            pendingStartHasDestroyed = false;
        }
        Routines.StopAndForgetDestroyedOwners();
        UI.ForgetDestroyedTargets();
    }

    /// <summary>
    /// For diagnostics: each list the runtime walks to call a hook (frame, late frame, physics step, pause, focus,
    /// quit, and the components waiting for their first frame) with the components on it now. Allocates; between
    /// frames, every component listed is a live one.
    /// </summary>
    public List<HookListSnapshot> SnapshotHookLists()
    {
        var snapshots = new List<HookListSnapshot>();
        foreach (var list in startedLists.Concat(createdLists))
        {
            var listed = new Component[list.Count];
            for (var i = 0; i < listed.Length; i++)
                listed[i] = list[i]!;
            snapshots.Add(new HookListSnapshot(HookName(list.Hook), listed));
        }
        snapshots.Add(new HookListSnapshot("pending start", [.. pendingStart]));
        return snapshots;
    }

    /// <summary>Runs one hook of a component; an exception is reported as a failure of that hook and goes no further.</summary>
    private void CallHook(Component component, Hooks hook, bool flag = false, Contact2D contact = default, Collider2D? other = null)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Create: component.OnCreate(); break;
                case Hooks.Enable: component.OnEnable(); break;
                case Hooks.Disable: component.OnDisable(); break;
                case Hooks.FirstFrame: component.OnFirstFrame(); break;
                case Hooks.Frame: component.OnFrame(); break;
                case Hooks.LateFrame: component.OnLateFrame(); break;
                case Hooks.PhysicsStep: component.OnPhysicsStep(); break;
                case Hooks.ContactBegin: component.OnContactBegin(contact); break;
                case Hooks.TriggerEnter: component.OnTriggerEnter(other!); break;
                case Hooks.Destroy: component.OnDestroy(); break;
                case Hooks.ApplicationPause: component.OnApplicationPause(flag); break;
                case Hooks.ApplicationFocus: component.OnApplicationFocus(flag); break;
                case Hooks.ApplicationQuit: component.OnApplicationQuit(); break;
            }
        }
        catch (Exception error)
        {
            ReportHookFailure(component, HookName(hook), error);
        }
    }

    // The names failures are logged under: the per-frame and application hooks by their list, the others by method.
    private static string HookName(Hooks hook) => hook switch
    {
        Hooks.Create => nameof(Component.OnCreate),
        Hooks.Enable => nameof(Component.OnEnable),
        Hooks.Disable => nameof(Component.OnDisable),
        Hooks.FirstFrame => nameof(Component.OnFirstFrame),
        Hooks.ContactBegin => nameof(Component.OnContactBegin),
        Hooks.TriggerEnter => nameof(Component.OnTriggerEnter),
        Hooks.Destroy => nameof(Component.OnDestroy),
        Hooks.Frame => nameof(Hooks.Frame),
        Hooks.LateFrame => nameof(Hooks.LateFrame),
        Hooks.PhysicsStep => nameof(Hooks.PhysicsStep),
        Hooks.ApplicationPause => nameof(Hooks.ApplicationPause),
        Hooks.ApplicationFocus => nameof(Hooks.ApplicationFocus),
        _ => nameof(Hooks.ApplicationQuit),
    };

    /// <summary>
    /// Runs a list's hook for every enabled component on it that is not destroyed. One guard covers the whole walk
    /// rather than one a call: a hook that throws is reported as <see cref="CallHook"/> reports it, and the walk goes
    /// on with the next component.
    /// </summary>
    private void RunHook<TCall>(HookList list, bool flag = false) where TCall : struct, IHookCall
    {
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            Component? component = null;
            try
            {
                for (; i < count; i++)
                {
                    component = list[i];
                    if (component != null && component.EnableNotified && !component.Destroyed)
                        TCall.Call(component, flag);
                }
            }
            catch (Exception error)
            {
                ReportHookFailure(component!, HookName(list.Hook), error);
                i++;
            }
        }
    }

    // The hooks a list walk calls, one type each, so the walk calls the component's method directly.
    private interface IHookCall
    {
        static abstract void Call(Component component, bool flag);
    }

    private struct FrameCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnFrame();
    }

    private struct LateFrameCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnLateFrame();
    }

    private struct PhysicsStepCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnPhysicsStep();
    }

    private struct PauseCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnApplicationPause(flag);
    }

    private struct FocusCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnApplicationFocus(flag);
    }

    private struct QuitCall : IHookCall
    {
        public static void Call(Component component, bool flag) => component.OnApplicationQuit();
    }

    /// <summary>
    /// Runs a contact or trigger hook for the enabled components of one object that override it. The object keeps
    /// where those components sit among its components (a byte each, up to eight), so a contact looks at them alone
    /// rather than at every component of a ball or a block.
    /// </summary>
    private void RunObjectHook(SceneObject target, Hooks hook, Contact2D contact = default, Collider2D? other = null)
    {
        var components = target.ComponentList;
        var count = components.Count;
        var receivers = target.ContactReceivers.Of<ContactTakers>(components);
        if (receivers == ComponentPlaces.Many)
        {
            for (var i = 0; i < count; i++)
                RunContactHook(components[i], hook, contact, other);
            return;
        }
        for (; receivers != 0; receivers >>= 8)
            RunContactHook(components[ComponentPlaces.At(receivers)], hook, contact, other);
    }

    private struct ContactTakers : IComponentFilter
    {
        public static bool Takes(Component component) => component.Has(Hooks.ContactBegin | Hooks.TriggerEnter);
    }

    private void RunContactHook(Component component, Hooks hook, Contact2D contact, Collider2D? other)
    {
        if (component.Has(hook) && component.EnableNotified)
            CallHook(component, hook, contact: contact, other: other);
    }

    private void DeliverContact(SceneObject target, Contact2D contact) => RunObjectHook(target, Hooks.ContactBegin, contact: contact);

    private void DeliverTrigger(SceneObject target, Collider2D other) => RunObjectHook(target, Hooks.TriggerEnter, other: other);

    private void RunFirstFrames()
    {
        // First-frame hooks may make new objects; those start in the same pass, so everything made before
        // the late-frame hooks has started by then.
        while (pendingStart.Count > 0)
        {
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            starting.Sort(StartOrder.Compare);
            for (var i = 0; i < starting.Count; i++)
            {
                var component = starting[i];
                component.StartQueued = false;
                if (component.Started || component.Destroyed || !component.EnableNotified)
                    continue;
                component.Started = true;
                Enlist(component, startedLists);
                if (component.Has(Hooks.FirstFrame))
                    CallHook(component, Hooks.FirstFrame);
            }
            starting.Clear();
        }
    }

    // ---- application events ------------------------------------------------------------------

    /// <summary>The application is being sent to the background (true) or returns (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        Recorder.Note(paused ? ReplayEvent.Paused : ReplayEvent.Resumed);
        RunHook<PauseCall>(pauseHooks, paused);
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public void SendApplicationFocus(bool focused)
    {
        Recorder.Note(focused ? ReplayEvent.FocusGained : ReplayEvent.FocusLost);
        RunHook<FocusCall>(focusHooks, focused);
    }

    /// <summary>The application is quitting.</summary>
    public void SendApplicationQuit()
    {
        Recorder.Note(ReplayEvent.Quit);
        RunHook<QuitCall>(quitHooks);
    }
}
