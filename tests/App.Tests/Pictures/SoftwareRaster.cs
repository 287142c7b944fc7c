using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests.Pictures;

/// <summary>
/// Paints a frame's quads into pixels on the processor the way the window's graphics layer does: each quad as two
/// triangles, its texture sampled and tinted by the corners' colours, blended over what is there by its alpha. The
/// shapes' texture and the glyph atlas are the only textures a frame uses.
/// </summary>
public sealed class SoftwareRaster
{
    private readonly byte[] shapes;
    private readonly uint shapeTexture;
    private readonly GlyphAtlas glyphs;
    private readonly uint glyphTexture;

    public SoftwareRaster(int width, int height, uint shapeTexture, GlyphAtlas glyphs, uint glyphTexture)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 3];
        shapes = new byte[ShapeAtlas.Size * ShapeAtlas.Size * 4];
        ShapeAtlas.FillPixels(shapes);
        this.shapeTexture = shapeTexture;
        this.glyphs = glyphs;
        this.glyphTexture = glyphTexture;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue per pixel, 0..1 in the screen's own (gamma) values, top row first.</summary>
    public float[] Pixels { get; }

    public (float R, float G, float B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void Clear() => Array.Clear(Pixels);

    /// <summary>Paints the quads (texture of each from <paramref name="textures"/>, by index) inside the clip, skipping those <paramref name="skip"/> names.</summary>
    public void Paint(IReadOnlyList<Quad> quads, IReadOnlyList<uint> textures, (int X0, int Y0, int X1, int Y1)? clip = null, Func<int, bool>? skip = null)
    {
        var (cx0, cy0, cx1, cy1) = clip ?? (0, 0, Width, Height);
        cx0 = Math.Max(cx0, 0);
        cy0 = Math.Max(cy0, 0);
        cx1 = Math.Min(cx1, Width);
        cy1 = Math.Min(cy1, Height);
        for (var i = 0; i < quads.Count; i++)
        {
            if (skip != null && skip(i))
                continue;
            var q = quads[i];
            Triangle(q.TopLeft, q.BottomLeft, q.BottomRight, textures[i], cx0, cy0, cx1, cy1);
            Triangle(q.TopLeft, q.BottomRight, q.TopRight, textures[i], cx0, cy0, cx1, cy1);
        }
    }

    /// <summary>Paints, as grey, how much of each pixel the quads' texture covers: where a label's glyphs are solid.</summary>
    public void PaintCoverage(IReadOnlyList<Quad> quads, int first, int count, uint texture, (int X0, int Y0, int X1, int Y1) clip)
    {
        var white = new Rgba32(255, 255, 255, 255);
        for (var i = first; i < first + count; i++)
        {
            var q = quads[i];
            q.TopLeft.Color = q.BottomLeft.Color = q.BottomRight.Color = q.TopRight.Color = white;
            Triangle(q.TopLeft, q.BottomLeft, q.BottomRight, texture, Math.Max(clip.X0, 0), Math.Max(clip.Y0, 0), Math.Min(clip.X1, Width), Math.Min(clip.Y1, Height));
            Triangle(q.TopLeft, q.BottomRight, q.TopRight, texture, Math.Max(clip.X0, 0), Math.Max(clip.Y0, 0), Math.Min(clip.X1, Width), Math.Min(clip.Y1, Height));
        }
    }

    private void Triangle(QuadVertex a, QuadVertex b, QuadVertex c, uint texture, int cx0, int cy0, int cx1, int cy1)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f)
            return;
        var x0 = Math.Max(cx0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(cx1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(cy0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(cy1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                    continue;
                var u = wa * a.U + wb * b.U + wc * c.U;
                var v = wa * a.V + wb * b.V + wc * c.V;
                var r = (wa * a.Color.R + wb * b.Color.R + wc * c.Color.R) / 255f;
                var g = (wa * a.Color.G + wb * b.Color.G + wc * c.Color.G) / 255f;
                var bl = (wa * a.Color.B + wb * b.Color.B + wc * c.Color.B) / 255f;
                var alpha = (wa * a.Color.A + wb * b.Color.A + wc * c.Color.A) / 255f * Coverage(texture, u, v);
                if (alpha <= 0f)
                    continue;
                var i = (y * Width + x) * 3;
                Pixels[i] = r * alpha + Pixels[i] * (1f - alpha);
                Pixels[i + 1] = g * alpha + Pixels[i + 1] * (1f - alpha);
                Pixels[i + 2] = bl * alpha + Pixels[i + 2] * (1f - alpha);
            }
        }
    }

    /// <summary>The texture's alpha at (u, v), filtered between its four nearest texels; both textures are white.</summary>
    private float Coverage(uint texture, float u, float v)
    {
        if (texture == shapeTexture)
            return Bilinear(u * ShapeAtlas.Size - 0.5f, v * ShapeAtlas.Size - 0.5f, ShapeAtlas.Size, ShapeAtlas.Size, (x, y) => shapes[(y * ShapeAtlas.Size + x) * 4 + 3]);
        if (texture == glyphTexture)
        {
            var pixels = glyphs.Pixels;
            int w = glyphs.Width, h = glyphs.Height;
            // Glyphs sit on whole pixels: nearest texel.
            var x = Math.Clamp((int)MathF.Floor(u * w), 0, w - 1);
            var y = Math.Clamp((int)MathF.Floor(v * h), 0, h - 1);
            return pixels[y * w + x] / 255f;
        }
        throw new InvalidOperationException($"A quad names texture {texture}, which no frame uses.");
    }

    private static float Bilinear(float x, float y, int w, int h, Func<int, int, byte> texel)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float T(int tx, int ty) => texel(Math.Clamp(tx, 0, w - 1), Math.Clamp(ty, 0, h - 1)) / 255f;
        return (T(x0, y0) * (1 - fx) + T(x0 + 1, y0) * fx) * (1 - fy) + (T(x0, y0 + 1) * (1 - fx) + T(x0 + 1, y0 + 1) * fx) * fy;
    }
}
