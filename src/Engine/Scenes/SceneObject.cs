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

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component. On a live object it is created at once; on a detached one when the object goes live.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        GuardAlive();
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Runtime?.BringToLife(component);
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
