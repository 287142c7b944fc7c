/*
 * Follows each touch from press to release in a table of pointer states and turns it into taps and
 * drags. Step runs once a frame: it drops pointers finished in the frame before, then sends each
 * raw touch through Press, Move or Release by its phase. Press fixes the tap and drag targets by
 * hit test, and the later steps deliver to those. A released pointer stays in the table, marked
 * finished, until the next Step, so questions about its press can still be answered meanwhile.
 */
using System.Numerics;

namespace Ostravel.Engine;

// Touches turned into taps and drags, and the handlers they are delivered to.
public sealed partial class UIEventSystem
{
    /// <summary>Turns this frame's touches into taps and drags; the runtime calls it right after reading input.</summary>
    internal void Step()
    {
        RemoveFinishedPointers();
        EnsureCanvasOrder();
        // The marks are cleared first, so that one still unset after the touch loop means the
        // touch is gone from the input.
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
                focused = null;
                // An id still in the table takes its old slot again, so one id does not fill two.
                if (index < 0)
                    index = AddPointer();
                Press(index, touch.Id, position, touch.Position);
                continue;
            }
            // A touch whose press was not seen here, or that has already been released, is ignored
            // until it begins anew.
            if (index < 0 || pointers[index].Finished)
                continue;
            pointers[index].Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                    Move(index, position, touch.Position);
                    break;
                case TouchPhase.Ended:
                    // The last movement goes out before the release: a touch that jumps beyond the
                    // slop in its final event becomes a drag that begins, moves and ends here, not
                    // a tap.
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
        // The whole state is replaced, so a reused slot keeps no slop, drag or finished mark. Both
        // targets come from one hit but are sought separately: with a button inside a draggable
        // panel, the tap goes to the button and the drag to the panel.
        pointers[index] = new UIPointerState
        {
            Id = id,
            PressPosition = position,
            LastPosition = position,
            LastScreenPosition = screen,
            TapTarget = FindHandler(hit, UIDelivery.Tap),
            DragTarget = FindHandler(hit, UIDelivery.Drag),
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
        // The distance is measured from the press and the mark stays set, so coming back does not
        // restore the tap. With a slop of 24, a move of (15, 20) gives 625 > 576 and crosses it;
        // exactly 24 does not.
        if (!pointer.BeyondSlop && Vector2.DistanceSquared(position, pointer.PressPosition) > tapSlop * tapSlop)
        {
            pointer.BeyondSlop = true;
            if (pointer.DragTarget != null)
            {
                pointer.Dragging = true;
                var fromPress = new UIPointer(pointer.Id, position, pointer.PressPosition, position - pointer.PressPosition, screen);
                var target = pointer.DragTarget;
                Deliver(UIDelivery.BeginDrag, target, fromPress);
                Deliver(UIDelivery.Drag, target, fromPress);
                return;
            }
        }
        // Canvas x going 0, 10, 30, 35 from the press with a slop of 24 sends nothing at 10, a
        // first drag of 30, then one of 5.
        if (pointer.Dragging)
            Deliver(UIDelivery.Drag, pointer.DragTarget, new UIPointer(pointer.Id, position, pointer.PressPosition, position - last, screen));
    }

    private void Release(int index, Vector2 position, Vector2 screen, bool mayTap)
    {
        ref var pointer = ref pointers[index];
        // Marked before anything is delivered, so a handler that asks IsPressing no longer counts
        // this touch.
        pointer.Finished = true;
        if (pointer.Dragging)
        {
            Deliver(UIDelivery.EndDrag, pointer.DragTarget, new UIPointer(pointer.Id, position, pointer.PressPosition, Vector2.Zero, screen));
            return;
        }
        // A press that went beyond the slop with no drag target ends here with no event at all.
        if (!mayTap || pointer.BeyondSlop || pointer.TapTarget == null)
            return;
        var tapTarget = pointer.TapTarget;
        var tap = new UIPointer(pointer.Id, position, pointer.PressPosition, position - pointer.PressPosition, screen);
        // The release must land on the same target as the press.
        if (FindHandler(HitTest(position), UIDelivery.Tap) == tapTarget)
            Deliver(UIDelivery.Tap, tapTarget, tap);
    }

