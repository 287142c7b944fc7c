using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Shapes runs of one direction with HarfBuzz: Persian letters take their joined forms, ligatures form, marks
/// are placed. The buffer carries the whole string as context, so joins see across run edges, and a zero-width
/// non-joiner stays in the buffer, where it keeps the letters around it apart. Results are in font units and
/// in visual order within a run (a right-to-left run comes out reversed). One reused buffer: not thread-safe.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private static readonly Language Persian = new("fa");

    private readonly Buffer buffer = new();
    private readonly List<BidiRun> runs = [];
    private bool disposed;

    public TextShaper(FontFace font) => Font = font ?? throw new ArgumentNullException(nameof(font));

    public FontFace Font { get; }

    /// <summary>
    /// Shapes the characters <paramref name="start"/> .. <paramref name="start"/> + <paramref name="length"/>
    /// of <paramref name="text"/> as one run and appends its glyphs, in visual order, to <paramref name="output"/>.
    /// Clusters are indices into the whole of <paramref name="text"/>.
    /// </summary>
    public void ShapeRun(string text, int start, int length, bool rightToLeft, List<ShapedGlyph> output)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(output);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (start < 0 || length < 0 || start + length > text.Length)
            throw new ArgumentOutOfRangeException(nameof(length), "The run lies outside the text.");
        if (length == 0)
            return;

        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        // The script comes from the run's letters (digits alone stay common); Persian texts get Persian forms.
        buffer.GuessSegmentProperties();
        if (buffer.Script == Script.Arabic)
            buffer.Language = Persian;
        Font.ShapingFont.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            output.Add(new ShapedGlyph(
                (int)infos[i].Codepoint,
                (int)infos[i].Cluster,
                positions[i].XAdvance,
                positions[i].XOffset,
                positions[i].YOffset));
        }
    }

    /// <summary>Splits a one-line text into runs (<see cref="BidiRuns"/>), shapes each, and joins them left to right.</summary>
    public ShapedLine ShapeLine(string text, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(text);
        runs.Clear();
        BidiRuns.Split(text, rightToLeft, runs);
        var glyphs = new List<ShapedGlyph>(text.Length);
        foreach (var run in runs)
            ShapeRun(text, run.Start, run.Length, run.RightToLeft, glyphs);
        return new ShapedLine(text, runs.ToArray(), glyphs.ToArray());
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        buffer.Dispose();
    }
}
