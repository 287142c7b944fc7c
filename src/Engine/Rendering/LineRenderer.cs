using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A polyline of one width and colour, such as the aiming guide. Its points are in the object's local
/// frame, so the line moves, turns and scales with the object.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = new Vector3[2];
    private int count;
    private float width = 0.05f;

    /// <summary>
    /// Number of points. Shrinking drops the last points; growing adds points at the local origin
    /// (never the old values of dropped points).
    /// </summary>
    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            if (value > count)
                Array.Clear(points, count, value - count);
            count = value;
        }
    }

    /// <summary>The points in the local frame, for drawing.</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>Line width in world units; never negative.</summary>
    public float Width
    {
        get => width;
        set => width = value > 0f ? value : 0f;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Where the line is drawn among the sprites: higher orders over lower ones, as for a sprite.</summary>
    public int SortingOrder { get; set; }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
    }

    /// <summary>Replaces every point; the count becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Where a point is in the world, through the object's transform.</summary>
    public Vector3 GetWorldPosition(int index) => Transform.TransformPoint(GetPosition(index));

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                count == 0 ? "The line has no points." : $"The line has {count} points: valid indices are 0 to {count - 1}.");
    }
}
