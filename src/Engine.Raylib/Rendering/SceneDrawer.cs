using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Draws the world models of the loaded scenes through the main camera: the camera's background, then
/// sprites, trails and lines by sorting order and, within an order, in hierarchy order (active scene first, then
/// the objects kept across loads; parents before children; components in the order they were added).
/// The looks animation controllers left in the frame change the sprites, lines and labels below them; drawing
/// only reads them, so a drawn frame changes nothing in the game.
/// Text labels on scene objects are gathered on the way, aligned about their objects with their font size in
/// world units, and set over the world by <see cref="DrawLabels"/>; labels under a UI canvas belong to the UI.
/// Every frame reuses the same buffers, so drawing allocates nothing once they have grown.
/// </summary>
public sealed class SceneDrawer
{
    private struct Pose
    {
        public Vector2 Position;
        public float Rotation;
        public Vector2 Scale;
    }

    // Animation looks act on world positions as p -> Look.Scale * p + Offset (each controller scales about its object).
    private struct LookFrame
    {
        public AnimationLook Look;
        public Vector2 Offset;
    }

    private struct DrawItem
    {
        public Component Renderer;
        public Pose Pose;
        public LookFrame Look;
    }

    private struct LabelItem
    {
        public TextLabel Label;
        public Vector2 Centre;
        public float PixelSize;
        public Color Color;
    }

    private readonly ShapeWriter shapes;
    private LabelItem[] labels = new LabelItem[64];
    private int labelCount;
    private DrawItem[] items = new DrawItem[256];
    private long[] order = new long[256];
    private Vector2[] linePoints = new Vector2[64];
    private int itemCount;

    // World to window pixels, set per frame from the camera and the viewport.
    private float pixelsPerUnit;
    private Vector2 origin;

    public SceneDrawer(ShapeWriter shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        this.shapes = shapes;
    }

    /// <summary>Sprites drawn in the last <see cref="Draw"/>.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Lines drawn in the last <see cref="Draw"/>.</summary>
    public int LinesDrawn { get; private set; }

    /// <summary>World labels gathered in the last <see cref="Draw"/>, waiting for <see cref="DrawLabels"/>.</summary>
    public int LabelsGathered => labelCount;

    /// <summary>Draws the world into the batch; without an enabled camera there is nothing to see.</summary>
    public void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SpritesDrawn = 0;
        LinesDrawn = 0;
        itemCount = 0;
        ClearLabels();
        var camera = runtime.MainCamera;
        if (camera == null)
            return;
        var viewport = camera.PixelViewport;
        var viewHeight = camera.ViewHeight;
        if (!(viewHeight > 0f) || !(viewport.W > 0f))
            return;
        pixelsPerUnit = viewport.W / viewHeight;
        var centre = camera.Transform.Position;
        origin = new Vector2(viewport.X + viewport.Z / 2f - centre.X * pixelsPerUnit, viewport.Y + viewport.W / 2f + centre.Y * pixelsPerUnit);

        shapes.Rect(ScreenRect.FromViewport(viewport), Rgba32.From(camera.BackgroundColor));

        var root = new Pose { Scale = Vector2.One };
        var noLook = new LookFrame { Look = AnimationLook.Identity };
        Gather(runtime.Scenes.ActiveScene.Roots, in root, in noLook, underCanvas: false);
        Gather(runtime.Scenes.KeptObjects.Roots, in root, in noLook, underCanvas: false);

        for (var i = 0; i < itemCount; i++)
        {
            var sortingOrder = items[i].Renderer switch
            {
                SpriteRenderer sprite => sprite.SortingOrder,
                TrailRenderer trail => trail.SortingOrder,
                var line => ((LineRenderer)line).SortingOrder,
            };
            // Sorting order in the high half, hierarchy position in the low half: one sort of plain numbers.
            order[i] = ((long)sortingOrder << 32) | (uint)i;
        }
        order.AsSpan(0, itemCount).Sort();

        for (var i = 0; i < itemCount; i++)
        {
            ref var item = ref items[(int)(order[i] & 0xFFFFFFFFL)];
            if (item.Renderer is SpriteRenderer sprite)
                DrawSprite(sprite, in item.Pose, in item.Look);
            else if (item.Renderer is TrailRenderer trail)
                DrawTrail(trail, in item.Pose, in item.Look);
            else
                DrawLine((LineRenderer)item.Renderer, in item.Pose, in item.Look);
            item.Renderer = null!;
        }

