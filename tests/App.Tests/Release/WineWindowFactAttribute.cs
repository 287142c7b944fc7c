using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>A window of the Windows build under Wine; skips, saying why, without Wine or without a display.</summary>
public sealed class WineWindowFactAttribute : FactAttribute
{
    public WineWindowFactAttribute()
    {
        if (Wine.Starter == null)
            Skip = "Wine is not installed (Debian: apt-get install wine64; .ci/run installs it): the Windows build is not run";
        else if (!DesktopHost.DisplayAvailable)
            Skip = "No display (DISPLAY is not set): the Windows build's window has nowhere to open";
    }
}
