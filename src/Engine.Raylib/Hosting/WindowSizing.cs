namespace Ostravel.Engine.Raylib;

/// <summary>How large the window opens: portrait 9:16, most of the monitor's height, never below 360 × 640.</summary>
public static class WindowSizing
{
    public const int MinimumWidth = 360;

    public const int MinimumHeight = 640;

    /// <summary>Share of the monitor's height the window takes, leaving room for panels and the title bar.</summary>
    public const float MonitorShare = 0.85f;

    /// <summary>The default window size on a monitor; an unknown monitor (0 × 0) gets 540 × 960.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (540, 960);
        var height = monitorHeight * MonitorShare;
        var width = height * 9f / 16f;
        // A monitor turned on its side may be narrow: keep the window within its width too.
        var widest = monitorWidth * 0.95f;
        if (width > widest)
        {
            width = widest;
            height = width * 16f / 9f;
        }
        var w = (int)MathF.Round(width);
        var h = (int)MathF.Round(height);
        if (w < MinimumWidth || h < MinimumHeight)
            return (MinimumWidth, MinimumHeight);
        return (w, h);
    }

    /// <summary>
    /// A window size asked for, bounded by the monitor (an unknown monitor, 0 × 0, bounds nothing further than
    /// <see cref="DesktopHostOptions.MostWindowSide"/>): what the display and its graphics driver can show.
    /// </summary>
    public static (int Width, int Height) Bound(int width, int height, int monitorWidth, int monitorHeight)
    {
        var mostWidth = monitorWidth > 0 ? monitorWidth : DesktopHostOptions.MostWindowSide;
        var mostHeight = monitorHeight > 0 ? monitorHeight : DesktopHostOptions.MostWindowSide;
        return (Math.Clamp(width, 1, mostWidth), Math.Clamp(height, 1, mostHeight));
    }
}
