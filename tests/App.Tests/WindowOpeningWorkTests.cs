using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// Work given to run while the window opens runs beside the graphics library's start, on another thread, and is
/// done before the window goes on; the game's start gives it the tutorial's clips to record. The runtime itself can
/// be made beside the graphics library's start: the window is shown on it once it is there, or closed unseen.
/// </summary>
[Trait("Category", "Window")]
public class WindowOpeningWorkTests
{
    [WindowFact]
    public void Work_given_for_the_window_s_opening_runs_on_another_thread_and_is_done_when_the_window_is_open()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var done = false;
        using var data = new TemporaryDirectory(create: false);
        var runtime = new Runtime(new Screen(360, 640), dataDirectory: data.Path);
        var options = new DesktopHostOptions
        {
            WindowSize = (360, 640),
            Audio = false,
            Title = "Ostravel opening work " + Guid.NewGuid().ToString("N"),
            WhileOpening = () =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                Thread.Sleep(100);
                done = true;
            },
        };

        using var window = GameWindow.Open(runtime, options);

        Assert.True(done);
        Assert.NotEqual(0, ranOn);
        Assert.NotEqual(mainThread, ranOn);
        // The clips recorded ahead are the tutorial's: one a panel, each with frames.
        TutorialClips.RecordAhead();
        Assert.All(TutorialClips.All, clip => Assert.True(clip.FrameCount > 0, clip.Name));
    }

    [WindowFact]
    public void A_runtime_made_while_the_window_opens_is_made_on_another_thread_and_the_window_is_shown_on_it()
    {
        using var data = new TemporaryDirectory();
        var mainThread = Environment.CurrentManagedThreadId;
        var madeOn = 0;
        var windowWhileMade = true;
        var options = new DesktopHostOptions
        {
            WindowSize = (360, 640),
            Audio = false,
            Title = "Ostravel made while opening " + Guid.NewGuid().ToString("N"),
        };

        using var window = GameWindow.OpenWhile(() =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            // Slower than the graphics library's start: the window waits for it, hidden.
            Thread.Sleep(300);
            windowWhileMade = Rl.IsWindowReady() && !Rl.IsWindowHidden();
            return (new Runtime(new Screen(540, 960), dataDirectory: data.Path), null);
        }, options);

        Assert.NotNull(window);
        Assert.NotEqual(mainThread, madeOn);
        Assert.False(windowWhileMade);
        Assert.True(Rl.IsWindowReady());
        Assert.False(Rl.IsWindowHidden());
        // The runtime follows the window from its first frame on.
        Assert.Equal((360, 640), (window!.Runtime.Screen.Width, window.Runtime.Screen.Height));
        Assert.True(window.RunFrame());
    }

    [WindowFact]
    public void A_start_that_makes_no_runtime_closes_the_window_unseen_and_the_next_window_opens()
    {
        var options = new DesktopHostOptions
        {
            WindowSize = (360, 640),
            Audio = false,
            Title = "Ostravel refused while opening " + Guid.NewGuid().ToString("N"),
        };

        using var data = new TemporaryDirectory();
        var refused = GameWindow.OpenWhile(() => null, options);

        Assert.Null(refused);
        Assert.False(Rl.IsWindowReady());
        using var next = GameWindow.Open(new Runtime(new Screen(360, 640), dataDirectory: data.Path), options);
        Assert.True(next.RunFrame());
    }
}
