using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The one texture every shape is drawn with: a white disc with a soft edge. Circles use the whole disc,
/// rounded corners a quarter of it each, and flat fills its opaque centre, so boxes, balls, rounded
/// blocks and lines all share a texture and go out in the same batch.
/// </summary>
public readonly struct ShapeAtlas
{
    /// <summary>Width and height of the texture in pixels (a power of two, for mipmaps).</summary>
    public const int Size = 256;

    /// <summary>Radius of the disc in texels; the margin keeps neighbouring mip levels from eating the edge.</summary>
    public const float DiscRadius = 124f;

    public ShapeAtlas(uint textureId) => TextureId = textureId;

    public uint TextureId { get; }

    /// <summary>Texture coordinates of the disc's centre, opaque at every mip level that is ever sampled.</summary>
    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>The disc's radius in texture coordinates.</summary>
    public static float Radius => DiscRadius / Size;

    /// <summary>Writes the texture's pixels, four bytes each (white, with the disc's coverage as alpha).</summary>
    public static void FillPixels(Span<byte> rgba)
    {
        if (rgba.Length < Size * Size * 4)
            throw new ArgumentException($"The texture needs {Size * Size * 4} bytes.", nameof(rgba));
        const float centre = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                // A one-texel ramp across the rim: smooth when drawn larger or smaller than the texture.
                var coverage = Math.Clamp(DiscRadius - distance + 0.5f, 0f, 1f);
                var at = (y * Size + x) * 4;
                rgba[at] = 255;
                rgba[at + 1] = 255;
                rgba[at + 2] = 255;
                rgba[at + 3] = (byte)(coverage * 255f + 0.5f);
            }
        }
    }

    /// <summary>Mip levels from the full texture down to one pixel: 9 for 256.</summary>
    public static int MipLevels => BitOperations.Log2(Size) + 1;

    /// <summary>Bytes of every mip level together, largest first, four bytes a pixel.</summary>
    public static int MipChainBytes
    {
        get
        {
            var bytes = 0;
            for (var side = Size; side >= 1; side /= 2)
                bytes += side * side * 4;
            return bytes;
        }
    }

    private static readonly Lazy<byte[]> mipChain = new(() =>
    {
        var pixels = new byte[MipChainBytes];
        FillMipChain(pixels);
        return pixels;
    });

    /// <summary>
    /// The mip chain (<see cref="FillMipChain"/>), made the first time it is asked for and kept: a window's start
    /// asks for it on another thread while the graphics library opens the window. Read only.
    /// </summary>
    public static byte[] MipChain => mipChain.Value;

    /// <summary>
    /// Writes the texture and each of its mip levels after it, every level the box average of the one above (as a
    /// graphics card makes them). Made here and uploaded with the texture because a software renderer takes about
    /// 50 ms at start to make them itself.
    /// </summary>
    public static void FillMipChain(Span<byte> rgba)
    {
        if (rgba.Length < MipChainBytes)
            throw new ArgumentException($"The mip chain needs {MipChainBytes} bytes.", nameof(rgba));
        FillPixels(rgba);
        var above = rgba[..(Size * Size * 4)];
        var at = above.Length;
        for (var side = Size / 2; side >= 1; side /= 2)
        {
            var level = rgba.Slice(at, side * side * 4);
            var wide = side * 2;
            for (var y = 0; y < side; y++)
            {
                for (var x = 0; x < side; x++)
                {
                    var topLeft = ((2 * y) * wide + 2 * x) * 4;
                    var bottomLeft = topLeft + wide * 4;
                    var to = (y * side + x) * 4;
                    for (var channel = 0; channel < 4; channel++)
                    {
                        var sum = above[topLeft + channel] + above[topLeft + 4 + channel] + above[bottomLeft + channel] + above[bottomLeft + 4 + channel];
                        level[to + channel] = (byte)((sum + 2) / 4);
                    }
                }
            }
            above = level;
            at += level.Length;
        }
    }
}
