using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>A test that opens a real window: it skips itself, saying why, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display (DISPLAY is not set): the window test needs X, e.g. Xvfb :99 & DISPLAY=:99 dotnet test.";

    public WindowFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable)
            Skip = NoDisplay;
    }
}
