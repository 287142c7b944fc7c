/*
 * Builds one edge fixture per neighbouring pair of points, and builds them again when Points is
 * assigned on a live collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Engine;

/// <summary>A chain of line segments through the points (local to the object).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value;
            ShapeChanged();
        }
    }

    private Vector2[] builtPoints = [];

    /// <summary>
    /// The array is shared, not copied, so the check on reuse compares references rather than
    /// contents.
    /// </summary>
    private protected override void RememberShape() => builtPoints = points;

    private protected override void ReuseShape()
    {
        if (points != builtPoints)
            Points = builtPoints;
    }

    private protected override void AddShapes(Body body, Vector2 scale, List<Fixture> into)
    {
        // Three points give two edges, with no closing edge; fewer than two points add none.
        for (var i = 0; i + 1 < Points.Length; i++)
            into.Add(body.CreateEdge(ToAether((Points[i] + Offset) * scale), ToAether((Points[i + 1] + Offset) * scale)));
    }
}
