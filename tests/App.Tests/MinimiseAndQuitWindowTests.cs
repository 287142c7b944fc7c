using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// A desktop program that loses nothing: a minimised window saves the running match and closes at once when
/// asked, and the signals that end a program (a shutdown, a lost session, Ctrl+C), the window destroyed from
/// outside and a killed connection to the display save it and exit cleanly.
/// Needs a window manager on the display (openbox in CI) for minimising.
/// </summary>
[Trait("Category", "Window")]
public class MinimiseAndQuitWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void Minimising_a_running_match_saves_it_draws_nothing_and_a_close_while_minimised_quits_at_once()
    {
        using var data = new TemporaryDirectory();
        var save = data.File(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        var title = "Ostravel Bricks " + Guid.NewGuid().ToString("N");
        using var window = GameWindow.Open(runtime, new DesktopHostOptions { WindowSize = (360, 640), Audio = false, Title = title }, ShapedTextRenderer.Open());
        var host = window.Host;
        runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        host.RunFrame();
        var loop = runtime.FindFirst<GameLoopManager>()!;
        loop.StartGame();
        Step.FramesUntil("the match runs", host, loop.IsGameStarted, Patience);
        Assert.False(File.Exists(save));

        Rl.MinimizeWindow();
        Step.FramesUntil("the window is minimised", host, () => host.Minimised, Patience);
        Step.FramesUntil("the minimised match is saved", host, () => File.Exists(save), Patience);
        var drawn = host.Stats.Frames;
        var framesBefore = host.FramesRun;
        Step.FramesUntil("a few minimised frames pass", host, () => host.FramesRun >= framesBefore + 5, Patience);
        Assert.Equal(drawn, host.Stats.Frames);

        X11Close.Send(title);
        var asked = System.Diagnostics.Stopwatch.StartNew();
        Step.Until("the minimised window closes", () => !host.RunFrame(), Patience);
        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(2), $"The close took {asked.ElapsedMilliseconds} ms.");
        Assert.True(host.Minimised, "The window was restored before it closed.");
        Assert.Empty(runtime.Failures);
    }

    [WindowTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_quit_signal_to_a_running_match_saves_it_and_exits_with_0(int signal, string name)
    {
        using var data = new TemporaryDirectory();
        var save = data.File(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

        // The demo player starts a match and plays it; the signal comes while it runs.
        using var game = new AppProcess(["--data-dir", data.Path, "--mute", "--windowed", "360x640", "--demo", "--balls", "0"]);
        game.WaitForLine("the match starts", "Match started", Patience);
        Assert.False(File.Exists(save));
        game.Signal(signal);
        var code = game.WaitForExit("the game exits", Patience);

        Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
        Assert.Contains($"Quitting on {name}", game.Output);
        AssertSavedAndRestored(data, game);
    }

    [XInputTheory]
    [InlineData("windowclose", "The window is gone")]
    [InlineData("windowkill", "The connection to the display is lost")]
    public void A_window_destroyed_from_outside_or_a_display_connection_killed_saves_the_match_and_exits_with_0(string xdotool, string line)
    {
        using var data = new TemporaryDirectory();
        using var game = new AppProcess(["--data-dir", data.Path, "--mute", "--windowed", "360x640", "--demo", "--balls", "0"]);
        game.WaitForLine("the match starts", "Match started", Patience);
        var window = XInputFactAttribute.Run("search", "--name", "^" + DesktopHostOptions.DefaultTitle + "$");

        // Another program destroys the window (xdotool windowclose), or kills the game's connection to the display
        // (windowkill, as xkill does): Xlib alone would end the program there and then, saving nothing.
        XInputFactAttribute.Run(xdotool, window);
        var code = game.WaitForExit("the game exits", Patience);

        Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
        Assert.Contains(line, game.Output);
        AssertSavedAndRestored(data, game);
    }

    // The match the game was playing is in its save, and the next start takes it up.
    private static void AssertSavedAndRestored(TemporaryDirectory data, AppProcess game)
    {
        Assert.True(game.Output.Contains("You have saved your game"), game.Output);
        Assert.True(File.Exists(data.File(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav")), "No save was written.");
        using var next = new HeadlessHost(dataDirectory: data.Path);
        next.Runtime.Application.Version = ApplicationInfo.FromAssembly(typeof(Program).Assembly).Version;
        next.LoadScene(GameplayScene.Register(next.Runtime));
        next.Step(2);
        Assert.True(next.Log.Contains("You have loaded your game"), string.Join('\n', next.Log.Recent));
        Assert.False(next.Log.Contains("is damaged"), string.Join('\n', next.Log.Recent));
    }
}
