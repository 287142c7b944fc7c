/*
 * Turns a colour function into an image file: raylib allocates the image in native memory, and
 * Write fills it through a raw pointer, exports it and frees it even when the function throws.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests.Pictures;

/// <summary>Writes painted pixels as a PNG through raylib's image functions, which need no window.</summary>
public static class PictureFile
{
    public static unsafe bool Write(string path, int width, int height, Func<int, int, (float R, float G, float B)> pixel)
    {
        var image = Rl.GenImageColor(width, height, new Color(0, 0, 0, 255));
        try
        {
            var data = (byte*)image.Data;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b) = pixel(x, y);
                    // Four bytes a pixel, rows from the top: at width 10, pixel (2, 1) starts at
                    // byte 48.
                    var at = (y * width + x) * 4;
                    data[at] = Byte(r);
                    data[at + 1] = Byte(g);
                    data[at + 2] = Byte(b);
                    data[at + 3] = 255;
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 128.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(channel * 255f + 0.5f, 0f, 255f);
}
