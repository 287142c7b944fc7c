namespace Ostravel.Engine;

/// <summary>
/// A colour with straight (not premultiplied) alpha; every channel is kept within 0..1.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Channels outside 0..1 are clamped, and NaN reads as 0, so a colour is always drawable.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = Channel(r);
        G = Channel(g);
        B = Channel(b);
        A = Channel(a);
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1, so overshooting fades never leave the range.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Unit(t);
        return new Color(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out), as colours are written in the scene.</summary>
    /// <exception cref="FormatException">The text is not six or eight hexadecimal digits.</exception>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
            digits = digits[1..];
        if (digits.Length != 6 && digits.Length != 8)
            throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
        var r = Byte(digits, 0, hex);
        var g = Byte(digits, 2, hex);
        var b = Byte(digits, 4, hex);
        var a = digits.Length == 8 ? Byte(digits, 6, hex) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    internal static float Unit(float t) => t >= 0f ? (t <= 1f ? t : 1f) : 0f; // NaN falls to 0

    private static float Channel(float value) => Unit(value);

    private static int Byte(ReadOnlySpan<char> digits, int at, string hex) => Nibble(digits[at], hex) << 4 | Nibble(digits[at + 1], hex);

    private static int Nibble(char c, string hex) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException($"'{hex}' is not a colour: '{c}' is not a hexadecimal digit."),
    };
}
