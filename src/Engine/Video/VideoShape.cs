using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// One shape of a recorded video frame, in the frame's own space: x and y from 0 to 1 across and down the
/// picture, sizes as shares of the picture's height, so a clip draws at any size and keeps its proportions.
/// </summary>
public readonly record struct VideoShape(SpriteShape Shape, Vector2 Centre, Vector2 Size, float Rotation, Color Color, int SortingOrder)
{
    /// <summary>A line segment from <see cref="Centre"/> to <see cref="End"/>, <see cref="Size"/>.X thick.</summary>
    public bool IsSegment { get; init; }

    public Vector2 End { get; init; }
}
