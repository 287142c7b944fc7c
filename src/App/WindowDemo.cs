/*
 * Parses the arguments before it creates anything, then opens the window, loads the scene and
 * hands control to the host until its run ends; each failure caught on the way becomes an exit
 * code.
 */
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App;

/// <summary>
/// <c>--window</c>: the demo scene in the desktop window. Takes the window options
/// (<c>--windowed WxH</c>, <c>--fullscreen</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--mute</c>,
/// <c>--uncapped</c>) and <c>--balls N</c>.
/// </summary>
public static class WindowDemo
{
    /// <summary>
    /// Returns 2 for malformed options, 1 when the window cannot open or a requested screenshot was
    /// not written, and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        DesktopHostOptions options;
        int balls;
        try
        {
            options = DesktopHostOptions.FromArguments(args);
            balls = BallCount(args);
        }
        catch (FormatException error)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }

        var runtime = new Runtime(new Screen(540, 960), seed: 1);
        runtime.Log.AddSink(new ConsoleLogSink());
        using var host = new DesktopHost(runtime, options);
        try
        {
            // Opened before the scene is added, so a failure here returns with no scene loaded,
            // and the using still disposes the host.
            host.Open();
        }
        catch (InvalidOperationException error)
        {
            Console.Error.WriteLine(error.Message);
            return 1;
        }
        var index = runtime.Scenes.Add("Demo", scene => DemoScene.Build(scene, balls, seed: 1));
        runtime.Scenes.LoadScene(index);
        host.Run();
        return options.ScreenshotPath != null && !host.ScreenshotWritten ? 1 : 0;
    }

    private static int BallCount(string[] args)
    {
        var at = Array.IndexOf(args, "--balls");
        if (at < 0)
            return DemoScene.DefaultBalls;
        // "--balls 0" gives 0; "--balls -3", "--balls x", a number too large for an int or a
        // missing value falls through to the exception, which Run turns into exit code 2.
        if (at + 1 < args.Length && int.TryParse(args[at + 1], out var count) && count >= 0)
            return count;
        throw new FormatException("--balls takes a number of balls, 0 or more.");
    }
}
