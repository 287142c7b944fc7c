namespace Ostravel.Engine.Raylib;

/// <summary>A colour as four bytes, the form vertices carry to the graphics card.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static Rgba32 From(Color color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    // Engine colours are always within 0..1, so rounding is all there is to do.
    private static byte Byte(float channel) => (byte)(channel * 255f + 0.5f);
}
