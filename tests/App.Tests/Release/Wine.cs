namespace Ostravel.App.Tests;

/// <summary>
/// Wine from the machine's packages, run in a prefix of its own: finds the program that starts Windows
/// programs (Debian's wine64 package installs it under /usr/lib/wine only) and the prefix's server to stop.
/// One prefix serves a test class: making one takes seconds.
/// </summary>
public sealed class Wine : IDisposable
{
    private static readonly string[] Starters = ["wine", "wine64", "/usr/lib/wine/wine64"];
    private static readonly string[] Servers = ["wineserver", "/usr/lib/wine/wineserver64", "/usr/lib/wine/wineserver"];

    private readonly string prefix = Directory.CreateTempSubdirectory("ostravel-wine-").FullName;

    /// <summary>The program that starts Windows programs; null when Wine is not installed.</summary>
    public static string? Starter { get; } = Starters.Select(Find).FirstOrDefault(p => p != null);

    /// <summary>Runs a Windows program under Wine with no display, its outputs piped.</summary>
    public ReleaseRun Run(string exe, IEnumerable<string> arguments, TimeSpan timeout) =>
        ReleaseRun.Of(Starter ?? throw new InvalidOperationException("Wine is not installed"), [exe, .. arguments], timeout, Environment());

    /// <summary>A Linux path as the Windows program sees it: on Wine's Z: drive, the whole file system.</summary>
    /// <summary>Runs the program with the X display the tests have, for a window of its own under Wine.</summary>
    public ReleaseRun RunInWindow(string exe, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var environment = Environment();
        environment["DISPLAY"] = System.Environment.GetEnvironmentVariable("DISPLAY");
        return ReleaseRun.Of(Starter ?? throw new InvalidOperationException("Wine is not installed"), [exe, .. arguments], timeout, environment);
    }

    /// <summary>The Windows user's folders in the prefix, as a Windows program sees them.</summary>
    public string UserFolder(string name) =>
        Path.Combine(prefix, "drive_c", "users", System.Environment.UserName, name);

    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    public void Dispose()
    {
        if (Servers.Select(Find).FirstOrDefault(p => p != null) is { } server)
            ReleaseRun.Of(server, ["-k"], TimeSpan.FromMinutes(1), Environment());
        Directory.Delete(prefix, recursive: true);
    }

    private Dictionary<string, string?> Environment() => new()
    {
        ["WINEPREFIX"] = prefix,
        ["WINEDEBUG"] = "-all",
        // No Gecko installer offered in a fresh prefix (mscoree stays: Wine loads the runtime's IL-only files through it).
        ["WINEDLLOVERRIDES"] = "mshtml=",
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        // As a player's Wine has it: the build itself keeps the runtime's code memory to one mapping.
        ["DOTNET_EnableWriteXorExecute"] = null,
    };

    private static string? Find(string program)
    {
        if (program.Contains('/'))
            return File.Exists(program) ? program : null;
        return (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
    }
}
