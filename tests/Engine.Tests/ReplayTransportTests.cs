/*
 * Records 300 frames of a finger circling, then drives a ReplayTransport over that recording the
 * way a viewer's window would. The transport gets its sessions from a factory, so going back can
 * start a fresh session, which the tests count through SessionChanged. What is shown at a frame is
 * judged by comparing its InputJournal lines with those of a separate ReplaySession played
 * straight to that frame. Build sets up both the recorded runtime and the replayed ones, because
 * the journals only compare when the scenes are alike.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>Watching a replay: speed, pause, a frame on and a frame back, the end.</summary>
public class ReplayTransportTests
{
    private const float FrameTime = 1f / 60f;
    private const int RecordedFrames = 300;

    /// <summary>Five seconds of a finger going round, recorded.</summary>
    private static Replay Recorded()
    {
        using var host = new HeadlessHost(seed: 9);
        Build(host.Runtime);
        host.Runtime.Input.Press(0, new Vector2(100, 100));
        for (var i = 0; i < RecordedFrames; i++)
        {
            // A tenth of a radian at radius 50 moves the finger about 5 pixels a frame, so
            // neighbouring frames carry different input.
            host.Runtime.Input.Move(0, new Vector2(100 + 50 * MathF.Cos(i * 0.1f), 100 + 50 * MathF.Sin(i * 0.1f)));
            host.Step(1, FrameTime);
        }
        return Replay.FromBytes(host.Runtime.Recorder.TakeReplay().ToBytes());
    }

    private static void Build(Runtime runtime)
    {
        runtime.Scenes.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        runtime.Scenes.ActiveScene.CreateObject("Journal").AddComponent<InputJournal>();
    }

    private static ReplayTransport Watching(Replay replay) => new(() => new ReplaySession(replay, Build));

    private static List<string> JournalOf(ReplaySession session) => session.Runtime.FindFirst<InputJournal>()!.Lines;

    [Theory]
    [InlineData(1, false, 30)]
    [InlineData(2, false, 60)]
    [InlineData(4, false, 120)]
    [InlineData(4, true, 0)]
    public void Half_a_second_of_watching_plays_the_frames_it_covers_at_the_speed(int speed, bool paused, int frames)
    {
        using var transport = Watching(Recorded());
        transport.SetSpeed(speed);
        transport.Paused = paused;

        // Thirty window frames of a sixtieth of a second.
        for (var i = 0; i < 30; i++)
            transport.Advance(FrameTime);

        // At speed 2, thirty steps of 1/60 s cover 60 frames. One frame fewer is accepted, as
        // summed times can land just under a frame's edge.
        Assert.InRange(transport.Frame, frames - 1, frames);
        Assert.Equal(transport.Frame * (double)FrameTime, transport.Elapsed, 6);
    }

    [Fact]
    public void A_frame_on_and_a_frame_back_show_the_match_as_it_stood_at_those_frames()
    {
        var replay = Recorded();
        using var transport = Watching(replay);
        var changes = 0;
        transport.SessionChanged += _ => changes++;
        for (var i = 0; i < 20; i++)
            transport.Advance(FrameTime);
        transport.Paused = true;

        // Stepping works while paused: from frame 20, on to 21 and back to 20, with one new
        // session for the step back.
        transport.StepOn();
        var at = transport.Frame;
        transport.StepBack();

        Assert.Equal((at - 1, 1), (transport.Frame, changes));
        using var fresh = new ReplaySession(replay, Build);
        while (fresh.Frame < at - 1)
            fresh.PlayFrame();
        Assert.Equal(JournalOf(fresh), JournalOf(transport.Session));
        Assert.Equal((at - 1) * (double)FrameTime, transport.Elapsed, 6);
    }

    [Fact]
    public void At_the_last_frame_it_stops_paused()
    {
        using var transport = Watching(Recorded());
        transport.SetSpeed(4);

        // At speed 4 the 300 frames need about 75 advances; the limit of 200 makes a transport
        // that never ends fail instead of hanging.
        for (var i = 0; i < 200 && !transport.AtEnd; i++)
            transport.Advance(FrameTime);
        transport.Advance(1.0);

        Assert.True(transport.AtEnd && transport.Paused);
        Assert.Equal(RecordedFrames, transport.Frame);
    }

    [Theory]
    [InlineData(40, 250, false)]
    [InlineData(250, 40, false)]
    [InlineData(250, 40, true)]
    [InlineData(120, 0, true)]
    public void Going_to_a_frame_on_or_back_shows_the_match_as_it_stood_there_and_keeps_paused_or_playing(int from, int to, bool paused)
    {
        var replay = Recorded();
        using var transport = Watching(replay);
        var changes = 0;
        transport.SessionChanged += _ => changes++;
        while (transport.Frame < from)
            transport.StepOn();
        transport.Paused = paused;

        transport.SeekTo(to);
        var advances = 0;
        // A seek is carried out by later Advance calls. The loop must stop as soon as it is done,
        // since one more Advance while playing would move past the target.
        while (transport.IsSeeking)
        {
            Assert.True(++advances < 1000, "Going to the frame never got there.");
            transport.Advance(FrameTime);
        }

        // Back, the match is played again from its start; on, the one shown plays on.
        Assert.Equal((to, paused, to < from ? 1 : 0), (transport.Frame, transport.Paused, changes));
        Assert.Equal(to * (double)FrameTime, transport.Elapsed, 6);
        using var fresh = new ReplaySession(replay, Build);
        while (fresh.Frame < to)
            fresh.PlayFrame();
        Assert.Equal(JournalOf(fresh), JournalOf(transport.Session));
    }
}
