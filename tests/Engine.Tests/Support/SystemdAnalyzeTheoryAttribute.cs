namespace Ostravel.Engine.Tests.Support;

/// <summary>A table of cases that also has systemd check the units: skipped, saying why, where <c>systemd-analyze</c> is not installed.</summary>
public sealed class SystemdAnalyzeTheoryAttribute : TheoryAttribute
{
    public SystemdAnalyzeTheoryAttribute()
    {
        if (ProgramPath.Find("systemd-analyze") == null)
            Skip = "systemd-analyze is not installed (Debian package systemd): systemd cannot be asked whether the units load.";
    }
}
