namespace Ostravel.Engine.Raylib;

/// <summary>
/// Lays out a label: splits the text into paragraphs at line feeds, resolves each paragraph's directions
/// (<see cref="BidiRuns"/>), shapes each stretch of one level once (<see cref="TextShaper"/>), wraps at spaces
/// within the width, orders each line's runs for display, and places the glyphs from the
/// <see cref="GlyphAtlas"/> on whole-pixel baselines. A word wider than the width gets a line of its own and
/// overflows rather than being cut. Reuses its working lists: one layout at a time, main thread only.
/// </summary>
public sealed class TextLayouter
{
    private readonly TextShaper shaper;
    private readonly GlyphAtlas atlas;
    private readonly List<ShapedGlyph> glyphs = [];
    private readonly List<LevelRun> levelRuns = [];
    private readonly List<BidiRun> lineRuns = [];
    private readonly List<GlyphQuad> quads = [];
    private readonly List<TextLine> lines = [];
    private byte[] levels = new byte[64];
    private float[] advances = new float[64];
    private float lineSpacing = 1f;

    public TextLayouter(TextShaper shaper, GlyphAtlas atlas)
    {
        this.shaper = shaper ?? throw new ArgumentNullException(nameof(shaper));
        this.atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
    }

    public GlyphAtlas Atlas => atlas;

    /// <summary>The face this layouter shapes and draws with.</summary>
    public FontFace Font => shaper.Font;

