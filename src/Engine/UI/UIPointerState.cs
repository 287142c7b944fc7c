using System.Numerics;

namespace Ostravel.Engine;

/// <summary>What the UI knows of one touch from its press to its release.</summary>
internal struct UIPointerState
{
    public int Id;
    public Vector2 PressPosition;
    public Vector2 LastPosition;
    public Vector2 LastScreenPosition;
    public SceneObject? TapTarget;
    public SceneObject? DragTarget;
    public bool PressedOnUI;
    public bool BeyondSlop;
    public bool Dragging;
    public bool Finished;
    public bool Seen;
}
