using System.Reflection;

namespace Ostravel.App;

/// <summary>What this build is: the game's version and the commit it was built from, as the build stamped them.</summary>
public static class BuildInfo
{
    /// <summary>The version, without the build's own suffix (<c>0.1.0</c>).</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            var version = informational ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            return version.Split('+')[0];
        }
    }

    /// <summary>The commit the build was made from, or <c>unknown</c> when it was built from sources without git.</summary>
    public static string Commit =>
        typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BuildCommit")?.Value is { Length: > 0 } commit
            ? commit
            : "unknown";

    /// <summary>The line <c>--version</c> prints.</summary>
    public static string Line => $"{DesktopEntry.Name} {Version} (commit {Commit})";
}
