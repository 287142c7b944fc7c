using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The UI toolkit's draw list in the window, over the world: images in their colour (tint, animation look and panel
/// opacity already in it), cut by their fill (bars from an edge, sweeps around the centre), and labels set inside
/// their rectangles with their size in canvas units times the entry's animation scale (a pulsing counter grows). Everything goes into the frame's one batch, so the draw calls
/// follow texture changes between shapes and text, not how much is on the screen. One list is reused every frame.
/// </summary>
public sealed class UILayer : IScreenLayer
{
    // Steps of a curved sweep: a rounded box's corners turn through little of the angle seen from its centre, so
    // they take finer steps than an ellipse's rim; a plain box's sweep needs only its corners.
    private const float EllipseStepDegrees = 4f;
    private const float RoundedStepDegrees = 1.5f;

    private readonly Runtime runtime;
    private readonly List<UIDrawEntry> entries = new(64);

    public UILayer(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>
    /// Canvases, by sort order, that this layer leaves out: a replay's viewer, which has controls of its own, does not
    /// draw the match's controls for live play.
    /// </summary>
    public int[] HiddenCanvasOrders { get; init; } = [];

    /// <summary>Entries drawn in the last frame.</summary>
    public int EntriesDrawn { get; private set; }

    private bool IsHidden(int sortOrder)
    {
        var hidden = HiddenCanvasOrders;
        for (var i = 0; i < hidden.Length; i++)
        {
            if (hidden[i] == sortOrder)
                return true;
        }
        return false;
    }

    public void Draw(ScreenDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        runtime.UI.BuildDrawList(entries);
        EntriesDrawn = entries.Count;
        var pixelsPerUnit = context.Viewport.Height / UICanvas.ReferenceHeight;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (IsHidden(entry.CanvasSortOrder))
                continue;
            if (entry.Kind == UIDrawKind.Text)
                DrawLabel(context, in entry, pixelsPerUnit);
            else if (entry.Kind == UIDrawKind.Video)
                DrawVideo(context, in entry);
            else if (entry.Kind == UIDrawKind.Icon)
                DrawIcon(context, in entry);
            else if (entry.Kind == UIDrawKind.FocusRing)
                DrawRing(context, in entry, pixelsPerUnit);
            else
                DrawImage(context, in entry, pixelsPerUnit);
        }
        // Only components are held: let go of them until the next frame.
        entries.Clear();
    }

