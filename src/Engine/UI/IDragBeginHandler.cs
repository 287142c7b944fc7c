namespace Ostravel.Engine;

/// <summary>
/// Hears that a touch pressed on it (or on a child) has moved beyond the tap slop and so became a drag.
/// The drag goes to the first object, from the one under the press up through its parents, with an enabled
/// drag handler of any of the three kinds, and stays with it until the release.
/// </summary>
public interface IDragBeginHandler
{
    void OnBeginDrag(UIPointer pointer);
}
