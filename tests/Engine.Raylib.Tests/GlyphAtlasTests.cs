/*
 * Checks GlyphAtlas, both directly and through ShapedTextRenderer: when a glyph is rasterised,
 * where its bitmap lands, and what is reported for upload. xUnit builds a new instance of the
 * class for each test, so the font is opened per test and closed by Dispose. Most tests request
 * glyphs with Get and then look at the atlas counters, the dirty region or the pixels. Pixel
 * checks go through Copy, which reads a region back as coverage bytes, and Sum, which adds those
 * bytes up.
 */
using System.Drawing;
using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

public sealed class GlyphAtlasTests : IDisposable
{
    private readonly FontFace font = TestFonts.Open();

    public void Dispose() => font.Dispose();

    [Fact]
    public void The_same_glyph_at_the_same_size_is_rasterised_once()
    {
        var atlas = new GlyphAtlas(font);
        var keheh = font.GlyphFor('ک');

        var first = atlas.Get(keheh, 32f);
        var second = atlas.Get(keheh, 32f);

        Assert.Equal(first, second);
        // Equal results alone could come from rasterising twice; the count staying at one shows
        // that the second request was served from the atlas.
        Assert.Equal(1, atlas.RasterisedCount);
        Assert.False(first.IsBlank);
    }

    [Fact]
    public void A_repeated_letter_in_a_label_shares_one_bitmap()
    {
        // د never joins the letter after it, so all three are the same isolated glyph.
        using var text = new ShapedTextRenderer(font);

        var layout = text.Prepare("د د د", 32f, new RectangleF(0, 0, 300, 60), TextAlignment.Centre, rightToLeft: true);

        Assert.Equal(3, layout.Quads.Length);
        Assert.Single(layout.Quads.ToArray().Select(q => q.Source).Distinct());
        Assert.Equal(2, text.Atlas.RasterisedCount); // the letter and the space
    }

    [Fact]
    public void Each_size_gets_its_own_bitmap()
    {
        var atlas = new GlyphAtlas(font);
        var beh = font.GlyphFor('ب');

        var small = atlas.Get(beh, 16f);
        var large = atlas.Get(beh, 48f);

        Assert.Equal(2, atlas.RasterisedCount);
        Assert.False(small.Source.IntersectsWith(large.Source));
        // The size ratio is 48 / 16 = 3, so asking only for more than double leaves slack for
        // bitmaps rounded to whole pixels.
        Assert.True(large.Source.Width > small.Source.Width * 2);
    }

    [Fact]
    public void A_glyph_is_drawn_inside_its_rectangle_with_clear_padding_around_it()
    {
        var atlas = new GlyphAtlas(font, size: 256);
        var glyphs = "رکوجدیبزن".Select(c => atlas.Get(font.GlyphFor(c), 40f)).ToArray();

        foreach (var glyph in glyphs)
        {
            var inside = Sum(atlas, glyph.Source);
            var padded = Rectangle.Inflate(glyph.Source, GlyphAtlas.Padding, GlyphAtlas.Padding);
            Assert.True(inside > 0, "an empty bitmap");
            // The inflated rectangle adds a ring of Padding pixels. Coverage bytes cannot be
            // negative, so equal sums mean that every pixel in the ring is zero.
            Assert.Equal(inside, Sum(atlas, padded));
        }
        // Skip(i + 1) pairs each glyph only with later ones, so none is compared with itself: nine
        // letters give 36 pairs.
        foreach (var (a, b) in glyphs.SelectMany((a, i) => glyphs.Skip(i + 1).Select(b => (a, b))))
            Assert.False(a.Source.IntersectsWith(b.Source));
    }

    [Fact]
    public void Spaces_take_no_room_in_the_atlas()
    {
        var atlas = new GlyphAtlas(font);

        var space = atlas.Get(font.GlyphFor(' '), 40f);

        Assert.True(space.IsBlank);
        Assert.False(atlas.IsDirty);
    }

    [Fact]
    public void New_glyphs_mark_their_region_dirty_until_the_upload()
    {
        var atlas = new GlyphAtlas(font);
        var glyph = atlas.Get(font.GlyphFor('گ'), 40f);

        Assert.True(atlas.IsDirty);
        Assert.True(atlas.DirtyRegion.Contains(glyph.Source));
        atlas.MarkClean();
        // Asking again for a glyph already in the atlas writes no pixels, so it must not undo
        // MarkClean.
        atlas.Get(font.GlyphFor('گ'), 40f);
        Assert.False(atlas.IsDirty);

        var next = atlas.Get(font.GlyphFor('پ'), 40f);
        Assert.True(atlas.DirtyRegion.Contains(next.Source));
        // After MarkClean the region starts afresh from the new glyph instead of growing out of
        // the old one, so the next upload leaves out pixels already sent.
        Assert.False(atlas.DirtyRegion.IntersectsWith(glyph.Source));
    }

