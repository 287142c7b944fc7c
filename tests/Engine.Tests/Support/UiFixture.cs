using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Support;

/// <summary>Small UI trees built straight into a headless host's scene.</summary>
public static class UiFixture
{
    /// <summary>A canvas at the root of the host's scene.</summary>
    public static UICanvas Canvas(HeadlessHost host, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = host.ActiveScene.CreateObject(name).AddComponent<UICanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child centred on a point of its parent, with an image that catches touches unless told otherwise.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 center, Vector2 size, bool image = true)
    {
        var box = parent.CreateChild(name);
        box.AddComponent<UIRect>().CenterAt(center, size);
        if (image)
            box.AddComponent<Image>();
        return box;
    }

    /// <summary>A button with an image; each click is counted in <paramref name="clicks"/> under the button's name.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 center, Vector2 size, List<string> clicks)
    {
        var button = Box(parent, name, center, size).AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add(name));
        return button;
    }

    public static PanelGroup Group(SceneObject on, float opacity = 1f, bool interactable = true, bool blocksInput = true)
    {
        var group = on.AddComponent<PanelGroup>();
        group.Opacity = opacity;
        group.Interactable = interactable;
        group.BlocksInput = blocksInput;
        return group;
    }
}

/// <summary>Writes every pointer event it hears as "kind" with the pointer, in order.</summary>
public sealed class PointerJournal : Component, ITapHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public List<(string Kind, UIPointer Pointer)> Events { get; } = new();

    public IEnumerable<string> Kinds => Events.Select(e => e.Kind);

    public void OnTap(UIPointer pointer) => Events.Add(("tap", pointer));

    public void OnBeginDrag(UIPointer pointer) => Events.Add(("begin", pointer));

    public void OnDrag(UIPointer pointer) => Events.Add(("drag", pointer));

    public void OnEndDrag(UIPointer pointer) => Events.Add(("end", pointer));
}
