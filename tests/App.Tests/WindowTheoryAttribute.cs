using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>A table of cases that each open a real window: skipped, saying why, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable)
            Skip = "No display (DISPLAY is not set): the window test needs X, e.g. Xvfb :99 & DISPLAY=:99 dotnet test.";
    }
}
