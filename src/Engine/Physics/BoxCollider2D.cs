/*
 * Gives the base collider one rectangle fixture, rebuilt when the size changes and put back to the
 * remembered size on reuse.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Engine;

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Full width and height before the object's scale.</summary>
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private Vector2 builtSize;

    private protected override void RememberShape() => builtSize = size;

    private protected override void ReuseShape()
    {
        // Assigning through the property also rebuilds live fixtures; an equal size skips that
        // work.
        if (size != builtSize)
            Size = builtSize;
    }

    private protected override void AddShapes(Body body, Vector2 scale, List<Fixture> into)
    {
        // Size (2, 1) at scale (3, 2) gives a 6 by 2 rectangle.
        var size = Size * scale;
        into.Add(body.CreateRectangle(size.X, size.Y, Density, ToAether(Offset * scale)));
    }
}
