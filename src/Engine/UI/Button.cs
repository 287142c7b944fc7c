namespace Ostravel.Engine;

/// <summary>
/// A tappable control: a tap on it runs the <see cref="OnClick"/> callbacks in order while it is interactable
/// (its own flag and every panel group above it). The tint colours the graphics on its object: normal, pressed
/// while a touch that pressed on it could still become a tap, and disabled while not interactable.
/// </summary>
public sealed class Button : Component, ITapHandler
{
    /// <summary>Run on each tap, in order; the scene fills the list.</summary>
    public List<Action> OnClick { get; } = new();

    /// <summary>The button's own switch; panel groups above may switch it off too.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the button and every panel group above it is interactable.</summary>
    public bool IsInteractable => Interactable && PanelGroup.InteractableAt(SceneObject);

    /// <summary>True while a held touch pressed on the button and has not moved beyond the tap slop.</summary>
    public bool IsPressed => SceneObject.Runtime is { } runtime && runtime.UI.IsPressing(SceneObject);

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint in force now, multiplied into the colours of the graphics on the button's object.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    public void OnTap(UIPointer pointer) => Press();

    /// <summary>Does what a tap does (a key standing for the button, say); false when the button is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable)
            return false;
        for (var i = 0; i < OnClick.Count; i++)
            OnClick[i]();
        return true;
    }
}
