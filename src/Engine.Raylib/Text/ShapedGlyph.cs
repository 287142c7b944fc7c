namespace Ostravel.Engine.Raylib;

/// <summary>
/// One glyph out of the shaper: the font's glyph index, the index in the text of the character it came from
/// (the first one, for a ligature), and its advance and offsets in font units (y up).
/// </summary>
public readonly record struct ShapedGlyph(int GlyphId, int Cluster, int XAdvance, int XOffset, int YOffset);
