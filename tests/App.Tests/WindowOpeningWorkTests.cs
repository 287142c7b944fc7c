using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// Work given to run while the window opens runs beside the graphics library's start, on another thread, and is
/// done before the window goes on; the game's start gives it the tutorial's clips to record.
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
}
