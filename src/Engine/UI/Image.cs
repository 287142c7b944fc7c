namespace Ostravel.Engine;

/// <summary>
/// A flat UI image: a shape of one colour (its alpha is the image's opacity) drawn in its object's
/// <see cref="UIRect"/>, how much of it is filled and how, and whether it catches touches, so that nothing behind
/// it receives them.
/// </summary>
public sealed class Image : Component, IUIGraphic, IRaycastTarget
{
    private float fillAmount = 1f;
    private float cornerRadius;

    public Color Color { get; set; } = Color.White;

    /// <summary>0..1: the share of the image drawn, for bars and countdown rings.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = value >= 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>How <see cref="FillAmount"/> cuts the image: a bar from one edge, or a sweep around the centre.</summary>
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>The edge the fill starts from.</summary>
    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>Direction of a radial fill's sweep, as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>True when the image takes touches that land on it instead of letting them through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The shape drawn in the rectangle: a box, a rounded box or an ellipse filling it.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Box;

    /// <summary>Corner radius of a rounded box in canvas units; never negative.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value > 0f ? value : 0f;
    }

    /// <summary>The rectangle the image draws in: its object's <see cref="UIRect"/>, or its parent's.</summary>
    public CanvasRect Rect => UIRect.RectOf(SceneObject);

    UIDrawKind IUIGraphic.DrawKind => UIDrawKind.Image;
}
