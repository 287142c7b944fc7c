using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests.Pictures;

/// <summary>How well a drawn control's edge stands out from what surrounds it.</summary>
public static class Edges
{
    /// <summary>
    /// How far a control's edge stands out: at points along its sides, the strongest contrast between a pixel just
    /// inside and one a few pixels outside; the weakest of those points.
    /// </summary>
    public static float Contrast(SoftwareRaster raster, ScreenRect rect, bool round)
    {
        const int outside = 4;
        var depth = (int)Math.Clamp(MathF.Min(rect.Width, rect.Height) / 4f, 1f, 4f);
        var points = new List<(float X, float Y, int Dx, int Dy)>
        {
            (rect.X, rect.Y + rect.Height / 2f, -1, 0),
            (rect.X + rect.Width, rect.Y + rect.Height / 2f, 1, 0),
            (rect.X + rect.Width / 2f, rect.Y, 0, -1),
            (rect.X + rect.Width / 2f, rect.Y + rect.Height, 0, 1),
        };
        if (!round && rect.Width > 2f * rect.Height)
        {
            foreach (var share in new[] { 0.25f, 0.75f })
            {
                points.Add((rect.X + rect.Width * share, rect.Y, 0, -1));
                points.Add((rect.X + rect.Width * share, rect.Y + rect.Height, 0, 1));
            }
        }
        var weakest = float.MaxValue;
        foreach (var (px, py, dx, dy) in points)
        {
            // The last pixel inside the edge, then inwards from it and a few pixels outwards.
            var ex = (int)MathF.Floor(px - (dx > 0 ? 0.5f : 0f));
            var ey = (int)MathF.Floor(py - (dy > 0 ? 0.5f : 0f));
            var ox = Math.Clamp(ex + dx * outside, 0, raster.Width - 1);
            var oy = Math.Clamp(ey + dy * outside, 0, raster.Height - 1);
            var best = 1f;
            for (var d = 0; d < depth; d++)
            {
                var ix = Math.Clamp(ex - dx * d, 0, raster.Width - 1);
                var iy = Math.Clamp(ey - dy * d, 0, raster.Height - 1);
                best = MathF.Max(best, Pictures.Contrast.Ratio(raster.At(ix, iy), raster.At(ox, oy)));
            }
            weakest = MathF.Min(weakest, best);
        }
        return weakest;
    }
}
