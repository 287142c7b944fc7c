/*
 * Checks how ShapedTextRenderer turns a label into lines and positioned quads, and how it caches
 * the result. Tests call Prepare with a text, size, rectangle, alignment and direction, then
 * compare the returned layout's lines, quads and measurements with positions worked out by hand.
 * Line starts and quad clusters are indexes into the whole label, which lets a test trace a glyph
 * back to its character. The cache tests rely on reference equality and the Built counter to tell
 * a reused layout from a new one. Each test gets its own font and renderer, so those counters
 * start afresh.
 */
using System.Drawing;
using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

public sealed class LayoutTests : IDisposable
{
    private const float Size = 40f;
    private const string Sentence = "برای ادامه‌ی بازی یک توپ دیگر بگیرید یا ویدیو را تا آخر ببینید";

    private readonly FontFace font = TestFonts.Open();
    private readonly ShapedTextRenderer text;

    /// <summary>
    /// Made in the constructor because a field initialiser cannot refer to another instance field,
    /// here the font.
    /// </summary>
    public LayoutTests() => text = new ShapedTextRenderer(font);

    public void Dispose()
    {
        // The renderer works with the font, so it goes first.
        text.Dispose();
        font.Dispose();
    }

    [Fact]
    public void A_long_persian_sentence_wraps_into_two_right_aligned_lines()
    {
        // A width of zero sets no wrapping limit, so TextWidth here is that of the whole sentence
        // on one line.
        var unwrapped = text.Prepare(Sentence, Size, new RectangleF(0, 0, 0, 0), TextAlignment.Start, rightToLeft: true);
        // At 60 % of the full width one line is too short, while two offer 120 %: a 1000-pixel
        // sentence gets 600 pixels a line, 1200 in all. That leaves room for the part of the first
        // line lost to word wrapping.
        var width = MathF.Round(unwrapped.TextWidth * 0.6f);
        var rect = new RectangleF(0, 0, width, 400);

        var layout = text.Prepare(Sentence, Size, rect, TextAlignment.Start, rightToLeft: true);

        Assert.Equal(2, layout.Lines.Length);
        var (first, second) = (layout.Lines[0], layout.Lines[1]);
        // The break falls on a space, which neither line keeps, and nothing is lost.
        Assert.Equal(0, first.Start);
        Assert.Equal(' ', Sentence[first.Start + first.Length]);
        Assert.Equal(first.Start + first.Length + 1, second.Start);
        Assert.Equal(Sentence.Length, second.Start + second.Length);
        // Greedy: each line fits, and the first could not have taken the next word.
        Assert.All(layout.Lines.ToArray(), line => Assert.True(line.Width <= width, $"a line of {line.Width} px in {width} px"));
        // Takes the text from the start of the first line to the end of the second line's first
        // word, or the whole sentence if no space follows. Had that fitted in the width, the break
        // would have come too early.
        var nextWord = Sentence.IndexOf(' ', second.Start) is var space and > 0 ? Sentence[first.Start..space] : Sentence;
        Assert.True(Measure(nextWord) > width);
        // Right aligned ("start" for a right-to-left text), one line height apart.
        Assert.All(layout.Lines.ToArray(), line => Assert.Equal(width, line.Right, 0.75f));
        Assert.Equal(layout.LineHeight, second.Baseline - first.Baseline, 1f);
        // Glyph ink can reach slightly past the pen position, hence two pixels of slack at either
        // side.
        foreach (var quad in layout.Quads)
            Assert.InRange(quad.Destination.Left, -2f, width + 2f);
    }

    [Fact]
    public void Each_wrapped_line_reads_right_to_left_from_its_right_edge()
    {
        var width = MathF.Round(Measure(Sentence) * 0.6f);

        var layout = text.Prepare(Sentence, Size, new RectangleF(0, 0, width, 400), TextAlignment.Start, rightToLeft: true);

        foreach (var line in layout.Lines)
        {
            // Quads of all lines lie in one sequence; FirstQuad and QuadCount mark out the part
            // that belongs to this line.
            var quads = layout.Quads.Slice(line.FirstQuad, line.QuadCount).ToArray();
            // Quads come left to right; going that way a Persian line's characters go backwards, so its first
            // letter is the rightmost glyph.
            var clusters = quads.Select(q => q.Cluster).ToArray();
            Assert.Equal(clusters.OrderDescending(), clusters);
            // Clusters count from the start of the label, not of the line, so the second line's
            // rightmost glyph must carry line.Start rather than zero.
            Assert.Equal(line.Start, clusters[^1]);
            Assert.Equal(quads.Max(q => q.Destination.Right), quads[^1].Destination.Right);
            Assert.All(quads, q => Assert.InRange(q.Cluster, line.Start, line.Start + line.Length - 1));
        }
    }

