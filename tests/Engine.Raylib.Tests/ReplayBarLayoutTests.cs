namespace Ostravel.Engine.Raylib.Tests;

/// <summary>The replay viewer's band: under the match's picture, never over it, with controls a finger or a mouse can hit.</summary>
public sealed class ReplayBarLayoutTests
{
    // Recorded screens of several shapes, shown in windows 720 high (and one twice that).
    [Theory]
    [InlineData(405, 720, 405, 720)]
    [InlineData(1080, 1920, 405, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(360, 640, 800, 1440)]
    public void The_band_lies_under_the_picture_and_its_controls_are_44_pixels_or_more_in_the_window(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        var screen = new Screen(screenWidth, screenHeight);
        var view = ScreenRect.FromViewport(screen.Viewport);
        var fit = ScreenFit.Of(screen, windowWidth, windowHeight, ReplayBarLayout.HeightUnder(view));
        var bar = ReplayBarLayout.Of(view);

        Assert.True(bar.Bar.Y >= view.Bottom - 0.01f, $"The band at {bar.Bar} lies over the picture {view}.");
        // The picture and its band fit in the window whole.
        var band = fit.ToWindow(bar.Bar);
        Assert.True(fit.ToWindow(view).Y >= -0.01f && band.Bottom <= windowHeight + 0.01f, $"The band at {band} leaves a window {windowHeight} high.");
        var smallest = windowHeight / 720f * 44f;
        for (var i = 0; i < ReplayBarLayout.Speeds.Length; i++)
            AssertReachable(fit.ToWindow(bar.Chip(i)), smallest, $"the {ReplayBarLayout.Speeds[i]}x chip");
        AssertReachable(fit.ToWindow(bar.Icon), smallest, "pause");
        Assert.True(fit.ToWindow(bar.TrackReach).Height >= smallest, "the track");
        // Nothing of the band lies on another part of it.
        Assert.True(bar.Chip(0).X >= bar.Icon.Right && bar.Chip(2).Right <= bar.Track.X && bar.Track.Right <= bar.Bar.Right);
        Assert.True(bar.Title.Bottom <= bar.Keys.Y + 0.01f && bar.Clock.Y >= bar.Icon.Bottom && bar.Keys.Bottom <= bar.Bar.Bottom + 0.01f);
    }

    private static void AssertReachable(ScreenRect rect, float smallest, string what) =>
        Assert.True(rect.Width >= smallest && rect.Height >= smallest, $"{what} is {rect.Width} x {rect.Height} pixels, under {smallest}.");
}