    /// <summary>Baseline distance as a share of the font's own line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing is positive.");
    }

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="pixelSize"/> pixels to the em, wrapped within
    /// <paramref name="width"/> pixels (0 or less, or infinity: no wrapping), each line placed across the width by
    /// <paramref name="alignment"/> in the paragraph direction (without a width, about the origin).
    /// </summary>
    public TextLayout Layout(string text, float pixelSize, float width, TextAlignment alignment, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!float.IsFinite(pixelSize) || pixelSize <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "A pixel size is positive.");
        if (!float.IsFinite(width) || width < 0f)
            width = 0f;

        var font = shaper.Font;
        var scale = font.ScaleFor(pixelSize);
        var ascent = font.Ascender * scale;
        var lineHeight = (font.Ascender - font.Descender + font.LineGap) * scale * lineSpacing;
        var placement = new Placement(pixelSize, scale, width, alignment.ShareFromLeft(rightToLeft), rightToLeft, ascent, lineHeight);

        // A full atlas clears itself part way through; the glyphs placed before that must be looked up again.
        var generation = atlas.Generation;
        LayoutText(text, placement);
        if (atlas.Generation != generation)
        {
            generation = atlas.Generation;
            LayoutText(text, placement);
        }

        var height = lines.Count == 0 ? 0f : ascent + (lines.Count - 1) * lineHeight - font.Descender * scale;
        return new TextLayout(text, pixelSize, width, alignment, rightToLeft, quads.ToArray(), lines.ToArray(), lineHeight, height, generation);
    }

    private void LayoutText(string text, in Placement placement)
    {
        quads.Clear();
        lines.Clear();
        if (text.Length == 0)
            return;
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraphEnd = end < 0 ? text.Length : end;
            var contentEnd = paragraphEnd > start && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            LayoutParagraph(text, start, contentEnd, placement);
            if (end < 0)
                break;
            start = end + 1;
        }
    }

    private void LayoutParagraph(string text, int start, int end, in Placement placement)
    {
        var length = end - start;
        if (levels.Length < length)
        {
            levels = new byte[Math.Max(length, levels.Length * 2)];
            advances = new float[levels.Length];
        }
        var paragraph = text.AsSpan(start, length);
        BidiRuns.ResolveLevels(paragraph, placement.RightToLeft, levels);
        ShapeLevelRuns(text, start, end);
        BreakLines(text, start, end, placement);
    }

    // Shapes each stretch of one level once; lines later take the glyphs they need from these.
    private void ShapeLevelRuns(string text, int start, int end)
    {
        glyphs.Clear();
        levelRuns.Clear();
        advances.AsSpan(0, end - start).Clear();
        var i = start;
        while (i < end)
        {
            var level = levels[i - start];
            var j = i + 1;
            while (j < end && levels[j - start] == level)
                j++;
            var first = glyphs.Count;
            shaper.ShapeRun(text, i, j - i, (level & 1) != 0, glyphs);
            levelRuns.Add(new LevelRun(i, j, first, glyphs.Count - first));
            i = j;
        }
        foreach (var glyph in glyphs)
            advances[glyph.Cluster - start] += glyph.XAdvance;
    }

    // Greedy wrapping at spaces; spaces at a line's end neither count towards its width nor get drawn.
    private void BreakLines(string text, int start, int end, in Placement placement)
    {
        var limit = placement.Width > 0f ? placement.Width / placement.Scale : float.PositiveInfinity;
        var lineStart = start;
        var contentEnd = start;
        var lineWidth = 0f;
        var pendingSpace = 0f;
        var hasWord = false;
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (i < end && !BidiRuns.IsWhitespace(text[i]))
                i++;
            var wordEnd = i;
            while (i < end && BidiRuns.IsWhitespace(text[i]))
                i++;
            var wordWidth = Advance(start, wordStart, wordEnd);
            var spaceWidth = Advance(start, wordEnd, i);
            if (hasWord && lineWidth + pendingSpace + wordWidth > limit + 0.01f)
            {
                PlaceLine(text, start, end, lineStart, contentEnd, lineWidth, placement);
                lineStart = wordStart;
                lineWidth = wordWidth;
            }
            else
                lineWidth += pendingSpace + wordWidth;
            pendingSpace = spaceWidth;
            if (wordEnd > wordStart)
            {
                hasWord = true;
                contentEnd = wordEnd;
            }
        }
        PlaceLine(text, start, end, lineStart, contentEnd, lineWidth, placement);
    }

    private float Advance(int paragraphStart, int from, int to)
    {
        var sum = 0f;
        for (var k = from; k < to; k++)
            sum += advances[k - paragraphStart];
        return sum;
    }

    private void PlaceLine(string text, int paragraphStart, int paragraphEnd, int lineStart, int contentEnd, float widthUnits, in Placement placement)
    {
        var width = widthUnits * placement.Scale;
        var x = MathF.Round((placement.Width - width) * placement.ShareFromLeft);
        var baseline = MathF.Round(placement.Ascent + lines.Count * placement.LineHeight);
        var firstQuad = quads.Count;

        lineRuns.Clear();
        var paragraph = text.AsSpan(paragraphStart, paragraphEnd - paragraphStart);
        BidiRuns.OrderLine(paragraph, levels, lineStart - paragraphStart, contentEnd - paragraphStart, placement.RightToLeft, lineRuns);
        var pen = x;
        foreach (var run in lineRuns)
        {
            var from = run.Start + paragraphStart;
            var to = run.End + paragraphStart;
            var shaped = LevelRunAt(from);
            for (var g = shaped.FirstGlyph; g < shaped.FirstGlyph + shaped.GlyphCount; g++)
            {
                var glyph = glyphs[g];
                if (glyph.Cluster < from || glyph.Cluster >= to)
                    continue;
                var image = atlas.Get(shaper.Font, glyph.GlyphId, placement.PixelSize);
                if (!image.IsBlank)
                {
                    var left = MathF.Round(pen + glyph.XOffset * placement.Scale) + image.OffsetX;
                    var top = baseline - MathF.Round(glyph.YOffset * placement.Scale) + image.OffsetY;
                    quads.Add(new GlyphQuad(image.Source, new System.Drawing.RectangleF(left, top, image.Source.Width, image.Source.Height), glyph.Cluster));
                }
                pen += glyph.XAdvance * placement.Scale;
            }
        }
        lines.Add(new TextLine(lineStart, contentEnd - lineStart, x, width, baseline, firstQuad, quads.Count - firstQuad));
    }

    private LevelRun LevelRunAt(int index)
    {
        foreach (var run in levelRuns)
        {
            if (index >= run.Start && index < run.End)
                return run;
        }
        throw new InvalidOperationException($"No shaped run holds character {index}.");
    }

    private readonly record struct LevelRun(int Start, int End, int FirstGlyph, int GlyphCount);

    private readonly record struct Placement(float PixelSize, float Scale, float Width, float ShareFromLeft, bool RightToLeft, float Ascent, float LineHeight);
}
