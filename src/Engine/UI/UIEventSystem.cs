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
public sealed class UIEventSystem
{
    /// <summary>Movement in canvas units a press may make and still count as a tap (about an eighth of a world unit).</summary>
    public const float DefaultTapSlop = 24f;

    private enum Delivery { Tap, BeginDrag, Drag, EndDrag }

    private struct Pointer
    {
        public int Id;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        public Vector2 LastScreenPosition;
        public SceneObject? TapTarget;
        public SceneObject? DragTarget;
        public bool PressedOnUI;
        public bool BeyondSlop;
        public bool Dragging;
        public bool Finished;
        public bool Seen;
    }

    private readonly Runtime runtime;
    private readonly List<UICanvas> canvases = new();
    private Pointer[] pointers = new Pointer[10];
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
        entries.Clear();
        EnsureCanvasOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.SceneObject;
            var above = AboveRoot(root);
            if (above.Opacity > 0f)
                Walk(root, UIRect.ParentRectOf(root), above.Opacity, layerRoot: true, canvas.SortOrder, entries);
        }
    }

    private static void Walk(SceneObject sceneObject, CanvasRect parentRect, float opacity, bool layerRoot, int sortOrder, List<UIDrawEntry> entries)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || !sceneObject.IsLive)
            return;
        var components = sceneObject.ComponentList;
        var rect = parentRect;
        var haveRect = false;
        var tint = Color.White;
        var tinted = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Destroyed)
                continue;
            switch (component)
            {
                case UIRect own when !haveRect:
                    rect = own.Compute(parentRect);
                    haveRect = true;
                    break;
                case PanelGroup group when group.Enabled:
                    opacity *= group.Opacity;
                    break;
                case UICanvas when !layerRoot && component.IsActiveAndEnabled:
                    // A canvas of its own is drawn in its own sort order.
                    return;
                case Button button when button.IsActiveAndEnabled:
                    tint = button.CurrentTint;
                    tinted = true;
                    break;
            }
        }
        if (!(opacity > 0f))
            return;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IUIGraphic graphic || !component.IsActiveAndEnabled)
                continue;
            var color = graphic.Color;
            if (tinted)
                color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
            var alpha = color.A * opacity;
            if (!(alpha > 0f))
                continue;
            color = color.WithAlpha(alpha);
            entries.Add(component is Image image
                ? new UIDrawEntry(UIDrawKind.Image, rect, color, component, image.Shape, image.CornerRadius,
                    image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise, sortOrder)
                : new UIDrawEntry(graphic.DrawKind, rect, color, component, SpriteShape.Box, 0f,
                    ImageFillMethod.Horizontal, ImageFillOrigin.Left, 1f, true, sortOrder));
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i).SceneObject, rect, opacity, layerRoot: false, sortOrder, entries);
    }

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>What the groups above a canvas's root add up to (a nested canvas sits under its parents' groups).</summary>
    private static GroupState AboveRoot(SceneObject root)
    {
        var state = GroupState.Open;
        var parent = root.Transform.Parent;
        if (parent != null)
            PanelGroup.Accumulate(parent.SceneObject, ref state);
        return state;
    }

    private static SceneObject? HitUnder(SceneObject sceneObject, CanvasRect parentRect, Vector2 point, bool layerRoot)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || !sceneObject.IsLive)
            return null;
        var components = sceneObject.ComponentList;
        var rect = parentRect;
        var haveRect = false;
        var catches = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Destroyed)
                continue;
            switch (component)
            {
                case UIRect own when !haveRect:
                    rect = own.Compute(parentRect);
                    haveRect = true;
                    break;
                case PanelGroup group when group.Enabled && !group.BlocksInput:
                    // Nothing in this subtree catches touches.
                    return null;
                case UICanvas when !layerRoot && component.IsActiveAndEnabled:
                    // Tested in its own sort order.
                    return null;
            }
            if (component is IRaycastTarget target && target.RaycastTarget && component.IsActiveAndEnabled)
                catches = true;
        }
        var transform = sceneObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitUnder(transform.GetChild(i).SceneObject, rect, point, layerRoot: false);
            if (hit != null)
                return hit;
        }
        return catches && rect.Contains(point) ? sceneObject : null;
    }

    // ---- the frame ---------------------------------------------------------------------------

    internal void Register(UICanvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.RegistrationIndex = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(UICanvas canvas) => canvases.Remove(canvas);

    /// <summary>Turns this frame's touches into taps and drags; the runtime calls it right after reading input.</summary>
    internal void Step()
    {
        RemoveFinishedPointers();
        EnsureCanvasOrder();
        for (var i = 0; i < pointerCount; i++)
            pointers[i].Seen = false;

        var touches = runtime.Input.RawTouches;
        for (var t = 0; t < touches.Length; t++)
        {
            var touch = touches[t];
            var position = ScreenToCanvas(touch.Position);
            var index = IndexOfPointer(touch.Id);
            if (touch.Phase == TouchPhase.Began)
            {
                if (index < 0)
                    index = AddPointer();
                Press(index, touch.Id, position, touch.Position);
                continue;
            }
            if (index < 0 || pointers[index].Finished)
                continue;
            pointers[index].Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                    Move(index, position, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Move(index, position, touch.Position);
                    Release(index, position, touch.Position, mayTap: true);
                    break;
                case TouchPhase.Cancelled:
                    Release(index, pointers[index].LastPosition, pointers[index].LastScreenPosition, mayTap: false);
                    break;
            }
        }

        // A touch that vanished without an end still ends its drag.
        for (var i = 0; i < pointerCount; i++)
        {
            if (!pointers[i].Seen && !pointers[i].Finished)
                Release(i, pointers[i].LastPosition, pointers[i].LastScreenPosition, mayTap: false);
        }
    }

    private void Press(int index, int id, Vector2 position, Vector2 screen)
    {
        var hit = HitTest(position);
        pointers[index] = new Pointer
        {
            Id = id,
            PressPosition = position,
            LastPosition = position,
            LastScreenPosition = screen,
            TapTarget = FindHandler(hit, Delivery.Tap),
            DragTarget = FindHandler(hit, Delivery.Drag),
            PressedOnUI = hit != null,
            Seen = true,
        };
    }

    private void Move(int index, Vector2 position, Vector2 screen)
    {
        ref var pointer = ref pointers[index];
        if (position == pointer.LastPosition)
            return;
        var last = pointer.LastPosition;
        pointer.LastPosition = position;
        pointer.LastScreenPosition = screen;
        if (!pointer.BeyondSlop && Vector2.DistanceSquared(position, pointer.PressPosition) > tapSlop * tapSlop)
        {
            pointer.BeyondSlop = true;
            if (pointer.DragTarget != null)
            {
                pointer.Dragging = true;
                var fromPress = new UIPointer(pointer.Id, position, pointer.PressPosition, position - pointer.PressPosition, screen);
                var target = pointer.DragTarget;
                Deliver(Delivery.BeginDrag, target, fromPress);
                Deliver(Delivery.Drag, target, fromPress);
                return;
            }
        }
        if (pointer.Dragging)
            Deliver(Delivery.Drag, pointer.DragTarget!, new UIPointer(pointer.Id, position, pointer.PressPosition, position - last, screen));
    }

    private void Release(int index, Vector2 position, Vector2 screen, bool mayTap)
    {
        ref var pointer = ref pointers[index];
        pointer.Finished = true;
        if (pointer.Dragging)
        {
            Deliver(Delivery.EndDrag, pointer.DragTarget!, new UIPointer(pointer.Id, position, pointer.PressPosition, Vector2.Zero, screen));
            return;
        }
        if (!mayTap || pointer.BeyondSlop || pointer.TapTarget == null)
            return;
        var tapTarget = pointer.TapTarget;
        var tap = new UIPointer(pointer.Id, position, pointer.PressPosition, position - pointer.PressPosition, screen);
        // The release must land on the same target as the press.
        if (FindHandler(HitTest(position), Delivery.Tap) == tapTarget)
            Deliver(Delivery.Tap, tapTarget, tap);
    }

    /// <summary>The first object from <paramref name="from"/> up through its parents with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler(SceneObject? from, Delivery kind)
    {
        for (var sceneObject = from; sceneObject != null; sceneObject = sceneObject.Transform.Parent?.SceneObject)
        {
            var components = sceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsActiveAndEnabled)
                    continue;
                var handles = kind == Delivery.Tap
                    ? component is ITapHandler
                    : component is IDragBeginHandler or IDragHandler or IDragEndHandler;
                if (handles)
                    return sceneObject;
            }
        }
        return null;
    }

    /// <summary>Hands the event to every enabled handler of its kind on the target; a handler that throws is reported like a failing hook.</summary>
    private void Deliver(Delivery kind, SceneObject target, UIPointer pointer)
    {
        if (target.IsDestroyed)
            return;
        var components = target.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case Delivery.Tap when component is ITapHandler tap:
                        tap.OnTap(pointer);
                        break;
                    case Delivery.BeginDrag when component is IDragBeginHandler begin:
                        begin.OnBeginDrag(pointer);
                        break;
                    case Delivery.Drag when component is IDragHandler drag:
                        drag.OnDrag(pointer);
                        break;
                    case Delivery.EndDrag when component is IDragEndHandler end:
                        end.OnEndDrag(pointer);
                        break;
                }
            }
            catch (Exception error)
            {
                runtime.ReportHookFailure(component, HandlerName(kind), error);
            }
        }
    }

    private static string HandlerName(Delivery kind) => kind switch
    {
        Delivery.Tap => nameof(ITapHandler.OnTap),
        Delivery.BeginDrag => nameof(IDragBeginHandler.OnBeginDrag),
        Delivery.Drag => nameof(IDragHandler.OnDrag),
        _ => nameof(IDragEndHandler.OnEndDrag),
    };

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

    private int IndexOfPointer(int id)
    {
        for (var i = 0; i < pointerCount; i++)
        {
            if (pointers[i].Id == id)
                return i;
        }
        return -1;
    }

    private int AddPointer()
    {
        if (pointerCount == pointers.Length)
            Array.Resize(ref pointers, pointers.Length * 2);
        return pointerCount++;
    }

    private void RemoveFinishedPointers()
    {
        var write = 0;
        for (var i = 0; i < pointerCount; i++)
        {
            if (!pointers[i].Finished)
                pointers[write++] = pointers[i];
        }
        for (var i = write; i < pointerCount; i++)
            pointers[i] = default;
        pointerCount = write;
    }
}
