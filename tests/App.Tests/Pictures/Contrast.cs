namespace Ostravel.App.Tests.Pictures;

/// <summary>Contrast between two drawn colours as the web's accessibility guidelines measure it: 1 (none) to 21 (black on white).</summary>
public static class Contrast
{
    public static float Ratio((float R, float G, float B) a, (float R, float G, float B) b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static float Luminance((float R, float G, float B) c) =>
        0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
