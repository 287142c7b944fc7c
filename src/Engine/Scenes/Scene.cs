using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A loaded (or loading) scene: its build index, name and root objects. Objects made while the scene's
/// builder runs go live together once the build has finished.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Runtime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
    }

    public Runtime Runtime { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>True once the scene's builder has run and its objects are live.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>Makes a new root object in this scene (live at once when the scene is loaded).</summary>
    public SceneObject CreateObject(string name) => Adopt(new SceneObject(name));

    /// <summary>Makes a new object under a parent of this scene, or as a root when the parent is null.</summary>
    public SceneObject CreateObject(string name, Transform? parent)
    {
        if (parent == null)
            return CreateObject(name);
        return parent.SceneObject.CreateChild(name);
    }

    /// <summary>Places a detached object tree in this scene as a root.</summary>
    public SceneObject Adopt(SceneObject root)
    {
        if (root.Scene != null || root.Transform.Parent != null)
            throw new InvalidOperationException($"'{root.Name}' already belongs to a scene or a parent.");
        roots.Add(root);
        root.Transform.AssignScene(this);
        root.RefreshActiveInHierarchy();
        if (IsLoaded)
            Runtime.InitializeTree(root);
        return root;
    }

    /// <summary>Builds a template's object tree in this scene under a parent at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null) =>
        Runtime.InstantiateIn(this, template, position, rotation, parent);

    internal void AddRoot(SceneObject root)
    {
        if (!roots.Contains(root))
            roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
