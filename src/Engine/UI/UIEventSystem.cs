using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The UI's side of touch input, and the map between the canvas and the screen. At the start of each frame, right
/// after the touches are read, it looks at every touch (whether or not the game tracks touches) and delivers
/// taps and drags to the topmost rectangle under them; it also lists the visible UI in draw order for the backend.
/// </summary>
/// <remarks>
/// Topmost means drawn last: a higher canvas sort order, then a later sibling, then a deeper child. Only objects
/// that are active, whose panel groups all block input, and that carry an enabled <see cref="IRaycastTarget"/>
/// that is on (an <see cref="Image"/> with <see cref="Image.RaycastTarget"/>) are hit. A tap is a press and a
/// release on the same tap target with no more movement than <see cref="TapSlop"/>; a drag begins once a press
/// moves beyond it and belongs to the drag handler found under the press until the release. Touches are not taken
/// away from the game: it can ask <see cref="IsPointerOverBlockingUI"/> and decide.
/// Steady frames allocate nothing: layout, hit tests and the draw list walk the tree without making garbage.
/// </remarks>
public sealed partial class UIEventSystem
{
    /// <summary>Movement in canvas units a press may make and still count as a tap (about an eighth of a world unit).</summary>
    public const float DefaultTapSlop = 24f;

    private readonly Runtime runtime;
    private readonly List<UICanvas> canvases = new();
    private UIPointerState[] pointers = new UIPointerState[10];
    private int pointerCount;
    private long nextRegistration;
    private float tapSlop = DefaultTapSlop;

    internal UIEventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>How far, in canvas units, a press may move and still be a tap; beyond it, it becomes a drag.</summary>
    public float TapSlop
    {
        get => tapSlop;
        set => tapSlop = value >= 0f && float.IsFinite(value) ? value : DefaultTapSlop;
    }

    /// <summary>The enabled canvases, bottom first (the order they are drawn in).</summary>
    public IReadOnlyList<UICanvas> Canvases
    {
        get
        {
            EnsureCanvasOrder();
            return canvases;
        }
    }

    // ---- canvas and screen -------------------------------------------------------------------

    /// <summary>Screen pixels per canvas unit: the canvas fits the letterboxed viewport.</summary>
    public float PixelsPerCanvasUnit
    {
        get
        {
            var viewport = runtime.Screen.Viewport;
            return MathF.Min(viewport.Z / UICanvas.ReferenceWidth, viewport.W / UICanvas.ReferenceHeight);
        }
    }

