namespace Ostravel.Engine;

/// <summary>
/// A graphic that catches touches landing in its object's rectangle, so that nothing behind it receives them.
/// Only enabled components on active objects whose panel groups block input count.
/// </summary>
public interface IRaycastTarget
{
    /// <summary>True while the graphic catches touches.</summary>
    bool RaycastTarget { get; }
}
