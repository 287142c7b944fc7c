namespace Ostravel.Engine;

// The find index: every live component by its own type, so a look-up for a one-of-a-kind component is a list read.
public sealed partial class Runtime
{
    // Every component of the loaded scenes that is not destroyed, by its own type, and for each type asked for the
    // lists whose components are of it: FindFirst answers from them when only one is a candidate.
    private readonly Dictionary<Type, List<Component>> liveByType = new();
    private readonly Dictionary<Type, List<Component>[]> liveListsFor = new();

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
        // A kind the scenes hold none or one of (a manager looked up every frame) is answered from the index, without
        // walking thousands of balls; with more than one, the walk gives the hierarchy order.
        Component? only = null;
        var candidates = 0;
        foreach (var list in LiveListsFor(typeof(T)))
        {
            for (var i = 0; i < list.Count && candidates < 2; i++)
            {
                if (!IsFindable(list[i], includeInactive))
                    continue;
                candidates++;
                only = list[i];
            }
        }
        if (candidates < 2)
        {
            if (only is T found)
                results.Add(found);
            return;
        }
        foreach (var root in Scenes.ActiveScene.RootList)
            Collect(root, results, includeInactive);
        foreach (var root in Scenes.KeptObjects.RootList)
            Collect(root, results, includeInactive);
    }

    /// <summary>
    /// Adds every active component of the type in the loaded scenes to the list, in no particular order: straight from
    /// the index, never walking the hierarchy, for a check made every frame over a kind there may be several of.
    /// </summary>
    public void FindAllInAnyOrder<T>(List<T> results) where T : class
    {
        foreach (var list in LiveListsFor(typeof(T)))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (IsFindable(list[i]) && list[i] is T found)
                    results.Add(found);
            }
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    private bool IsFindable(Component component, bool includeInactive = false)
    {
        var sceneObject = component.SceneObject;
        return !component.Destroyed && !sceneObject.IsDestroyed && (includeInactive || sceneObject.ActiveInHierarchy) && sceneObject.IsLive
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
}
