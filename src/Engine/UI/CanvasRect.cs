using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A rectangle on the UI canvas, in canvas units: <see cref="X"/> and <see cref="Y"/> are its top-left corner,
/// measured from the canvas's top-left with y growing downwards.
/// </summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
