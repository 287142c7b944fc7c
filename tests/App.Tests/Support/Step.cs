using System.Diagnostics;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// Named steps that wait on a condition: a step that does not come true fails saying which step it was and
/// how long it waited.
/// </summary>
public static class Step
{
    /// <summary>Polls <paramref name="condition"/> until it holds or <paramref name="timeout"/> has passed.</summary>
    public static void Until(string step, Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"Step \"{step}\" did not happen within {clock.ElapsedMilliseconds} ms.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Runs window frames until <paramref name="condition"/> holds, the window ends the loop, or <paramref name="timeout"/> passes.</summary>
    public static void FramesUntil(string step, DesktopHost host, Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"Step \"{step}\" did not happen within {clock.ElapsedMilliseconds} ms ({frames} frames).");
            if (!host.RunFrame())
                throw new InvalidOperationException($"Step \"{step}\": the window ended its loop after {frames} frames first.");
            frames++;
        }
    }
}
