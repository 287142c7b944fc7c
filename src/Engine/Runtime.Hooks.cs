namespace Ostravel.Engine;

// Hook dispatch: the per-hook lists, the first frames, contacts and application events. Every hook is called
// through CallHook, so a hook that throws is reported once, the same way, and the frame goes on.
public sealed partial class Runtime
{
    private readonly HookList frameHooks = new();
    private readonly HookList lateFrameHooks = new();
    private readonly HookList physicsStepHooks = new();
    private readonly HookList pauseHooks = new();
    private readonly HookList focusHooks = new();
    private readonly HookList quitHooks = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> starting = new();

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

    /// <summary>Runs a hook for every enabled component on a list that is not destroyed.</summary>
    private void RunHook(HookList list, Hooks hook, bool flag = false)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component != null && component.EnableNotified && !component.Destroyed)
                CallHook(component, hook, flag);
        }
    }

    /// <summary>Runs a contact or trigger hook for the enabled components of one object that override it.</summary>
    private void RunObjectHook(SceneObject target, Hooks hook, Contact2D contact = default, Collider2D? other = null)
    {
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.Has(hook) && component.EnableNotified)
                CallHook(component, hook, contact: contact, other: other);
        }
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
                if (component.Has(Hooks.FirstFrame))
                    CallHook(component, Hooks.FirstFrame);
            }
            starting.Clear();
        }
    }

    // ---- application events ------------------------------------------------------------------

    /// <summary>The application is being sent to the background (true) or returns (false).</summary>
    public void SendApplicationPause(bool paused) => RunHook(pauseHooks, Hooks.ApplicationPause, paused);

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public void SendApplicationFocus(bool focused) => RunHook(focusHooks, Hooks.ApplicationFocus, focused);

    /// <summary>The application is quitting.</summary>
    public void SendApplicationQuit() => RunHook(quitHooks, Hooks.ApplicationQuit);
}
