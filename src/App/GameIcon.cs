using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App;

/// <summary>
/// The game's icon for the desktop's menu and the window, drawn by the game itself on the CPU (no window needed):
/// the dark navy field with rounded corners, rows of blocks from green to red, a warm white ball, a pickup and the
/// platform, all in the colours the match itself draws them in. Drawn once at the largest size and scaled down, so
/// every size shows the same picture.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop's icon theme gets, in pixels a side.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes the window carries for the desktop's title bars, task bars and switchers.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    private const int Drawn = 512;
    // The picture is laid out on a 256-pixel grid.
    private const int Scale = Drawn / 256;

    /// <summary>The field's navy.</summary>
    public static readonly Color Field = From(Ostravel.Content.Screens.ScreenStyle.PlayfieldBackground);
    private static readonly Color Ball = From(Ostravel.Content.GameplayTemplates.BallColor);
    private static readonly Color Platform = new(255, 255, 255, 255);
    private static readonly Color Pickup = From(Ostravel.Content.GameplayTemplates.TripleBallColor);

    /// <summary>The rows of blocks, top first: intact, half spent, nearly broken, as the blocks' blend colours them.</summary>
    public static readonly Color[] Rows =
    [
        From(Ostravel.Content.GameplayTemplates.BlockIntactColor),
        From(Ostravel.Engine.Color.Lerp(Ostravel.Content.GameplayTemplates.BlockDeathColor, Ostravel.Content.GameplayTemplates.BlockIntactColor, 0.5f)),
        From(Ostravel.Content.GameplayTemplates.BlockDeathColor),
    ];

    private static Color From(Ostravel.Engine.Color color) =>
        new((byte)(color.R * 255f + 0.5f), (byte)(color.G * 255f + 0.5f), (byte)(color.B * 255f + 0.5f), (byte)255);

    /// <summary>The icon's PNG bytes at <paramref name="size"/> pixels a side, the same every time; null when it could not be drawn.</summary>
    public static byte[]? Png(int size)
    {
        // Raylib encodes only into a file: one of the process's own in the system's temporary folder.
        var drawn = Path.Combine(Path.GetTempPath(), $"{DesktopEntry.Name}-icon-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var image = Image(size);
        try
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            return Rl.ExportImage(image, drawn) ? File.ReadAllBytes(drawn) : null;
        }
        finally
        {
            Rl.UnloadImage(image);
            File.Delete(drawn);
        }
    }

    /// <summary>The icon as an image of <paramref name="size"/> pixels a side; the caller unloads it.</summary>
    public static Image Image(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, Drawn);
        var image = Rl.GenImageColor(Drawn, Drawn, new Color(0, 0, 0, 0));
        RoundedBox(ref image, 8, 8, 240, 240, 40, Field);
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
        Rl.ImageDrawCircle(ref image, 150 * Scale, 172 * Scale, 13 * Scale, Ball);
        Rl.ImageDrawCircle(ref image, 96 * Scale, 176 * Scale, 11 * Scale, Pickup);
        RoundedBox(ref image, 88, 206, 84, 14, 7, Platform);
        if (size != Drawn)
            Rl.ImageResize(ref image, size, size);
        return image;
    }

    // A box on the 256-pixel grid.
    private static void RoundedBox(ref Image image, int x, int y, int width, int height, int radius, Color color)
    {
        x *= Scale;
        y *= Scale;
        width *= Scale;
        height *= Scale;
        radius *= Scale;
        Rl.ImageDrawRectangle(ref image, x + radius, y, width - 2 * radius, height, color);
        Rl.ImageDrawRectangle(ref image, x, y + radius, width, height - 2 * radius, color);
        Rl.ImageDrawCircle(ref image, x + radius, y + radius, radius, color);
        Rl.ImageDrawCircle(ref image, x + width - radius - 1, y + radius, radius, color);
        Rl.ImageDrawCircle(ref image, x + radius, y + height - radius - 1, radius, color);
        Rl.ImageDrawCircle(ref image, x + width - radius - 1, y + height - radius - 1, radius, color);
    }
}
