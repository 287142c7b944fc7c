namespace Ostravel.Engine;

/// <summary>
/// A recipe for an object tree. Instantiating runs the builder afresh; one built, inactive prototype is kept
/// so that code can read the template's settings without making an object.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;
    private SceneObject? prototype;

    public Template(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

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
    public SceneObject Build()
    {
        var root = build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (root.Scene != null || root.Transform.Parent != null)
            throw new InvalidOperationException($"Template '{Name}' must build a detached object, not one already placed in a scene.");
        return root;
    }

    public override string ToString() => Name;
}
