using Ostravel.Engine;

namespace Ostravel.Saving;

/// <summary>
/// Marks a scene object whose saveable components go into the save file, under an identifier that is
/// unique in the scene and stable between builds (a saved match is found by it).
/// </summary>
public sealed class SaveableEntity : Component
{
    /// <summary>Registry for the uniqueness test while identifiers are authored; nothing fills it during play.</summary>
    private static readonly Dictionary<string, SaveableEntity> globalLookup = new(StringComparer.Ordinal);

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

    public bool IsUnique(string candidate)
    {
        lock (globalLookup)
        {
            if (!globalLookup.TryGetValue(candidate, out var entry))
                return true;
            if (entry == this)
                return true;
            if (entry.IsDestroyed)
            {
                globalLookup.Remove(candidate);
                return true;
            }
            if (entry.GetUniqueIdentifier() != candidate)
            {
                globalLookup.Remove(candidate);
                return true;
            }
            return false;
        }
    }

    /// <summary>Claims the identifier in the registry (for authoring tools); false when another entity holds it.</summary>
    public bool Register()
    {
        lock (globalLookup)
        {
            if (!IsUnique(uniqueIdentifier))
                return false;
            globalLookup[uniqueIdentifier] = this;
            return true;
        }
    }
}
