using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>A test of what happens without a display: it skips itself where there is one.</summary>
public sealed class NoDisplayFactAttribute : FactAttribute
{
    public NoDisplayFactAttribute()
    {
        if (DesktopHost.DisplayAvailable)
            Skip = "A display is available: the missing-display path is checked on machines without one.";
    }
}
