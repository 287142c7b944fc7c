using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;

namespace Ostravel.App.Tests;

/// <summary>
/// Drawing the real scene — sprites, block numbers, the shaped title, the UI — costs no allocation per frame.
/// The match is paused, so the physics library (which allocates for contacts) stays out of the count.
/// </summary>
[Trait("Category", "Window")]
public class WindowAllocationTests
{
    [WindowFact]
    public void Steady_window_frames_of_a_paused_match_allocate_nothing()
    {
        using var data = new TemporaryDirectory();
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        using var window = GameWindow.Open(runtime, new DesktopHostOptions { WindowSize = (360, 640), Frames = 100_000, Audio = false }, ShapedTextRenderer.Open());
        var host = window.Host;
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        host.RunFrame();
        runtime.FindFirst<GameLoopManager>()!.StartGame();
        for (var i = 0; i < 10; i++)
            host.RunFrame();
        runtime.FindFirst<PauseSystem>()!.PauseGame();
        for (var i = 0; i < 30; i++)
            host.RunFrame();
        Assert.NotEmpty(runtime.FindAll<Health>());

        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 120; i++)
                host.RunFrame();
        });

        Assert.Equal(0, allocated);
    }
}
