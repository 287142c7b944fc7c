namespace Ostravel.Engine;

/// <summary>
/// A component that hears taps: a press and a release on the same target with no more movement between them than
/// <see cref="UIEventSystem.TapSlop"/>. The target is the first object, from the one under the touch up through
/// its parents, that has an enabled tap handler; every enabled tap handler on it hears the tap.
/// </summary>
public interface ITapHandler
{
    void OnTap(UIPointer pointer);
}
