using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App;

/// <summary>
/// The game's icon for the desktop's menu, drawn by the game itself on the CPU (no window needed): the dark
/// navy field with rounded corners, rows of blocks from green to red, a warm white ball and the platform.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    private static readonly Color Field = new(17, 24, 46, 255);
    private static readonly Color Ball = new(255, 244, 224, 255);
    private static readonly Color Platform = new(86, 156, 255, 255);
    private static readonly Color[] Rows = [new(76, 200, 110, 255), new(222, 196, 70, 255), new(232, 84, 72, 255)];

    /// <summary>The icon's PNG bytes, the same every time; null when it could not be drawn.</summary>
    public static byte[]? Png()
    {
        // Raylib encodes only into a file: one of the process's own in the system's temporary folder.
        var drawn = Path.Combine(Path.GetTempPath(), $"{DesktopEntry.Name}-icon-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            return WritePng(drawn) ? File.ReadAllBytes(drawn) : null;
        }
        finally
        {
            File.Delete(drawn);
        }
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool WritePng(string path)
    {
        var image = Rl.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        try
        {
            RoundedBox(ref image, 8, 8, Size - 16, Size - 16, 40, Field);
            for (var row = 0; row < Rows.Length; row++)
            {
                for (var column = 0; column < 4; column++)
                {
                    // Gaps in the lower rows, as a match looks a little way in.
                    if (row > 0 && (column + row) % 3 == 0)
                        continue;
                    RoundedBox(ref image, 40 + column * 46, 44 + row * 40, 38, 32, 7, Rows[row]);
                }
            }
            Rl.ImageDrawCircle(ref image, 150, 172, 13, Ball);
            RoundedBox(ref image, 88, 206, 84, 14, 7, Platform);
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            return Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static void RoundedBox(ref Image image, int x, int y, int width, int height, int radius, Color color)
    {
        Rl.ImageDrawRectangle(ref image, x + radius, y, width - 2 * radius, height, color);
        Rl.ImageDrawRectangle(ref image, x, y + radius, width, height - 2 * radius, color);
        Rl.ImageDrawCircle(ref image, x + radius, y + radius, radius, color);
        Rl.ImageDrawCircle(ref image, x + width - radius - 1, y + radius, radius, color);
        Rl.ImageDrawCircle(ref image, x + radius, y + height - radius - 1, radius, color);
        Rl.ImageDrawCircle(ref image, x + width - radius - 1, y + height - radius - 1, radius, color);
    }
}
