using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

public sealed class ShapingTests : IDisposable
{
    private const string Title = "رکورد جدید بزن!";

    private readonly FontFace font = TestFonts.Open();
    private readonly TextShaper shaper;

    public ShapingTests() => shaper = new TextShaper(font);

    public void Dispose()
    {
        shaper.Dispose();
        font.Dispose();
    }

    // The title's letters, by index, and whether each joins a neighbour (and so must not show its isolated
    // form): ر and ز and و and د never join the letter after them, which leaves ر, the second ر, the first د
    // and ن standing alone.
    public static TheoryData<int, bool> TitleLetters => new()
    {
        { 0, false }, // ر
        { 1, true },  // ک, initial
        { 2, true },  // و, final
        { 3, false }, // ر
        { 4, false }, // د
        { 6, true },  // ج, initial
        { 7, true },  // د, final
        { 8, true },  // ی, initial
        { 9, true },  // د, final
        { 11, true }, // ب, initial
        { 12, true }, // ز, final
        { 13, false }, // ن
    };

    [Theory]
    [MemberData(nameof(TitleLetters))]
    public void Title_letters_take_their_joined_forms(int index, bool joins)
    {
        var line = shaper.ShapeLine(Title, rightToLeft: true);
        var isolated = shaper.ShapeLine(Title[index].ToString(), rightToLeft: true).Glyphs.Single().GlyphId;

        var shaped = GlyphAt(line, index);

        if (joins)
            Assert.NotEqual(isolated, shaped);
        else
            Assert.Equal(isolated, shaped);
    }

    [Fact]
    public void Keheh_inside_a_word_differs_from_keheh_alone()
    {
        var alone = shaper.ShapeLine("ک", rightToLeft: true).Glyphs.Single();
        var inside = GlyphAt(shaper.ShapeLine("رکورد", rightToLeft: true), 1);

        Assert.Equal(font.GlyphFor('ک'), alone.GlyphId);
        Assert.NotEqual(alone.GlyphId, inside);
        Assert.NotEqual(0, inside);
    }

    [Fact]
    public void A_persian_line_comes_out_right_to_left()
    {
        var line = shaper.ShapeLine(Title, rightToLeft: true);
        var clusters = line.Glyphs.Select(g => g.Cluster).ToArray();

        // Left to right on screen: the exclamation mark, then the words from the last letter back to the first.
        Assert.Equal(Title.Length - 1, clusters[0]);
        Assert.Equal(0, clusters[^1]);
        Assert.Equal(clusters.OrderByDescending(c => c), clusters);
        Assert.Equal(Enumerable.Range(0, Title.Length), clusters.Order());
        Assert.All(line.Glyphs, g => Assert.NotEqual(0, g.GlyphId));
    }

    [Fact]
    public void A_non_joiner_keeps_the_letters_around_it_apart()
    {
        // نمی + ZWNJ + خوای: ی ends the first part in its final form and خ starts the second in its initial one.
        const string withJoinerBreak = "نمی\u200Cخوای";
        const string without = "نمیخوای";

        var apart = shaper.ShapeLine(withJoinerBreak, rightToLeft: true);
        var joined = shaper.ShapeLine(without, rightToLeft: true);
        var khahStarting = GlyphAt(shaper.ShapeLine("خوای", rightToLeft: true), 0);
        var yehEnding = GlyphAt(shaper.ShapeLine("نمی", rightToLeft: true), 2);

        Assert.Equal(khahStarting, GlyphAt(apart, 4));
        Assert.NotEqual(GlyphAt(joined, 3), GlyphAt(apart, 4));
        Assert.Equal(yehEnding, GlyphAt(apart, 2));
        Assert.NotEqual(GlyphAt(joined, 2), GlyphAt(apart, 2));
        // The non-joiner itself takes no room.
        Assert.All(apart.Glyphs.Where(g => g.Cluster == 3), g => Assert.Equal(0, g.XAdvance));
    }

    [Theory]
    [InlineData("امتیاز شما 123", "123")]
    [InlineData("امتیاز شما ۱۲۳", "۱۲۳")]
    [InlineData("رکورد جدید: 1,250", "1,250")]
    public void Digits_at_the_end_of_a_persian_line_show_at_its_left_in_reading_order(string text, string number)
    {
        var line = shaper.ShapeLine(text, rightToLeft: true);
        var numberStart = text.Length - number.Length;

        var leftmost = line.Glyphs.Take(number.Length).Select(g => g.Cluster).ToArray();
        var rest = line.Glyphs.Skip(number.Length).Select(g => g.Cluster).ToArray();

        Assert.Equal(Enumerable.Range(numberStart, number.Length), leftmost);
        Assert.Equal(rest.OrderByDescending(c => c), rest);
        Assert.All(rest, c => Assert.True(c < numberStart));
    }

    [Fact]
    public void Shaping_a_whole_persian_line_as_one_run_would_reverse_its_digits()
    {
        // Why lines are split into runs before shaping: a single right-to-left run shows 321.
        const string text = "امتیاز شما 123";
        var output = new List<ShapedGlyph>();

        shaper.ShapeRun(text, 0, text.Length, rightToLeft: true, output);

        Assert.Equal([13, 12, 11], output.Take(3).Select(g => g.Cluster));
    }

    [Theory]
    [InlineData("score: 120", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("Top رکورد now", new[] { 0, 1, 2, 3, 8, 7, 6, 5, 4, 9, 10, 11, 12 })]
    [InlineData("Best: رکورد 120", new[] { 0, 1, 2, 3, 4, 5, 12, 13, 14, 11, 10, 9, 8, 7, 6 })]
    public void Left_to_right_lines_keep_their_order_and_turn_only_the_persian_words(string text, int[] visualClusters)
    {
        var line = shaper.ShapeLine(text, rightToLeft: false);

        Assert.Equal(visualClusters, line.Glyphs.Select(g => g.Cluster));
    }

    [Fact]
    public void A_run_in_the_middle_of_a_text_keeps_clusters_of_the_whole_text_and_joins_across_its_edges()
    {
        // "ک" shaped alone but with "ر" before and "و" after as context still takes its initial form.
        const string word = "رکورد";
        var output = new List<ShapedGlyph>();

        shaper.ShapeRun(word, 1, 1, rightToLeft: true, output);

        var glyph = Assert.Single(output);
        Assert.Equal(1, glyph.Cluster);
        Assert.Equal(GlyphAt(shaper.ShapeLine(word, rightToLeft: true), 1), glyph.GlyphId);
    }

    [Fact]
    public void Advances_are_in_font_units_whatever_the_size()
    {
        var line = shaper.ShapeLine("ب", rightToLeft: true);

        // An em is UnitsPerEm; a letter's advance is a fraction of it, never a pixel count at some size.
        var advance = Assert.Single(line.Glyphs).XAdvance;
        Assert.InRange(advance, font.UnitsPerEm / 10, font.UnitsPerEm * 2);
        Assert.Equal(advance, line.Advance);
    }

    private static int GlyphAt(ShapedLine line, int cluster) => line.Glyphs.Single(g => g.Cluster == cluster).GlyphId;
}
