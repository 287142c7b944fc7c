using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Draws the UI's icons from flat shapes (boxes, triangles, strokes) through the frame's batch, so an icon costs
/// quads and never a draw call of its own. Sizes are shares of the square the icon fits in, so every icon reads
/// the same from 48 canvas units up. Slanted sides fade over their last pixel, so they read smooth at small sizes.
/// </summary>
public static class IconPainter
{
    // Points on a wave's arc; a fixed number so that drawing allocates nothing.
    private const int ArcPoints = 9;

    /// <summary>The icon centred in <paramref name="rect"/>, as large as its shorter side times <paramref name="scale"/>.</summary>
    public static void Draw(ScreenDrawContext context, IconShape shape, ScreenRect rect, Color color, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(context);
        var size = MathF.Min(rect.Width, rect.Height) * scale;
        if (!(size > 0f) || !(color.A > 0f))
            return;
        var c = rect.Centre;
        switch (shape)
        {
            case IconShape.Pause:
                var bar = new Vector2(size * 0.24f, size * 0.76f);
                context.FillRoundedRect(Box(c + new Vector2(-size * 0.19f, 0f), bar), bar.X * 0.3f, color);
                context.FillRoundedRect(Box(c + new Vector2(size * 0.19f, 0f), bar), bar.X * 0.3f, color);
                break;
            case IconShape.Play:
                // The triangle's centre of mass sits on the icon's centre, so it looks centred.
                context.FillTriangle(c + new Vector2(-size * 0.27f, -size * 0.38f), c + new Vector2(-size * 0.27f, size * 0.38f), c + new Vector2(size * 0.4f, 0f), color, smooth: true);
                break;
            case IconShape.Close:
                Cross(context, c, size * 0.34f, size * 0.13f, color);
                break;
            case IconShape.SoundOn:
                Speaker(context, c + new Vector2(-size * 0.16f, 0f), size, color);
                Wave(context, c + new Vector2(-size * 0.06f, 0f), size * 0.2f, size * 0.08f, color);
                Wave(context, c + new Vector2(-size * 0.06f, 0f), size * 0.38f, size * 0.08f, color);
                break;
            case IconShape.SoundOff:
                Speaker(context, c + new Vector2(-size * 0.16f, 0f), size, color);
                Cross(context, c + new Vector2(size * 0.27f, 0f), size * 0.14f, size * 0.08f, color);
                break;
        }
    }

    private static ScreenRect Box(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>A speaker facing right: a small box and the cone widening from it; <paramref name="at"/> is where they meet.</summary>
    private static void Speaker(ScreenDrawContext context, Vector2 at, float size, Color color)
    {
        var body = size * 0.16f;
        context.FillRect(new ScreenRect(at.X - size * 0.16f, at.Y - body, size * 0.17f, body * 2f), color);
        var mouth = size * 0.36f;
        var depth = size * 0.2f;
        var back = at + new Vector2(-size * 0.01f, 0f);
        context.FillTriangle(back + new Vector2(0f, -body), back + new Vector2(depth, -mouth), back + new Vector2(depth, mouth), color);
        context.FillTriangle(back + new Vector2(0f, -body), back + new Vector2(depth, mouth), back + new Vector2(0f, body), color);
        // The two triangles share an edge, where a fade would show as a seam: the cone's slanted sides get a fading
        // line of their own instead, solid on the side and clear a pixel either way.
        var feather = 2f * ShapeWriter.FeatherPixels;
        context.FillSegment(back + new Vector2(0f, -body), back + new Vector2(depth, -mouth), feather, color, smooth: true);
        context.FillSegment(back + new Vector2(0f, body), back + new Vector2(depth, mouth), feather, color, smooth: true);
    }

    /// <summary>An arc opening right, ±50° about the horizontal, around <paramref name="centre"/>.</summary>
    private static void Wave(ScreenDrawContext context, Vector2 centre, float radius, float width, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[ArcPoints];
        for (var i = 0; i < ArcPoints; i++)
        {
            var (sin, cos) = MathF.SinCos((-50f + 100f * i / (ArcPoints - 1)) * (MathF.PI / 180f));
            points[i] = centre + new Vector2(cos, sin) * radius;
        }
        context.FillPolyline(points, width, color, smooth: true);
    }

    private static void Cross(ScreenDrawContext context, Vector2 centre, float arm, float width, Color color)
    {
        context.FillSegment(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), width, color, smooth: true);
        context.FillSegment(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), width, color, smooth: true);
    }
}
