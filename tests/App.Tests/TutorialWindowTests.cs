/*
 * Drives the tutorial tab in a real window and checks its first two pages. One run goes through
 * named steps in a fixed order: open the tab and save a picture, swipe to the second page and save
 * another, then close the window and count dark and bright pixels in both files. The steps share
 * the runtime, the host and the two picture paths, so each depends on the ones before it. Time
 * moves only when the test runs a frame.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.UI.MenuTabs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The tutorial tab in a real window: its first two pages, each playing its clip, as pictures.</summary>
[Trait("Category", "Window")]
public class TutorialWindowTests
{
    /// <summary>Where to leave the pictures to be looked at; a temporary directory, deleted afterwards, when unset.</summary>
    private const string PicturesVariable = "OSTRAVEL_PICTURES";

    [WindowFact]
    public void The_first_two_tutorial_pages_show_their_clips_playing_in_the_window()
    {
        using var data = new TemporaryDirectory();
        // An unset or empty variable falls to the temporary directory, which outlives the window
        // and is still there when the pictures are read back. A named folder is created if missing
        // and its full path is used.
        var folder = Environment.GetEnvironmentVariable(PicturesVariable) is { Length: > 0 } kept ? Directory.CreateDirectory(kept).FullName : data.Path;
        string[] pages = [Path.Combine(folder, "tutorial-page-1.png"), Path.Combine(folder, "tutorial-page-2.png")];
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        using var window = GameWindow.Open(runtime, new DesktopHostOptions { WindowSize = (540, 960), Audio = false }, ShapedTextRenderer.Open());
        var host = window.Host;
        // Set before the scene is loaded, so that code reading the preference while the scene
        // starts already finds 1.
        runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        host.RunFrame();
        var menu = runtime.FindFirst<MenuUI>()!;
        var tutorial = menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
        var steps = WindowSteps.Of(host, runtime);

        steps.Step("the tutorial opens on its first page, its clip playing", () =>
        {
            tutorial.SetInitialCloseButtonShowing(true);
            menu.OpenTab(menu.tutorialTab);
            // The fade-in, and on into the first clip for its shapes to be in the picture.
            Frames(host, 60);
            Assert.True(tutorial.videoPlayers[0].IsPlaying);
            Assert.True(host.Renderer.Draw(runtime, pages[0]));
        });

        steps.Step("a leftward swipe across the pager brings the second page, its clip playing instead of the first", () =>
        {
            var pager = tutorial.tutorialOBS;
            var start = UIRect.RectOf(pager.SceneObject).Center;
            runtime.Input.Press(1, runtime.UI.CanvasToScreen(start));
            host.RunFrame();
            // The finger moves 80 canvas units to the left per frame, from 80 at i = 1 to 640 at i
            // = 8, with a frame after each move so that the pager sees a drag and not one jump.
            // The release repeats the last position.
            for (var i = 1; i <= 8; i++)
            {
                runtime.Input.Move(1, runtime.UI.CanvasToScreen(start - new Vector2(80f * i, 0f)));
                host.RunFrame();
            }
            runtime.Input.Release(1, runtime.UI.CanvasToScreen(start - new Vector2(640f, 0f)));
            // Long enough into the second clip for the ball to be pulled back, its aiming line showing.
            Frames(host, 90);
            // The index counts from zero, so 1 is the second page.
            Assert.Equal(1, pager.CurrentActiveIndicatorIndex);
            Assert.True(tutorial.videoPlayers[1].IsPlaying);
            Assert.False(tutorial.videoPlayers[0].IsPlaying);
            Assert.True(host.Renderer.Draw(runtime, pages[1]));
            Assert.Empty(runtime.Failures);
        });
        // Closes the window before the pictures are examined, since reading them back needs only
        // the saved files. The using declaration disposes it again at the end of the test, so
        // Dispose has to bear a second call.
        window.Dispose();

        steps.Step("inside the picture of each page: the dark field with the clip's bright shapes on it", () =>
        {
            foreach (var page in pages)
            {
                var image = Rl.LoadImage(page);
                try
                {
                    var bright = 0;
                    var dark = 0;
                    unsafe
                    {
                        // The colours are a native copy with one entry per pixel, row after row,
                        // so pixel (x, y) is at y * Width + x. They are released before the
                        // assertions, which may throw.
                        var colors = Rl.LoadImageColors(image);
                        // The picture's middle: canvas x 440..640, y 500..1100 at half scale.
                        for (var y = 250; y < 550; y++)
                        {
                            for (var x = 220; x < 320; x++)
                            {
                                var c = colors[y * image.Width + x];
                                // Pixels between the two limits count as neither: (100, 100, 100)
                                // sums to 300 and is left out, while (101, 100, 100) is bright.
                                if (c.R < 40 && c.G < 40 && c.B < 50)
                                    dark++;
                                else if (c.R + c.G + c.B > 300)
                                    bright++;
                            }
                        }
                        Rl.UnloadImageColors(colors);
                    }
                    // The area read is 100 by 300, or 30,000 pixels, so more than half must be
                    // dark field.
                    Assert.True(dark > 15_000, $"{page}: only {dark} dark pixels of the field.");
                    Assert.True(bright > 20, $"{page}: only {bright} bright pixels of the clip.");
                }
                finally
                {
                    Rl.UnloadImage(image);
                }
            }
        });
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count; i++)
            host.RunFrame();
    }
}
