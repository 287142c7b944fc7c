namespace Ostravel.App.Tests;

/// <summary>A test of the Windows build under Wine; skips, saying why, on a machine without Wine.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Wine.Starter == null)
            Skip = "Wine is not installed (Debian: apt-get install wine64; .ci/run installs it): the Windows build is not run";
    }
}