    [Fact]
    public void A_full_atlas_grows_and_keeps_every_glyph_where_it_was()
    {
        var atlas = new GlyphAtlas(font, size: 64, maxSize: 512);
        var first = atlas.Get(font.GlyphFor('ک'), 40f);
        var pixels = Copy(atlas, first.Source);

        // The range spans 42 code points (U+0621 to U+064A), enough 40-pixel bitmaps to overflow a
        // 64-pixel square.
        for (var c = 'ء'; c <= 'ي'; c++)
            atlas.Get(font.GlyphFor(c), 40f);

        Assert.True(atlas.Width > 64);
        Assert.Equal(atlas.Width, atlas.Height);
        // Growing keeps the generation at zero because existing rectangles stay valid; only
        // starting again changes it.
        Assert.Equal(0, atlas.Generation);
        Assert.Equal(first, atlas.Get(font.GlyphFor('ک'), 40f));
        Assert.Equal(pixels, Copy(atlas, first.Source));
        Assert.Equal(new Rectangle(0, 0, atlas.Width, atlas.Height), atlas.DirtyRegion);
    }

    [Fact]
    public void An_atlas_full_at_its_largest_starts_again_and_labels_look_their_glyphs_up_again()
    {
        // With the starting size equal to the maximum the atlas cannot grow, so running out of
        // room forces a restart.
        using var text = new ShapedTextRenderer(font, atlasSize: 128, maxAtlasSize: 128);
        var rect = new RectangleF(0, 0, 1000, 100);
        var title = text.Prepare("بزن", 40f, rect, TextAlignment.Centre, rightToLeft: true);

        // Sizes start at 41 so that no bitmap of the 40-pixel title is reused. Each new size adds
        // more bitmaps until the atlas restarts, and that change of generation is what ends the
        // loop.
        for (var size = 41; text.Atlas.Generation == 0; size++)
            text.Prepare("رکورد جدید", size, rect, TextAlignment.Centre, rightToLeft: true);
        var again = text.Prepare("بزن", 40f, rect, TextAlignment.Centre, rightToLeft: true);

        // Text, size and rectangle are the same as for the title, so only the changed generation
        // can have kept the cached layout from being returned.
        Assert.NotSame(title, again);
        Assert.Equal(text.Atlas.Generation, again.AtlasGeneration);
        Assert.Equal(title.Quads.Length, again.Quads.Length);
        foreach (var quad in again.Quads)
            Assert.True(Sum(text.Atlas, quad.Source) > 0, "a quad pointing at cleared pixels");
    }

    [Theory]
    [InlineData(AtlasPixelFormat.Alpha, 1)]
    [InlineData(AtlasPixelFormat.WhiteAlpha, 2)]
    [InlineData(AtlasPixelFormat.WhiteRgba, 4)]
    public void Regions_copy_out_as_white_with_the_coverage_as_alpha(AtlasPixelFormat format, int bytesPerPixel)
    {
        var atlas = new GlyphAtlas(font, size: 128);
        var glyph = atlas.Get(font.GlyphFor('ب'), 60f);
        var bytes = GlyphAtlas.BytesPerPixel(format);
        var copy = new byte[glyph.Source.Width * glyph.Source.Height * bytes];

        atlas.CopyRegion(glyph.Source, copy, format);

        Assert.Equal(bytesPerPixel, bytes);
        var alpha = Copy(atlas, glyph.Source);
        for (var i = 0; i < alpha.Length; i++)
        {
            // Alpha is the last byte of a pixel and whatever precedes it is white. In a four-byte
            // format pixel 3 takes bytes 12 to 15, with its alpha at 15; with one byte per pixel
            // the white part is empty and Assert.All passes.
            var pixel = copy.AsSpan(i * bytes, bytes);
            Assert.Equal(alpha[i], pixel[^1]);
            Assert.All(pixel[..^1].ToArray(), b => Assert.Equal(255, b));
        }
    }

    /// <summary>
    /// Without a format argument CopyRegion writes one coverage byte per pixel, so the buffer is
    /// exactly width times height.
    /// </summary>
    private static byte[] Copy(GlyphAtlas atlas, Rectangle region)
    {
        var bytes = new byte[region.Width * region.Height];
        atlas.CopyRegion(region, bytes);
        return bytes;
    }

    private static long Sum(GlyphAtlas atlas, Rectangle region) => Copy(atlas, region).Sum(b => (long)b);
}
