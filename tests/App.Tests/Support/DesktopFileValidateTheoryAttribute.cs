namespace Ostravel.App.Tests;

/// <summary>A test that needs <c>desktop-file-validate</c> (Debian: desktop-file-utils): it skips, saying so, without it.</summary>
public sealed class DesktopFileValidateTheoryAttribute : TheoryAttribute
{
    public DesktopFileValidateTheoryAttribute()
    {
        if (Tool == null)
            Skip = "desktop-file-validate is not installed (Debian: apt-get install desktop-file-utils): the entries cannot be checked.";
    }

    /// <summary>The tool's path on PATH; null without it.</summary>
    public static string? Tool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "desktop-file-validate")).FirstOrDefault(File.Exists);
}
