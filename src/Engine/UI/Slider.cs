using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A horizontal slider: <see cref="Value"/> runs from <see cref="MinValue"/> at the left edge of its rectangle
/// to <see cref="MaxValue"/> at the right, or from the right edge to the left one when it reads
/// <see cref="RightToLeft"/>. A tap sets it to the tapped spot; a drag makes it follow the touch,
/// clamped at the ends, also once the touch has left the rectangle. Every change of the value, except through
/// <see cref="SetValueWithoutNotify"/>, runs <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Component, ITapHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private UIRect? fillRect;
    private UIRect? handleRect;
    private bool rightToLeft;

    /// <summary>Run with the new value whenever the value changes; the scene fills the list.</summary>
    public List<Action<float>> OnValueChanged { get; } = new();

    /// <summary>The slider's own switch; panel groups above may switch it off too.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the slider and every panel group above it is interactable.</summary>
    public bool IsInteractable => Interactable && PanelGroup.InteractableAt(SceneObject);

    /// <summary>
    /// True when the slider runs from its right edge (the minimum) to its left (the maximum), as a row in a
    /// right-to-left language reads: the fill grows leftwards from the right edge, and a finger further left means more.
    /// </summary>
    public bool RightToLeft
    {
        get => rightToLeft;
        set
        {
            rightToLeft = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value at the start (left, or right when <see cref="RightToLeft"/>). Changing the range clamps the value into it.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = float.IsFinite(value) ? value : 0f;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value at the far end (right, or left when <see cref="RightToLeft"/>). Changing the range clamps the value into it.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = float.IsFinite(value) ? value : 0f;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, always within the range; setting it notifies when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 at the start and 1 at the far end.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Color.Unit((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Color.Unit(value);
    }

    /// <summary>
    /// Optional fill bar, stretched from its parent's start edge to the value: its right anchor follows the value, or
    /// its left one when <see cref="RightToLeft"/>.
    /// </summary>
    public UIRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Optional handle whose horizontal anchors follow the value.</summary>
    public UIRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped) without running the callbacks, as when a screen shows a stored setting.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The value the slider takes for a touch at a canvas position.</summary>
    public float ValueAt(Vector2 canvasPosition)
    {
        var rect = UIRect.RectOf(SceneObject);
        var fromStart = rightToLeft ? rect.Right - canvasPosition.X : canvasPosition.X - rect.X;
        var share = rect.Width > 0f ? Color.Unit(fromStart / rect.Width) : 0f;
        return minValue + (maxValue - minValue) * share;
    }

    public void OnTap(UIPointer pointer) => Follow(pointer);

    public void OnBeginDrag(UIPointer pointer) => Follow(pointer);

    public void OnDrag(UIPointer pointer) => Follow(pointer);

    public void OnEndDrag(UIPointer pointer) => Follow(pointer);

    private void Follow(UIPointer pointer)
    {
        if (IsInteractable)
            Value = ValueAt(pointer.Position);
    }

    private void Set(float wanted, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = float.IsNaN(wanted) ? low : MathF.Max(low, MathF.Min(high, wanted));
        if (clamped == value)
        {
            UpdateVisuals();
            return;
        }
        value = clamped;
        UpdateVisuals();
        if (!notify)
            return;
        for (var i = 0; i < OnValueChanged.Count; i++)
            OnValueChanged[i](clamped);
    }

    private void UpdateVisuals()
    {
        var share = NormalizedValue;
        // Where the value stands across the parent, 0 its left edge and 1 its right.
        var at = rightToLeft ? 1f - share : share;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(rightToLeft ? at : 0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(rightToLeft ? 1f : at, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(at, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(at, handleRect.AnchorMax.Y);
        }
    }
}