    /// <summary>The canvas point under a screen point (pixels, origin top left). Points in the bars map outside the canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var origin = CanvasOrigin(out var scale);
        return (screen - origin) / scale;
    }

    /// <summary>The screen point (pixels, origin top left) of a canvas point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var origin = CanvasOrigin(out var scale);
        return origin + canvas * scale;
    }

    /// <summary>A canvas rectangle in screen pixels, as left, top, width and height (the form of <see cref="Screen.Viewport"/>).</summary>
    public Vector4 CanvasToScreen(CanvasRect rect)
    {
        var origin = CanvasOrigin(out var scale);
        return new Vector4(origin.X + rect.X * scale, origin.Y + rect.Y * scale, rect.Width * scale, rect.Height * scale);
    }

    /// <summary>The world point under a canvas point, through the main camera.</summary>
    /// <exception cref="InvalidOperationException">No camera is enabled.</exception>
    public Vector2 CanvasToWorld(Vector2 canvas) => MainCamera.ScreenToWorld(CanvasToScreen(canvas));

    /// <summary>The canvas point over a world point, through the main camera.</summary>
    /// <exception cref="InvalidOperationException">No camera is enabled.</exception>
    public Vector2 WorldToCanvas(Vector2 world) => ScreenToCanvas(MainCamera.WorldToScreen(world));

    private Camera MainCamera => runtime.MainCamera ?? throw new InvalidOperationException("The scene has no enabled camera to map the canvas onto the world.");

    private Vector2 CanvasOrigin(out float scale)
    {
        var viewport = runtime.Screen.Viewport;
        scale = MathF.Min(viewport.Z / UICanvas.ReferenceWidth, viewport.W / UICanvas.ReferenceHeight);
        return new Vector2(
            viewport.X + (viewport.Z - UICanvas.ReferenceWidth * scale) * 0.5f,
            viewport.Y + (viewport.W - UICanvas.ReferenceHeight * scale) * 0.5f);
    }

    // ---- questions the game asks ---------------------------------------------------------------

    /// <summary>The topmost object that catches a touch at this canvas point, or null when the touch would reach the game.</summary>
    public SceneObject? HitTest(Vector2 canvasPosition)
    {
        EnsureCanvasOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var root = canvases[i].SceneObject;
            var above = AboveRoot(root);
            if (!above.BlocksInput)
                continue;
            var hit = HitUnder(root, UIRect.ParentRectOf(root), canvasPosition, layerRoot: true);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>True when the touch with this id is now over UI that blocks input.</summary>
    public bool IsPointerOverBlockingUI(int touchId)
    {
        var touches = runtime.Input.RawTouches;
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].Id == touchId)
                return HitTest(ScreenToCanvas(touches[i].Position)) != null;
        }
        return false;
    }

    /// <summary>True when the touch with this id was pressed over UI that blocks input (known until the frame after its release).</summary>
    public bool PressBeganOverBlockingUI(int touchId)
    {
        var index = IndexOfPointer(touchId);
        return index >= 0 && pointers[index].PressedOnUI;
    }

    /// <summary>True while a held touch pressed on this tap target and has not moved beyond the tap slop.</summary>
    public bool IsPressing(SceneObject tapTarget)
    {
        for (var i = 0; i < pointerCount; i++)
        {
            ref readonly var pointer = ref pointers[i];
            if (!pointer.Finished && !pointer.BeyondSlop && pointer.TapTarget == tapTarget)
                return true;
        }
        return false;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="entries"/> (cleared first) with the visible graphics, bottom first: canvases by sort
    /// order, then each tree in hierarchy order, a parent before its children. Inactive objects, disabled graphics,
    /// subtrees whose panel groups add up to no opacity and fully transparent colours are left out. Reusing one list
    /// allocates nothing once it has grown.
    /// </summary>
    public void BuildDrawList(List<UIDrawEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        EnsureCanvasOrder();
        UIDrawList.Build(canvases, entries);
        AddFocusRing(entries);
    }

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>What the groups above a canvas's root add up to (a nested canvas sits under its parents' groups).</summary>
    internal static GroupState AboveRoot(SceneObject root)
    {
        var state = GroupState.Open;
        var parent = root.Transform.Parent;
        if (parent != null)
            PanelGroup.Accumulate(parent.SceneObject, ref state);
        return state;
    }

    private static SceneObject? HitUnder(SceneObject sceneObject, CanvasRect parentRect, Vector2 point, bool layerRoot)
    {
        // Nothing under a group that lets touches through catches them; a canvas of its own is tested in its own order.
        if (!UINode.Read(sceneObject, parentRect, layerRoot, out var node) || !node.Groups.BlocksInput || node.OwnCanvas)
            return null;
        var transform = sceneObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitUnder(transform.GetChild(i).SceneObject, node.Rect, point, layerRoot: false);
            if (hit != null)
                return hit;
        }
        return node.CatchesTouches && node.Rect.Contains(point) ? sceneObject : null;
    }

    // ---- canvases ----------------------------------------------------------------------------

    internal void Register(UICanvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.RegistrationIndex = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(UICanvas canvas) => canvases.Remove(canvas);

    // ---- bookkeeping -------------------------------------------------------------------------

    /// <summary>Sorts the canvases by sort order, then by when they were enabled; costs one pass when nothing changed.</summary>
    private void EnsureCanvasOrder()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], canvas))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = canvas;
        }
    }

    private static bool DrawsAfter(UICanvas a, UICanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationIndex > b.RegistrationIndex;
}
