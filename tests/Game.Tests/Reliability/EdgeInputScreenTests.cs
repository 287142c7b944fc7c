using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// The window squeezed to nothing or minimised, and touches where no touch should be: outside the playfield, in
/// the bars beside it, far off the screen, or garbage a broken device might send. The match plays on, its counters
/// in step, the platform inside its limits, and the screens still answer taps where they are drawn.
/// </summary>
public class EdgeInputScreenTests
{
    public static TheoryData<int, int> TinyWindows => new()
    {
        { 1, 1 },
        // A size of nothing, as a minimised window may report.
        { 0, 0 },
        { 1, 2000 },
        { 3000, 1 },
    };

    [Theory]
    [MemberData(nameof(TinyWindows))]
    public void A_window_squeezed_to_almost_nothing_still_plays_and_its_screens_still_take_taps(int width, int height)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Host.Runtime.Screen.Resize(width, height);

        // The slingshot and the platform, through the camera at this size.
        var ball = Assert.Single(match.Balls);
        var rest = Flat(ball.Transform.Position);
        match.Host.TouchBeginAtWorld(0, rest);
        match.Step();
        for (var i = 1; i <= 10; i++)
        {
            match.Host.TouchMoveToWorld(0, rest + new Vector2(0.16f * i, -0.06f * i));
            match.Step();
        }
        match.Host.TouchEndAtWorld(0, rest + new Vector2(1.6f, -0.6f));
        match.Step(2);
        Assert.True(ball.IsBallLaunched);
        match.Pilot = GameplayMatch.Autopilot.Catch;
        match.StepSeconds(3f);

        // The pause button and the resume button, tapped where the canvas puts them on this screen.
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        Assert.True(IsShown(match.Menu().pauseTab));
        AssertDrawListFinite(match.Host);
        match.Tap(GameplayScreens.ResumeButton);
        match.SettleMenu();
        Assert.Equal(1f, match.Time.TimeScale);

        // Back to a usual size, the same taps land as before.
        match.Host.Runtime.Screen.Resize(540, 960);
        match.StepSeconds(1f);
        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.Null(MatchInvariants.Counters(match.Host));
    }

    [Fact]
    public void Minimised_to_nothing_for_a_while_the_match_waits_and_comes_back_as_it_was()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.LaunchRestingBalls();
        match.Pilot = GameplayMatch.Autopilot.Catch;
        match.StepSeconds(2f);
        // The first ball; a pickup may have released more by now.
        var ball = match.Balls.First();
        var where = ball.Transform.Position;
        var score = match.Score.CurrentScore;

        // As the window reports it: out of focus, paused, no size; frames go on meanwhile.
        match.Host.SendToBackground();
        match.Host.Runtime.Screen.Resize(0, 0);
        match.StepSeconds(5f);
        Assert.Equal(where, ball.Transform.Position);
        Assert.Equal(score, match.Score.CurrentScore);
        Assert.True(File.Exists(match.SaveFilePath));

        match.Host.Runtime.Screen.Resize(540, 960);
        match.Host.BringToForeground();
        match.StepSeconds(1f);
        Assert.Equal(1f, match.Time.TimeScale);
        Assert.NotEqual(where, ball.Transform.Position);
        Assert.Null(MatchInvariants.Counters(match.Host));
    }

    public static TheoryData<string, Vector2> StrayTouches => new()
    {
        { "above the screen", new Vector2(270f, -400f) },
        { "below the screen", new Vector2(270f, 5000f) },
        { "left of the screen", new Vector2(-900f, 900f) },
        { "far off", new Vector2(-1e9f, 1e9f) },
        { "not a number", new Vector2(float.NaN, float.NaN) },
        { "endless", new Vector2(float.PositiveInfinity, float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(StrayTouches))]
    public void Touches_off_the_screen_or_garbage_from_the_device_leave_the_match_sound(string where, Vector2 stray)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var rest = Flat(Assert.Single(match.Balls).Transform.Position);

        // Pressed off the screen and dragged around it; pressed on the ball and let go off the screen; pressed in
        // the platform's band and dragged off it; two fingers, one of them stray.
        Press(match, stray, stray * 0.5f, stray);
        Press(match, match.Host.WorldToScreen(rest), stray, stray);
        match.Step(5);
        Press(match, match.Host.WorldToScreen(new Vector2(0.5f, -4.7f)), stray, stray);
        match.Host.TouchBegin(1, stray);
        match.Host.TouchBeginAtWorld(0, new Vector2(-1f, -4.7f));
        match.Step();
        match.Host.TouchEnd(1, stray);
        match.Host.TouchEndAtWorld(0, new Vector2(-1f, -4.7f));
        match.LaunchRestingBalls();
        match.StepSeconds(3f);

        foreach (var ball in match.Balls)
        {
            var position = Flat(ball.Transform.Position);
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y), $"A touch {where} put a ball at {position}.");
        }
        var platform = match.ActivePlatformMover;
        Assert.True(float.IsFinite(platform.Transform.Position.X), $"A touch {where} put the platform at {platform.Transform.Position}.");
        Assert.InRange(platform.Transform.Position.X, -platform.maxXMovement - 1e-3f, platform.maxXMovement + 1e-3f);
        Assert.Null(MatchInvariants.Counters(match.Host));

        // The screens still answer.
        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
    }

    [Fact]
    public void Taps_in_the_bars_beside_a_wide_window_reach_nothing_and_the_screens_still_answer()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Host.Runtime.Screen.Resize(1920, 1080);
        var viewport = match.Host.Runtime.Screen.Viewport;
        var inBar = new Vector2(viewport.X / 2f, 1000f);

        // The bars lie outside the canvas: neither the pause button at the top right nor anything else is there.
        Press(match, new Vector2(viewport.X + viewport.Z + 50f, 60f), new Vector2(viewport.X + viewport.Z + 50f, 60f));
        Press(match, inBar, inBar + new Vector2(0f, 40f), inBar);
        Assert.Equal(1f, match.Time.TimeScale);
        Assert.Equal("no tab open", MatchInvariants.OpenTabs(match.Host));

        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
    }

    /// <summary>A touch pressed at the first point, moved through the rest, released at the last, a frame each.</summary>
    private static void Press(GameplayMatch match, Vector2 first, params Vector2[] then)
    {
        match.Host.TouchBegin(0, first);
        match.Step();
        foreach (var point in then)
        {
            match.Host.TouchMove(0, point);
            match.Step();
        }
        match.Host.TouchEnd(0, then.Length > 0 ? then[^1] : first);
        match.Step();
    }

    private static void AssertDrawListFinite(HeadlessHost host)
    {
        var entries = new List<UIDrawEntry>();
        host.Runtime.UI.BuildDrawList(entries);
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var screen = host.Runtime.UI.CanvasToScreen(entry.Rect);
            Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y) && float.IsFinite(screen.Z) && float.IsFinite(screen.W),
                $"{entry.Source} is drawn at {screen}.");
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
