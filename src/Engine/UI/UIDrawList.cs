namespace Ostravel.Engine;

/// <summary>
/// Lists the visible UI graphics, bottom first: canvases by sort order, then each tree in hierarchy order, a parent
/// before its children. Inactive objects, disabled graphics, subtrees whose panel groups add up to no opacity and
/// fully transparent colours are left out.
/// </summary>
internal static class UIDrawList
{
    public static void Build(IReadOnlyList<UICanvas> canvases, List<UIDrawEntry> entries)
    {
        entries.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.SceneObject;
            var above = UIEventSystem.AboveRoot(root);
            if (above.Opacity > 0f)
                Walk(root, UIRect.ParentRectOf(root), above.Opacity, layerRoot: true, canvas.SortOrder, entries);
        }
    }

    private static void Walk(SceneObject sceneObject, CanvasRect parentRect, float opacity, bool layerRoot, int sortOrder, List<UIDrawEntry> entries)
    {
        if (!UINode.Read(sceneObject, parentRect, layerRoot, out var node) || node.OwnCanvas)
            return;
        opacity *= node.Groups.Opacity;
        if (!(opacity > 0f))
            return;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IUIGraphic graphic || !component.IsActiveAndEnabled)
                continue;
            var color = graphic.Color;
            if (node.Tinted)
                color = new Color(color.R * node.Tint.R, color.G * node.Tint.G, color.B * node.Tint.B, color.A * node.Tint.A);
            var alpha = color.A * opacity;
            if (!(alpha > 0f))
                continue;
            color = color.WithAlpha(alpha);
            entries.Add(component is Image image
                ? new UIDrawEntry(UIDrawKind.Image, node.Rect, color, component, image.Shape, image.CornerRadius,
                    image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise, sortOrder)
                : new UIDrawEntry(graphic.DrawKind, node.Rect, color, component, SpriteShape.Box, 0f,
                    ImageFillMethod.Horizontal, ImageFillOrigin.Left, 1f, true, sortOrder));
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i).SceneObject, node.Rect, opacity, layerRoot: false, sortOrder, entries);
    }
}
