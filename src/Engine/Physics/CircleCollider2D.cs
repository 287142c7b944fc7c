/*
 * Gives the base collider one circle fixture, whose radius is remembered at creation and restored
 * on reuse, with live fixtures rebuilt on change.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Engine;

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private float builtRadius;

    private protected override void RememberShape() => builtRadius = radius;

    private protected override void ReuseShape()
    {
        if (radius != builtRadius)
            Radius = builtRadius;
    }

    /// <summary>
    /// The larger axis scale sets the radius: 0.5 at scale (2, 3) becomes 1.5.
    /// </summary>
    private protected override void AddShapes(Body body, Vector2 scale, List<Fixture> into) =>
        into.Add(body.CreateCircle(Radius * MathF.Max(scale.X, scale.Y), Density, ToAether(Offset * scale)));
}
