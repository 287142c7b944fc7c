namespace Ostravel.Engine;

/// <summary>
/// A flat UI image: a colour (its alpha is the image's opacity), how much of it is filled, and whether it
/// catches touches, so that nothing behind it receives them.
/// </summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>0..1: the share of the image drawn, for bars and countdown rings.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = value >= 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>True when the image takes touches that land on it instead of letting them through.</summary>
    public bool RaycastTarget { get; set; } = true;
}
