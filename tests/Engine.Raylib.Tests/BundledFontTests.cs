/*
 * Checks the bundled regular and bold faces, both directly and through the text renderer that lays
 * out labels with them. The test class loads the two faces and disposes them after each test, by
 * which time the test's own renderer is gone. Bold is judged by its effect: a separate layout, a
 * wider line and more ink in the shared glyph atlas.
 */
using System.Drawing;
using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

/// <summary>The game's own Vazirmatn: what its faces hold, and bold labels set in the bold face.</summary>
public sealed class BundledFontTests : IDisposable
{
    private const float Size = 40f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test loads its own pair of
    /// faces and shares none with another.
    /// </summary>
    private readonly FontFace regular = FontFace.Load(TestFonts.Bundled.RegularPath);
    private readonly FontFace bold = FontFace.Load(TestFonts.Bundled.BoldPath);

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    [Fact]
    public void Both_faces_have_the_persian_letters_the_latin_ones_and_both_kinds_of_digits()
    {
        // The range from 0x06F0 covers the ten Persian digits, which are separate code points from
        // the Latin 0 to 9.
        var letters = FontLocator.PersianLetters
            .Concat(Enumerable.Range('A', 26)).Concat(Enumerable.Range('a', 26))
            .Concat(Enumerable.Range('0', 10)).Concat(Enumerable.Range(0x06F0, 10))
            .ToArray();

        // Glyph 0 is a font's missing-glyph entry, so any other number means that the face has the
        // character.
        foreach (var face in new[] { regular, bold })
            Assert.All(letters, letter => Assert.True(face.GlyphFor(letter) != 0, $"{Path.GetFileName(face.Path)} has no {char.ConvertFromUtf32(letter)}"));
    }

    [Theory]
    [InlineData("پایان بازی", true)]
    [InlineData("Game over", false)]
    [InlineData("1234", false)]
    public void A_bold_label_is_set_in_the_bold_face_and_kept_apart_from_the_regular_one(string value, bool rightToLeft)
    {
        using var text = new ShapedTextRenderer(regular, bold);
        var rect = new RectangleF(0, 0, 0, 0);

        var plain = text.Prepare(value, Size, rect, TextAlignment.Centre, rightToLeft);
        var heavy = text.Prepare(value, Size, rect, TextAlignment.Centre, rightToLeft, bold: true);

        // Only the bold flag differs between the two calls, so it has to be part of what tells
        // prepared layouts apart. Asking again with equal arguments must hand back the same
        // object.
        Assert.NotSame(plain, heavy);
        Assert.Same(heavy, text.Prepare(value, Size, rect, TextAlignment.Centre, rightToLeft, bold: true));
        // Bold strokes are wider, and so is the line; both come out of the one atlas.
        Assert.True(heavy.TextWidth > plain.TextWidth, $"bold {heavy.TextWidth} px, regular {plain.TextWidth} px");
        // The bold ink must exceed the regular by more than 15 percent: against 1,000 for the
        // regular label, 1,150 is not enough.
        Assert.True(Ink(text.Atlas, heavy) > Ink(text.Atlas, plain) * 1.15f, "the bold glyphs carry no more ink than the regular ones");
    }

    [Fact]
    public void Without_a_bold_face_a_bold_label_is_the_regular_one()
    {
        using var text = new ShapedTextRenderer(regular);
        var rect = new RectangleF(0, 0, 0, 0);

        var plain = text.Prepare("امتیاز", Size, rect, TextAlignment.Centre, rightToLeft: true);

        // With one face given, the renderer uses it for bold too, so a bold request finds the
        // layout already prepared for the plain label instead of making a second one.
        Assert.Same(regular, text.BoldFont);
        Assert.Same(plain, text.Prepare("امتیاز", Size, rect, TextAlignment.Centre, rightToLeft: true, bold: true));
    }

    [Fact]
    public void The_renderer_the_game_opens_carries_both_faces()
    {
        using var text = ShapedTextRenderer.Open(matcher: new FakeFontMatcher());

        // Checks which route found the font as well as the paths, which are made absolute before
        // they are compared.
        Assert.Equal(FontLocator.BundledFoundBy, text.Located!.FoundBy);
        Assert.Equal(Path.GetFullPath(TestFonts.Bundled.RegularPath), text.Font.Path);
        Assert.Equal(Path.GetFullPath(TestFonts.Bundled.BoldPath), text.BoldFont.Path);
    }

    // The coverage summed over a layout's glyphs: how much a label darkens.
    private static long Ink(GlyphAtlas atlas, TextLayout layout)
    {
        // Each quad adds its whole source rectangle, so a letter that occurs twice, like the e in
        // "Game over", counts twice. Bottom is exclusive.
        long sum = 0;
        foreach (var quad in layout.Quads)
        {
            for (var y = quad.Source.Top; y < quad.Source.Bottom; y++)
            {
                // Atlas rows are stored one after another, so a glyph's part of row y starts at y
                // * Width + X and runs for the glyph's width.
                foreach (var coverage in atlas.Pixels.Slice(y * atlas.Width + quad.Source.X, quad.Source.Width))
                    sum += coverage;
            }
        }
        return sum;
    }
}
