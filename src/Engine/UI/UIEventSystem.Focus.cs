using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The keyboard's way into the UI: one control at a time has the focus, and a ring is drawn around it. Every
/// <see cref="Button"/> and <see cref="Slider"/> that a tap at its centre would reach now (shown, interactable, not
/// covered) can take it. The arrows go to the nearest such control that way on the screen (on a slider, left and
/// right move its value instead), Tab on and back in reading order (rows from the top; in each row from the left, or
/// from the right in a right-to-left language), and Space or Enter press it. The game decides which keys reach here;
/// a press of a finger or the mouse puts the ring away, as desktop programs do.
/// </summary>
public sealed partial class UIEventSystem
{
    private readonly List<Component> focusCandidates = new();
    private readonly List<Component> focusWalk = new();
    private Component? focused;
    private Comparison<Component>? readingOrder;

    /// <summary>Reading order runs from the right in each row, as the screen's language reads.</summary>
    public bool FocusRightToLeft { get; set; }

    /// <summary>The ring's colour.</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.84f, 0.25f);

    /// <summary>The ring's width in canvas units, and how far outside the control it stands.</summary>
    public float FocusRingWidth { get; set; } = 8f;

    /// <summary>The control with the focus, while it can still take a press; null otherwise.</summary>
    public Component? Focused
    {
        get
        {
            if (focused != null && !CanTakeFocus(focused))
                focused = null;
            return focused;
        }
    }

    /// <summary>
    /// Moves the focus; with none yet, it goes to <paramref name="start"/> when that can take it, else to the first
    /// control in reading order. Returns the control focused after, or null when there is none to focus.
    /// </summary>
    public Component? MoveFocus(FocusMove move, Component? start = null)
    {
        var current = Focused;
        if (current == null)
        {
            focused = start != null && CanTakeFocus(start) ? start : FirstInReadingOrder();
            return focused;
        }
        if (current is Slider slider && move is FocusMove.Left or FocusMove.Right)
        {
            StepSlider(slider, move == FocusMove.Right ? 1 : -1);
            return current;
        }
        focused = move switch
        {
            FocusMove.Next => InReadingOrder(current, 1),
            FocusMove.Previous => InReadingOrder(current, -1),
            _ => Nearest(current, move) ?? current,
        };
        return focused;
    }

    /// <summary>Presses the focused button as a tap would; false when nothing focused takes a press.</summary>
    public bool PressFocused() => Focused is Button button && button.Press();

    /// <summary>Puts the ring away.</summary>
    public void ClearFocus() => focused = null;

