using System.Diagnostics;
using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Says, once, how long after the process started the gameplay scene ran its first frame: one line
/// "First gameplay frame N ms after process start", which the bench's start-up run reads. Program adds it right
/// after loading the gameplay scene.
/// </summary>
public sealed class StartUpClock : Component
{
    private TextWriter output = TextWriter.Null;

    /// <summary>Adds the clock to the loaded scene; it writes its line to <paramref name="output"/> at the scene's first frame.</summary>
    public static void Watch(Runtime runtime, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.CreateObject("Start-up Clock").AddComponent<StartUpClock>().output = output ?? TextWriter.Null;
    }

    /// <summary>Milliseconds since the process started, by the system's record of its start.</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    protected override void OnFirstFrame()
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First gameplay frame {SinceProcessStart():0} ms after process start"));
        output.Flush();
    }
}
