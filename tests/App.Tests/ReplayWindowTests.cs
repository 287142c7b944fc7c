using System.Diagnostics;
using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.Scoring;

namespace Ostravel.App.Tests;

/// <summary>A match played in a real window with real X input (xdotool), recorded, and played back headless.</summary>
[Trait("Category", "Window")]
public class ReplayWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Title = "Ostravel Bricks replay";

    [WindowFact]
    public void A_match_played_with_real_input_in_the_window_replays_headless_to_the_same_state()
    {
        if (!HasXdotool())
            return;
        using var data = new TemporaryDirectory();
        var runtime = new Runtime(new Screen(360, 640), seed: 3, dataDirectory: data.Path);
        runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        var options = new DesktopHostOptions { WindowSize = (360, 640), Audio = false, Title = Title };
        string recorded;
        Replay replay;
        using (var window = GameWindow.Open(runtime, options))
        {
            MatchReplays.RecordStart(runtime);
            runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
            Frames(window, 3);
            var id = Xdotool("search", "--name", "^" + Title + "$").Trim().Split('\n')[0];
            Xdotool("windowactivate", "--sync", id);
            Frames(window, 5);

            // Step: the start guide, then the perks tab's start button, each clicked with the mouse.
            Click(window, id, runtime.UI.CanvasToScreen(GameplayScreens.StartGuideCenter));
            Frames(window, 40);
            var start = runtime.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.PerksStartButton);
            Click(window, id, runtime.UI.CanvasToScreen(UIRect.RectOf(start.SceneObject).Center));
            Frames(window, 40);
            Assert.True(runtime.FindFirst<GameLoopManager>()!.IsGameStarted(), "Step: the match did not start.");

            // Step: the ball pulled down and aside and let go, slingshot-style.
            var ball = runtime.FindAll<BallMover>().Single();
            var rest = runtime.MainCamera!.WorldToScreen(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
            Drag(window, id, rest, rest + new Vector2(50, 30), 10);
            Frames(window, 10);
            Assert.True(ball.IsBallLaunched, "Step: the ball was not launched.");

            // Step: the platform dragged along the bottom, Escape twice (pause and resume), a pin held up.
            var band = runtime.MainCamera!.WorldToScreen(new Vector2(-1.5f, -4.7f));
            Drag(window, id, band, band + new Vector2(200, 0), 30);
            Xdotool("key", "Escape");
            Frames(window, 30);
            Xdotool("key", "Escape");
            Frames(window, 30);
            Xdotool("keydown", "Left");
            Frames(window, 20);
            Xdotool("keyup", "Left");
            Frames(window, 120);
            recorded = State(runtime);
        }
        replay = Replay.FromBytes(runtime.Recorder.TakeReplay().ToBytes());

        var (width, height) = replay.FirstScreen;
        using var host = new HeadlessHost(width, height, replay.Seed);
        var player = new ReplayPlayer(host.Runtime, replay);
        MatchReplays.RestoreStart(host.Runtime, replay);
        host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
        while (host.StepReplay(player)) { }

        output.WriteLine(recorded);
        Assert.Equal(recorded, State(host.Runtime));
    }

    // What a player sees at the end: score, balls, blocks, the clocks.
    private static string State(Runtime runtime)
    {
        var status = runtime.FindFirst<GameStatus>()!;
        var score = runtime.FindFirst<ScoreSystem>()!;
        var platform = status.ActivePlatform.Transform.Position;
        return $"frame {runtime.Time.FrameCount}, score {score.CurrentScore}, balls {status.AmountOfBallsInScene}, "
            + $"reserve {status.CurrentAmountOfReserveBalls}, blocks {status.BlocksParent.Transform.ChildCount}, "
            + $"game time {runtime.Time.TimeSinceStart:R}, match time {status.TimeSinceStartOfGame:R}, platform {platform.X:R}";
    }

    private static void Frames(GameWindow window, int count)
    {
        for (var i = 0; i < count; i++)
            Assert.True(window.RunFrame());
    }

    private static void Click(GameWindow window, string id, Vector2 at)
    {
        Xdotool("mousemove", "--window", id, X(at), Y(at));
        Frames(window, 2);
        Xdotool("mousedown", "1");
        Frames(window, 2);
        Xdotool("mouseup", "1");
        Frames(window, 2);
    }

    private static void Drag(GameWindow window, string id, Vector2 from, Vector2 to, int steps)
    {
        Xdotool("mousemove", "--window", id, X(from), Y(from));
        Frames(window, 2);
        Xdotool("mousedown", "1");
        Frames(window, 2);
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            Xdotool("mousemove", "--window", id, X(at), Y(at));
            Frames(window, 1);
        }
        Xdotool("mouseup", "1");
        Frames(window, 2);
    }

    private static string X(Vector2 at) => ((int)MathF.Round(at.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Y(Vector2 at) => ((int)MathF.Round(at.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool HasXdotool()
    {
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Xdotool(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
