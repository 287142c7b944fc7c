namespace Ostravel.Engine;

/// <summary>
/// A recipe for an object tree. Instantiating runs the builder afresh; one built, inactive prototype is kept
/// so that code can read the template's settings without making an object.
/// </summary>
/// <remarks>
/// A template that reuses its instances keeps each destroyed one (destroyed as a whole, while its scene stays
/// loaded) and hands it out again at the next <see cref="Runtime.Instantiate(Template, System.Numerics.Vector3, Transform?)"/>
/// in that scene instead of building a new tree: every component's <see cref="Component.OnReuse"/> puts back
/// what play changed, the engine puts back each object's active flag, name, tag and the children's local poses as
/// built, and the creation hooks run again as for a fresh instance. Objects come and go without allocating.
/// </remarks>
public sealed class Template
{
    private readonly Func<SceneObject> build;
    private readonly Stack<SceneObject> resting = new();
    private SceneObject? prototype;
    private Scene? restingScene;

    public Template(string name, Func<SceneObject> build, bool reuseInstances = false)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
        ReusesInstances = reuseInstances;
    }

    public string Name { get; }

    /// <summary>Whether destroyed instances are kept and handed out again (see the remarks).</summary>
    public bool ReusesInstances { get; }

    /// <summary>Destroyed instances waiting to be handed out again.</summary>
    public int RestingCount => resting.Count;

    /// <summary>A detached, inactive copy of the tree: read its components' settings, never change them.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (prototype == null)
            {
                prototype = Build();
                prototype.SetActive(false);
            }
            return prototype;
        }
    }

    /// <summary>The first component of the type on the prototype's root.</summary>
    public T GetPrototypeComponent<T>() where T : class =>
        Prototype.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    /// <summary>Builds a fresh detached tree.</summary>
    /// <exception cref="InvalidOperationException">
    /// The builder made nothing or an object already placed, or the template reuses its instances and a component
    /// of the tree does not say how it is reused.
    /// </exception>
    public SceneObject Build()
    {
        var root = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (root.Scene != null || root.Transform.Parent != null)
            throw new InvalidOperationException($"Template '{Name}' must build a detached object, not one already placed in a scene.");
        if (ReusesInstances)
            root.RememberAsBuilt(this);
        return root;
    }

    /// <summary>A resting instance for <paramref name="scene"/>, or null. Instances of another scene are let go.</summary>
    internal SceneObject? TakeResting(Scene scene)
    {
        if (resting.Count == 0)
            return null;
        if (restingScene != scene || !scene.IsLoaded)
        {
            DropResting();
            return null;
        }
        return resting.Pop();
    }

    internal void Rest(SceneObject root, Scene scene)
    {
        if (restingScene != scene)
        {
            DropResting();
            restingScene = scene;
        }
        resting.Push(root);
    }

    /// <summary>Lets go of every resting instance: they are garbage once nothing else holds them.</summary>
    internal void DropResting()
    {
        foreach (var root in resting)
            root.ReleasePooled();
        resting.Clear();
        restingScene = null;
    }

    internal bool RestsFor(Scene scene) => restingScene == scene && resting.Count > 0;

    public override string ToString() => Name;
}
