using System.Numerics;

namespace Ostravel.Engine;

// Life and death of objects: creation and enable hooks, the destroy queue, making objects, cameras.
public sealed partial class Runtime
{
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> destroying = new();
    private readonly List<Camera> cameras = new();
    private readonly List<SceneObject> resting = new();
    private readonly List<Template> templatesWithResting = new();
    private readonly Stack<List<Component>> spareLists = new();
    private long nextCreationIndex;
    private bool anyDestroyed;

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
        var root = (template.ReusesInstances ? Reuse(template, scene) : null) ?? template.Build();
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        if (parent != null)
            root.Transform.SetParent(parent, keepWorldPosition: true);
        else
            scene.Adopt(root);
        return root;
    }

    // ---- reuse -------------------------------------------------------------------------------

    // A resting instance of the template made ready to come to life again, or null to build a fresh one.
    private SceneObject? Reuse(Template template, Scene scene)
    {
        var root = template.TakeResting(scene);
        if (root == null)
            return null;
        root.RestoreAsBuilt();
        return ReuseComponents(root) ? root : null;
    }

    // Every component's reuse hook; one that throws is reported and the tree is let go (a fresh one is built).
    private bool ReuseComponents(SceneObject sceneObject)
    {
        var reused = true;
        foreach (var component in sceneObject.ComponentList)
        {
            try
            {
                component.OnReuse();
            }
            catch (Exception error)
            {
                ReportHookFailure(component, nameof(Component.OnReuse), error);
                reused = false;
            }
        }
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
            reused &= ReuseComponents(sceneObject.Transform.GetChild(i).SceneObject);
        return reused;
    }

    // Destroyed on its own, whole, in a scene that stays loaded: the instance goes back to its template.
    private static bool ShouldRest(SceneObject sceneObject) =>
        sceneObject.ReusedBy != null && sceneObject.Scene is { IsLoaded: true } && sceneObject.HasBuiltShape();

    // After the destroy pass has let go of them everywhere, the instances destroyed whole rest in their templates.
    private void RestDestroyed()
    {
        for (var i = 0; i < resting.Count; i++)
        {
            var root = resting[i];
            var template = root.ReusedBy!;
            template.Rest(root, root.Scene!);
            root.Transform.AssignScene(null);
            if (!templatesWithResting.Contains(template))
                templatesWithResting.Add(template);
        }
        resting.Clear();
    }

    /// <summary>A scene unloaded: the instances its templates pool for it (resting) are let go.</summary>
    internal void ClearPools(Scene scene)
    {
        for (var i = templatesWithResting.Count - 1; i >= 0; i--)
        {
            if (templatesWithResting[i].RestsFor(scene))
            {
                templatesWithResting[i].DropResting();
                templatesWithResting.RemoveAt(i);
            }
        }
    }

    // ---- initialization -------------------------------------------------------------------------

    internal void InitializeScene(Scene scene)
    {
        var components = RentList();
        foreach (var root in scene.RootList)
            CollectUncreated(root, components);
        CreateAll(components);
        ReturnList(components);
    }

    /// <summary>Runs the creation hooks of a subtree that just joined a loaded scene, then the enable hooks.</summary>
    internal void InitializeTree(SceneObject root)
    {
        var components = RentList();
        CollectUncreated(root, components);
        CreateAll(components);
        ReturnList(components);
    }

    /// <summary>A component added to a live object: created (and enabled) at once.</summary>
    internal void Initialize(Component component)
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
            Enlist(component, createdLists);
            if (component.Has(Hooks.Create))
                CallHook(component, Hooks.Create);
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
            if (component.Has(Hooks.Enable))
                CallHook(component, Hooks.Enable);
        }
        else if (component.Has(Hooks.Disable))
            CallHook(component, Hooks.Disable);
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void QueueDestroy(SceneObject sceneObject) => destroyQueue.Add(sceneObject);

    /// <summary>
    /// Destruction queued this frame takes effect: disable and destroy hooks, children first. Then the engine lets
    /// go of the destroyed components, so nothing of theirs outlives the frame.
    /// </summary>
    internal void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            destroying.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (var i = 0; i < destroying.Count; i++)
            {
                var sceneObject = destroying[i];
                if (sceneObject.IsDestroyed)
                    continue;
                if (ShouldRest(sceneObject))
                {
                    sceneObject.MarkResting();
                    resting.Add(sceneObject);
                    DestroyNow(sceneObject, keepTree: true);
                }
                else
                {
                    DestroyNow(sceneObject, keepTree: false);
                }
            }
            destroying.Clear();
        }
        if (anyDestroyed)
        {
            anyDestroyed = false;
            ForgetDestroyed();
        }
        if (resting.Count > 0)
            RestDestroyed();
    }

    // A tree kept for reuse stays whole: only its root leaves its parent.
    private void DestroyNow(SceneObject sceneObject, bool keepTree, bool isRoot = true)
    {
        var transform = sceneObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
                DestroyNow(child, keepTree, isRoot: false);
        }
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.EnableNotified)
                continue;
            component.EnableNotified = false;
            if (component.Has(Hooks.Disable))
                CallHook(component, Hooks.Disable);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Created && component.Has(Hooks.Destroy))
                CallHook(component, Hooks.Destroy);
            component.Destroyed = true;
            Delist(component);
            RemoveLive(component);
            if (component is Camera camera)
                cameras.Remove(camera);
        }
        anyDestroyed = true;
        if (!keepTree || isRoot)
            transform.DetachFromParentForDestroy();
        sceneObject.IsDestroyed = true;
        sceneObject.DestroyQueued = false;
    }

    // ---- cameras -----------------------------------------------------------------------------

    internal void RegisterCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
            cameras.Add(camera);
    }

    internal void UnregisterCamera(Camera camera) => cameras.Remove(camera);

    private List<Component> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }
}
