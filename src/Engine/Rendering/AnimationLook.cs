using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// How running animation effects change the sprites under a controller: a scale about the controller's
/// object, a shift, an alpha multiplier and a tint. <see cref="Identity"/> changes nothing.
/// </summary>
public readonly struct AnimationLook
{
    public AnimationLook(float scale, float alpha, Color tint, float tintAmount, Vector2 shift = default)
    {
        Scale = scale;
        Alpha = Color.Unit(alpha);
        Tint = tint;
        TintAmount = Color.Unit(tintAmount);
        Shift = shift;
    }

    public static AnimationLook Identity => new(1f, 1f, Color.White, 0f);

    /// <summary>Size multiplier about the controller's object.</summary>
    public float Scale { get; }

    /// <summary>
    /// How far what is drawn moves from its place, in the units of the controller's space (world units, y up, on
    /// a scene object; canvas units, y down, under a UI canvas), after the scale.
    /// </summary>
    public Vector2 Shift { get; }

    /// <summary>Opacity multiplier, 0..1.</summary>
    public float Alpha { get; }

    /// <summary>The colour sprites are tinted towards (its alpha is not used).</summary>
    public Color Tint { get; }

    /// <summary>How far towards <see cref="Tint"/>, 0..1.</summary>
    public float TintAmount { get; }

    public bool IsIdentity => Scale == 1f && Alpha == 1f && TintAmount == 0f && Shift == Vector2.Zero;

    /// <summary>A sprite's colour under this look.</summary>
    public Color Apply(Color color)
    {
        var a = TintAmount;
        return new Color(
            color.R + (Tint.R - color.R) * a,
            color.G + (Tint.G - color.G) * a,
            color.B + (Tint.B - color.B) * a,
            color.A * Alpha);
    }

    /// <summary>This look with the scale and alpha multiplied further.</summary>
    public AnimationLook Scaled(float scale, float alpha) => new(Scale * scale, Alpha * alpha, Tint, TintAmount, Shift);

    /// <summary>This look moved further by <paramref name="shift"/>.</summary>
    public AnimationLook Shifted(Vector2 shift) => new(Scale, Alpha, Tint, TintAmount, Shift + shift);

    /// <summary>This look, then a further tint towards <paramref name="color"/> by <paramref name="amount"/>.</summary>
    public AnimationLook Tinted(Color color, float amount)
    {
        amount = Color.Unit(amount);
        if (amount == 0f)
            return this;
        // Two tints in a row are one tint: towards a blend of both colours, by the combined amount.
        var combined = 1f - (1f - TintAmount) * (1f - amount);
        var first = TintAmount * (1f - amount) / combined;
        var second = amount / combined;
        var tint = new Color(
            Tint.R * first + color.R * second,
            Tint.G * first + color.G * second,
            Tint.B * first + color.B * second);
        return new AnimationLook(Scale, Alpha, tint, combined, Shift);
    }

    /// <summary>An inner controller's look under this one: scales and alphas multiply, tints stack inner first.</summary>
    public AnimationLook Then(AnimationLook inner) =>
        new AnimationLook(Scale * inner.Scale, Alpha * inner.Alpha, inner.Tint, inner.TintAmount, Shift + inner.Shift * Scale).Tinted(Tint, TintAmount);

    public override string ToString() => $"scale {Scale:0.###}, shift {Shift}, alpha {Alpha:0.###}, tint {Tint} by {TintAmount:0.###}";
}
