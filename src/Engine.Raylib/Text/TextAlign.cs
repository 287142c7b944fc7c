namespace Ostravel.Engine.Raylib;

/// <summary>A label's alignment across and down its rectangle.</summary>
public readonly record struct TextAlign(HorizontalAlignment Horizontal, VerticalAlignment Vertical)
{
    public static TextAlign TopStart => new(HorizontalAlignment.Start, VerticalAlignment.Top);

    public static TextAlign MiddleStart => new(HorizontalAlignment.Start, VerticalAlignment.Middle);

    public static TextAlign Center => new(HorizontalAlignment.Center, VerticalAlignment.Middle);

    public static TextAlign TopCenter => new(HorizontalAlignment.Center, VerticalAlignment.Top);

    /// <summary>True when the lines go against the right edge for a text of the given direction.</summary>
    public bool IsRightEdge(bool rightToLeft) => Horizontal switch
    {
        HorizontalAlignment.Right => true,
        HorizontalAlignment.Start => rightToLeft,
        HorizontalAlignment.End => !rightToLeft,
        _ => false,
    };
}
