/*
 * Drives the gameplay scene through a real window and checks its state, its drawing counters and
 * the picture it saves. Taps and drags go in through runtime.Input and take effect as
 * host.RunFrame advances the game, so each gesture is a series of input calls with frames between
 * them. The steps depend on one another: the start guide opens the perks tab, its button starts
 * the match, and the ball is launched in that running match. The picture is read back after the
 * window has been disposed.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.UI.MenuTabs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The real gameplay scene in a real window (Xvfb in CI): start, a launch, two seconds of play, a picture.</summary>
[Trait("Category", "Window")]
public class GameplayWindowTests
{
    [WindowFact]
    public void The_match_starts_a_dragged_ball_launches_and_the_window_shows_it_with_text_then_closes_cleanly()
    {
        using var data = new TemporaryDirectory();
        var path = data.File("play.png");
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        // The 200 frames cover the whole run, taps and waits included, so the steps before the
        // final loop must fit within them. The window keeps the screen's 9:16 shape at two thirds
        // of its size: 540 becomes 360 and 960 becomes 640.
        var options = new DesktopHostOptions { WindowSize = (360, 640), Frames = 200, ScreenshotPath = path, Audio = false };
        var window = GameWindow.Open(runtime, options, ShapedTextRenderer.Open());
        var host = window.Host;
        var text = window.Text!;
        var ui = window.UI!;
        var steps = WindowSteps.Of(host, runtime);
        try
        {
            // A player who has seen the tutorial: no first-start prompt over the playfield.
            runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
            runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
            var camera = () => runtime.MainCamera!;
            host.RunFrame();
            var menu = runtime.FindFirst<MenuUI>()!;

            steps.Step("the start guide opens the perks tab; its start button starts the match", () =>
            {
                TapCanvas(host, runtime, GameplayScreens.StartGuideCenter);
                steps.Until("the perks tab has faded in", () => menu.FrontTab == menu.perksTab && !menu.IsChanging, maxSeconds: 1f);
                // Single also fails the test when no button, or more than one, carries this name.
                var start = runtime.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.PerksStartButton);
                TapCanvas(host, runtime, UIRect.RectOf(start.SceneObject).Center);
                var loop = runtime.FindFirst<GameLoopManager>()!;
                steps.Until("the match runs with the perks tab gone", () => loop.IsGameStarted() && menu.FrontTab == null && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(loop.IsGameStarted());
            });

            steps.Step("the slingshot: pressed on the resting ball, pulled down and aside and let go, the ball flies away from the pull", () =>
            {
                var ball = runtime.FindAll<BallMover>().Single();
                var rest = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
                runtime.Input.Press(1, camera().WorldToScreen(rest));
                host.RunFrame();
                // Ten moves of (0.16, -0.06) end at (1.6, -0.6), the same point where the finger
                // is released, so letting go adds no jump to the pull. The frame after each move
                // lets the game see the drag grow.
                for (var i = 1; i <= 10; i++)
                {
                    runtime.Input.Move(1, camera().WorldToScreen(rest + new Vector2(0.16f * i, -0.06f * i)));
                    host.RunFrame();
                }
                runtime.Input.Release(1, camera().WorldToScreen(rest + new Vector2(1.6f, -0.6f)));
                steps.Until("the ball let go flies", () => ball.IsBallLaunched, maxSeconds: 0.5f);
                host.RunFrame();
                Assert.True(ball.IsBallLaunched);
                // The pull went right and down, so both signs must be reversed in the launch:
                // negative X and positive Y.
                Assert.True(ball.CurrentVelocity.Y > 0f && ball.CurrentVelocity.X < 0f, "The ball left away from the pull, upwards.");
            });

            steps.Step("the window plays out its frames, writes its picture and draws the title and the numbers", () =>
            {
                // RunFrame returns false once the run is over. Frames spent in the earlier steps
                // count too, so the total is 200, not 200 more.
                while (host.RunFrame()) { }
                Assert.Equal(200, host.FramesRun);
                Assert.True(host.ScreenshotWritten);
                Assert.Empty(runtime.Failures);
                // The title is in the UI's draw list and the glyph atlas holds its letters and the blocks' numbers.
                Assert.True(ui.EntriesDrawn >= 1);
                Assert.True(text.Atlas.Count > 5, $"Only {text.Atlas.Count} glyphs in the atlas.");
                // Texture switches between shapes and glyphs in the screens cost a few calls; balls and blocks cost none (see the engine's batching tests).
                Assert.InRange(host.Stats.MaxDrawCalls, 2, 24);
            });
        }
        finally
        {
            window.Dispose();
        }
        Assert.False(host.IsOpen);

        steps.Step("the picture is the window's size, varied, with the title's letters at the top", () =>
        {
            var image = Rl.LoadImage(path);
            try
            {
                Assert.Equal((360, 640), (image.Width, image.Height));
                var colors = LoadColors(image);
                var distinct = colors.Distinct().Count();
                Assert.True(distinct >= 12, $"Only {distinct} colours in the picture.");
                // The title's letters are light grey on the dark field near the top.
                var top = colors.Take(360 * 50).Count(c => c.R > 120 && c.G > 120 && c.B > 120);
                // The colours are stored row by row, so the first 360 * 50 = 18000 of them are the
                // picture's top 50 rows.
                Assert.True(top > 40, "No title to be seen at the top.");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        });
    }

    private static unsafe List<Rgba32> LoadColors(Raylib_cs.Image image)
    {
        // This array is native memory that the garbage collector does not manage, so the pixels
        // are copied to a list before UnloadImageColors frees it.
        var colors = Rl.LoadImageColors(image);
        var list = new List<Rgba32>(image.Width * image.Height);
        for (var i = 0; i < image.Width * image.Height; i++)
            list.Add(new Rgba32(colors[i].R, colors[i].G, colors[i].B, colors[i].A));
        Rl.UnloadImageColors(colors);
        return list;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the finger down before it
    /// sees it lifted; a tap therefore uses two of the host's frames. The point is given on the
    /// canvas and converted, because the input takes screen positions.
    /// </summary>
    private static void TapCanvas(DesktopHost host, Runtime runtime, Vector2 canvas)
    {
        var screen = runtime.UI.CanvasToScreen(canvas);
        runtime.Input.Press(1, screen);
        host.RunFrame();
        runtime.Input.Release(1, screen);
        host.RunFrame();
    }
}
