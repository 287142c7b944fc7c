using Ostravel.Engine;

namespace Ostravel.Saving;

/// <summary>
/// Marks a scene object whose saveable components go into the save file, under an identifier that is
/// unique in the scene and stable between builds (a saved match is found by it).
/// </summary>
public sealed class SaveableEntity : Component
{
    public string uniqueIdentifier = "";

    public string GetUniqueIdentifier() => uniqueIdentifier;

    /// <summary>One entry per saveable component, keyed by the component type's full name, in component order.</summary>
    public object CaptureState()
    {
        var state = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var saveable in SceneObject.GetComponents<ISaveable>())
            state[((Component)saveable).FullTypeName] = saveable.CaptureState();
        return state;
    }

    /// <summary>Hands each saveable component its entry; a component without one keeps its fresh state.</summary>
    public void RestoreState(object state)
    {
        var stateDict = (Dictionary<string, object>)state;
        foreach (var saveable in SceneObject.GetComponents<ISaveable>())
        {
            var typeString = ((Component)saveable).FullTypeName;
            if (stateDict.TryGetValue(typeString, out var value))
                saveable.RestoreState(value);
        }
    }

    /// <summary>
    /// Whether no other saveable entity of this entity's scene holds the identifier. The scene asks it of its
    /// entities once they are built (<see cref="CheckIdentifiers"/>).
    /// </summary>
    public bool IsUnique(string candidate)
    {
        if (SceneObject.Scene is not { } scene)
            return true;
        foreach (var other in EntitiesOf(scene))
        {
            if (other != this && other.uniqueIdentifier == candidate)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Checks once a scene is built that its entities' identifiers are unique: a saved match is found by them, and
    /// two objects sharing one would save over each other. Logs one line naming the first shared identifier and
    /// returns the entity that holds it, or null when every identifier is unique.
    /// </summary>
    public static SaveableEntity? CheckIdentifiers(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var entity in EntitiesOf(scene))
        {
            if (entity.IsUnique(entity.uniqueIdentifier))
                continue;
            scene.Runtime.Log.Line($"Saveable identifier \"{entity.uniqueIdentifier}\" is held by more than one object ({entity.SceneObject.Name})");
            return entity;
        }
        return null;
    }

    // Every entity of the scene, those on inactive objects too: an identifier stays its object's while it is hidden.
    private static List<SaveableEntity> EntitiesOf(Scene scene)
    {
        var found = new List<SaveableEntity>();
        foreach (var root in scene.Roots)
            Collect(root, found);
        return found;
    }

    private static void Collect(SceneObject sceneObject, List<SaveableEntity> found)
    {
        sceneObject.GetComponents(found);
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
            Collect(sceneObject.Transform.GetChild(i).SceneObject, found);
    }
}
