using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>Colours a sprite, and blends between two colours along an opaque two-key ramp.</summary>
public sealed class SpriteColorChanger : Component
{
    // References
    public SpriteRenderer mySpriteRenderer = null!;

    // Nothing here changes in play: the colour is the sprite's.
    protected override void OnReuse() { }

    public void ChangeSpriteColor(Color colorToSet) => mySpriteRenderer.Color = colorToSet;

    /// <summary>The ramp's colour at <paramref name="time"/> (clamped to 0..1); its alpha is always 1.</summary>
    /// <remarks>
    /// Worked out on the spot rather than from a kept gradient: a block asks on every hit, and a ramp of two keys
    /// is a straight blend, the same to the last bit.
    /// </remarks>
    public Color GetColorFromGradientAtTime(Color startingColor, Color endingColor, float time) =>
        // Opaque at both ends: the colours' own alpha does not take part.
        Color.Lerp(startingColor.WithAlpha(1f), endingColor.WithAlpha(1f), Math.Clamp(time, 0f, 1f));
}
