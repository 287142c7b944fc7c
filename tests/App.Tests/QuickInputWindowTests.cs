using System.Diagnostics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// The real window under real X input: clicks and key presses far shorter than a frame each reach the game, and
/// such a click closes the rewarded video as a long one does.
/// </summary>
[Trait("Category", "Window")]
public class QuickInputWindowTests
{
    private const int Presses = 10;

    [XInputFact]
    public void Back_to_back_clicks_on_the_pause_button_and_one_millisecond_presses_of_m_each_count()
    {
        InGameplayWindow("quick input", (runtime, host, title) =>
        {
            // The pause button counts its taps instead of opening the pause tab, which would cover it.
            var pause = runtime.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.PauseButton);
            var clicks = 0;
            pause.OnClick.Clear();
            pause.OnClick.Add(() => clicks++);
            var audio = runtime.FindFirst<AudioManager>()!;
            var muted = audio.CurrentMasterVolume <= MasterVolumeFloor;
            var toggles = 0;
            var id = Focus(host, title);

            var button = runtime.UI.CanvasToScreen(UIRect.RectOf(pause.SceneObject).Center);
            var clicking = new List<string> { "mousemove", "--window", id, ((int)button.X).ToString(), ((int)button.Y).ToString() };
            for (var i = 0; i < Presses; i++)
                clicking.AddRange(["mousedown", "1", "mouseup", "1"]);
            using (var tool = XInputFactAttribute.Start([.. clicking]))
            {
                Step.FramesUntil($"{Presses} back-to-back clicks reach the pause button", host, () => clicks >= Presses, TimeSpan.FromSeconds(10));
                tool.WaitForExit();
            }
            RunFor(host, TimeSpan.FromMilliseconds(300));
            Assert.Equal(Presses, clicks);

            var typing = new List<string>();
            for (var i = 0; i < Presses; i++)
                typing.AddRange(["keydown", "m", "sleep", "0.001", "keyup", "m", "sleep", "0.15"]);
            using (var tool = XInputFactAttribute.Start([.. typing]))
            {
                Step.FramesUntil($"{Presses} presses of M of a millisecond each toggle the sound", host, () =>
                {
                    var now = audio.CurrentMasterVolume <= MasterVolumeFloor;
                    if (now != muted)
                        toggles++;
                    muted = now;
                    return toggles >= Presses && tool.HasExited;
                }, TimeSpan.FromSeconds(15));
            }
            RunFor(host, TimeSpan.FromMilliseconds(300));
            Assert.Equal(Presses, toggles);
            Assert.Empty(runtime.Failures);
        });
    }

    [XInputFact]
    public void A_click_shorter_than_a_frame_on_the_video_s_close_control_closes_it()
    {
        InGameplayWindow("quick video close", (runtime, host, title) =>
        {
            var id = Focus(host, title);
            var videos = runtime.RewardedVideos;
            videos.VideoLength = 60f;
            string? response = null;
            videos.Request("quick close", r => response = r.ResponseId, _ => { });
            Step.FramesUntil("a video is ready", host, () => response != null, TimeSpan.FromSeconds(10));
            var closed = false;
            videos.Show(response!, _ => { }, () => { }, () => closed = true, _ => { });
            host.RunFrame();
            Assert.True(host.VideoOverlay.IsShowing);

            var (centre, _) = RewardedVideoOverlay.CloseControl(ScreenRect.FromViewport(runtime.Screen.Viewport));
            XInputFactAttribute.Run("mousemove", "--window", id, ((int)centre.X).ToString(), ((int)centre.Y).ToString());
            RunFor(host, TimeSpan.FromMilliseconds(100));
            // Down and up with nothing between: both land before the next frame reads the button.
            using (var tool = XInputFactAttribute.Start("mousedown", "1", "mouseup", "1"))
            {
                Step.FramesUntil("a quick click closes the video", host, () => closed, TimeSpan.FromSeconds(5));
                tool.WaitForExit();
            }
            Assert.False(host.VideoOverlay.IsShowing);
            Assert.Empty(runtime.Failures);
        });
    }

    // The gameplay scene in a window of its own, past its first frame, the tutorial taken as seen; closed after.
    private static void InGameplayWindow(string what, Action<Runtime, DesktopHost, string> play)
    {
        using var data = new TemporaryDirectory();
        var runtime = new Runtime(new Screen(540, 960), seed: 1, dataDirectory: data.Path);
        var title = $"Ostravel Bricks {what} {Environment.ProcessId}";
        using var window = GameWindow.Open(runtime, new DesktopHostOptions { WindowSize = (360, 640), Audio = false, Title = title });
        runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        window.Host.RunFrame();
        play(runtime, window.Host, title);
    }

    // Finds the window on the display and gives it the keyboard focus; returns its id for xdotool.
    private static string Focus(DesktopHost host, string title)
    {
        var id = "";
        Step.FramesUntil("the window is found on the display", host, () => (id = XInputFactAttribute.Run("search", "--name", title)).Length > 0, TimeSpan.FromSeconds(10));
        id = id.Split('\n')[0];
        XInputFactAttribute.Run("windowfocus", "--sync", id);
        Step.FramesUntil("the window has the keyboard focus", host, () => (bool)Raylib_cs.Raylib.IsWindowFocused(), TimeSpan.FromSeconds(10));
        // Past the moment in which a click would only bring the window to the front (the window manager may
        // hand the new window the focus once more meanwhile).
        RunFor(host, TimeSpan.FromMilliseconds(800));
        Assert.True(Raylib_cs.Raylib.IsWindowFocused(), "The window lost the focus before the clicks.");
        return id;
    }

    // A muted game sits at the bottom of the volume's range.
    private const float MasterVolumeFloor = -79f;

    /// <summary>
    /// Runs frames for a span of real time, however many that takes; a zero span runs none.
    /// </summary>
    private static void RunFor(DesktopHost host, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
            host.RunFrame();
    }
}
