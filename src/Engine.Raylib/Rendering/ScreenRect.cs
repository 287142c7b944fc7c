using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>An axis-aligned rectangle in window pixels: left, top, width and height, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The rectangle of a viewport given as left, top, width and height (as <see cref="Screen.Viewport"/>).</summary>
    public static ScreenRect FromViewport(Vector4 viewport) => new(viewport.X, viewport.Y, viewport.Z, viewport.W);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}
