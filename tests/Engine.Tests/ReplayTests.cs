using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>Recording what reached the game and playing it back into a fresh runtime.</summary>
public class ReplayTests
{
    private sealed class ListLogSink(List<string> lines) : ILogSink
    {
        public void Write(ReadOnlySpan<char> line) => lines.Add(line.ToString());
    }

    /// <summary>Asks for a video when Enter goes down and shows it once it is there, as the game does on a button.</summary>
    private sealed class VideoAsker : Component
    {
        private string? response;

        protected override void OnFrame()
        {
            if (Runtime.Keys.WasPressed(Key.Enter))
                Runtime.RewardedVideos.Request("revive", r => response = r.ResponseId, _ => { });
            if (response == null)
                return;
            Runtime.RewardedVideos.Show(response, _ => { }, () => { }, () => { }, _ => { });
            response = null;
        }
    }

    /// <summary>Writes down what the generator and the clocks give each frame, which a replay must give again; Space pauses and plays on.</summary>
    private sealed class Dice : Component
    {
        public List<string> Lines { get; } = new();

        protected override void OnFrame()
        {
            if (Runtime.Keys.WasPressed(Key.Space))
                Time.TimeScale = 1f - Time.TimeScale;
            Lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Time.FrameCount} {Runtime.Random.Range(0, 1000)} {Time.TimeSinceStart:R} {Time.RealTimeSinceStart:R} {Time.TimeScale}"));
        }
    }

    /// <summary>A scene in the build, as a game has them: the camera, the video asker, the journal and the dice.</summary>
    private static int AddMatchScene(HeadlessHost host) => host.AddScene("Match", scene =>
    {
        scene.CreateObject("Camera").AddComponent<Camera>();
        scene.CreateObject("Asker").AddComponent<VideoAsker>();
        scene.CreateObject("Journal").AddComponent<InputJournal>();
        scene.CreateObject("Dice").AddComponent<Dice>();
    });

    [Fact]
    public void A_match_from_a_later_scene_load_plays_back_alone_into_a_fresh_runtime_with_what_was_held_across_the_load()
    {
        using var recorded = new HeadlessHost(seed: 8);
        var pad = new ScriptedPadSource();
        recorded.Runtime.Pad.Source = pad;
        var videos = recorded.Runtime.RewardedVideos;
        videos.FillRate = 0.5f;
        var scene = AddMatchScene(recorded);
        recorded.LoadScene(scene);
        recorded.Step(20);
        // Across the load: a finger and a key held, a video asked for and not yet answered, the game paused.
        recorded.PressKey(Key.Enter);
        recorded.Step();
        recorded.ReleaseKey(Key.Enter);
        recorded.Runtime.Input.Press(2, new Vector2(50, 60));
        recorded.PressKey(Key.Left);
        pad.Connect();
        pad.Hold(PadButton.South);
        pad.Tilt(PadStick.Right, new Vector2(0.3f, -0.71f));
        recorded.Step(3, FrameTicks.ToSeconds(170));
        recorded.PressKey(Key.Space);
        recorded.Step();
        recorded.ReleaseKey(Key.Space);
        recorded.Step();
        recorded.LoadScene(scene);
        var loadedAfter = recorded.Time.FrameCount;
        recorded.Step(40, FrameTicks.ToSeconds(170));
        recorded.PressKey(Key.Space);
        recorded.Step();
        recorded.ReleaseKey(Key.Space);
        recorded.Runtime.Input.Release(2, new Vector2(55, 60));
        recorded.ReleaseKey(Key.Left);
        pad.Release(PadButton.South);
        recorded.Step();
        pad.Disconnect();
        for (var i = 0; i < 4; i++)
        {
            // More videos asked for: the answers and their numbers follow on from the run's.
            recorded.PressKey(Key.Enter);
            recorded.Step();
            recorded.ReleaseKey(Key.Enter);
            recorded.Step(60);
            if (videos.Current != null)
                recorded.CloseVideoEarly();
        }

        var replay = Replay.FromBytes(recorded.Runtime.Recorder.TakeMatchReplay()!.ToBytes());

        Assert.True(replay.StartsMidRun);
        Assert.Equal(recorded.Time.FrameCount - loadedAfter, replay.FrameCount);
        using var played = new HeadlessHost(seed: replay.Seed);
        var player = new ReplayPlayer(played.Runtime, replay);
        played.LoadScene(AddMatchScene(played));
        while (played.StepReplay(player)) { }
        Assert.Equal(recorded.Runtime.FindFirst<InputJournal>()!.Lines, played.Runtime.FindFirst<InputJournal>()!.Lines);
        Assert.Equal(recorded.Runtime.FindFirst<Dice>()!.Lines, played.Runtime.FindFirst<Dice>()!.Lines);
        var journal = recorded.Runtime.FindFirst<InputJournal>()!.Lines;
        Assert.Contains("touch 2 Stationary", journal[0]);
        Assert.Contains("key Left False/False/True", journal[0]);
        // A button held across the load is held, not pressed, in the replay's first frame as in the run's.
        Assert.Contains("button South False/False/True", journal[0]);
        Assert.Contains(journal, line => line.Contains("pad False/True"));
        Assert.Contains(journal, line => line.Contains(" video "));
    }

    private static (HeadlessHost Host, InputJournal Journal) Scene(int seed = 5, bool journal = true)
    {
        var host = new HeadlessHost(seed: seed);
        host.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        host.ActiveScene.CreateObject("Asker").AddComponent<VideoAsker>();
        return (host, journal ? host.ActiveScene.CreateObject("Journal").AddComponent<InputJournal>() : null!);
    }

    /// <summary>A run that touches every kind of input a recording keeps, between frames as a backend reports it.</summary>
    private static void Play(HeadlessHost host)
    {
        var input = host.Runtime.Input;
        var videos = host.Runtime.RewardedVideos;
        host.Step(3);
        // A finger down on a whole pixel, dragged through fractions, lifted; a second finger meanwhile.
        input.Press(0, new Vector2(100, 200));
        host.Step(1, FrameTicks.ToSeconds(167));
        for (var i = 1; i <= 5; i++)
        {
            input.Move(0, new Vector2(100 + i * 3.37f, 200 - i * 0.5f));
            if (i == 2)
                input.Press(40, new Vector2(-0f, 1e7f));
            host.Step(1, FrameTicks.ToSeconds(166 + i % 2));
        }
        input.Release(0, new Vector2(117, 197.5f));
        input.Cancel(40);
        host.Step(2);
        // A tap between two frames, and a finger pressed and lifted with nothing in between.
        input.Press(3, new Vector2(5, 5));
        input.Release(3, new Vector2(5, 5));
        host.Step(4, 0.25f);
        // Keys: held and let go, tapped between frames, let go and pressed again between frames.
        host.PressKey(Key.Space);
        host.Step(2, 0f);
        host.ReleaseKey(Key.Space);
        host.PressKey(Key.Left);
        host.ReleaseKey(Key.Left);
        host.Step();
        host.PressKey(Key.Right);
        host.Step();
        host.ReleaseKey(Key.Right);
        host.PressKey(Key.Right);
        host.ReleaseKey(Key.Right);
        host.Step();
        // A pad plugged in, its buttons and sticks moved, one button pressed and let go between frames (unheard, as
        // a pad is read once a frame), and pulled out with a button held.
        var pad = new ScriptedPadSource();
        host.Runtime.Pad.Source = pad;
        host.Step();
        pad.Connect();
        host.Step();
        pad.Hold(PadButton.DpadLeft);
        pad.Tilt(PadStick.Left, new Vector2(-1f, 0.25f));
        host.Step(2);
        pad.Tilt(PadStick.Right, new Vector2(0.123f, -0.987f));
        pad.Release(PadButton.DpadLeft);
        pad.Hold(PadButton.Start);
        host.Step();
        pad.Hold(PadButton.RightShoulder);
        pad.Release(PadButton.RightShoulder);
        host.Step();
        pad.Disconnect();
        host.Step();
        pad.Connect();
        pad.Hold(PadButton.East);
        host.Step();
        // The window goes away and comes back, is resized, and the video service changes its mind.
        host.SendToBackground();
        host.Step(5);
        host.BringToForeground();
        host.Runtime.Screen.Resize(720, 1280);
        videos.RequestDelay = 0.1f;
        host.Step(2);
        // The game asks for a video and shows it; the player closes it early.
        host.PressKey(Key.Enter);
        host.StepUntil(() => videos.Current != null);
        host.Step(10);
        host.CloseVideoEarly();
        host.Step(3);
        host.Quit();
    }

    [Fact]
    public void Every_input_a_frame_took_plays_back_the_same_into_a_fresh_runtime()
    {
        var (recorded, original) = Scene();
        Play(recorded);
        var replay = Replay.FromBytes(recorded.Runtime.Recorder.TakeReplay().ToBytes());

        var (played, copy) = Scene(replay.Seed);
        var player = new ReplayPlayer(played.Runtime, replay);
        while (played.StepReplay(player)) { }

        Assert.Equal(recorded.Time.FrameCount, replay.FrameCount);
        Assert.Equal(original.Lines, copy.Lines);
        Assert.Contains(original.Lines, line => line.Contains("touch 40 Cancelled"));
        Assert.Contains(original.Lines, line => line.Contains("pad False/False <-1, 0.25000763> <0, 0> button DpadLeft True/False/True"));
        Assert.Contains(original.Lines, line => line.Contains("pad False/True"));
        Assert.Contains(original.Lines, line => line.Contains("video"));
        Assert.Equal("quit", original.Lines[^1]);
        // A replay played back records itself again to the same bytes.
        Assert.Equal(replay.ToBytes(), played.Runtime.Recorder.TakeReplay().ToBytes());
    }

    [Fact]
    public void The_header_keeps_the_version_seed_settings_and_files_and_refuses_names_a_file_could_not_hold()
    {
        var (host, _) = Scene(seed: -12);
        host.Runtime.Application.Version = "3.1.4";
        host.Runtime.Application.Build = "5e1f0c";
        var recorder = host.Runtime.Recorder;
        recorder.SetSetting("demo-balls", "8");
        recorder.AttachFile("save", [1, 2, 3]);
        host.Step(30);

        var replay = Replay.FromBytes(recorder.TakeReplay().ToBytes());

        // The build goes with the version: two builds of one version may play differently.
        Assert.Equal(("3.1.4+5e1f0c", -12, 30), (replay.Version, replay.Seed, replay.FrameCount));
        Assert.Equal("8", replay.Settings["demo-balls"]);
        Assert.Equal([1, 2, 3], replay.Files["save"]);
        Assert.Equal((540, 960), replay.FirstScreen);
        Assert.Equal(0.5, replay.Duration, 3);
        Assert.Throws<ArgumentException>(() => recorder.SetSetting("Ostravel.Core.GameStatus", "x"));
        Assert.Throws<ArgumentException>(() => recorder.AttachFile("../save", []));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "empty", _ => [], "not a replay of this game" },
        { "another file", _ => "{\"format\":\"ostravel-bricks-save\"}"u8.ToArray(), "not a replay of this game" },
        { "cut in the header line", b => b[..10], "not a replay of this game" },
        { "cut after the header line", b => b[..(Replay.Magic.Length + 1)], "cut short" },
        { "cut in half", b => b[..(b.Length / 2)], "checksum does not match" },
        { "last byte gone", b => b[..^1], "checksum does not match" },
        { "a byte flipped in the body", b => Flip(b, b.Length - 20), "checksum does not match" },
        { "another format version", b => Flip(b, Replay.Magic.Length, 1), "format version 0" },
        { "extra bytes at the end", b => [.. b, 0x42, 0x42], "checksum does not match" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_truncated_or_foreign_file_is_refused_in_one_line(string damage, Func<byte[], byte[]> harm, string says)
    {
        var bytes = harm(RecordedBytes());

        var refusal = Assert.Throws<ReplayFileException>(() => Replay.FromBytes(bytes));

        Assert.Contains(says, refusal.Message);
        Assert.DoesNotContain('\n', refusal.Message);
        Assert.False(string.IsNullOrWhiteSpace(refusal.Message), damage);
    }

    [Fact]
    public void Random_damage_anywhere_in_a_file_is_always_refused_never_played_half_or_crashed_on()
    {
        var whole = RecordedBytes();
        var random = new Random(21);
        for (var i = 0; i < 400; i++)
        {
            var bytes = (byte[])whole.Clone();
            var at = random.Next(bytes.Length);
            if (i % 3 == 0)
                bytes = bytes[..at];
            else
                bytes[at] ^= (byte)(1 << random.Next(8));
            try
            {
                Replay.FromBytes(bytes);
                Assert.Fail($"Damage {i} at byte {at} was read as a replay.");
            }
            catch (ReplayFileException)
            {
            }
        }
    }

    [Fact]
    public void More_application_events_between_two_frames_than_a_frame_holds_stop_the_recording_in_one_line_not_the_game()
    {
        var (host, _) = Scene();
        var lines = new List<string>();
        host.Log.AddSink(new ListLogSink(lines));
        host.Step(3);
        for (var i = 0; i < 300; i++)
            host.SendFocus(i % 2 == 0);
        host.Step(3);

        Assert.False(host.Runtime.Recorder.Enabled);
        Assert.Single(lines, line => line.StartsWith("Recording of the match stops: more than", StringComparison.Ordinal));
        Assert.Equal(3, Replay.FromBytes(host.Runtime.Recorder.TakeReplay().ToBytes()).FrameCount);
    }

    [Fact]
    public void Recording_a_steady_frame_allocates_nothing()
    {
        var (host, _) = Scene(journal: false);
        var input = host.Runtime.Input;
        input.Press(0, new Vector2(10, 10));
        host.Step(10);
        var x = 10f;
        // A finger dragged every frame and frame times that change: the busiest a recording gets in steady play.
        var bytes = AllocationMeter.SteadyBytes(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                x += 0.37f;
                input.Move(0, new Vector2(x, 10));
                host.Step(1, FrameTicks.ToSeconds(166 + i % 3));
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(host.Runtime.Recorder.BytesRecorded > 1000);
    }

    private static byte[] RecordedBytes()
    {
        var (host, _) = Scene();
        Play(host);
        return host.Runtime.Recorder.TakeReplay().ToBytes();
    }

    private static byte[] Flip(byte[] bytes, int at, int bit = 0)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= (byte)(1 << bit);
        return copy;
    }
}
