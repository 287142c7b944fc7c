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

    public static ApplicationInfo FromAssembly(Assembly? assembly) =>
        new(VersionFrom(assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));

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
