/*
 * Tests loading a font, reading its metrics and mapping letters to glyphs, using the font that
 * TestFonts finds on the machine. The first test puts the garbage collector under pressure and
 * compares the shaper's glyphs with the font's own mapping. The others check the metrics' units
 * and signs, and the error for a damaged file.
 */
using System.Runtime;
using Ostravel.Engine.Raylib.Tests.Support;

namespace Ostravel.Engine.Raylib.Tests;

public class FontFaceTests
{
    [Fact]
    public void Shaping_still_reads_the_font_after_the_collector_has_moved_and_reused_memory()
    {
        using var font = TestFonts.Open();
        using var shaper = new TextShaper(font);
        const string letters = "ابپتجچدرزژسکگلمنوهی";

        for (var round = 0; round < 5; round++)
        {
            // The setting falls back to its default after one compacting collection, so it is made
            // again in each round.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            // Fill the freed space with something that is not a font.
            var filler = Enumerable.Range(0, 8).Select(_ => Enumerable.Repeat((byte)0xCD, 1 << 20).ToArray()).ToArray();
            // Arrays of 1 MB go on the large object heap, where a font's byte array of similar
            // size would also be. KeepAlive keeps the filler referenced up to here.
            GC.KeepAlive(filler);

            // HarfBuzz and stb_truetype hold copies of their own: a letter alone maps to the same glyph in both.
            foreach (var letter in letters)
            {
                var shaped = Assert.Single(shaper.ShapeLine(letter.ToString(), rightToLeft: true).Glyphs);
                Assert.Equal(font.GlyphFor(letter), shaped.GlyphId);
            }
        }
    }

    [Fact]
    public void Metrics_come_from_the_font_in_its_own_units()
    {
        using var font = TestFonts.Open();

        Assert.True(font.UnitsPerEm >= 256);
        Assert.InRange(font.Ascender, font.UnitsPerEm / 2, font.UnitsPerEm * 2);
        // The descender is measured down from the baseline, so it is negative.
        Assert.InRange(font.Descender, -font.UnitsPerEm, -1);
        // The scale is pixel size over units per em: with 2048 units, size 1024 gives 0.5.
        Assert.Equal(0.5f, font.ScaleFor(font.UnitsPerEm / 2f));
    }

    [Fact]
    public void A_damaged_font_file_is_an_error_that_names_it()
    {
        // The process id keeps test runs at the same time from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), $"ostravel-damaged-{Environment.ProcessId}.ttf");
        var bytes = File.ReadAllBytes(TestFonts.System.Path)[..4096];
        // Claim far more tables than the file holds.
        bytes[4] = 0xFF;
        // Byte 4 is the high byte of the big-endian table count, so the header now claims at least
        // 65,280 tables in a 4,096-byte file.
        File.WriteAllBytes(path, bytes);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            Assert.Contains(path, error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
