using System.Diagnostics;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Logs, once, how long after the process started the gameplay scene ran its first frame: one line
/// "First gameplay frame N ms after process start", which the bench's start-up run reads from the log. Program
/// adds it right after loading the gameplay scene.
/// </summary>
public sealed class StartUpClock : Component
{
    /// <summary>Adds the clock to the loaded scene; it logs its line at the scene's first frame.</summary>
    public static void Watch(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.CreateObject("Start-up Clock").AddComponent<StartUpClock>();
    }

    /// <summary>Milliseconds since the process started, by the system's record of its start.</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    protected override void OnFirstFrame() =>
        Log.Line($"First gameplay frame {(int)Math.Round(SinceProcessStart())} ms after process start");
}
