using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// A screen of one size drawn into a window of another: scaled to fit whole, centred. <see cref="Below"/> screen
/// pixels under the screen's picture fit with it and are drawn too, for controls that keep off the picture.
/// </summary>
public readonly record struct ScreenFit(Vector2 Offset, float Scale, float Below = 0f)
{
    public static ScreenFit Of(Screen screen, int windowWidth, int windowHeight, float below = 0f)
    {
        ArgumentNullException.ThrowIfNull(screen);
        below = below > 0f ? below : 0f;
        var height = screen.Height + below;
        var scale = MathF.Min(windowWidth / (float)screen.Width, windowHeight / height);
        if (!(scale > 0f))
            scale = 1f;
        return new ScreenFit(new Vector2((windowWidth - screen.Width * scale) / 2f, (windowHeight - height * scale) / 2f), scale, below);
    }

    /// <summary>Where a rectangle of the screen lands in the window.</summary>
    public ScreenRect ToWindow(ScreenRect rect) =>
        new(Offset.X + rect.X * Scale, Offset.Y + rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);

    /// <summary>Where a point of the window is on the screen.</summary>
    public Vector2 ToScreen(Vector2 window) => (window - Offset) / Scale;
}
