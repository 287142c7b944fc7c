namespace Ostravel.Engine.Raylib;

/// <summary>
/// The pixels a screenshot reads. raylib's own screen capture multiplies the window's size by the desktop's DPI
/// scale (Xft.dpi on X11), which is the framebuffer's size only when the window asked for a high-DPI framebuffer;
/// otherwise it reads twice the pixels there are, and the frame lands in a quarter of a black picture. The
/// framebuffer's own size (raylib's render size) is what was drawn, whatever the scale.
/// </summary>
public static class ScreenshotSize
{
    /// <param name="renderWidth">The framebuffer's width in pixels (raylib's render width); 0 when not known yet.</param>
    /// <param name="renderHeight">The framebuffer's height in pixels.</param>
    /// <param name="screenWidth">The window's width in raylib's screen units, the framebuffer's without a high-DPI one.</param>
    /// <param name="screenHeight">The window's height in raylib's screen units.</param>
    public static (int Width, int Height) Of(int renderWidth, int renderHeight, int screenWidth, int screenHeight) =>
        renderWidth > 0 && renderHeight > 0 ? (renderWidth, renderHeight) : (screenWidth, screenHeight);
}
