namespace Ostravel.App.Tests.Pictures;

/// <summary>
/// Colours as a player with protanopia (no long-wavelength cones) sees them, by the simulation of Machado, Oliveira
/// and Fernandes (2009) at full severity, applied in linear light.
/// </summary>
public static class ColourVision
{
    public static (float R, float G, float B) Protan((float R, float G, float B) c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (Screen(0.152286f * r + 1.052583f * g - 0.204868f * b),
                Screen(0.114503f * r + 0.786281f * g + 0.099216f * b),
                Screen(-0.003882f * r - 0.048116f * g + 1.051998f * b));
    }

    /// <summary>Euclidean distance between two colours in CIE L*a*b* (D65): about 2.3 is a just noticeable difference.</summary>
    public static float DeltaE((float R, float G, float B) a, (float R, float G, float B) b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    private static float Screen(float linear)
    {
        linear = Math.Clamp(linear, 0f, 1f);
        return linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
    }
}
