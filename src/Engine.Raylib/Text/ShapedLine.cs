namespace Ostravel.Engine.Raylib;

/// <summary>
/// A shaped single line: its runs and glyphs in visual order, left to right, and its total advance in font
/// units. For tests and for measuring; labels go through <see cref="TextLayouter"/>.
/// </summary>
public sealed class ShapedLine
{
    internal ShapedLine(string text, IReadOnlyList<BidiRun> runs, ShapedGlyph[] glyphs)
    {
        Text = text;
        Runs = runs;
        Glyphs = glyphs;
        foreach (var glyph in glyphs)
            Advance += glyph.XAdvance;
    }

    public string Text { get; }

    public IReadOnlyList<BidiRun> Runs { get; }

    public IReadOnlyList<ShapedGlyph> Glyphs { get; }

    public int Advance { get; }
}
