using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>
/// A test that starts the game on a machine without some system library: the library's files are covered in a
/// mount namespace of the test's own (<c>unshare -m</c>, as root), so nothing outside the game's process sees it
/// gone. It skips itself, saying why, where that is not allowed.
/// </summary>
public sealed class HiddenLibraryFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    public HiddenLibraryFactAttribute()
    {
        if (Refusal.Value is { } why)
            Skip = why;
    }

    /// <summary>
    /// Runs the game's program with <paramref name="arguments"/> where every file the dynamic loader knows by a name
    /// starting with <paramref name="library"/> (say <c>libssl.so</c>) reads as empty; its exit code and output.
    /// </summary>
    public static (int Status, string Output) RunWithout(string library, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } set && File.Exists(set) ? set : Environment.ProcessPath!;
        var game = Path.Combine(AppContext.BaseDirectory, "ostravel-bricks.dll");
        // Each name the loader lists, and the file it ends at, covered with an empty one.
        const string Script = "for f in $(ldconfig -p | awk -v l=\"$1\" 'index($1, l) == 1 {print $NF}'); do "
            + "mount --bind /dev/null \"$(readlink -f \"$f\")\" || exit 97; done; shift; exec \"$@\"";
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var word in new[] { "-m", "sh", "-c", Script, "sh", library, host, game }.Concat(arguments))
            start.ArgumentList.Add(word);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within 120 s without {library}.");
        }
        return (process.ExitCode, (output + error.Result).Trim());
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "Hiding a library needs Linux's mount namespaces.";
        try
        {
            using var process = Process.Start(new ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount --bind /dev/null /dev/null && command -v ldconfig"])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            var said = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"Cannot hide a library in a mount namespace of the test's own ({said.Trim()}): run as root with unshare and ldconfig.";
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            return $"Cannot hide a library: unshare could not start ({error.Message}).";
        }
    }
}
