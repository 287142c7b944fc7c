/*
 * Drives the rewarded-video overlay on a headless host, with no window. Each test first requests a
 * video, steps past the request delay to receive its id, and shows it; only then does the overlay
 * have something to draw or to take input for. Input tests feed the overlay presses and releases
 * and compare the callbacks that the video raised. Drawing tests record quads or text through a
 * batch and measure them against the overlay's own layout. Time moves only when a test steps the
 * host, so a video stays where it is between steps.
 */
using System.Diagnostics;
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class RewardedVideoOverlayTests
{
    /// <summary>
    /// Gives a host whose one-second video has just opened, the overlay over it, and the list its
    /// callbacks write to. The list fills in the order the callbacks run, so comparing it whole
    /// also proves that nothing extra, such as a reward or an error, was raised.
    /// </summary>
    private static (HeadlessHost Host, RewardedVideoOverlay Overlay, List<string> Events) ShowingVideo()
    {
        var host = new HeadlessHost();
        var videos = host.Runtime.RewardedVideos;
        videos.RequestDelay = 0.1f;
        videos.VideoLength = 1f;
        var events = new List<string>();
        string? id = null;
        videos.Request("test", r => id = r.ResponseId, _ => { });
        // The id arrives through the request's callback once the 0.1 second delay has passed; 0.2
        // seconds leaves room for it. Without this step id would still be null when Show is
        // called.
        host.StepSeconds(0.2f);
        videos.Show(id!, _ => events.Add("opened"), () => events.Add("rewarded"), () => events.Add("closed"), _ => events.Add("error"));
        // The step lets "opened" reach the list before the test begins, while using up little of
        // the video's second.
        host.Step();
        return (host, new RewardedVideoOverlay(host.Runtime), events);
    }

    /// <summary>
    /// Asks the overlay for the control's rectangle under the current viewport, so the taps follow
    /// the control if its layout changes.
    /// </summary>
    private static Vector2 CloseCentre(HeadlessHost host) =>
        RewardedVideoOverlay.CloseControl(ScreenRect.FromViewport(host.Runtime.Screen.Viewport)).Centre;

    [Fact]
    public void A_tap_on_the_close_control_closes_the_video_early_and_elsewhere_does_nothing()
    {
        var (host, overlay, events) = ShowingVideo();
        // The arguments are pressed, released and position. True means the overlay has taken the
        // input, which it does for a tap anywhere while the video shows.
        Assert.True(overlay.HandleInput(true, false, new Vector2(100f, 500f)));
        Assert.True(overlay.HandleInput(false, true, new Vector2(100f, 500f)));
        Assert.True(overlay.IsShowing);

        // Pressed on the control, slid off and let go: no close either.
        overlay.HandleInput(true, false, CloseCentre(host));
        overlay.HandleInput(false, true, new Vector2(100f, 500f));
        Assert.True(overlay.IsShowing);

        overlay.HandleInput(true, false, CloseCentre(host));
        overlay.HandleInput(false, true, CloseCentre(host));
        host.Step();
        Assert.False(overlay.IsShowing);
        // No "rewarded" between the two: closing early earns nothing.
        Assert.Equal(["opened", "closed"], events);
        // With the video gone the same tap is refused, which leaves it for the game.
        Assert.False(overlay.HandleInput(true, false, CloseCentre(host)));
    }

    /// <summary>
    /// The window's button edges over a video, frame by frame ("|" ends a frame), each a press or a release on the
    /// close control or off it, handed out as the desktop input hands them (to the video while it shows, else to
    /// the game): every click counts however short, and none made over the video reaches the game.
    /// </summary>
    [Theory]
    [InlineData("a click shorter than a frame", "press close, release close", true)]
    [InlineData("two quick clicks on the control in one frame", "press close, release close, press close, release close", true)]
    [InlineData("a press held for several frames", "press close | | | release close", true)]
    [InlineData("quick clicks elsewhere, then one on the control, all in one frame", "press off, release off, press off, release off, press close, release close", true)]
    [InlineData("a quick click elsewhere", "press off, release off", false)]
    [InlineData("pressed on the control and let go off it in one frame", "press close, release off", false)]
    [InlineData("pressed off the control and let go on it", "press off | release close", false)]
    public void Every_click_on_the_close_control_closes_the_video_however_short_and_the_game_hears_none(string story, string frames, bool closes)
    {
        var (host, overlay, events) = ShowingVideo();
        var edges = new InputEdges { IsFed = true };
        var pointer = new PointerTracker();
        var touches = 0;
        // Edge times are in stopwatch ticks, starting at 100 seconds. Each edge takes the next
        // tick, so edges within one frame still have distinct, rising times.
        var at = Stopwatch.Frequency * 100;
        void Frame()
        {
            // The overlay is offered the whole frame's edges first, and the game's pointer gets
            // them only if it declines. Delivering them regardless would let a click over the
            // video reach the game.
            if (!overlay.HandleInput(edges))
                edges.DeliverMouse(pointer, host.Runtime.Input);
            host.Step();
            touches += host.Runtime.Input.RawTouches.Length;
        }
        foreach (var frame in frames.Split('|'))
        {
            // Blank frames must yield no edges: "press close | | | release close" splits into four
            // frames, and the two middle ones trim to nothing and are dropped, leaving a button
            // simply held.
            foreach (var edge in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var (what, where) = (edge.Split(' ')[0], edge.Split(' ')[1]);
                edges.MouseButton(what == "press", where == "close" ? CloseCentre(host) : new Vector2(100f, 500f), at++);
            }
            Frame();
        }
        // The game takes the pointer back once the video has gone.
        Frame();

        Assert.True(closes == !overlay.IsShowing, story);
        // Whatever the number of clicks, "closed" appears once: the double click must not close
        // the video twice.
        Assert.Equal(closes ? ["opened", "closed"] : ["opened"], events);
        Assert.True(touches == 0, $"{story}: the game heard a click made over the video");
    }

    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(540f, 960f)]
    [InlineData(720f, 1600f)]
    public void The_video_s_parts_lie_inside_the_view_and_clear_of_each_other(float width, float height)
    {
        var view = new ScreenRect(0f, 0f, width, height);
        var layout = RewardedVideoOverlay.Layout(view);
        ScreenRect[] parts = [layout.Picture, layout.Track, layout.Caption, layout.Counter, layout.Close];
        string[] names = ["picture", "track", "caption", "seconds", "close"];
        // Starting b after a compares each pair once, ten pairs for five parts. The comparisons
        // are strict, so parts that merely share an edge do not count as overlapping.
        for (var a = 0; a < parts.Length; a++)
        {
            Assert.True(parts[a].X >= 0f && parts[a].Y >= 0f && parts[a].Right <= width && parts[a].Bottom <= height, $"The {names[a]} leaves the view.");
            for (var b = a + 1; b < parts.Length; b++)
            {
                var (r, q) = (parts[a], parts[b]);
                Assert.False(r.X < q.Right && q.X < r.Right && r.Y < q.Bottom && q.Y < r.Bottom, $"The {names[a]} overlaps the {names[b]}.");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_progress_bar_fills_from_where_its_language_reads_from(bool rightToLeft)
    {
        using var host = new HeadlessHost();
        var videos = host.Runtime.RewardedVideos;
        videos.RequestDelay = 0.1f;
        videos.VideoLength = 2f;
        videos.CaptionRightToLeft = rightToLeft;
        string? id = null;
        videos.Request("test", r => id = r.ResponseId, _ => { });
        host.StepSeconds(0.2f);
        videos.Show(id!, _ => { }, () => { }, () => { }, _ => { });
        // Half a second into a two-second video puts the bar near a quarter full.
        host.StepSeconds(0.5f);
        var progress = videos.Current!.Progress;
        var sink = new RecordingQuadSink();
        var batch = new QuadBatch(sink);
        var view = new ScreenRect(0f, 0f, 540f, 960f);
        var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), new GlyphBoxes()) { Viewport = view };
        batch.BeginFrame();
        new RewardedVideoOverlay(host.Runtime).Draw(context);
        batch.EndFrame();

        // The bar is found by its fill colour, and its extent is taken from the corners of all its
        // quads, since it may be drawn as several.
        var bar = sink.Quads.Where(q => DrawingRig.ColorOf(q) == Rgba32.From(Color.FromHex("#3E8EDE")))
            .SelectMany(q => new[] { q.TopLeft.X, q.TopRight.X, q.BottomLeft.X, q.BottomRight.X }).ToList();
        var track = RewardedVideoOverlay.Layout(view).Track;
        // A nearly empty or full bar would touch the expected end whichever way it filled, so the
        // progress must be well in between for the last check to mean anything.
        Assert.InRange(progress, 0.1f, 0.9f);
        Assert.Equal(track.Width * progress, bar.Max() - bar.Min(), 0.5f);
        Assert.Equal(rightToLeft ? track.Right : track.X, rightToLeft ? bar.Max() : bar.Min(), 0.5f);
    }

    [Fact]
    public void The_caption_is_the_videos_own_and_leaves_with_it()
    {
        using var host = new HeadlessHost();
        var videos = host.Runtime.RewardedVideos;
        videos.RequestDelay = 0.1f;
        videos.Caption = "watch to the end";
        string? id = null;
        videos.Request("test", r => id = r.ResponseId, _ => { });
        host.StepSeconds(0.2f);
        videos.Show(id!, _ => { }, () => { }, () => { }, _ => { });
        var overlay = new RewardedVideoOverlay(host.Runtime);
        // Keeps the strings instead of shaping them, so the caption can be compared as text.
        var text = new GlyphBoxes();
        var batch = new QuadBatch(new RecordingQuadSink());
        var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), text)
        {
            Viewport = new ScreenRect(0f, 0f, 540f, 960f),
        };
        void Draw()
        {
            // Text drawn earlier must go first, or the last check would find the caption of the
            // previous frame.
            text.Drawn.Clear();
            batch.BeginFrame();
            overlay.Draw(context);
            batch.EndFrame();
        }

        // A language switched while the video plays leaves its caption as it began.
        videos.Caption = "another caption";
        Draw();
        Assert.Contains(text.Drawn, d => d.Text == "watch to the end");
        Assert.DoesNotContain(text.Drawn, d => d.Text == "another caption");

        videos.Close();
        // The close is followed by a step before drawing, as in the tap test.
        host.Step();
        Draw();
        Assert.Empty(text.Drawn);
    }
}
