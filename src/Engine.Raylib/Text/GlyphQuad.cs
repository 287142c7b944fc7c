using System.Drawing;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// One glyph ready to draw: its pixels in the <see cref="GlyphAtlas"/> (<see cref="Source"/>) and where they go
/// (<see cref="Destination"/>, pixels, relative to <see cref="TextLayout.OriginIn"/> of the label's rectangle),
/// and the index in the text of the character it shows (the first one, for a ligature).
/// </summary>
public readonly record struct GlyphQuad(Rectangle Source, RectangleF Destination, int Cluster);