    [Fact]
    public void A_score_line_shows_its_digits_left_of_the_words_in_reading_order()
    {
        const string score = "امتیاز شما 123";

        var layout = text.Prepare(score, Size, new RectangleF(0, 0, 600, 100), TextAlignment.Start, rightToLeft: true);

        // Sorting by X gives the order seen on screen, and each cluster then leads back to its
        // character in the label.
        var byX = layout.Quads.ToArray().OrderBy(q => q.Destination.X).Select(q => score[q.Cluster]).ToArray();
        Assert.Equal(['1', '2', '3'], byX[..3]);
        Assert.DoesNotContain(byX[3..], c => char.IsAsciiDigit(c));
    }

    // Where a 200-pixel-wide label puts a line, for each alignment and direction.
    public static TheoryData<TextAlignment, bool, string> Alignments => new()
    {
        { TextAlignment.Start, true, "right" },
        { TextAlignment.Start, false, "left" },
        { TextAlignment.Centre, true, "centre" },
        { TextAlignment.Centre, false, "centre" },
        { TextAlignment.End, true, "left" },
        { TextAlignment.End, false, "right" },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Lines_sit_at_the_edge_their_alignment_and_direction_give(TextAlignment alignment, bool rightToLeft, string edge)
    {
        var layout = text.Prepare("رکورد 120", Size, new RectangleF(0, 0, 200, 60), alignment, rightToLeft);

        var line = Assert.Single(layout.Lines.ToArray());
        var expected = edge switch
        {
            "left" => 0f,
            "right" => 200f - line.Width,
            _ => (200f - line.Width) / 2f,
        };
        Assert.Equal(expected, line.X, 0.5f);
    }

    [Theory]
    [InlineData(TextVerticalAlignment.Top, 0f)]
    [InlineData(TextVerticalAlignment.Middle, 0.5f)]
    [InlineData(TextVerticalAlignment.Bottom, 1f)]
    public void The_block_of_lines_sits_where_the_vertical_alignment_puts_it(TextVerticalAlignment vertical, float share)
    {
        var rect = new RectangleF(30, 50, 300, 200);

        var layout = text.Prepare("بزن!", Size, rect, TextAlignment.Centre, rightToLeft: true);

        var origin = layout.OriginIn(rect, vertical);
        // Horizontal alignment is already part of the layout's own coordinates, so the origin adds
        // only the rectangle's left edge.
        Assert.Equal(30f, origin.X);
        // The share divides the height left over. A block 60 pixels high leaves 140, which puts
        // the origin at 50, 120 or 190 for top, middle and bottom.
        Assert.Equal(50f + (200f - layout.Height) * share, origin.Y, 0.5f);
        // The origin is a whole number, which keeps the vertical offset from shifting glyph
        // bitmaps between pixel rows.
        Assert.Equal(MathF.Round(origin.Y), origin.Y);
        // The glyphs stand on the first baseline, inside the block's height.
        Assert.All(layout.Quads.ToArray(), q => Assert.InRange(q.Destination.Bottom, 0f, layout.Height + 1f));
    }

    [Fact]
    public void Line_feeds_start_new_lines_and_blank_lines_keep_their_height()
    {
        var layout = text.Prepare("سطح 3\n\nبزن!", Size, new RectangleF(0, 0, 400, 300), TextAlignment.Start, rightToLeft: true);

        Assert.Equal(3, layout.Lines.Length);
        Assert.Equal(0, layout.Lines[1].QuadCount);
        Assert.Equal(2 * layout.LineHeight, layout.Lines[2].Baseline - layout.Lines[0].Baseline, 1f);
        // Line feeds belong to no line but still count in the indexes: five characters and two
        // feeds put the third line's start at 7.
        Assert.Equal(layout.Lines[2].Start, "سطح 3\n\n".Length);
    }

    [Fact]
    public void A_word_wider_than_the_label_gets_a_line_of_its_own()
    {
        // The width is that of the long word's first five letters, so the whole word cannot fit
        // while the single letters can.
        var layout = text.Prepare("ب رکوردشکنی ب", Size, new RectangleF(0, 0, Measure("رکورد"), 300), TextAlignment.Start, rightToLeft: true);

        // The long word is neither split nor dropped, and the spaces at both breaks belong to no
        // line.
        Assert.Equal(["ب", "رکوردشکنی", "ب"], layout.Lines.ToArray().Select(l => "ب رکوردشکنی ب".Substring(l.Start, l.Length)));
    }

    [Fact]
    public void Empty_and_space_only_labels_draw_nothing()
    {
        var empty = text.Prepare("", Size, new RectangleF(0, 0, 100, 100), TextAlignment.Centre, rightToLeft: true);
        var spaces = text.Prepare("   ", Size, new RectangleF(0, 0, 100, 100), TextAlignment.Centre, rightToLeft: true);

        Assert.True(empty.Quads.IsEmpty);
        Assert.Equal(0f, empty.Height);
        Assert.True(spaces.Quads.IsEmpty);
        // Trailing spaces add nothing to the measured width, so a label made only of spaces
        // measures zero.
        Assert.Equal(0f, spaces.TextWidth);
    }

    [Fact]
    public void An_unchanged_label_is_laid_out_once_and_a_moved_one_keeps_its_layout()
    {
        var rect = new RectangleF(10, 10, 300, 80);
        var first = text.Prepare("رکورد جدید بزن!", Size, rect, TextAlignment.Centre, rightToLeft: true);
        var built = text.Layouts.Built;

        var again = text.Prepare("رکورد جدید بزن!", Size, rect, TextAlignment.Centre, rightToLeft: true);
        // Position and height differ but the width is still 300. Layout coordinates are relative
        // to the rectangle, so a move only changes what OriginIn returns.
        var moved = text.Prepare("رکورد جدید بزن!", Size, new RectangleF(200, 400, 300, 120), TextAlignment.Centre, rightToLeft: true);

        Assert.Same(first, again);
        Assert.Same(first, moved);
        Assert.Equal(built, text.Layouts.Built);
    }

    // Anything that changes where glyphs go is a new layout.
    public static TheoryData<string, float, float, TextAlignment, bool> Changes => new()
    {
        { "رکورد جدید", Size, 300f, TextAlignment.Centre, true },
        { "رکورد جدید بزن!", 41f, 300f, TextAlignment.Centre, true },
        { "رکورد جدید بزن!", Size, 301f, TextAlignment.Centre, true },
        { "رکورد جدید بزن!", Size, 300f, TextAlignment.Start, true },
        { "رکورد جدید بزن!", Size, 300f, TextAlignment.Centre, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_text_size_width_alignment_or_direction_lays_out_again(string label, float size, float width, TextAlignment alignment, bool rightToLeft)
    {
        // Each row of Changes differs from this call in a single value, so a cache that ignored
        // that value would hand back this same layout.
        var before = text.Prepare("رکورد جدید بزن!", Size, new RectangleF(0, 0, 300, 80), TextAlignment.Centre, rightToLeft: true);

        var after = text.Prepare(label, size, new RectangleF(0, 0, width, 80), alignment, rightToLeft);

        Assert.NotSame(before, after);
        Assert.Equal(2, text.Layouts.Built);
    }

    [Fact]
    public void Drawing_a_prepared_label_every_frame_allocates_nothing()
    {
        var rect = new RectangleF(0, 0, 500, 200);
        const string title = "رکورد جدید بزن!";
        const string score = "امتیاز شما 123";
        // Shapes, rasterises and caches both labels beforehand, so the measured frames meet only
        // cached layouts.
        Draw(rect, title, score);

        var sum = 0f;
        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var frame = 0; frame < 200; frame++)
                sum += Draw(rect, title, score);
        });

        Assert.Equal(0, allocated);
        // A sum other than zero shows that the loop really visited quads, and that the zero
        // allocation is not that of an empty loop.
        Assert.NotEqual(0f, sum);
    }