        // What the camera leaves of the letterboxed view (a band kept for the screens) is a shade darker than the
        // field, and drawn last: a piece of the world that flies past the field's edge goes under it.
        if (camera.ViewportRect != new Vector4(0f, 0f, 1f, 1f))
            DrawBand(ScreenRect.FromViewport(runtime.Screen.Viewport), ScreenRect.FromViewport(viewport), Rgba32.From(Darker(camera.BackgroundColor)));
    }

    // The view less the camera's part: above and below it across the whole view, beside it at its height.
    private void DrawBand(ScreenRect view, ScreenRect field, Rgba32 color)
    {
        var top = Math.Clamp(field.Y, view.Y, view.Bottom);
        var bottom = Math.Clamp(field.Bottom, top, view.Bottom);
        var left = Math.Clamp(field.X, view.X, view.Right);
        var right = Math.Clamp(field.Right, left, view.Right);
        BandPart(view.X, view.Y, view.Width, top - view.Y, color);
        BandPart(view.X, bottom, view.Width, view.Bottom - bottom, color);
        BandPart(view.X, top, left - view.X, bottom - top, color);
        BandPart(right, top, view.Right - right, bottom - top, color);
    }

    private void BandPart(float x, float y, float width, float height, Rgba32 color)
    {
        if (width > 0f && height > 0f)
            shapes.Rect(new ScreenRect(x, y, width, height), color);
    }

    /// <summary>
    /// Sets the labels gathered by the last <see cref="Draw"/> over the world, in hierarchy order: each one aligned
    /// about its object (centred, or starting or ending there), one line, its size in world units turned into window pixels through the camera.
    /// </summary>
    public void DrawLabels(ITextRenderer text, QuadBatch batch)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(batch);
        for (var i = 0; i < labelCount; i++)
        {
            ref readonly var item = ref labels[i];
            var label = item.Label;
            var style = new TextStyle(item.PixelSize, item.Color, label.Alignment, label.VerticalAlignment,
                Wrap: false, RightToLeft: label.RightToLeft, Bold: label.Bold);
            text.DrawText(batch, label.Text, new ScreenRect(item.Centre.X, item.Centre.Y, 0f, 0f), in style);
        }
        ClearLabels();
    }

    private void ClearLabels()
    {
        // Drop the references, so a destroyed label is not kept alive by the drawer.
        labels.AsSpan(0, labelCount).Clear();
        labelCount = 0;
    }

    private static Color Darker(Color color) => new(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A);

    /// <summary>Where a world position lands in the window with the camera of the last <see cref="Draw"/>.</summary>
    public Vector2 WorldToWindow(Vector2 world) => new(origin.X + world.X * pixelsPerUnit, origin.Y - world.Y * pixelsPerUnit);

    private void Gather(IReadOnlyList<SceneObject> objects, in Pose parent, in LookFrame parentLook, bool underCanvas)
    {
        var count = objects.Count;
        for (var i = 0; i < count; i++)
            Visit(objects[i], in parent, in parentLook, underCanvas);
    }

    private void Visit(SceneObject sceneObject, in Pose parent, in LookFrame parentLook, bool underCanvas)
    {
        if (sceneObject.IsDestroyed || !sceneObject.ActiveSelf)
            return;
        var transform = sceneObject.Transform;
        var local = transform.LocalPosition;
        var localScale = transform.LocalScale;
        // The same composition as Transform's world position, rotation and lossy scale, one level at a time.
        var pose = new Pose
        {
            Position = parent.Position + Transform.Rotate(new Vector2(local.X, local.Y) * parent.Scale, parent.Rotation),
            Rotation = parent.Rotation + transform.LocalRotation,
            Scale = parent.Scale * new Vector2(localScale.X, localScale.Y),
        };

        // Only the components drawing cares about are looked at (a ball has a dozen, three of them drawn): the object
        // keeps where they sit, found again when it gains a component.
        var components = sceneObject.ComponentList;
        var count = components.Count;
        var parts = sceneObject.DrawParts.Of<DrawnParts>(components);
        var look = parentLook;
        if (parts == ComponentPlaces.Many)
        {
            for (var i = 0; i < count; i++)
                TakeLook(components[i], in pose, in parentLook, ref look, ref underCanvas);
            for (var i = 0; i < count; i++)
                Collect(components[i], in pose, in look, underCanvas);
        }
        else
        {
            for (var p = parts; p != 0; p >>= 8)
                TakeLook(components[ComponentPlaces.At(p)], in pose, in parentLook, ref look, ref underCanvas);
            for (var p = parts; p != 0; p >>= 8)
                Collect(components[ComponentPlaces.At(p)], in pose, in look, underCanvas);
        }

        var childCount = transform.ChildCount;
        for (var i = 0; i < childCount; i++)
            Visit(transform.GetChild(i).SceneObject, in pose, in look, underCanvas);
    }

    private struct DrawnParts : IComponentFilter
    {
        public static bool Takes(Component component) =>
            component is UICanvas or AnimationController or SpriteRenderer or LineRenderer or TrailRenderer or TextLabel;
    }

    // A canvas puts what is under it in the UI's hands; an animation controller's look frames the object and its children.
    private static void TakeLook(Component component, in Pose pose, in LookFrame parentLook, ref LookFrame look, ref bool underCanvas)
    {
        if (component is UICanvas)
        {
            underCanvas = true;
        }
        else if (component is AnimationController { IsActiveAndEnabled: true } controller)
        {
            var own = controller.Look;
            if (!own.IsIdentity)
            {
                // Scaling by s about this object's position q, then by the outer frame: A·s·p + A·(1 − s)·q + B.
                look.Offset = parentLook.Look.Scale * ((1f - own.Scale) * pose.Position + own.Shift) + parentLook.Offset;
                look.Look = parentLook.Look.Then(own);
            }
        }
    }

    private void Collect(Component component, in Pose pose, in LookFrame look, bool underCanvas)
    {
        if (component is SpriteRenderer { Visible: true } or LineRenderer { IsActiveAndEnabled: true } or TrailRenderer { Visible: true })
            AddItem(component, in pose, in look);
        else if (!underCanvas && component is TextLabel { Visible: true } label)
            AddLabel(label, in pose, in look);
    }

    private void AddLabel(TextLabel label, in Pose pose, in LookFrame look)
    {
        var color = look.Look.Apply(label.Color);
        var size = label.FontSize * MathF.Abs(pose.Scale.Y) * look.Look.Scale * pixelsPerUnit;
        if (color.A <= 0f || !(size >= 1f) || label.Text.Length == 0)
            return;
        if (labelCount == labels.Length)
            Array.Resize(ref labels, labels.Length * 2);
        ref var item = ref labels[labelCount++];
        item.Label = label;
        item.Centre = WorldToWindow(pose.Position * look.Look.Scale + look.Offset);
        // Whole pixel sizes: a window resized by a pixel does not rasterise every glyph again.
        item.PixelSize = MathF.Round(size);
        item.Color = color;
    }

    private void AddItem(Component renderer, in Pose pose, in LookFrame look)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref order, order.Length * 2);
        }
        ref var item = ref items[itemCount++];
        item.Renderer = renderer;
        item.Pose = pose;
        item.Look = look;
    }

    private void DrawSprite(SpriteRenderer sprite, in Pose pose, in LookFrame look)
    {
        var color = look.Look.Apply(sprite.Color);
        if (color.A <= 0f)
            return;
        var rgba = Rgba32.From(color);
        var scale = look.Look.Scale;
        var centre = WorldToWindow(pose.Position * scale + look.Offset);
        var (sin, cos) = MathF.SinCos(pose.Rotation * (MathF.PI / 180f));
        var unit = pixelsPerUnit * scale;
        // One local unit along x and along y in window pixels (window y points down).
        var axisX = new Vector2(cos, -sin) * (pose.Scale.X * unit);
        var axisY = new Vector2(-sin, -cos) * (pose.Scale.Y * unit);
        var half = sprite.Size * 0.5f;
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                shapes.Disc(centre, axisX, axisY, MathF.Min(half.X, half.Y), rgba);
                break;
            case SpriteShape.RoundedBox:
                shapes.RoundedBox(centre, axisX, axisY, half.X, half.Y, sprite.CornerRadius, rgba);
                break;
            default:
                shapes.Box(centre, axisX, axisY, half.X, half.Y, rgba);
                break;
        }
        SpritesDrawn++;
    }

    // The whole trail as one quad, as the stroke would sit on a child of the trail's object.
    private void DrawTrail(TrailRenderer trail, in Pose pose, in LookFrame look)
    {
        var (tail, width, headColor, tailColor) = trail.Stroke();
        var color = look.Look.Apply(headColor);
        if (color.A <= 0f || tail == Vector2.Zero)
            return;
        var scale = look.Look.Scale;
        var head = WorldToWindow(pose.Position * scale + look.Offset);
        var end = WorldToWindow((pose.Position + Transform.Rotate(tail * pose.Scale, pose.Rotation)) * scale + look.Offset);
        var unit = pixelsPerUnit * scale * MathF.Sqrt(MathF.Abs(pose.Scale.X * pose.Scale.Y));
        shapes.Tail(head, end, width * unit, Rgba32.From(color), Rgba32.From(look.Look.Apply(tailColor)));
        SpritesDrawn++;
    }

    private void DrawLine(LineRenderer line, in Pose pose, in LookFrame look)
    {
        var points = line.Positions;
        var color = look.Look.Apply(line.Color);
        if (points.Length < 2 || color.A <= 0f || !(line.Width > 0f))
            return;
        if (linePoints.Length < points.Length)
            linePoints = new Vector2[Math.Max(points.Length, linePoints.Length * 2)];
        for (var i = 0; i < points.Length; i++)
            linePoints[i] = LinePoint(points[i], in pose, in look);
        shapes.Polyline(linePoints.AsSpan(0, points.Length), line.Width * pixelsPerUnit * look.Look.Scale, Rgba32.From(color));
        LinesDrawn++;
    }

    private Vector2 LinePoint(Vector3 local, in Pose pose, in LookFrame look)
    {
        var world = pose.Position + Transform.Rotate(new Vector2(local.X, local.Y) * pose.Scale, pose.Rotation);
        return WorldToWindow(world * look.Look.Scale + look.Offset);
    }
}
