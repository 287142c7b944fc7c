using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests.Reliability;

/// <summary>
/// The real window under bad conditions: squeezed to a single pixel and back while the demo player plays, with
/// the sound card asked for on a machine that may have none. (A minimised window needs a window manager to be
/// told so; the background trips it causes are the application tests' and the soak's.)
/// </summary>
[Trait("Category", "Window")]
public class EdgeInputWindowTests
{
    [WindowFact]
    public void Squeezed_to_one_pixel_and_back_the_window_plays_on_and_without_a_sound_card_says_so_once()
    {
        using var data = new TemporaryDirectory();
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        using var window = GameWindow.Open(runtime, new DesktopHostOptions { WindowSize = (360, 640), Audio = true, Uncapped = true }, ShapedTextRenderer.Open());
        var host = window.Host;
        runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        var pilotObject = runtime.CreateObject("Demo Pilot");
        runtime.Scenes.KeepAcrossLoads(pilotObject);
        var pilot = pilotObject.AddComponent<DemoPilot>();
        Step.FramesUntil("the demo player starts a match", host, () => pilot.MatchesStarted == 1, TimeSpan.FromSeconds(30));
        Run(host, 120);

        // The smallest window raylib will make: the view, the canvas, the text all shrink to a pixel.
        Rl.SetWindowMinSize(1, 1);
        Rl.SetWindowSize(1, 1);
        // The window manager answers in its own time.
        Step.FramesUntil("the window shrinks to one pixel", host, () => (runtime.Screen.Width, runtime.Screen.Height) == (1, 1), TimeSpan.FromSeconds(20));
        Run(host, 90);

        Rl.SetWindowSize(360, 640);
        Step.FramesUntil("the window grows back", host, () => (runtime.Screen.Width, runtime.Screen.Height) == (360, 640), TimeSpan.FromSeconds(20));
        Run(host, 90);
        Assert.Empty(runtime.Failures);
        Assert.True(runtime.Time.FrameCount >= 300);
        Assert.InRange(host.Stats.MaxDrawCalls, 1, 64);

        // Sound: either the card opened, or one line says there is none and the game plays silent, its sounds
        // going to the null device.
        var noCard = runtime.Log.Recent.Count(l => l == RaylibAudioDevice.NoDeviceMessage);
        if (runtime.Audio is NullAudioDevice silent)
        {
            Assert.Equal(1, noCard);
            Assert.True(silent.Played.Count > 0, "The game played no sound at all.");
        }
        else
        {
            Assert.Equal("raylib", runtime.Audio.Name);
            Assert.Equal(0, noCard);
        }
    }

    [WindowFact]
    public void Over_a_data_directory_it_cannot_write_the_app_plays_and_closes_saying_once_that_it_cannot_save()
    {
        using var temp = new TemporaryDirectory();
        var data = temp.Write("data", "a file where the data directory should be");
        var console = new StringWriter();
        var before = Console.Out;
        int code;
        Console.SetOut(console);
        try
        {
            // The demo player starts a match, which the closing window then tries to save.
            code = Program.Run(["--frames", "240", "--uncapped", "--mute", "--demo", "--data-dir", data], new StringWriter(), new StringWriter());
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(0, code);
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var complaints = lines.Where(l => l.Contains("Could not", StringComparison.Ordinal) || l.StartsWith("Error in", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(complaints);
        Assert.Contains("cannot save", line);
        Assert.Contains(lines, l => l.StartsWith("Window closed after 240 frames", StringComparison.Ordinal));
    }

    private static void Run(DesktopHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
            Assert.True(host.RunFrame(), "The window closed by itself.");
    }
}
