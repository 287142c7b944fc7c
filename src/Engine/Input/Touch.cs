using System.Numerics;

namespace Ostravel.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}

/// <summary>One active touch: its id, its screen position in pixels (origin top left, y down) and its phase this frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
