using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform and components.
/// Made detached (by a template's builder or a scene's builder) and brought to life when it enters a loaded scene.
/// </summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private BuiltState? built;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The runtime, once the object is part of a loaded scene.</summary>
    public Runtime? Runtime => Scene is { IsLoaded: true } scene ? scene.Runtime : null;

    /// <summary>True once the object is in a loaded scene and its components have run their creation hooks.</summary>
    public bool IsLive => Runtime != null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active counting the parents: the object and every parent is active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once the object's destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>True once <see cref="Destroy"/> was asked for, from then until and after it takes effect at the end of the frame.</summary>
    public bool IsDestroyRequested => DestroyQueued || IsDestroyed;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components
    {
        get
        {
            GuardAlive();
            return components;
        }
    }

    internal List<Component> ComponentList => components;

    // Where in the component list the components that take contact or trigger hooks are (see Runtime.RunObjectHook),
    // and the ones the window's drawing looks at (renderers, labels, looks, canvases).
    internal ComponentPlaces ContactReceivers;
    internal ComponentPlaces DrawParts;

    /// <summary>On the root of a reusing template's instance: the template it goes back to when destroyed.</summary>
    internal Template? ReusedBy { get; private set; }

    /// <summary>
    /// True from the moment the tree's destruction starts on its way back to its template until it is handed out
    /// again: its components keep what they can reuse (a physics body, its fixtures) instead of letting go of it.
    /// </summary>
    internal bool IsResting { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component. On a live object it is created at once; on a detached one when the object goes live.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        GuardAlive();
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Runtime?.Initialize(component);
        return component;
    }

    /// <summary>The first component that is, derives from or implements <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        GuardAlive();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
                return match;
        }
        return null;
    }

    /// <summary>Adds every component that is or implements <typeparamref name="T"/> to <paramref name="results"/>, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        GuardAlive();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Destroyed)
                results.Add(match);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first matching component on this object or any descendant (depth first), active or not.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Sets the object's own active flag; enable and disable hooks follow for the whole subtree.</summary>
    public void SetActive(bool value)
    {
        GuardAlive();
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Makes a new child object. It goes live at once if this object is live.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorldPosition: false);
        return child;
    }

    /// <summary>Queues the object for destruction at the end of the frame. Twice in one frame is the same as once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
#if DEBUG
            throw new ObjectDestroyedException($"'{Name}' was destroyed already; it cannot be destroyed again.");
#else
            return;
#endif
        }
        if (DestroyQueued)
            return;
        var runtime = Runtime;
        if (runtime == null)
        {
            // A detached object has nothing to notify: it simply stops existing.
            Transform.SetParent(null, keepWorldPosition: false);
            MarkDestroyedDetached();
            return;
        }
        DestroyQueued = true;
        runtime.QueueDestroy(this);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        var runtime = Runtime;
        if (runtime != null)
        {
            for (var i = 0; i < components.Count; i++)
                runtime.RefreshEnabled(components[i]);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        if (!now)
            runtime?.Routines.StopAllOnInactiveOrDestroyed(this);
    }

    private void MarkDestroyedDetached()
    {
        IsDestroyed = true;
        foreach (var component in components)
            component.Destroyed = true;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SceneObject.MarkDestroyedDetached();
    }

    // ---- reuse -------------------------------------------------------------------------------

    // What the engine puts back on each object of a reused tree.
    private sealed class BuiltState(SceneObject of)
    {
        public readonly bool Active = of.activeSelf;
        public readonly string Name = of.Name;
        public readonly string Tag = of.Tag;
        public readonly Vector3 LocalPosition = of.Transform.LocalPosition;
        public readonly float LocalRotation = of.Transform.LocalRotation;
        public readonly Vector3 LocalScale = of.Transform.LocalScale;
        public readonly int ChildCount = of.Transform.ChildCount;
        public readonly int ComponentCount = of.components.Count;
    }

    /// <summary>A reusing template built this tree: note it as built, and check that every component can be reused.</summary>
    internal void RememberAsBuilt(Template template)
    {
        RememberTree(template);
        ReusedBy = template;
    }

    private void RememberTree(Template template)
    {
        built = new BuiltState(this);
        foreach (var component in components)
        {
            if (!component.Has(Hooks.Reuse))
                throw new InvalidOperationException(
                    $"Template '{template.Name}' reuses its instances, but {component.GetType().Name} on '{Name}' does not say how it is reused (override OnReuse).");
            component.BuiltEnabled = component.Enabled;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RememberTree(template);
    }

    /// <summary>Whether the tree still has the objects and components it was built with, so it can be reused.</summary>
    internal bool HasBuiltShape()
    {
        if (built == null || Transform.ChildCount != built.ChildCount || components.Count != built.ComponentCount)
            return false;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (!Transform.GetChild(i).SceneObject.HasBuiltShape())
                return false;
        }
        return true;
    }

    /// <summary>A resting tree is let go of for good: what its components kept for reuse stops pointing back at them.</summary>
    internal void ReleasePooled()
    {
        foreach (var component in components)
            component.ReleasePooled();
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.ReleasePooled();
    }

    internal void MarkResting()
    {
        IsResting = true;
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.MarkResting();
    }

    /// <summary>
    /// Brings a resting tree back as built: alive again, each object's own active flag, name and tag, the children's
    /// local poses and the root's scale, every component enabled as built and waiting for its creation hooks.
    /// </summary>
    internal void RestoreAsBuilt()
    {
        var state = built!;
        IsResting = false;
        IsDestroyed = false;
        DestroyQueued = false;
        Name = state.Name;
        Tag = state.Tag;
        activeSelf = state.Active;
        var parent = Transform.Parent;
        ActiveInHierarchy = activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (parent == null)
            Transform.RestoreScale(state.LocalScale);
        else
            Transform.RestorePose(state.LocalPosition, state.LocalRotation, state.LocalScale);
        foreach (var component in components)
            component.ResetForReuse();
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RestoreAsBuilt();
    }

    internal void GuardAlive()
    {
        if (IsDestroyed)
        {
#if DEBUG
            throw new ObjectDestroyedException($"'{Name}' has been destroyed; its components can no longer be used.");
#endif
        }
    }

    public override string ToString() => Name;
}