    [Fact]
    public void The_cache_forgets_the_labels_used_longest_ago()
    {
        using var small = new ShapedTextRenderer(font, cacheCapacity: 8);
        var kept = small.Prepare("بزن!", Size, new RectangleF(0, 0, 100, 50), TextAlignment.Centre, rightToLeft: true);

        // Forty different labels against a capacity of eight force evictions many times over.
        for (var score = 0; score < 40; score++)
        {
            small.Prepare("امتیاز " + score, Size, new RectangleF(0, 0, 100, 50), TextAlignment.Centre, rightToLeft: true);
            // The title is drawn every frame, so it is never the oldest.
            Assert.Same(kept, small.Prepare("بزن!", Size, new RectangleF(0, 0, 100, 50), TextAlignment.Centre, rightToLeft: true));
        }

        // At least the title and the latest score must remain, and the capacity sets the upper
        // limit.
        Assert.InRange(small.Layouts.Count, 2, 8);
    }

    /// <summary>
    /// Stands in for a frame's drawing: it prepares each label, places it and reads its quads. The
    /// span of labels needs no heap array and the quads are read by reference, so the helper adds
    /// no allocations of its own to the measurement.
    /// </summary>
    private float Draw(RectangleF rect, string title, string score)
    {
        var sum = 0f;
        foreach (var label in (ReadOnlySpan<string>)[title, score])
        {
            var layout = text.Prepare(label, Size, rect, TextAlignment.Centre, rightToLeft: true);
            var origin = layout.OriginIn(rect, TextVerticalAlignment.Middle);
            foreach (ref readonly var quad in layout.Quads)
                sum += quad.Destination.X + origin.X + quad.Source.Width;
        }
        return sum;
    }

    /// <summary>
    /// ShapeLine gives the advance in font units and ScaleFor turns it into pixels at Size. No
    /// wrapping takes place, so this is the width the text would need on a single line.
    /// </summary>
    private float Measure(string line) => text.Shaper.ShapeLine(line, rightToLeft: true).Advance * font.ScaleFor(Size);
}
