using System.Collections;
using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>. Override only the hooks you need: the runtime
/// finds the overridden ones once per type and calls nothing else.
/// </summary>
/// <remarks>The hooks run in the order of a frame that <see cref="Runtime.RunFrame"/> writes down.</remarks>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal Hooks HookMask;
    internal int RunOrder;
    internal long CreationIndex;
    internal bool Created;
    internal bool EnableNotified;
    internal bool StartQueued;
    internal bool Started;
    internal bool Destroyed;
    internal int LiveIndex = -1;
    internal bool BuiltEnabled = true;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    /// <summary>The full name of the component's type: namespace, a dot and the class name.</summary>
    public string FullTypeName => GetType().FullName ?? GetType().Name;

    /// <summary>Whether the component takes part in hooks while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            owner?.Runtime?.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is enabled, its object is active through all its parents, and it lives in a loaded scene.</summary>
    public bool IsActiveAndEnabled => EnableNotified;

    /// <summary>True once the component's object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>The runtime the component lives in; only valid once its object is in a loaded scene.</summary>
    protected Runtime Runtime => owner?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not in a loaded scene.");

    protected Time Time => Runtime.Time;

    protected TouchInput Input => Runtime.Input;

    protected KeyInput Keys => Runtime.Keys;

    protected SharedRandom Random => Runtime.Random;

    protected Log Log => Runtime.Log;

    protected SceneManager Scenes => Runtime.Scenes;

    protected IAudioDevice Audio => Runtime.Audio;

    internal void Attach(SceneObject sceneObject)
    {
        owner = sceneObject;
        var entry = HookTable.For(GetType());
        HookMask = entry.Hooks;
        RunOrder = entry.RunOrder;
    }

    internal bool Has(Hooks hook) => (HookMask & hook) != 0;

    /// <summary>
    /// A resting instance is let go of for good (its scene went): anything kept for reuse that someone else may still
    /// hold (a physics body in the library's scratch arrays) stops pointing back at the component.
    /// </summary>
    internal virtual void ReleasePooled() { }

    /// <summary>A reused tree's component: enabled as built, and no hook run yet in its new life.</summary>
    internal void ResetForReuse()
    {
        enabled = BuiltEnabled;
        Created = false;
        EnableNotified = false;
        StartQueued = false;
        Started = false;
        Destroyed = false;
        LiveIndex = -1;
    }

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Once, when the object enters a loaded scene (built with the scene, instantiated, or added at run time).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being active and enabled, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the component's first frame hook.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after all frame hooks and stepped routines.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step, before the world steps. Frame time here is the step length.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>A solid contact of one of this object's colliders began; delivered after the physics step.</summary>
    protected internal virtual void OnContactBegin(Contact2D contact) { }

    /// <summary>Another collider entered a trigger of this object, or this object entered another's trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }

    /// <summary>Once, when the object's destruction takes effect (after <see cref="OnDisable"/>).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// An instance of a template that reuses its instances is handed out again: put back every field that play
    /// changes to what the template's builder gave it, keeping what was made once (delegates, lists, lookups), so
    /// that the creation hooks, which run next as for a fresh instance, find the component as built. The objects'
    /// active flags, names, tags and poses are the engine's to put back. Runs on a detached tree: no scene, no hooks.
    /// </summary>
    /// <remarks>A reusing template's build fails if one of its components does not override this.</remarks>
    protected internal virtual void OnReuse() { }

    /// <summary>The application is being sent to the background (true) or is returning (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- helpers -----------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a stepped routine: its first step runs now, later steps once per frame after the frame hooks.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    /// <summary>Stops a routine between steps. Stopping a finished routine, or none, does nothing.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => owner?.Runtime?.Routines.StopAllOf(this);

    protected SceneObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent) =>
        Runtime.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(Template template, Vector3 position, Transform? parent) =>
        Runtime.Instantiate(template, position, parent);

    protected static void Destroy(SceneObject sceneObject) => sceneObject.Destroy();

    /// <summary>The first active component of the type in the loaded scenes, in hierarchy order.</summary>
    protected T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();

    /// <summary>Any active component of the type in the loaded scenes.</summary>
    protected T? FindAny<T>() where T : class => Runtime.FindAny<T>();

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name}/{GetType().Name}";
}
