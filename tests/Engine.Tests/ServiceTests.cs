/*
 * Checks the services a runtime offers to game code: random numbers, touch input, the camera and
 * screen, the clock and the log. The random and log tests work on objects they create directly,
 * while the others drive a headless host and read the state after each step. ClockProbe copies the
 * time values seen inside its hooks, and MemorySink keeps the lines a log passes on, so both can
 * be checked afterwards.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void Integer_draws_stay_in_their_half_open_range_and_reach_every_value()
    {
        var random = new SharedRandom(7);
        var seen = new int[5];
        for (var i = 0; i < 5000; i++)
            seen[random.Range(0, 5)]++;
        // Each of the five values is expected about 1000 times in 5000 draws, with 150 allowed
        // either way. The fixed seed makes the outcome repeatable.
        Assert.All(seen, count => Assert.InRange(count, 850, 1150));
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(3, random.Range(3, 3));
        // The upper bound is excluded, so -2 is the only possible result.
        Assert.InRange(random.Range(-2, -1), -2, -2);
    }

    [Fact]
    public void Float_draws_cover_their_closed_range_and_a_seed_replays_the_same_sequence()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        // Each starts at the opposite end of the range, so the first draw replaces both unless it
        // lies on a bound.
        float min = 1, max = 0;
        for (var i = 0; i < 10_000; i++)
        {
            var x = a.Range(0f, 1f);
            // Both generators must be drawn in step; an extra draw from one would shift its
            // sequence against the other.
            Assert.Equal(x, b.Range(0f, 1f));
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        Assert.Equal(-0.25f, a.Range(-0.25f, -0.25f));
        Assert.NotEqual(new SharedRandom(1).NextUInt(), new SharedRandom(2).NextUInt());
    }

    [Fact]
    public void Touches_get_phases_per_frame_and_a_tap_between_frames_is_seen_began_then_ended()
    {
        var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.RequestTracking();

        host.TouchBegin(0, new Vector2(10f, 20f));
        host.TouchMove(0, new Vector2(12f, 20f));
        host.Step();
        // The press and the move came before the same frame, so they merge into one touch that has
        // just begun, at the moved position.
        Assert.Equal(new Touch(0, new Vector2(12f, 20f), TouchPhase.Began), input.GetTouch(0));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        host.TouchMove(0, new Vector2(30f, 20f));
        host.TouchBegin(1, new Vector2(1f, 1f));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        host.TouchEnd(0, new Vector2(31f, 20f));
        host.Step();
        // An ended touch stays readable for this one frame and is gone in the next.
        Assert.Equal(new Touch(0, new Vector2(31f, 20f), TouchPhase.Ended), input.GetTouch(0));
        host.Step();
        Assert.Equal(1, input.TouchCount);
        // Indices close up when a touch leaves: finger 1 moves to index 0, so a finger is known by
        // its Id and not by its index.
        Assert.Equal(1, input.GetTouch(0).Id);

        // Pressed and released between two frames.
        host.TouchBegin(2, new Vector2(5f, 5f));
        host.TouchEnd(2, new Vector2(5f, 5f));
        host.Step();
        // Both events were waiting, but a frame shows only the beginning; the end is held over to
        // the next, so a quick tap is not lost.
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1).Phase);
        host.Step();
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Touches_read_empty_until_someone_asks_for_them()
    {
        var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.TouchBegin(0, Vector2.One);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        // The touch is recorded even while nobody tracks it, so a request makes it visible at
        // once, without another step.
        Assert.Equal(1, input.RawTouches.Length);
        input.RequestTracking();
        Assert.Equal(1, input.TouchCount);
        input.ReleaseTracking();
        // A release without a matching request is tolerated, and touches still read as empty.
        input.ReleaseTracking();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    /// <summary>
    /// A size of 5 is half the view height, so the view is 10 high and 10 * 540 / 960 = 5.625 wide,
    /// which puts its edges at 2.8125 and 5. Screen y grows downwards and world y upwards. At 1920
    /// by 1080 the playfield is 607.5 pixels wide, so the left bar takes (1920 - 607.5) / 2 =
    /// 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270f, 480f, 0f, 0f)]
    [InlineData(540, 960, 0f, 960f, -2.8125f, -5f)]
    [InlineData(540, 960, 540f, 0f, 2.8125f, 5f)]
    // A wide window: bars left and right, the playfield keeps its aspect.
    [InlineData(1920, 1080, 960f, 540f, 0f, 0f)]
    [InlineData(1920, 1080, 656.25f, 1080f, -2.8125f, -5f)]
    // A tall window: bars above and below.
    [InlineData(540, 1200, 270f, 120f, 0f, 5f)]
    public void The_camera_converts_screen_to_world_through_the_letterboxed_viewport(int width, int height, float sx, float sy, float wx, float wy)
    {
        var host = new HeadlessHost(width, height);
        var camera = host.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;

        var world = camera.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Same(camera, host.Runtime.MainCamera);
        Assert.Equal(5.625f, camera.ViewWidth, 3);
    }

    [Fact]
    public void A_window_resized_to_nothing_keeps_conversions_finite()
    {
        var screen = new Screen(0, 0);
        // Both components must stay above zero even when the window has no area.
        Assert.True(screen.Viewport.Z > 0 && screen.Viewport.W > 0);
        var host = new HeadlessHost(0, 0);
        var camera = host.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        var world = camera.ScreenToWorld(new Vector2(100f, 100f));
        Assert.True(float.IsFinite(world.X) && float.IsFinite(world.Y));
    }

    [Fact]
    public void Frame_time_is_scaled_real_time_is_not_and_the_step_length_holds_inside_physics_steps()
    {
        var host = new HeadlessHost();
        var samples = host.ActiveScene.CreateObject("clock").AddComponent<ClockProbe>();
        host.Step(1, 0.05f);
        Assert.Equal(0.05f, samples.Frame, 5);
        // Inside a physics step DeltaTime reads the fixed step length, whatever the length of the
        // frame.
        Assert.All(samples.Physics, dt => Assert.Equal(Time.DefaultFixedDeltaTime, dt));
        host.Time.TimeScale = 0f;
        host.Step(1, 0.05f);
        Assert.Equal(0f, samples.Frame);
        Assert.Equal(0.05f, samples.Unscaled, 5);
        // Game time counts only the first frame, as the second ran at scale zero; real time counts
        // both, 0.05 + 0.05.
        Assert.Equal(0.05d, host.Time.TimeSinceStart, 5);
        Assert.Equal(0.10d, host.Time.RealTimeSinceStart, 5);
    }

    private sealed class ClockProbe : Component
    {
        /// <summary>
        /// Overwritten each frame, so it holds the latest value, while Physics collects one entry
        /// per physics step.
        /// </summary>
        public float Frame;
        public float Unscaled;
        public List<float> Physics { get; } = new();

        protected override void OnFrame()
        {
            Frame = Time.DeltaTime;
            Unscaled = Time.UnscaledDeltaTime;
        }

        protected override void OnPhysicsStep() => Physics.Add(Time.DeltaTime);
    }

    [Fact]
    public void Log_lines_reach_every_sink_and_the_most_recent_are_kept_in_order()
    {
        var log = new Log(keep: 3);
        var sink = new MemorySink();
        log.AddSink(sink);
        foreach (var line in new[] { "a", "b", "c", "d" })
            log.Line(line);
        // With room for three, the fourth line pushes out "a". The sink and the written count are
        // not bound by that limit.
        Assert.Equal(["b", "c", "d"], log.Recent);
        Assert.Equal(["a", "b", "c", "d"], sink.Lines);
        Assert.Equal(4, log.LinesWritten);
    }

    [Fact]
    public void An_interpolated_line_is_formatted_invariantly_and_costs_nothing_once_warm()
    {
        var log = new Log(keep: 8);
        // 4.996 is chosen because it rounds up to 5.00 at two decimals.
        var v = new System.Numerics.Vector2(-5f, 4.996f);
        log.Line($"Launching ball with calculated velocity of ({v.X:0.00}, {v.Y:0.00})");
        Assert.Equal("Launching ball with calculated velocity of (-5.00, 5.00)", log.Recent[^1]);

        // The line logged above has already used the formatting once. The thousand lines, far more
        // than the eight kept, must then allocate nothing.
        Assert.Equal(0, AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
                log.Line($"calculated velocity is ({v.X + i:0.00}, {v.Y:0.00}) frame {i}");
        }));
        // The last pass has i = 999, so x is -5 + 999 = 994.
        Assert.Equal("calculated velocity is (994.00, 5.00) frame 999", log.Recent[^1]);
        Assert.True(log.Contains("(994.00, 5.00)"));
    }

    [Fact]
    public void Debug_lines_reach_only_the_sinks_that_hear_them_and_are_kept_like_any_line()
    {
        var log = new Log(keep: 8);
        var console = new MemorySink();
        var file = new MemorySink();
        log.AddSink(console, hearsDebug: false);
        // A sink hears debug lines unless told otherwise, so this one receives both lines and the
        // console only the second.
        log.AddSink(file);
        var v = new System.Numerics.Vector2(2f, 8f);

        log.Debug($"calculated velocity is ({v.X:0.00}, {v.Y:0.00})");
        log.Line("Launching ball with calculated velocity of (2.00, 8.00)");

        Assert.Equal(["Launching ball with calculated velocity of (2.00, 8.00)"], console.Lines);
        Assert.Equal(["calculated velocity is (2.00, 8.00)", "Launching ball with calculated velocity of (2.00, 8.00)"], file.Lines);
        Assert.True(log.Contains("calculated velocity is (2.00, 8.00)"));
    }

    private sealed class MemorySink : ILogSink
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// A span cannot be stored in a list, so the line is copied into a string of its own.
        /// </summary>
        public void Write(ReadOnlySpan<char> line) => Lines.Add(line.ToString());
    }
}
