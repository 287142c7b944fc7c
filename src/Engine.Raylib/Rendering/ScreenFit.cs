using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>A screen of one size drawn into a window of another: scaled to fit whole, centred.</summary>
public readonly record struct ScreenFit(Vector2 Offset, float Scale)
{
    public static ScreenFit Of(Screen screen, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var scale = MathF.Min(windowWidth / (float)screen.Width, windowHeight / (float)screen.Height);
        if (!(scale > 0f))
            scale = 1f;
        return new ScreenFit(new Vector2((windowWidth - screen.Width * scale) / 2f, (windowHeight - screen.Height * scale) / 2f), scale);
    }

    /// <summary>Where a rectangle of the screen lands in the window.</summary>
    public ScreenRect ToWindow(ScreenRect rect) =>
        new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);

    /// <summary>Where a point of the window is on the screen.</summary>
    public Vector2 ToScreen(Vector2 window) => (window - Offset) / Scale;
}
