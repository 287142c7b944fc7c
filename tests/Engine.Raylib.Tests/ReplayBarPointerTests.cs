/*
 * Feeds ReplayBarPointer touches in window pixels and reads the outcome from the ReplayTransport
 * it steers. Points are chosen in the recorded screen's units from the bar's layout, and Take
 * converts them on the way in. Letting go on the track only starts a seek, so a test has to call
 * Finish before it reads the frame reached.
 */
using System.Numerics;

namespace Ostravel.Engine.Raylib.Tests;

/// <summary>The replay viewer's bar under the mouse: what each part does with a press, a drag and a release.</summary>
public sealed class ReplayBarPointerTests : IDisposable
{
    /// <summary>
    /// The length of the replay, so a share of the track times 240 is the frame expected there.
    /// </summary>
    private const int Frames = 240;

    // A window twice the recorded screen's size, with bars at the sides: the bar is hit where it is drawn.
    private static readonly Screen Recorded = new(360, 640);
    private static readonly ScreenRect Viewport = ScreenRect.FromViewport(Recorded.Viewport);
    private static readonly ScreenFit Fit = ScreenFit.Of(Recorded, 1400, 1280, ReplayBarLayout.HeightUnder(Viewport));
    private static readonly ReplayBarLayout Bar = ReplayBarLayout.Of(Viewport);

    private readonly ReplayTransport transport;
    private readonly ReplayBarPointer pointer;

    public ReplayBarPointerTests()
    {
        var replay = Record();
        // The transport takes a way to make sessions instead of one session, because going back
        // means playing the replay again from its start.
        transport = new ReplayTransport(() => new ReplaySession(replay, _ => { }));
        pointer = new ReplayBarPointer(transport);
    }

    public void Dispose() => transport.Dispose();

    // Four seconds of a runtime with nothing in it: the frames are all there is to go back and forth in.
    private static Replay Record()
    {
        // The host is disposed on return; the replay handed out is read back from bytes.
        using var host = new HeadlessHost(Recorded.Width, Recorded.Height, seed: 2);
        host.Step(Frames);
        return Replay.FromBytes(host.Runtime.Recorder.TakeReplay().ToBytes());
    }

    /// <summary>
    /// The last two values are the state after the click. A fresh transport runs at speed 1, so
    /// false and 1 mean that nothing happened.
    /// </summary>
    public static TheoryData<string, Func<ReplayBarLayout, Vector2>, bool, int> Presses => new()
    {
        { "pause", bar => bar.Icon.Centre, true, 1 },
        { "pause, at the bar's top edge", bar => new Vector2(bar.Icon.Centre.X, bar.Bar.Y + 0.5f), true, 1 },
        { "2×", bar => bar.Chip(1).Centre, false, 2 },
        { "4×", bar => bar.Chip(2).Centre, false, 4 },
        { "above the bar", bar => new Vector2(bar.Icon.Centre.X, bar.Bar.Y - 2f), false, 1 },
        { "the clock", bar => bar.Clock.Centre, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_on_pause_or_a_speed_does_that_and_one_off_the_controls_nothing(string part, Func<ReplayBarLayout, Vector2> where, bool pauses, int speed)
    {
        Click(where(Bar));

        Assert.Equal((pauses, speed, 0), (transport.Paused, transport.Speed, transport.Frame));
        Assert.False(transport.IsSeeking, part);
    }

    /// <summary>
    /// 0.75 of 240 frames is 180 and 0.5 is 120. The middle row clicks 0.8 of a knob's radius
    /// beyond the end and must be held to frame 240.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0f, 180)]
    [InlineData(1f, 0.8f, Frames)]   // just past the end, on the knob standing there
    [InlineData(0.5f, 0f, 120)]
    public void A_click_on_the_track_goes_to_the_frame_under_it_its_ends_included(float along, float knobsPast, int frame)
    {
        Click(OnTrack(along) + new Vector2(knobsPast * Bar.KnobRadius, 0f));
        Finish();

        Assert.Equal(frame, transport.Frame);
    }

    [Fact]
    public void A_click_back_near_the_start_plays_the_match_again_up_to_there()
    {
        Click(OnTrack(0.9f));
        Finish();
        // Counting starts after the first seek, to frame 216, so only the session change caused by
        // going back is counted.
        var changes = 0;
        transport.SessionChanged += _ => changes++;

        Click(OnTrack(0f) - new Vector2(0.8f * Bar.KnobRadius, 0f));
        Finish();

        Assert.Equal((0, 1), (transport.Frame, changes));
    }

    [Fact]
    public void The_knob_held_follows_the_mouse_and_where_it_is_let_go_the_replay_goes_on_or_back()
    {
        Press(OnTrack(0.1f));
        Move(OnTrack(0.4f));
        Assert.Equal(0.4f, pointer.HeldShare!.Value, 3);
        Assert.False(transport.IsSeeking, "The replay went off before the knob was let go.");
        // The point of release decides: 0.6 × 240 = 144, not the 96 of the last move.
        Release(OnTrack(0.6f));
        Finish();
        Assert.Null(pointer.HeldShare);
        Assert.Equal(144, transport.Frame);

        // The knob now stands at 0.6; letting go at 0.25 leads back to frame 60 without a move in
        // between.
        Press(OnTrack(0.6f));
        Release(OnTrack(0.25f));
        Finish();
        Assert.Equal(60, transport.Frame);
    }

    [Fact]
    public void A_knob_whose_mouse_went_astray_goes_back_and_the_replay_stays()
    {
        Press(OnTrack(0.3f));
        Move(OnTrack(0.8f));
        // A cancelled touch drops the held share without seeking, so the frame stays 0 and does
        // not become 192.
        Take(OnTrack(0.8f), TouchPhase.Cancelled);

        Assert.Null(pointer.HeldShare);
        Assert.False(transport.IsSeeking);
        Assert.Equal(0, transport.Frame);
    }

    private static Vector2 OnTrack(float along) =>
        new(Bar.Track.X + Bar.Track.Width * along, Bar.Track.Y + Bar.Track.Height / 2f);

    private void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    private void Press(Vector2 at) => Take(at, TouchPhase.Began);

    private void Move(Vector2 at) => Take(at, TouchPhase.Moved);

    private void Release(Vector2 at) => Take(at, TouchPhase.Ended);

    // One window frame in which the mouse (touch 0) did this, read by the bar; the replay itself stands still.
    private void Take(Vector2 at, TouchPhase phase) =>
        pointer.Take([new Touch(PointerTracker.MouseTouchId, ToWindow(at), phase)], Fit, Viewport);

    /// <summary>
    /// Advances by no time, so only the seek makes progress. The limit turns a seek that never ends
    /// into a failed test instead of a hang.
    /// </summary>
    private void Finish()
    {
        for (var i = 0; transport.IsSeeking; i++)
        {
            Assert.True(i < 1000, "Going to the frame never got there.");
            transport.Advance(0);
        }
    }

    /// <summary>
    /// The offset is in window pixels, so it is added after scaling.
    /// </summary>
    private static Vector2 ToWindow(Vector2 screen) => Fit.Offset + screen * Fit.Scale;
}
