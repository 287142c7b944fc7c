using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// One touch as the UI sees it when an event is delivered: its id, where it is now and where it was pressed (canvas
/// units), what this event moved it by, and its screen position in pixels.
/// </summary>
/// <param name="Id">The touch id (0 is the mouse on the desktop).</param>
/// <param name="Position">Canvas position now.</param>
/// <param name="PressPosition">Canvas position where the touch was pressed.</param>
/// <param name="Delta">
/// The movement this event reports, in canvas units. For a drag: since the drag before it, the first one (delivered
/// right after the beginning) counting from the press, so a drag's deltas add up to the whole way from the press.
/// For a drag's beginning and for a tap: the way from the press. For a drag's end: zero, since its last movement
/// went out as a drag.
/// </param>
/// <param name="ScreenPosition">Screen position now, in pixels.</param>
public readonly record struct UIPointer(int Id, Vector2 Position, Vector2 PressPosition, Vector2 Delta, Vector2 ScreenPosition);
