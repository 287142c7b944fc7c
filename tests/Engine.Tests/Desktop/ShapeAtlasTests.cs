using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>The shape texture's mip levels, made by the game so the graphics library need not make them at start.</summary>
public class ShapeAtlasTests
{
    [Fact]
    public void Each_mip_level_is_the_box_average_of_the_one_above_down_to_one_pixel_of_the_disc_s_coverage()
    {
        var chain = new byte[ShapeAtlas.MipChainBytes];
        ShapeAtlas.FillMipChain(chain);
        var full = new byte[ShapeAtlas.Size * ShapeAtlas.Size * 4];
        ShapeAtlas.FillPixels(full);

        Assert.Equal(full, chain[..full.Length]);
        var at = full.Length;
        var above = full;
        var levels = 1;
        for (var side = ShapeAtlas.Size / 2; side >= 1; side /= 2, levels++)
        {
            var level = chain[at..(at + side * side * 4)];
            for (var y = 0; y < side; y++)
            {
                for (var x = 0; x < side; x++)
                {
                    for (var channel = 0; channel < 4; channel++)
                    {
                        int Above(int dx, int dy) => above[(((2 * y + dy) * side * 2) + 2 * x + dx) * 4 + channel];
                        var mean = (Above(0, 0) + Above(1, 0) + Above(0, 1) + Above(1, 1)) / 4.0;
                        Assert.True(Math.Abs(level[(y * side + x) * 4 + channel] - mean) <= 0.5, $"level {side}: ({x}, {y}) channel {channel}");
                    }
                }
            }
            above = level;
            at += level.Length;
        }
        Assert.Equal(ShapeAtlas.MipLevels, levels);
        Assert.Equal(chain.Length, at);
        // The last pixel: white, as opaque as the disc covers the texture (π·124² of 256²), to a rounding or two.
        Assert.Equal(new byte[] { 255, 255, 255 }, above[..3]);
        Assert.InRange(above[3], 255 * MathF.PI * 124 * 124 / (256 * 256) - 3, 255 * MathF.PI * 124 * 124 / (256 * 256) + 3);
    }
}
