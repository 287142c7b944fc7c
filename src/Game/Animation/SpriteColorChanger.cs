using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>Colours a sprite, and blends between two colours along an opaque two-key ramp.</summary>
public sealed class SpriteColorChanger : Component
{
    // References
    public SpriteRenderer mySpriteRenderer = null!;

    // The last ramp asked for: a block asks for the same one on every hit.
    private Gradient? ramp;
    private Color rampStart;
    private Color rampEnd;

    public void ChangeSpriteColor(Color colorToSet) => mySpriteRenderer.Color = colorToSet;

    /// <summary>The ramp's colour at <paramref name="time"/> (clamped to 0..1); its alpha is always 1.</summary>
    public Color GetColorFromGradientAtTime(Color startingColor, Color endingColor, float time)
    {
        if (ramp == null || rampStart != startingColor || rampEnd != endingColor)
        {
            ramp = MakeGradient(startingColor, endingColor);
            rampStart = startingColor;
            rampEnd = endingColor;
        }
        return ramp.Evaluate(Math.Clamp(time, 0f, 1f));
    }

    private static Gradient MakeGradient(Color startingColor, Color endingColor)
    {
        // Opaque at both ends: the colours' own alpha does not take part.
        var gradient = new Gradient();
        gradient.SetKeys([(startingColor, 0f), (endingColor, 1f)], [(1f, 0f), (1f, 1f)]);
        return gradient;
    }
}
