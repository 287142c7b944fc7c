using System.Reflection;

namespace Ostravel.Engine;

/// <summary>
/// The application's name and version text. The version comes from the entry assembly's informational
/// version without its "+commit" suffix, or "0.0.0" when there is none; tests may set it.
/// </summary>
public sealed class ApplicationInfo
{
    public const string DefaultName = "Ostravel Bricks";
    public const string DefaultVersion = "0.0.0";

    private string version;

    public ApplicationInfo(string version, string name = DefaultName)
    {
        this.version = CheckVersion(version);
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public static ApplicationInfo FromEntryAssembly() => FromAssembly(Assembly.GetEntryAssembly());

    public static ApplicationInfo FromAssembly(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return new(VersionFrom(informational)) { Build = BuildFrom(informational) };
    }

    /// <summary>"1.2.0+3f2a…" gives "3f2a…", the commit the build was made from; nothing when there is no suffix.</summary>
    public static string BuildFrom(string? informationalVersion)
    {
        var plus = informationalVersion?.IndexOf('+') ?? -1;
        return plus >= 0 ? informationalVersion![(plus + 1)..].Trim() : "";
    }

    /// <summary>The commit the build was made from, or empty; two builds of one version from other commits play differently.</summary>
    public string Build { get; set; } = "";

    /// <summary>The version with the build it came from ("1.2.0+3f2a…"): what a replay must have been recorded by.</summary>
    public string FullVersion => Build.Length > 0 ? Version + "+" + Build : Version;

    /// <summary>"1.2.0+3f2a…" gives "1.2.0"; nothing (or only a suffix) gives <see cref="DefaultVersion"/>.</summary>
    public static string VersionFrom(string? informationalVersion)
    {
        if (informationalVersion == null)
            return DefaultVersion;
        var plus = informationalVersion.IndexOf('+');
        var text = (plus >= 0 ? informationalVersion[..plus] : informationalVersion).Trim();
        return text.Length > 0 ? text : DefaultVersion;
    }

    public string Name { get; }

    public string Version
    {
        get => version;
        set => version = CheckVersion(value);
    }

    private static string CheckVersion(string value) => value ?? throw new ArgumentNullException(nameof(value));
}
