using Ostravel.App.Tests.Pictures;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The icons' slanted sides at the smallest window (48 canvas units, 18 pixels): smooth, not stepped.</summary>
public sealed class IconSmoothnessTests
{
    [Theory]
    [InlineData(IconShape.Close)]
    [InlineData(IconShape.Play)]
    [InlineData(IconShape.SoundOn)]
    [InlineData(IconShape.SoundOff)]
    public void A_slanted_side_fades_over_its_edge_pixels(IconShape shape)
    {
        const int size = 18;
        var sink = new RecordingQuadSink();
        var batch = new QuadBatch(sink);
        var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(ScreenPicture.ShapeTexture)), NullTextRenderer.Instance);
        batch.BeginFrame();
        IconPainter.Draw(context, shape, new ScreenRect(3.3f, 3.7f, size, size), Color.White);
        batch.EndFrame();
        using var text = ShapedTextRenderer.Open(bundled: BundledFonts.BesideApp);
        var raster = new SoftwareRaster(size + 8, size + 8, ScreenPicture.ShapeTexture, text.Atlas, ScreenPicture.GlyphTexture);
        raster.Paint(sink.Quads, sink.Calls.SelectMany(c => Enumerable.Repeat(c.Texture, c.Count)).ToList());

        int solid = 0, partial = 0;
        for (var y = 0; y < raster.Height; y++)
        {
            for (var x = 0; x < raster.Width; x++)
            {
                var value = raster.At(x, y).R;
                if (value >= 0.9f)
                    solid++;
                else if (value > 0.1f)
                    partial++;
            }
        }
        // A hard-edged shape has a pixel either in or out; a smooth one has a band of in-between pixels along its sides.
        Assert.True(partial >= solid / 4, $"{partial} pixels in between, {solid} solid: the edges are stepped");
    }
}
