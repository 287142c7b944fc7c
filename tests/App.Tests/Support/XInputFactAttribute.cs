using System.Diagnostics;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// A window test that drives the window with real X input through xdotool: it skips itself, saying why, without a
/// display or without xdotool.
/// </summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute() => Skip = WhyNot;

    /// <summary>Why a test sending real X input cannot run here, or null when it can.</summary>
    public static string? WhyNot =>
        !DesktopHost.DisplayAvailable ? "No display (DISPLAY is not set): the test sends real X input to a window."
        : Tool == null ? "No xdotool on the PATH (Debian: xdotool): the test sends real X input through it."
        : null;

    /// <summary>The xdotool program, or null.</summary>
    public static string? Tool { get; } = Find();

    /// <summary>Runs xdotool with the arguments and waits for it; its output, trimmed.</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Tool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    /// <summary>Starts xdotool with the arguments without waiting for it.</summary>
    public static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Tool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, "xdotool");
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
