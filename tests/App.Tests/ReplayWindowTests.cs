/*
 * Plays the game in a real window with pointer and key events sent through xdotool, then checks
 * what the game did with them. Two of the tests open the window in their own process and run its
 * frames themselves, so game time moves on only while Frames or a FramesUntil wait is running. The
 * other two start the game as a separate process, cannot step it, and so go by its log lines and
 * by sleeps. Input reaches whichever window has the focus, which is why the helpers take the
 * window's id and focus or activate it before they send anything.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Content.Screens;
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
    /// <summary>
    /// Bounds a single wait, not a whole test: it is passed anew to each one, so a test with
    /// several waits may run for much longer.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Both halves end in the same State text: first from the runtime that the window drove, then
    /// from a fresh runtime fed only the recording. Input that the window's match saw but the
    /// recording missed would show up as a difference between the two strings.
    /// </summary>
    [XInputFact]
    public void A_match_played_with_real_input_in_the_window_replays_headless_to_the_same_state()
    {
        using var data = new TemporaryDirectory();
        // The runtime's screen and the window below are both 360 by 640, so the points from
        // CanvasToScreen and WorldToScreen go to xdotool as window pixels without scaling. Change
        // one size and the clicks miss unless the other changes with it.
        var runtime = new Runtime(new Screen(360, 640), seed: 3, dataDirectory: data.Path);
        runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        // The process id keeps the search by name from finding the window of another run of this
        // test on the same display.
        var title = $"Ostravel Bricks replay {Environment.ProcessId}";
        var options = new DesktopHostOptions { WindowSize = (360, 640), Audio = false, Title = title };
        string recorded;
        using (var window = GameWindow.Open(runtime, options))
        {
            var host = window.Host;
            // Recording starts before the scene is loaded, and RestoreStart below also comes
            // before its load. The two must stay at the same point, or the playback would not
            // begin from the state the recording began from.
            MatchReplays.RecordStart(runtime);
            runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
            var id = "";
            // The condition also does the work: each try runs the search again and keeps its
            // output in id, which stays empty until the window is known to the display.
            Step.FramesUntil("the window is found on the display", host, () => (id = XInputFactAttribute.Run("search", "--name", title)).Length > 0, Patience);
            // The search prints one id per line when several windows match; the later commands
            // take a single id, so the first is kept.
            id = id.Split('\n')[0];
            XInputFactAttribute.Run("windowfocus", "--sync", id);
            Step.FramesUntil("the window has the keyboard focus", host, () => (bool)Raylib_cs.Raylib.IsWindowFocused(), Patience);
            // Past the moment in which a click would only bring the window to the front.
            Frames(host, 50);
            Assert.True(Raylib_cs.Raylib.IsWindowFocused(), "The window lost the focus before the clicks.");

            var loop = runtime.FindFirst<GameLoopManager>()!;
            var menu = runtime.FindFirst<Ostravel.UI.MenuTabs.MenuUI>()!;
            Click(host, id, runtime.UI.CanvasToScreen(GameplayScreens.StartGuideCenter));
            // Waits for the change of tabs to be over as well as for the right tab to be in front,
            // because the next click is aimed at a button on that tab.
            Step.FramesUntil("the start guide's click opens the perks tab", host, () => menu.FrontTab == menu.perksTab && !menu.IsChanging, Patience);
            // Single makes the test fail here if the button is missing or its name is used twice,
            // rather than clicking the wrong place.
            var start = runtime.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.PerksStartButton);
            Click(host, id, runtime.UI.CanvasToScreen(UIRect.RectOf(start.SceneObject).Center));
            Step.FramesUntil("the perks tab's start starts the match", host, () => loop.IsGameStarted() && menu.FrontTab == null && !menu.IsChanging, Patience);

            var ball = runtime.FindAll<BallMover>().Single();
            var rest = runtime.MainCamera!.WorldToScreen(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
            // Window y grows downwards, so (50, 30) pulls to the right and down, 5 by 3 pixels a
            // frame over ten frames. Letting go at the end is what launches the ball.
            Drag(host, id, rest, rest + new Vector2(50, 30), 10);
            Step.FramesUntil("the ball pulled down and let go flies", host, () => ball.IsBallLaunched, Patience);

            var band = runtime.MainCamera!.WorldToScreen(new Vector2(-1.5f, -4.7f));
            // Moves 200 pixels to the right in 30 frames, a little under 7 pixels a frame, so the
            // recording holds a run of pointer positions and not one jump.
            Drag(host, id, band, band + new Vector2(200, 0), 30);
            var pause = runtime.FindFirst<PauseSystem>()!;
            Focus(host, id);
            XInputFactAttribute.Run("key", "Escape");
            Step.FramesUntil("Escape pauses the match", host, () => pause.IsGamePaused && !menu.IsChanging, Patience);
            Focus(host, id);
            XInputFactAttribute.Run("key", "Escape");
            Step.FramesUntil("Escape again resumes it", host, () => !pause.IsGamePaused && !menu.IsChanging, Patience);
            Focus(host, id);
            // Separate down and up events hold the key for 20 frames as the host counts them,
            // however slowly the machine draws. A plain "key" command would press and release it
            // at once.
            XInputFactAttribute.Run("keydown", "Left");
            Frames(host, 20);
            XInputFactAttribute.Run("keyup", "Left");
            Frames(host, 120);
            // Read while the window is still open and right after its last frame, so the text
            // describes the same moment at which the recording ends.
            recorded = State(runtime);
        }
        // Goes through the byte form and back, so the comparison also covers what writing and
        // reading a replay keeps.
        var replay = Replay.FromBytes(runtime.Recorder.TakeReplay().ToBytes());

        var (width, height) = replay.FirstScreen;
        using var played = new HeadlessHost(width, height, replay.Seed);
        var player = new ReplayPlayer(played.Runtime, replay);
        MatchReplays.RestoreStart(played.Runtime, replay);
        played.Runtime.Scenes.LoadScene(GameplayScene.Register(played.Runtime));
        // The step itself does the work; its result turns false when there is nothing more to
        // play, which ends the loop.
        while (played.StepReplay(player)) { }

        output.WriteLine(recorded);
        Assert.Equal(recorded, State(played.Runtime));
    }

    [XInputFact]
    public void A_replay_picked_from_the_pause_tabs_list_plays_in_the_window_and_Escape_goes_back_to_the_match()
    {
        using var folder = new TemporaryDirectory();
        var data = folder.File("data");
        var recorded = folder.File("run.replay");
        // The recording run gets a data folder of its own, so nothing it saves is found by the
        // game that later plays the replay.
        using (var run = new AppProcess(["--headless", "--demo", "--seed", "4", "--frames", "600", "--data-dir", folder.File("other"), "--record", recorded]))
            Assert.Equal(0, run.WaitForExit("the match to watch is recorded", Patience));
        // File.Copy does not create folders, so the library's folder has to be there first.
        Directory.CreateDirectory(Path.Combine(data, ReplayLibrary.FolderName));
        File.Copy(recorded, Path.Combine(data, ReplayLibrary.FolderName, "2026-12-25 18-04-31 score 3.replay"));
        // This host exists only to set the preference in the data folder, and it is disposed
        // before the game process opens the same folder.
        using (var host = new HeadlessHost(dataDirectory: data))
            host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);

        using var game = new AppProcess(["--windowed", "540x960", "--mute", "--data-dir", data]);
        game.WaitForLine("the window shows its first frame", "First gameplay frame presented", Patience);
        var id = game.ActivateWindow(Patience);

        PickTheFirstReplayFromThePauseTab(id);
        game.WaitForLine("the picked replay plays in the window", "Watching the replay", Patience);
        Assert.Contains(game.Lines, line => line.Contains("score 3.replay", StringComparison.Ordinal));
        // The game runs in its own process, so real time has to pass for the replay to play a
        // while before Escape interrupts it.
        Thread.Sleep(1500);
        XInputFactAttribute.Run("windowactivate", "--sync", id);
        Thread.Sleep(300);
        XInputFactAttribute.Run("key", "Escape");
        game.WaitForLine("Escape goes back to the match", "Back to the match from the replay", Patience);
        Assert.Contains(game.Lines, line => line.Contains("Back to the match from the replay", StringComparison.Ordinal));

        // Signal 15 is SIGTERM. The game is expected to answer it with an orderly quit and exit
        // code 0, not to be cut down by it.
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit("the game quits", Patience));
    }

    /// <summary>
    /// Each row holds a label for the failure message, a function that builds the replay in a given
    /// folder, and words the refusal must contain. The numbers sit at the edges of their types or
    /// add up: 2147483647 is the largest int, 1u &lt;&lt; 31 is one more, eight files of 16
    /// &lt;&lt; 20 bytes make 128 MiB, and 3e38 is still a finite float.
    /// </summary>
    public static TheoryData<string, Func<string, ReplayFileParts>, string> Listed => new()
    {
        { "demo-balls at the most an int holds", f => HostileReplayTests.Demo(f).With(MatchReplays.DemoBallsSetting, "2147483647"), "--balls takes a number from 0 to 3000" },
        { "2^31 quiet frames", f => HostileReplayTests.Quiet(HostileReplayTests.Demo(f), 1u << 31), "its count of frames is 2147483648" },
        { "eight 16 MiB files", f => HostileReplayTests.Carrying(HostileReplayTests.Demo(f), Enumerable.Range(0, 8).Select(i => ($"file-{i}", 16 << 20)).ToArray()), "more than the" },
        { "frames of 3e38 s", f => HostileReplayTests.Retimed(HostileReplayTests.Demo(f, HostileReplayTests.OddFrameTime), 3e38f), "longer than the 0.5 s" },
    };

    [XInputTheory]
    [MemberData(nameof(Listed))]
    public void A_hostile_replay_picked_from_the_list_is_refused_in_one_line_and_the_paused_match_is_saved_on_the_way_out(
        string kind, Func<string, ReplayFileParts> plant, string says)
    {
        using var folder = new TemporaryDirectory();
        var data = folder.File("data");
        Directory.CreateDirectory(Path.Combine(data, ReplayLibrary.FolderName));
        var hostile = Path.Combine(data, ReplayLibrary.FolderName, "2026-12-25 18-04-31 score 3.replay");
        // Recorded by this build of the game, so that only what is hostile in it stands in the way.
        var parts = plant(folder.File("run"));
        parts.Version = ApplicationInfo.FromAssembly(typeof(Program).Assembly).FullVersion;
        parts.Save(hostile);
        using (var host = new HeadlessHost(dataDirectory: data))
            host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);

        // The demo player starts a match; Escape pauses it and opens the pause tab.
        using var game = new AppProcess(["--windowed", "540x960", "--mute", "--data-dir", data, "--demo", "--balls", "0"]);
        game.WaitForLine("the match starts", "Match started", Patience);
        var id = game.ActivateWindow(Patience);

        PickTheFirstReplayFromThePauseTab(id);
        // Refused when tapped, or, when its start already says it is past a recording's bounds, left out of the list.
        static bool Refusal(string line) =>
            line.Contains("Cannot play the replay", StringComparison.Ordinal) || line.Contains("Left out of the replays", StringComparison.Ordinal);
        // Waits for the first refusal only; Assert.Single then also fails if a second such line
        // has been logged by that time.
        Step.Until("the picked replay is refused", () => game.Lines.Any(Refusal), Patience);
        var refusal = Assert.Single(game.Lines, Refusal);
        Assert.True(refusal.Contains(says, StringComparison.Ordinal), $"{kind}: {refusal}");
        Assert.DoesNotContain(game.Lines, line => line.Contains("Watching the replay", StringComparison.Ordinal));

        game.Signal(15);
        Assert.Equal(0, game.WaitForExit("the game quits", Patience));
        // Looked for only after the process has ended, since the save is expected while the game
        // is quitting.
        Assert.True(game.Lines.Any(line => line.Contains("You have saved your game", StringComparison.Ordinal)), game.Output);
    }

    [XInputFact]
    public void The_viewers_bar_takes_clicks_pause_and_play_a_speed_and_the_knob_on_back_and_dragged()
    {
        var replay = DemoReplay(seed: 5, frames: 1_500);
        // Builds a new session at the replay's start on each call. The viewer gets this function
        // besides the first session because going back needs a fresh start: the checks below
        // expect no change of session on the way forward and one on the way back.
        ReplaySession Start() => new(replay, runtime =>
        {
            MatchReplays.RestoreStart(runtime, replay);
            runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
            // The pilot is added after the scene is loaded, in the same order as in DemoReplay, so
            // that the played match is made up like the recorded one.
            runtime.Scenes.KeepAcrossLoads(runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>().SceneObject);
        });
        var first = Start();
        var title = $"Ostravel Bricks replay bar {Environment.ProcessId}";
        using var window = GameWindow.Open(first.Runtime, new DesktopHostOptions { WindowSize = (360, 640), Audio = false, Title = title });
        using var viewer = new ReplayViewer(window.Host, Start, first);
        var host = window.Host;
        // Set before the first wait, so the frames run from here on go through the viewer.
        host.Frames = viewer;
        var transport = viewer.Transport;
        var id = "";
        Step.FramesUntil("the window is found on the display", host, () => (id = XInputFactAttribute.Run("search", "--name", title)).Length > 0, Patience);
        id = id.Split('\n')[0];
        Focus(host, id);
        Frames(host, 50);
        Assert.True(transport.Frame > 0 && !transport.Paused, "The replay does not play by itself.");

        Click(host, id, BarPoint(viewer, bar => bar.Icon.Centre));
        Assert.True(transport.Paused, "A click on pause did not pause.");
        var pausedAt = transport.Frame;
        Frames(host, 10);
        Assert.Equal(pausedAt, transport.Frame);
        Click(host, id, BarPoint(viewer, bar => bar.Icon.Centre));
        Assert.False(transport.Paused, "A click on play did not play on.");
        Click(host, id, BarPoint(viewer, bar => bar.Chip(2).Centre));
        Assert.Equal(4, transport.Speed);
        Click(host, id, BarPoint(viewer, bar => bar.Chip(0).Centre));
        Assert.Equal(1, transport.Speed);

        // Paused, so that the frame gone to stays: a click on the track far on, one back near its start, a drag between.
        Click(host, id, BarPoint(viewer, bar => bar.Icon.Centre));
        var changes = 0;
        // Subscribed once the replay is paused, so that only the jumps along the track are
        // counted.
        transport.SessionChanged += _ => changes++;
        // With about 1,500 frames, 0.8 of the track is near frame 1200, ahead of where the replay
        // stands, and the 0.2 clicked next is near 300, behind it.
        var later = ClickOnTrack(host, id, viewer, 0.8f);
        Assert.Equal((later, 0), (transport.Frame, changes));
        var earlier = ClickOnTrack(host, id, viewer, 0.2f);
        Assert.Equal((earlier, 1), (transport.Frame, changes));
        // The drag has to start on the knob, which the last click left at 0.2 of the track. It
        // ends at 0.55, near frame 825.
        var from = BarPoint(viewer, bar => new Vector2(bar.Track.X + bar.Track.Width * 0.2f, bar.Track.Y));
        var to = BarPoint(viewer, bar => new Vector2(bar.Track.X + bar.Track.Width * 0.55f, bar.Track.Y));
        Drag(host, id, from, to, 10);
        Step.FramesUntil("the knob dragged on is gone to", host, () => !transport.IsSeeking, Patience);
        Assert.Equal(FrameAt(viewer, to), transport.Frame);
        Assert.True(transport.Paused, "Going to a frame played the paused replay on.");
    }

    // Clicks the track that far along and waits until the replay has gone there: the frame under the click.
    private static int ClickOnTrack(DesktopHost host, string id, ReplayViewer viewer, float share)
    {
        var at = BarPoint(viewer, bar => new Vector2(bar.Track.X + bar.Track.Width * share, bar.Track.Y + bar.Track.Height / 2f));
        Click(host, id, at);
        Step.FramesUntil($"the click {share:P0} along the track is gone to", host, () => !viewer.Transport.IsSeeking, Patience);
        return FrameAt(viewer, at);
    }

    // The frame a press at this window pixel stands for on the track.
    private static int FrameAt(ReplayViewer viewer, Vector2 window)
    {
        var (bar, fit) = BarOf(viewer);
        // Rounds as X and Y do, because the pointer really stood on a whole pixel. In a window 360
        // pixels wide, 1,500 frames come to more than four frames a pixel, so an unrounded
        // position could give a different frame.
        var pixel = new Vector2(MathF.Round(window.X), MathF.Round(window.Y));
        return (int)MathF.Round(bar.ShareAt(fit.ToScreen(pixel).X) * viewer.Transport.FrameCount);
    }

    /// <summary>
    /// Turns a point of the bar's layout into a window pixel, the reverse of the ToScreen call in
    /// FrameAt. With an offset of (10, 0) and a scale of 0.5, the point (100, 40) becomes (60, 20).
    /// </summary>
    private static Vector2 BarPoint(ReplayViewer viewer, Func<ReplayBarLayout, Vector2> part)
    {
        var (bar, fit) = BarOf(viewer);
        var point = part(bar);
        return fit.Offset + point * fit.Scale;
    }

    /// <summary>
    /// Worked out again at each call instead of being kept, since it depends on the session now
    /// shown and on the window's present size.
    /// </summary>
    private static (ReplayBarLayout Bar, ScreenFit Fit) BarOf(ReplayViewer viewer)
    {
        var screen = viewer.Shown.Screen;
        return (ReplayBarLayout.Of(ScreenRect.FromViewport(screen.Viewport)),
            viewer.FitInto(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
    }

    // The demo player with its balls, headless, recorded.
    private static Replay DemoReplay(int seed, int frames)
    {
        // Declared before the host, so it is disposed after it: the folder outlives the runtime
        // that uses it.
        using var data = new TemporaryDirectory();
        using var host = new HeadlessHost(360, 640, seed, data.Path);
        MatchReplays.RecordStart(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
        host.Runtime.Scenes.KeepAcrossLoads(host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>().SceneObject);
        host.Step(frames);
        return Replay.FromBytes(host.Runtime.Recorder.TakeReplay().ToBytes());
    }

    // Escape opens the pause tab; its "Settings" opens the settings; their "Replays" opens the list; the first row
    // is tapped. The buttons are where the same screens built headless put them; the window is half the canvas's size.
    private static void PickTheFirstReplayFromThePauseTab(string id)
    {
        var settings = ScreenPlaces.CentreOf(GameplayScreens.PauseSettingsButton, "pause");
        var replays = ScreenPlaces.CentreOf(ReplaysScreen.ReplaysButton, "settings");
        XInputFactAttribute.Run("windowactivate", "--sync", id);
        XInputFactAttribute.Run("key", "Escape");
        // Each tab fades in for a quarter of a second of the game's frames, which a loaded machine draws slowly.
        Thread.Sleep(1200);
        ClickAt(id, Half(settings.X), Half(settings.Y));
        ClickAt(id, Half(replays.X), Half(replays.Y));
        ClickAt(id, Half(ScreenStyle.CenterX), Half(ScreenStyle.ListTop + 42f));
    }

    /// <summary>
    /// Canvas units to pixels of the 540 by 960 window that both process tests ask for; 540 across
    /// the canvas is pixel 270. Another --windowed size would need another factor here.
    /// </summary>
    private static int Half(float canvas) => (int)MathF.Round(canvas / 2f);

    /// <summary>
    /// The counterpart of Click for a game in another process. The 80 ms hold gives that game time
    /// to draw a frame with the button down, and the long sleep afterwards lets the next tab come
    /// up before another click.
    /// </summary>
    private static void ClickAt(string id, int x, int y)
    {
        XInputFactAttribute.Run("mousemove", "--window", id, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        XInputFactAttribute.Run("mousedown", "1");
        Thread.Sleep(80);
        XInputFactAttribute.Run("mouseup", "1");
        Thread.Sleep(1200);
    }

    // What a player sees at the end: score, balls, blocks, the clocks, where the platform is.
    private static string State(Runtime runtime)
    {
        var status = runtime.FindFirst<GameStatus>()!;
        var score = runtime.FindFirst<ScoreSystem>()!;
        var platform = status.ActivePlatform.Transform.Position;
        // The R format writes floating-point values so that they read back exactly, so even the
        // smallest drift in a clock or the platform's place fails the comparison. The frame count
        // catches a playback of the wrong length.
        return $"frame {runtime.Time.FrameCount}, score {score.CurrentScore}, balls {status.AmountOfBallsInScene}, "
            + $"reserve {status.CurrentAmountOfReserveBalls}, blocks {status.BlocksParent.Transform.ChildCount}, "
            + $"game time {runtime.Time.TimeSinceStart:R}, match time {status.TimeSinceStartOfGame:R}, platform {platform.X:R}";
    }

    private static void Frames(DesktopHost host, int count)
    {
        // A frame that returns false fails the test at once, so a host that has stopped running is
        // not mistaken for a slow one.
        for (var i = 0; i < count; i++)
            Assert.True(host.RunFrame());
    }

    // Another test's window may have opened over this one meanwhile: keys and clicks go to this one.
    private static void Focus(DesktopHost host, string id)
    {
        XInputFactAttribute.Run("windowraise", id);
        XInputFactAttribute.Run("windowfocus", "--sync", id);
        // The --sync above waits for the X server, but raylib learns of the focus only when it
        // handles its events in a frame, so frames are run until it agrees.
        Step.FramesUntil("the window has the keyboard focus again", host, () => (bool)Raylib_cs.Raylib.IsWindowFocused(), Patience);
    }

    /// <summary>
    /// Frames are run between move, press and release so that the game sees each as a step of its
    /// own. A press and release handled in the same frame would leave the button looking untouched.
    /// </summary>
    private static void Click(DesktopHost host, string id, Vector2 at)
    {
        Focus(host, id);
        XInputFactAttribute.Run("mousemove", "--window", id, X(at), Y(at));
        Frames(host, 2);
        XInputFactAttribute.Run("mousedown", "1");
        Frames(host, 2);
        XInputFactAttribute.Run("mouseup", "1");
        Frames(host, 2);
    }

    private static void Drag(DesktopHost host, string id, Vector2 from, Vector2 to, int steps)
    {
        Focus(host, id);
        XInputFactAttribute.Run("mousemove", "--window", id, X(from), Y(from));
        Frames(host, 2);
        XInputFactAttribute.Run("mousedown", "1");
        Frames(host, 2);
        // Counts from 1 to steps, so the first move already leaves the start and the last lands
        // exactly on the end point before the button is let go. The cast to float keeps i / steps
        // from being cut to 0 until the last step.
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            XInputFactAttribute.Run("mousemove", "--window", id, X(at), Y(at));
            Frames(host, 1);
        }
        XInputFactAttribute.Run("mouseup", "1");
        Frames(host, 2);
    }

    /// <summary>
    /// Gives xdotool a whole pixel; halves go to the even neighbour, so 12.5 becomes 12 and 13.5
    /// becomes 14. FrameAt relies on the same rounding.
    /// </summary>
    private static string X(Vector2 at) => ((int)MathF.Round(at.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Y(Vector2 at) => ((int)MathF.Round(at.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
