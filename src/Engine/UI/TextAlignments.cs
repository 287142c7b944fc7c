namespace Ostravel.Engine;

/// <summary>Where the alignments put a line or a block of lines, as a share of the room the text leaves free.</summary>
public static class TextAlignments
{
    /// <summary>
    /// The share of the free width left of a line: 0 against the left edge, ½ centred, 1 against the right edge.
    /// Start and end are mirrored for a right-to-left text.
    /// </summary>
    public static float ShareFromLeft(this TextAlignment alignment, bool rightToLeft) => alignment switch
    {
        TextAlignment.Start => rightToLeft ? 1f : 0f,
        TextAlignment.End => rightToLeft ? 0f : 1f,
        _ => 0.5f,
    };

    /// <summary>The share of the free height above the block of lines: 0 at the top, ½ in the middle, 1 at the bottom.</summary>
    public static float ShareFromTop(this TextVerticalAlignment alignment) => alignment switch
    {
        TextVerticalAlignment.Top => 0f,
        TextVerticalAlignment.Bottom => 1f,
        _ => 0.5f,
    };
}
