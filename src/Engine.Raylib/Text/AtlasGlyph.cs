using System.Drawing;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Where a rasterised glyph sits in the <see cref="GlyphAtlas"/> bitmap (<see cref="Source"/>, pixels, without
/// the padding around it) and where its bitmap's top-left corner goes relative to the pen on the baseline
/// (<see cref="OffsetX"/>, <see cref="OffsetY"/>, pixels, y down). Blank glyphs such as spaces have an empty source.
/// </summary>
public readonly record struct AtlasGlyph(Rectangle Source, int OffsetX, int OffsetY)
{
    public bool IsBlank => Source.Width == 0 || Source.Height == 0;
}