    private static ScreenRect ToWindow(ScreenDrawContext context, CanvasRect rect) =>
        context.CanvasToWindow(new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height), UICanvas.ReferenceSize);

    private static void DrawLabel(ScreenDrawContext context, in UIDrawEntry entry, float pixelsPerUnit)
    {
        if (entry.Source is not TextLabel label)
            return;
        var style = new TextStyle(MathF.Round(label.FontSize * entry.Scale * pixelsPerUnit), entry.Color, label.Alignment,
            label.VerticalAlignment, Wrap: true, RightToLeft: label.RightToLeft, Bold: label.Bold);
        context.DrawText(label.Text, ToWindow(context, entry.Rect), in style);
    }

    // Rounded boxes in clips keep no radius of their own: a fifth of the shorter side looks like the playfield's.
    private const float ClipCornerShare = 0.2f;

    /// <summary>
    /// A video player's current frame inside its rectangle: the picture keeps the clip's proportions, centred and
    /// as large as fits; frame space runs 0..1 across and down it and sizes are shares of its height. The
    /// entry's colour (the panel groups' opacity in its alpha) multiplies every shape's.
    /// </summary>
    private static void DrawVideo(ScreenDrawContext context, in UIDrawEntry entry)
    {
        if (entry.Source is not VideoPlayer player || player.Clip is not { } clip)
            return;
        DrawClipFrame(context, clip, player.CurrentShapes, ToWindow(context, entry.Rect), entry.Color);
    }

    /// <summary>
    /// One frame of a clip inside a window rectangle: the picture keeps the clip's proportions, centred and as
    /// large as fits; <paramref name="tint"/> multiplies every shape's colour.
    /// </summary>
    internal static void DrawClipFrame(ScreenDrawContext context, VideoClip clip, ReadOnlySpan<VideoShape> frame, ScreenRect box, Color tint)
    {
        if (frame.IsEmpty)
            return;
        var height = MathF.Min(box.Height, box.Width / clip.Aspect);
        var width = height * clip.Aspect;
        if (!(height > 0f))
            return;
        var origin = new Vector2(box.X + (box.Width - width) / 2f, box.Y + (box.Height - height) / 2f);
        var scale = new Vector2(width, height);
        for (var i = 0; i < frame.Length; i++)
        {
            ref readonly var shape = ref frame[i];
            var c = shape.Color;
            var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            if (!(color.A > 0f))
                continue;
            var centre = origin + shape.Centre * scale;
            if (shape.IsSegment)
            {
                context.FillSegment(centre, origin + shape.End * scale, shape.Size.X * height, color);
                continue;
            }
            // What lies outside the picture (the dead zone under the field) stays out of it.
            if (shape.Centre.X < 0f || shape.Centre.X > 1f || shape.Centre.Y < 0f || shape.Centre.Y > 1f)
                continue;
            var half = shape.Size * (height / 2f);
            context.FillShape(shape.Shape, centre, half, shape.Rotation, MathF.Min(half.X, half.Y) * 2f * ClipCornerShare, color);
        }
    }

    private static void DrawIcon(ScreenDrawContext context, in UIDrawEntry entry)
    {
        if (entry.Source is VectorIcon icon)
            IconPainter.Draw(context, icon.Shape, ToWindow(context, entry.Rect), entry.Color, entry.Scale);
    }

    // Four bars along the rectangle's inside edge.
    private static void DrawRing(ScreenDrawContext context, in UIDrawEntry entry, float pixelsPerUnit)
    {
        var rect = ToWindow(context, entry.Rect);
        var width = MathF.Max(2f, MathF.Round(entry.CornerRadius * pixelsPerUnit));
        context.FillRect(new ScreenRect(rect.X, rect.Y, rect.Width, width), entry.Color);
        context.FillRect(new ScreenRect(rect.X, rect.Y + rect.Height - width, rect.Width, width), entry.Color);
        context.FillRect(new ScreenRect(rect.X, rect.Y + width, width, rect.Height - 2f * width), entry.Color);
        context.FillRect(new ScreenRect(rect.X + rect.Width - width, rect.Y + width, width, rect.Height - 2f * width), entry.Color);
    }

    private static void DrawImage(ScreenDrawContext context, in UIDrawEntry entry, float pixelsPerUnit)
    {
        if (!(entry.FillAmount > 0f))
            return;
        if (entry.FillMethod == ImageFillMethod.Radial && entry.FillAmount < 1f)
        {
            DrawSweep(context, ToWindow(context, entry.Rect), entry.Shape, entry.RadialStartDegrees, entry.RadialSweepDegrees, entry.Color,
                entry.Shape == SpriteShape.RoundedBox ? entry.CornerRadius * pixelsPerUnit : 0f);
            return;
        }
        var rect = ToWindow(context, entry.FillMethod == ImageFillMethod.Radial ? entry.Rect : entry.FilledRect);
        switch (entry.Shape)
        {
            case SpriteShape.Circle:
                context.FillEllipse(rect, entry.Color);
                break;
            case SpriteShape.RoundedBox:
                context.FillRoundedRect(rect, entry.CornerRadius * pixelsPerUnit, entry.Color);
                break;
            default:
                context.FillRect(rect, entry.Color);
                break;
        }
    }

    /// <summary>
    /// A slice of the shape from <paramref name="startDegrees"/> (clockwise on the screen from the right) sweeping
    /// <paramref name="sweepDegrees"/> (negative: the other way), as a fan of flat triangles from the centre.
    /// Boxes are cut along their straight edges; circles follow their rim, and rounded boxes their rounded corners
    /// (<paramref name="cornerRadius"/> in window pixels).
    /// </summary>
    public static void DrawSweep(ScreenDrawContext context, ScreenRect rect, SpriteShape shape, float startDegrees, float sweepDegrees, Color color, float cornerRadius = 0f)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (sweepDegrees == 0f || !(rect.Width > 0f) || !(rect.Height > 0f))
            return;
        var centre = rect.Centre;
        var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
        var direction = MathF.Sign(sweepDegrees);
        var remaining = MathF.Min(MathF.Abs(sweepDegrees), 360f);
        var angle = startDegrees;
        var ellipse = shape == SpriteShape.Circle;
        var radius = shape == SpriteShape.RoundedBox ? MathF.Min(cornerRadius, MathF.Min(half.X, half.Y)) : 0f;
        var curved = ellipse || radius > 0f;
        var from = Rim(centre, half, angle, ellipse, radius);
        while (remaining > 1e-3f)
        {
            var step = curved ? MathF.Min(ellipse ? EllipseStepDegrees : RoundedStepDegrees, remaining) : MathF.Min(ToNextCorner(half, angle, direction), remaining);
            angle += direction * step;
            remaining -= step;
            var to = Rim(centre, half, angle, ellipse, radius);
            context.FillTriangle(centre, from, to, color);
            from = to;
        }
    }

    private static Vector2 Rim(Vector2 centre, Vector2 half, float degrees, bool ellipse, float radius)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        if (ellipse)
            return centre + new Vector2(cos * half.X, sin * half.Y);
        // Where the ray leaves the box: the nearer of its vertical and horizontal edges.
        var tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.PositiveInfinity;
        var ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        var point = new Vector2(cos * t, sin * t);
        var inner = half - new Vector2(radius, radius);
        if (radius > 0f && MathF.Abs(point.X) > inner.X && MathF.Abs(point.Y) > inner.Y)
        {
            // Past the straight edges the ray leaves through the corner's quarter circle: the far root of
            // |t·d − c| = r for the corner's centre c.
            var corner = new Vector2(MathF.CopySign(inner.X, point.X), MathF.CopySign(inner.Y, point.Y));
            var along = cos * corner.X + sin * corner.Y;
            var rest = corner.LengthSquared() - radius * radius;
            t = along + MathF.Sqrt(MathF.Max(0f, along * along - rest));
            point = new Vector2(cos * t, sin * t);
        }
        return centre + point;
    }

    // Degrees from an angle to the next corner of the box in the sweep's direction (a full turn when none is nearer).
    private static float ToNextCorner(Vector2 half, float degrees, float direction)
    {
        var corner = MathF.Atan2(half.Y, half.X) * (180f / MathF.PI);
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        var best = 360f;
        for (var i = 0; i < corners.Length; i++)
        {
            var delta = (direction > 0 ? corners[i] - degrees : degrees - corners[i]) % 360f;
            if (delta < 0f)
                delta += 360f;
            if (delta > 1e-3f && delta < best)
                best = delta;
        }
        return best;
    }
}
