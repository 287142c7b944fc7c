using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>
/// A test on an X server of its own with no window manager (Xvfb on a free display), read back with xprop and
/// xdotool: what the game sets on its window itself, with nobody else adding to it. It skips, saying why, without them.
/// </summary>
public sealed class BareXServerFactAttribute : FactAttribute
{
    public BareXServerFactAttribute()
    {
        if (new[] { "Xvfb", "xprop", "xdotool" }.FirstOrDefault(tool => Find(tool) == null) is { } missing)
            Skip = $"{missing} is not installed (Debian: xvfb, x11-utils, xdotool): the window's own properties cannot be read.";
    }

    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool)).FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb on the first free display from :120 up; the display's name and the server, to kill when done.</summary>
    public static (string Display, Process Server) StartServer()
    {
        for (var n = 120; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1024x768x24", "-nolisten", "tcp"])
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            for (var wait = 0; wait < 100 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); wait++)
                Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                return ($":{n}", server);
            server.Dispose();
        }
        throw new InvalidOperationException("No free display for Xvfb from :120 to :199.");
    }

    /// <summary>Runs an X tool on <paramref name="display"/>; what it printed.</summary>
    public static string Run(string display, string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + error.Result;
    }
}
