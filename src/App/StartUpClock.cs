using System.Diagnostics;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Logs, once, how long after the process started the first gameplay frame was done: headless when the frame has
/// run ("First gameplay frame N ms after process start"), in the window when it has been presented ("First gameplay
/// frame presented N ms after process start"). The bench's start-up run reads these lines from the log.
/// </summary>
public static class StartUpClock
{
    /// <summary>Milliseconds since the process started, by the system's record of its start.</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>The headless first frame has run.</summary>
    public static void FrameRun(Log log) =>
        log.Line($"First gameplay frame {(int)Math.Round(SinceProcessStart())} ms after process start");

    /// <summary>The window's first gameplay frame is on the screen.</summary>
    public static void FramePresented(Log log) =>
        log.Line($"First gameplay frame presented {(int)Math.Round(SinceProcessStart())} ms after process start");
}
