using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What a <see cref="IScreenLayer"/> draws with: flat shapes and shaped text in window pixels, all through
/// the frame's one batch. The viewport is the letterboxed game area the UI canvas is scaled into.
/// </summary>
public sealed class ScreenDrawContext
{
    private readonly ShapeWriter shapes;

    public ScreenDrawContext(ShapeWriter shapes, ITextRenderer text)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        this.shapes = shapes;
        Text = text ?? throw new ArgumentNullException(nameof(text));
    }

    /// <summary>The letterboxed view in window pixels.</summary>
    public ScreenRect Viewport { get; set; }

    public QuadBatch Batch => shapes.Batch;

    public ITextRenderer Text { get; set; }

    /// <summary>
    /// Window pixels of a rectangle given on a reference canvas (such as 1080 × 1920) laid over the viewport,
    /// with the canvas's origin at its top left.
    /// </summary>
    public ScreenRect CanvasToWindow(ScreenRect canvasRect, Vector2 canvasSize)
    {
        var sx = Viewport.Width / canvasSize.X;
        var sy = Viewport.Height / canvasSize.Y;
        return new ScreenRect(Viewport.X + canvasRect.X * sx, Viewport.Y + canvasRect.Y * sy, canvasRect.Width * sx, canvasRect.Height * sy);
    }

    public void FillRect(ScreenRect rect, Color color)
    {
        if (color.A > 0f)
            shapes.Rect(rect, Rgba32.From(color));
    }

    public void FillRoundedRect(ScreenRect rect, float radius, Color color)
    {
        if (color.A > 0f)
            shapes.RoundedRect(rect, radius, Rgba32.From(color));
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (color.A > 0f)
            shapes.Circle(centre, radius, Rgba32.From(color));
    }

    /// <summary>An ellipse filling <paramref name="rect"/>.</summary>
    public void FillEllipse(ScreenRect rect, Color color)
    {
        if (color.A > 0f)
            shapes.Disc(rect.Centre, new Vector2(rect.Width / 2f, 0f), new Vector2(0f, -rect.Height / 2f), 1f, Rgba32.From(color));
    }

    /// <summary>
    /// A flat triangle in window pixels, for pie slices and other cut shapes; <paramref name="smooth"/> fades its
    /// edges over their last pixel (an icon's slanted sides), which pieces laid edge to edge must not do.
    /// </summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color, bool smooth = false)
    {
        if (!(color.A > 0f))
            return;
        if (smooth)
            shapes.SmoothTriangle(a, b, c, Rgba32.From(color));
        else
            shapes.Triangle(a, b, c, Rgba32.From(color));
    }

    /// <summary>
    /// A box, rounded box or ellipse of half extents <paramref name="half"/> window pixels around <paramref name="centre"/>,
    /// turned <paramref name="rotationDegrees"/> anticlockwise on the screen.
    /// </summary>
    public void FillShape(SpriteShape shape, Vector2 centre, Vector2 half, float rotationDegrees, float cornerRadius, Color color)
    {
        if (!(color.A > 0f))
            return;
        var (sin, cos) = MathF.SinCos(rotationDegrees * (MathF.PI / 180f));
        var axisX = new Vector2(cos, -sin);
        var axisY = new Vector2(-sin, -cos);
        var rgba = Rgba32.From(color);
        switch (shape)
        {
            case SpriteShape.Circle:
                shapes.Disc(centre, axisX * half.X, axisY * half.Y, 1f, rgba);
                break;
            case SpriteShape.RoundedBox:
                shapes.RoundedBox(centre, axisX, axisY, half.X, half.Y, cornerRadius, rgba);
                break;
            default:
                shapes.Box(centre, axisX, axisY, half.X, half.Y, rgba);
                break;
        }
    }

    /// <summary>A straight stroke <paramref name="width"/> pixels wide between two window points; <paramref name="smooth"/> fades its long sides.</summary>
    public void FillSegment(Vector2 from, Vector2 to, float width, Color color, bool smooth = false)
    {
        if (!(color.A > 0f && width > 0f))
            return;
        Span<Vector2> points = [from, to];
        FillPolyline(points, width, color, smooth);
    }

    /// <summary>A stroke through window points, <paramref name="width"/> pixels wide, mitred at its bends; <paramref name="smooth"/> fades its long sides.</summary>
    public void FillPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool smooth = false)
    {
        if (!(color.A > 0f && width > 0f))
            return;
        if (smooth)
            shapes.SmoothPolyline(points, width, Rgba32.From(color));
        else
            shapes.Polyline(points, width, Rgba32.From(color));
    }

    public void DrawText(string text, ScreenRect bounds, in TextStyle style) =>
        Text.DrawText(shapes.Batch, text, bounds, in style);
}
