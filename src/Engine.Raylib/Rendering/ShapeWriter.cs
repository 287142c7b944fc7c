using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Turns shapes into quads of the shape atlas. A shape is given in its own frame: a centre in window
/// pixels and the window-pixel vectors of one local unit along its x and y axes (y pointing up), which
/// carry its rotation, its scale and the camera's zoom at once.
/// </summary>
public sealed class ShapeWriter
{
    private readonly QuadBatch batch;
    private readonly uint texture;

    public ShapeWriter(QuadBatch batch, ShapeAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(batch);
        this.batch = batch;
        texture = atlas.TextureId;
    }

    public QuadBatch Batch => batch;

    /// <summary>A filled box of half extents <paramref name="halfWidth"/> × <paramref name="halfHeight"/> local units.</summary>
    public void Box(Vector2 centre, Vector2 axisX, Vector2 axisY, float halfWidth, float halfHeight, Rgba32 color) =>
        Solid(centre, axisX, axisY, -halfWidth, -halfHeight, halfWidth, halfHeight, color);

    /// <summary>A box with quarter-disc corners of <paramref name="radius"/> local units (at most half the shorter side).</summary>
    public void RoundedBox(Vector2 centre, Vector2 axisX, Vector2 axisY, float halfWidth, float halfHeight, float radius, Rgba32 color)
    {
        var r = MathF.Min(radius, MathF.Min(halfWidth, halfHeight));
        if (!(r > 0f))
        {
            Box(centre, axisX, axisY, halfWidth, halfHeight, color);
            return;
        }
        var innerX = halfWidth - r;
        var innerY = halfHeight - r;
        // A full-width band through the middle, a band above and below between the corners, four corners.
        if (innerY > 0f)
            Solid(centre, axisX, axisY, -halfWidth, -innerY, halfWidth, innerY, color);
        if (innerX > 0f)
        {
            Solid(centre, axisX, axisY, -innerX, innerY, innerX, halfHeight, color);
            Solid(centre, axisX, axisY, -innerX, -halfHeight, innerX, -innerY, color);
        }
        var c = ShapeAtlas.Centre;
        var rad = ShapeAtlas.Radius;
        // Texture v grows downwards: the disc's top is at c.Y - rad.
        Mapped(centre, axisX, axisY, innerX, innerY, halfWidth, halfHeight, c.X, c.Y - rad, c.X + rad, c.Y, color);
        Mapped(centre, axisX, axisY, -halfWidth, innerY, -innerX, halfHeight, c.X - rad, c.Y - rad, c.X, c.Y, color);
        Mapped(centre, axisX, axisY, -halfWidth, -halfHeight, -innerX, -innerY, c.X - rad, c.Y, c.X, c.Y + rad, color);
        Mapped(centre, axisX, axisY, innerX, -halfHeight, halfWidth, -innerY, c.X, c.Y, c.X + rad, c.Y + rad, color);
    }

    /// <summary>A disc of <paramref name="radius"/> local units; an ellipse when the axes differ in length.</summary>
    public void Disc(Vector2 centre, Vector2 axisX, Vector2 axisY, float radius, Rgba32 color)
    {
        var c = ShapeAtlas.Centre;
        var rad = ShapeAtlas.Radius;
        Mapped(centre, axisX, axisY, -radius, -radius, radius, radius, c.X - rad, c.Y - rad, c.X + rad, c.Y + rad, color);
    }

    /// <summary>A straight stroke from <paramref name="from"/> to <paramref name="to"/> in window pixels, <paramref name="width"/> pixels wide, square ends.</summary>
    public void Segment(Vector2 from, Vector2 to, float width, Rgba32 color)
    {
        var along = to - from;
        var length = along.Length();
        if (!(length > 1e-4f) || !(width > 0f))
            return;
        var side = new Vector2(-along.Y, along.X) * (width * 0.5f / length);
        var uv = ShapeAtlas.Centre;
        ref var quad = ref batch.Add(texture);
        quad.TopLeft = new QuadVertex(from.X + side.X, from.Y + side.Y, uv.X, uv.Y, color);
        quad.BottomLeft = new QuadVertex(from.X - side.X, from.Y - side.Y, uv.X, uv.Y, color);
        quad.BottomRight = new QuadVertex(to.X - side.X, to.Y - side.Y, uv.X, uv.Y, color);
        quad.TopRight = new QuadVertex(to.X + side.X, to.Y + side.Y, uv.X, uv.Y, color);
    }

    /// <summary>An axis-aligned filled rectangle in window pixels.</summary>
    public void Rect(ScreenRect rect, Rgba32 color) =>
        Box(rect.Centre, new Vector2(1f, 0f), new Vector2(0f, -1f), rect.Width / 2f, rect.Height / 2f, color);

    /// <summary>An axis-aligned rounded rectangle in window pixels.</summary>
    public void RoundedRect(ScreenRect rect, float radius, Rgba32 color) =>
        RoundedBox(rect.Centre, new Vector2(1f, 0f), new Vector2(0f, -1f), rect.Width / 2f, rect.Height / 2f, radius, color);

    /// <summary>A circle in window pixels.</summary>
    public void Circle(Vector2 centre, float radius, Rgba32 color) =>
        Disc(centre, new Vector2(1f, 0f), new Vector2(0f, -1f), radius, color);

    private void Solid(Vector2 centre, Vector2 axisX, Vector2 axisY, float x0, float y0, float x1, float y1, Rgba32 color)
    {
        var uv = ShapeAtlas.Centre;
        Mapped(centre, axisX, axisY, x0, y0, x1, y1, uv.X, uv.Y, uv.X, uv.Y, color);
    }

    // The local rectangle [x0, x1] × [y0, y1] (y up) with texture u0..u1 across and v0 at its top, v1 at its bottom.
    private void Mapped(Vector2 centre, Vector2 axisX, Vector2 axisY, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Rgba32 color)
    {
        var left0 = centre + axisX * x0;
        var right0 = centre + axisX * x1;
        var top = axisY * y1;
        var bottom = axisY * y0;
        ref var quad = ref batch.Add(texture);
        quad.TopLeft = new QuadVertex(left0.X + top.X, left0.Y + top.Y, u0, v0, color);
        quad.BottomLeft = new QuadVertex(left0.X + bottom.X, left0.Y + bottom.Y, u0, v1, color);
        quad.BottomRight = new QuadVertex(right0.X + bottom.X, right0.Y + bottom.Y, u1, v1, color);
        quad.TopRight = new QuadVertex(right0.X + top.X, right0.Y + top.Y, u1, v0, color);
    }
}
