using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>
/// A test that needs a small file system of its own (a tmpfs mounted as root) to fill up: it skips itself,
/// saying why, where mounting is not allowed.
/// </summary>
public sealed class MountFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    public MountFactAttribute()
    {
        if (Refusal.Value is { } why)
            Skip = why;
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KiB at <paramref name="folder"/>.</summary>
    public static void Mount(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
    }

    public static void Unmount(string folder) => Run("umount", folder);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "Filling a disk needs Linux's tmpfs.";
        var folder = Path.Combine(Path.GetTempPath(), "ostravel-bricks-mount-probe-" + Environment.ProcessId);
        try
        {
            Mount(folder, 16);
            Unmount(folder);
            return null;
        }
        catch (Exception error)
        {
            return $"Cannot mount a small file system to fill ({error.Message}): run as root where mounting is allowed.";
        }
        finally
        {
            try
            {
                Directory.Delete(folder);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {error.Trim()}");
    }
}
