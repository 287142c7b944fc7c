namespace Ostravel.Engine;

/// <summary>
/// A UI icon drawn as vector shapes in the same batch as every other shape: centred in its object's
/// <see cref="UIRect"/> and as large as the shorter side, in one colour (its alpha is the icon's opacity).
/// It takes no touches; the button under it does.
/// </summary>
public sealed class VectorIcon : Component, IUIGraphic
{
    public IconShape Shape { get; set; }

    public Color Color { get; set; } = Color.White;

    UIDrawKind IUIGraphic.DrawKind => UIDrawKind.Icon;
}
