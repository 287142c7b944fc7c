using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Raylib.Tests;

/// <summary>How many pixels a screenshot reads: the framebuffer's, whatever scale the desktop asks for.</summary>
public class ScreenshotSizeTests
{
    [Theory]
    // Each case as raylib reports it at a desktop scale (in the comment): render size, then screen size.
    // Xft.dpi 192 (or 96) without a high-DPI framebuffer: the window is still 405 × 720 pixels, though raylib says its scale is 2.
    [InlineData(405, 720, 405, 720, 405, 720)]
    // A high-DPI framebuffer: twice the pixels of the screen's units, all of them drawn.
    [InlineData(810, 1440, 405, 720, 810, 1440)]
    // A fractional scale rounds the framebuffer, not the screenshot.
    [InlineData(608, 1080, 405, 720, 608, 1080)]
    // Before the framebuffer's size is known, the screen's.
    [InlineData(0, 0, 405, 720, 405, 720)]
    public void A_screenshot_reads_the_framebuffer_at_its_own_size(int renderWidth, int renderHeight, int screenWidth, int screenHeight,
        int width, int height)
    {
        Assert.Equal((width, height), ScreenshotSize.Of(renderWidth, renderHeight, screenWidth, screenHeight));
    }
}
