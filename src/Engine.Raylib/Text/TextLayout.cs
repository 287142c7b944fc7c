using System.Drawing;
using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// A label laid out once and drawn every frame from the same arrays: positioned glyph quads and the lines they
/// make up. Positions are pixels relative to an origin at the top-left of the label's rectangle with the block
/// of lines at the top; <see cref="OriginIn"/> gives that origin for a rectangle and a vertical alignment, so a
/// label that moves, or sits higher or lower, keeps its layout. Reading it allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly GlyphQuad[] quads;
    private readonly TextLine[] lines;

    internal TextLayout(string text, float pixelSize, float width, TextAlignment alignment, bool rightToLeft,
        GlyphQuad[] quads, TextLine[] lines, float lineHeight, float height, int atlasGeneration)
    {
        Text = text;
        PixelSize = pixelSize;
        Width = width;
        Alignment = alignment;
        RightToLeft = rightToLeft;
        this.quads = quads;
        this.lines = lines;
        LineHeight = lineHeight;
        Height = height;
        AtlasGeneration = atlasGeneration;
        foreach (var line in lines)
            TextWidth = MathF.Max(TextWidth, line.Width);
    }

    public string Text { get; }

    public float PixelSize { get; }

    /// <summary>The width lines were wrapped and aligned in; 0 for a label without a width (one line per paragraph, aligned about the origin).</summary>
    public float Width { get; }

    /// <summary>Where the lines sit across <see cref="Width"/>, start and end read in <see cref="RightToLeft"/>'s direction.</summary>
    public TextAlignment Alignment { get; }

    public bool RightToLeft { get; }

    public ReadOnlySpan<GlyphQuad> Quads => quads;

    public ReadOnlySpan<TextLine> Lines => lines;

    /// <summary>Distance between baselines, pixels.</summary>
    public float LineHeight { get; }

    /// <summary>The block's height: the first line's ascent, the line steps, and the last line's descent.</summary>
    public float Height { get; }

    /// <summary>The widest line, pixels, trailing spaces not counted.</summary>
    public float TextWidth { get; }

    /// <summary>The <see cref="GlyphAtlas.Generation"/> the quads' source rectangles belong to.</summary>
    public int AtlasGeneration { get; }

    /// <summary>
    /// Where the quads' origin goes for a label in <paramref name="rect"/> with its block of lines placed down it by
    /// <paramref name="vertical"/>, on whole pixels so glyphs stay crisp.
    /// </summary>
    public Vector2 OriginIn(RectangleF rect, TextVerticalAlignment vertical)
    {
        var y = (rect.Height - Height) * vertical.ShareFromTop();
        return new Vector2(MathF.Round(rect.X), MathF.Round(rect.Y + y));
    }
}
