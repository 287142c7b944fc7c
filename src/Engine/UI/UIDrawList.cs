using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Lists the visible UI graphics, bottom first: canvases by sort order, then each tree in hierarchy order, a parent
/// before its children. Inactive objects, disabled graphics, subtrees whose panel groups add up to no opacity and
/// fully transparent colours are left out. An animation controller's look scales its object and everything under
/// it about the centre of its rectangle, and tints and fades them; the layout, and so where touches land, stays.
/// </summary>
internal static class UIDrawList
{
    // Looks act on canvas points as p -> Look.Scale * p + Offset (each controller scales about its rectangle's centre).
    private struct LookFrame
    {
        public AnimationLook Look;
        public Vector2 Offset;

        public readonly CanvasRect Map(in CanvasRect rect)
        {
            var scale = Look.Scale;
            return new CanvasRect(rect.X * scale + Offset.X, rect.Y * scale + Offset.Y, rect.Width * scale, rect.Height * scale);
        }
    }

    public static void Build(IReadOnlyList<UICanvas> canvases, List<UIDrawEntry> entries)
    {
        entries.Clear();
        var noLook = new LookFrame { Look = AnimationLook.Identity };
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.SceneObject;
            var above = UIEventSystem.AboveRoot(root);
            if (above.Opacity > 0f)
                Walk(root, UIRect.ParentRectOf(root), above.Opacity, in noLook, layerRoot: true, canvas.SortOrder, entries);
        }
    }

    private static void Walk(SceneObject sceneObject, CanvasRect parentRect, float opacity, in LookFrame parentLook, bool layerRoot,
        int sortOrder, List<UIDrawEntry> entries)
    {
        if (!UINode.Read(sceneObject, parentRect, layerRoot, out var node) || node.OwnCanvas)
            return;
        opacity *= node.Groups.Opacity;
        if (!(opacity > 0f))
            return;
        var look = parentLook;
        if (!node.Look.IsIdentity)
        {
            // Scaling by s about this rectangle's centre q, then by the outer frame: A·s·p + A·(1 − s)·q + B.
            look.Offset = parentLook.Look.Scale * ((1f - node.Look.Scale) * node.Rect.Center + node.Look.Shift) + parentLook.Offset;
            look.Look = parentLook.Look.Then(node.Look);
        }
        var rect = look.Map(in node.Rect);
        var scale = look.Look.Scale;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IUIGraphic graphic || !component.IsActiveAndEnabled)
                continue;
            var color = graphic.Color;
            if (node.Tinted)
                color = new Color(color.R * node.Tint.R, color.G * node.Tint.G, color.B * node.Tint.B, color.A * node.Tint.A);
            color = look.Look.Apply(color);
            var alpha = color.A * opacity;
            if (!(alpha > 0f))
                continue;
            color = color.WithAlpha(alpha);
            entries.Add(component is Image image
                ? new UIDrawEntry(UIDrawKind.Image, rect, color, component, image.Shape, image.CornerRadius * scale,
                    image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise, sortOrder, scale)
                : new UIDrawEntry(graphic.DrawKind, rect, color, component, SpriteShape.Box, 0f,
                    ImageFillMethod.Horizontal, ImageFillOrigin.Left, 1f, true, sortOrder, scale));
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i).SceneObject, node.Rect, opacity, in look, layerRoot: false, sortOrder, entries);
    }
}
