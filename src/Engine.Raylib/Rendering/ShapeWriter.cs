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
        Span<Vector2> points = [from, to];
        Polyline(points, width, color);
    }

    /// <summary>
    /// A comet's tail in window pixels: <paramref name="width"/> pixels wide at <paramref name="from"/>, narrowing
    /// to a round point at <paramref name="to"/>, shading from <paramref name="fromColor"/> to
    /// <paramref name="toColor"/>. One rectangle over half the shape atlas's disc, stretched along the stroke: its
    /// sides and point stay smooth at any size, and a rectangle maps the texture without the skew a tapered quad's
    /// two triangles would give it.
    /// </summary>
    public void Tail(Vector2 from, Vector2 to, float width, Rgba32 fromColor, Rgba32 toColor)
    {
        var along = to - from;
        if (!(along.LengthSquared() > 1e-8f) || !(width > 0f))
            return;
        var side = Normal(along) * (width * 0.5f);
        var c = ShapeAtlas.Centre;
        var rad = ShapeAtlas.Radius;
        // Across the stroke the disc's whole height; along it from the disc's centre to its rim.
        ref var quad = ref batch.Add(texture);
        quad.TopLeft = new QuadVertex(from.X + side.X, from.Y + side.Y, c.X, c.Y - rad, fromColor);
        quad.BottomLeft = new QuadVertex(from.X - side.X, from.Y - side.Y, c.X, c.Y + rad, fromColor);
        quad.BottomRight = new QuadVertex(to.X - side.X, to.Y - side.Y, c.X + rad, c.Y + rad, toColor);
        quad.TopRight = new QuadVertex(to.X + side.X, to.Y + side.Y, c.X + rad, c.Y - rad, toColor);
    }

    /// <summary>Longest a mitred corner may reach, in half widths; sharper turns are cut a little thinner.</summary>
    public const float MiterLimit = 4f;

    /// <summary>
    /// A stroke through window-pixel points, <paramref name="width"/> pixels wide, with square ends and mitred
    /// corners: one quad per segment, each sharing its corner edge with the next, so a see-through line
    /// never doubles up at its bends. Points repeated in a row count once.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Rgba32 color) => Polyline(points, width, color, smooth: false);

    /// <summary>
    /// As <see cref="Polyline(ReadOnlySpan{Vector2}, float, Rgba32)"/>, its long sides fading out over their last
    /// pixel: a slanted stroke reads smooth, not stepped, even a few pixels wide. The fade lies inside the stroke's
    /// width, so it covers no more than the hard stroke would.
    /// </summary>
    public void SmoothPolyline(ReadOnlySpan<Vector2> points, float width, Rgba32 color) => Polyline(points, width, color, smooth: true);

    /// <summary>Pixels over which a smooth edge fades out.</summary>
    public const float FeatherPixels = 1f;

    private void Polyline(ReadOnlySpan<Vector2> points, float width, Rgba32 color, bool smooth)
    {
        if (!(width > 0f) || points.Length < 2)
            return;
        var half = width * 0.5f;
        // The solid core's share of the half width; the rest, out to the edge, fades to clear.
        var core = smooth ? MathF.Max(0f, (half - FeatherPixels) / half) : 1f;
        var clear = color with { A = 0 };
        var uv = ShapeAtlas.Centre;
        var start = 0;
        var next = NextDistinct(points, start);
        if (next < 0)
            return;
        var startOffset = Normal(points[next] - points[start]) * half;
        while (next >= 0)
        {
            var after = NextDistinct(points, next);
            var incoming = Normal(points[next] - points[start]);
            Vector2 endOffset;
            if (after < 0)
            {
                endOffset = incoming * half;
            }
            else
            {
                var outgoing = Normal(points[after] - points[next]);
                var bisector = incoming + outgoing;
                var length = bisector.Length();
                if (length < 1e-3f)
                {
                    endOffset = incoming * half; // turning straight back: no corner to mitre
                }
                else
                {
                    bisector /= length;
                    var reach = half / MathF.Max(Vector2.Dot(bisector, incoming), 1f / MiterLimit);
                    endOffset = bisector * reach;
                }
            }
            var a = points[start];
            var b = points[next];
            var s0 = startOffset * core;
            var s1 = endOffset * core;
            if (core > 0f)
                Flat(a + s0, a - s0, b - s1, b + s1, color, color);
            if (core < 1f)
            {
                // One fading strip along each side, from the core's edge (full colour) to the stroke's (clear).
                Flat(a + startOffset, a + s0, b + s1, b + endOffset, clear, color);
                Flat(a - s0, a - startOffset, b - endOffset, b - s1, color, clear);
            }
            start = next;
            startOffset = endOffset;
            next = after;
        }
    }

    // A flat quad whose first and last corners take colour `outer`, its middle two `inner`, blended between.
    private void Flat(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rgba32 outer, Rgba32 inner)
    {
        var uv = ShapeAtlas.Centre;
        ref var quad = ref batch.Add(texture);
        quad.TopLeft = new QuadVertex(topLeft.X, topLeft.Y, uv.X, uv.Y, outer);
        quad.BottomLeft = new QuadVertex(bottomLeft.X, bottomLeft.Y, uv.X, uv.Y, inner);
        quad.BottomRight = new QuadVertex(bottomRight.X, bottomRight.Y, uv.X, uv.Y, inner);
        quad.TopRight = new QuadVertex(topRight.X, topRight.Y, uv.X, uv.Y, outer);
    }

    private static int NextDistinct(ReadOnlySpan<Vector2> points, int from)
    {
        for (var i = from + 1; i < points.Length; i++)
        {
            if (Vector2.DistanceSquared(points[i], points[from]) > 1e-8f)
                return i;
        }
        return -1;
    }

    private static Vector2 Normal(Vector2 along)
    {
        var unit = Vector2.Normalize(along);
        return new Vector2(-unit.Y, unit.X);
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

    /// <summary>A flat triangle in window pixels: a quad with its last corner repeated.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 color)
    {
        var uv = ShapeAtlas.Centre;
        ref var quad = ref batch.Add(texture);
        quad.TopLeft = new QuadVertex(a.X, a.Y, uv.X, uv.Y, color);
        quad.BottomLeft = new QuadVertex(b.X, b.Y, uv.X, uv.Y, color);
        quad.BottomRight = new QuadVertex(c.X, c.Y, uv.X, uv.Y, color);
        quad.TopRight = new QuadVertex(c.X, c.Y, uv.X, uv.Y, color);
    }

    /// <summary>
    /// A triangle whose edges fade out over their last pixel, for icons: a solid triangle set in by that pixel, and a
    /// fading strip between it and each edge. Small triangles fade from their middle.
    /// </summary>
    public void SmoothTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 color)
    {
        var ab = Vector2.Distance(a, b);
        var bc = Vector2.Distance(b, c);
        var ca = Vector2.Distance(c, a);
        var perimeter = ab + bc + ca;
        var area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        if (!(perimeter > 0f) || !(area > 0f))
            return;
        // Drawn in towards the incentre, every edge moves in by the same distance.
        var incentre = (a * bc + b * ca + c * ab) / perimeter;
        var inradius = 2f * area / perimeter;
        var share = MathF.Max(0f, (inradius - FeatherPixels) / inradius);
        var ia = incentre + (a - incentre) * share;
        var ib = incentre + (b - incentre) * share;
        var ic = incentre + (c - incentre) * share;
        var clear = color with { A = 0 };
        if (share > 0f)
            Triangle(ia, ib, ic, color);
        Flat(a, ia, ib, b, clear, color);
        Flat(b, ib, ic, c, clear, color);
        Flat(c, ic, ia, a, clear, color);
    }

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
