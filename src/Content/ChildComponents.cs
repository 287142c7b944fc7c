using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// One component of each child of a parent, for a walk over the children every frame: kept under the child's place
/// from one walk to the next and looked up afresh only when another child sits there now (or the one kept was
/// destroyed). Places past the last child are let go at the end of every walk, so nothing that left is held longer.
/// </summary>
internal sealed class ChildComponents<T> where T : Component
{
    private Transform?[] children = [];
    private T?[] components = [];
    private int walked;

    /// <summary>Starts a walk over this many children.</summary>
    public void Begin(int count)
    {
        if (children.Length >= count)
            return;
        var size = Math.Max(count, 2 * children.Length);
        Array.Resize(ref children, size);
        Array.Resize(ref components, size);
    }

    /// <summary>The component of the child at this place (the child is given by its transform), or null if it has none.</summary>
    public T? At(int index, Transform child)
    {
        var component = components[index];
        if (!ReferenceEquals(children[index], child) || component == null || component.IsDestroyed)
        {
            component = child.SceneObject.GetComponent<T>();
            children[index] = child;
            components[index] = component;
        }
        return component;
    }

    /// <summary>Lets go of every child and component kept.</summary>
    public void Forget()
    {
        Array.Clear(children);
        Array.Clear(components);
        walked = 0;
    }

    /// <summary>Ends a walk over this many children.</summary>
    public void End(int count)
    {
        if (walked > count)
        {
            Array.Clear(children, count, walked - count);
            Array.Clear(components, count, walked - count);
        }
        walked = count;
    }
}