    /// <summary>Gives a control the focus when it can take it; true when it did.</summary>
    public bool Focus(Component control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!CanTakeFocus(control))
            return false;
        focused = control;
        return true;
    }

    /// <summary>The controls that can take the focus now, in reading order; filled into <paramref name="into"/>.</summary>
    public void FindFocusable(List<Component> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        CollectCandidates();
        into.Clear();
        into.AddRange(focusCandidates);
    }

    private bool CanTakeFocus(Component control)
    {
        if (control.Destroyed || !control.IsActiveAndEnabled)
            return false;
        var interactable = control switch
        {
            Button button => button.IsInteractable,
            Slider slider => slider.IsInteractable,
            _ => false,
        };
        if (!interactable)
            return false;
        var rect = UIRect.RectOf(control.SceneObject);
        if (!(rect.Width > 0f) || !(rect.Height > 0f))
            return false;
        return FindHandler(HitTest(rect.Center), UIDelivery.Tap) == control.SceneObject;
    }

    // One slider step is a tenth of its range; a right-to-left slider grows leftwards.
    private static void StepSlider(Slider slider, int rightward)
    {
        var step = (slider.MaxValue - slider.MinValue) / 10f;
        slider.Value += (slider.RightToLeft ? -rightward : rightward) * step;
    }

    private Component? FirstInReadingOrder()
    {
        CollectCandidates();
        return focusCandidates.Count > 0 ? focusCandidates[0] : null;
    }

    private Component? InReadingOrder(Component current, int by)
    {
        CollectCandidates();
        var count = focusCandidates.Count;
        if (count == 0)
            return null;
        var index = focusCandidates.IndexOf(current);
        return focusCandidates[index < 0 ? 0 : ((index + by) % count + count) % count];
    }

    // The nearest control whose centre lies that way, within 45 degrees of it: distance along the way counts once,
    // sideways twice, so a control straight ahead wins over one nearer but off to the side. Sideways is the gap
    // between the two rectangles across the way, none where they overlap: a row of two under a wide button is
    // straight under it. Only controls wholly past the edge that way count. None there: it stays.
    private Component? Nearest(Component current, FocusMove move)
    {
        CollectCandidates();
        var fromRect = UIRect.RectOf(current.SceneObject);
        var from = fromRect.Center;
        var way = move switch
        {
            FocusMove.Up => new Vector2(0f, -1f),
            FocusMove.Down => new Vector2(0f, 1f),
            FocusMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Component? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < focusCandidates.Count; i++)
        {
            var candidate = focusCandidates[i];
            if (candidate == current)
                continue;
            var rect = UIRect.RectOf(candidate.SceneObject);
            var ahead = Vector2.Dot(rect.Center - from, way);
            // Wholly past the control's own edge that way (a pixel's give), not only its centre.
            var beyond = move switch
            {
                FocusMove.Up => fromRect.Y - rect.Bottom,
                FocusMove.Down => rect.Y - fromRect.Bottom,
                FocusMove.Left => fromRect.X - rect.Right,
                _ => rect.X - fromRect.Right,
            };
            if (ahead <= 1f || beyond < -1f)
                continue;
            var aside = way.X == 0f ? Gap(fromRect.X, fromRect.Right, rect.X, rect.Right) : Gap(fromRect.Y, fromRect.Bottom, rect.Y, rect.Bottom);
            if (aside > ahead)
                continue;
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static float Gap(float start, float end, float otherStart, float otherEnd) =>
        MathF.Max(0f, MathF.Max(start, otherStart) - MathF.Min(end, otherEnd));

    private void CollectCandidates()
    {
        EnsureCanvasOrder();
        focusCandidates.Clear();
        focusWalk.Clear();
        for (var i = 0; i < canvases.Count; i++)
            CollectControls(canvases[i].SceneObject, focusWalk);
        for (var i = 0; i < focusWalk.Count; i++)
        {
            if (CanTakeFocus(focusWalk[i]) && !focusCandidates.Contains(focusWalk[i]))
                focusCandidates.Add(focusWalk[i]);
        }
        focusCandidates.Sort(readingOrder ??= CompareReadingOrder);
    }

    private static void CollectControls(SceneObject sceneObject, List<Component> into)
    {
        if (!sceneObject.ActiveInHierarchy)
            return;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or Slider)
                into.Add(components[i]);
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            CollectControls(transform.GetChild(i).SceneObject, into);
    }

    // Rows from the top: two controls whose centres are closer in height than half the shorter one share a row.
    private int CompareReadingOrder(Component a, Component b)
    {
        var ra = UIRect.RectOf(a.SceneObject);
        var rb = UIRect.RectOf(b.SceneObject);
        var dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) >= MathF.Min(ra.Height, rb.Height) / 2f)
            return dy < 0f ? -1 : 1;
        var dx = ra.Center.X - rb.Center.X;
        if (FocusRightToLeft)
            dx = -dx;
        return dx < 0f ? -1 : dx > 0f ? 1 : 0;
    }

    /// <summary>The ring's entry, drawn over everything, in the focused control's panels' opacity.</summary>
    private void AddFocusRing(List<UIDrawEntry> entries)
    {
        var control = Focused;
        if (control == null)
            return;
        var state = GroupState.Open;
        PanelGroup.Accumulate(control.SceneObject, ref state);
        if (!(state.Opacity > 0f))
            return;
        var rect = UIRect.RectOf(control.SceneObject);
        var gap = FocusRingWidth;
        var ring = new CanvasRect(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        entries.Add(new UIDrawEntry(UIDrawKind.FocusRing, ring, FocusRingColor.WithAlpha(FocusRingColor.A * state.Opacity), control,
            SpriteShape.Box, FocusRingWidth, ImageFillMethod.Horizontal, ImageFillOrigin.Left, 1f, true, int.MaxValue));
    }
}