    /// <summary>The first object from <paramref name="from"/> up through its parents with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler(SceneObject? from, UIDelivery kind)
    {
        for (var sceneObject = from; sceneObject != null; sceneObject = sceneObject.Transform.Parent?.SceneObject)
        {
            var components = sceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsActiveAndEnabled)
                    continue;
                // One drag interface of the three is enough to claim the whole drag, so a parent
                // that has the others gets none of it.
                var handles = kind == UIDelivery.Tap
                    ? component is ITapHandler
                    : component is IDragBeginHandler or IDragHandler or IDragEndHandler;
                if (handles)
                    return sceneObject;
            }
        }
        return null;
    }

    /// <summary>Hands the event to every enabled handler of its kind on the target; a handler that throws is reported like a failing hook.</summary>
    private void Deliver(UIDelivery kind, SceneObject? target, UIPointer pointer)
    {
        if (target == null || target.IsDestroyed)
            return;
        var components = target.ComponentList;
        // Handlers may change the list while it is walked: components added at the end wait for
        // the next event, and the second bound stops the loop if the list shrinks.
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
                    case UIDelivery.Tap when component is ITapHandler tap:
                        tap.OnTap(pointer);
                        break;
                    case UIDelivery.BeginDrag when component is IDragBeginHandler begin:
                        begin.OnBeginDrag(pointer);
                        break;
                    case UIDelivery.Drag when component is IDragHandler drag:
                        drag.OnDrag(pointer);
                        break;
                    case UIDelivery.EndDrag when component is IDragEndHandler end:
                        end.OnEndDrag(pointer);
                        break;
                }
            }
            catch (Exception error)
            {
                // Caught per component, so the remaining handlers on the target still get the
                // event.
                runtime.ReportHookFailure(component, HandlerName(kind), error);
            }
        }
    }

    private static string HandlerName(UIDelivery kind) => kind switch
    {
        UIDelivery.Tap => nameof(ITapHandler.OnTap),
        UIDelivery.BeginDrag => nameof(IDragBeginHandler.OnBeginDrag),
        UIDelivery.Drag => nameof(IDragHandler.OnDrag),
        _ => nameof(IDragEndHandler.OnEndDrag),
    };

    /// <summary>A touch held on an object that was destroyed lets go of it: the object gets nothing more from the touch.</summary>
    internal void ForgetDestroyedTargets()
    {
        // Only the targets are cleared; the pointer stays tracked, and Deliver ignores a null
        // target when its drag later moves or ends.
        for (var i = 0; i < pointerCount; i++)
        {
            ref var pointer = ref pointers[i];
            if (pointer.TapTarget is { IsDestroyed: true })
                pointer.TapTarget = null;
            if (pointer.DragTarget is { IsDestroyed: true })
                pointer.DragTarget = null;
        }
    }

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
        // The new slot holds no valid id until the caller fills it through Press.
        if (pointerCount == pointers.Length)
            Array.Resize(ref pointers, pointers.Length * 2);
        return pointerCount++;
    }

    private void RemoveFinishedPointers()
    {
        // Packs the live pointers to the front in their order: finished, live, finished leaves one
        // entry at index 0. Indices shift, so this must run before Step looks any up.
        var write = 0;
        for (var i = 0; i < pointerCount; i++)
        {
            if (!pointers[i].Finished)
                pointers[write++] = pointers[i];
        }
        // Clearing the freed slots lets go of the scene objects they referred to.
        for (var i = write; i < pointerCount; i++)
            pointers[i] = default;
        pointerCount = write;
    }
}
