using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>Colours a sprite, and blends between two colours along an opaque two-key ramp.</summary>
public sealed class SpriteColorChanger : Component
{
    // References
    public SpriteRenderer mySpriteRenderer = null!;

    private Color colorBeforeLastChange;
    private bool changed;

    /// <summary>
    /// The colour the sprite had before the latest change, its own colour while nothing has changed it: what a
    /// block was drawn in before the hit that broke it, since a block's hit recolours it before it dies.
    /// </summary>
    public Color ColorBeforeLastChange => changed ? colorBeforeLastChange : mySpriteRenderer.Color;

    protected override void OnReuse()
    {
        colorBeforeLastChange = default;
        changed = false;
    }

    public void ChangeSpriteColor(Color colorToSet)
    {
        colorBeforeLastChange = mySpriteRenderer.Color;
        changed = true;
        mySpriteRenderer.Color = colorToSet;
    }

    /// <summary>The ramp's colour at <paramref name="time"/> (clamped to 0..1); its alpha is always 1.</summary>
    /// <remarks>
    /// Worked out on the spot rather than from a kept gradient: a block asks on every hit, and a ramp of two keys
    /// is a straight blend, the same to the last bit.
    /// </remarks>
    public Color GetColorFromGradientAtTime(Color startingColor, Color endingColor, float time) =>
        // Opaque at both ends: the colours' own alpha does not take part.
        Color.Lerp(startingColor.WithAlpha(1f), endingColor.WithAlpha(1f), Math.Clamp(time, 0f, 1f));
}
