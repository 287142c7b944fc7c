/*
 * Builds damaged or oversized replays from a short real recording and checks how they are turned
 * down. Demo records the run and takes its file apart; With, Quiet, Carrying and Retimed each
 * change one aspect, and Save writes the result. The same table of cases goes through the command
 * line and through Replay.Load with MatchReplays.Problem, timed and measured by Measured. Two
 * further tests cover replays that do start: one that drifts from its recording but ends normally,
 * and one stopped by the player's bounds.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// Replays made to hurt: settings past what the command line allows, things that are not files, counts and sizes
/// past what a recording reaches, frames of lengths the game never runs. Each is refused before it plays, or stopped
/// as it leaves what its recording could reach, in one line, quickly and in little memory.
/// </summary>
public partial class HostileReplayTests
{
    private const long MostBytes = 100L * 1024 * 1024;
    /// <summary>
    /// Quickly judges work that has finished, while Patience is how long Measured waits before it
    /// calls the work hung.
    /// </summary>
    private static readonly TimeSpan Quickly = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // A frame time no host writes as whole ticks, so the recording keeps its four bytes where they can be found.
    internal const float OddFrameTime = 0.0166123f;

    /// <summary>
    /// Each row holds a name for the case, an action that puts the replay at the path it is given,
    /// and text the refusal must contain. Several rows sit just past a limit: 3001 balls against
    /// 3000, or files of 1048577 and 16777216 bytes, together 17825793, one more than the 17825792
    /// allowed. The actions run inside the tests, so listing the cases records nothing.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Hostile => new()
    {
        { "demo-balls at the most an int holds", f => Demo(f).With(MatchReplays.DemoBallsSetting, "2147483647").Save(f), "--balls takes a number from 0 to 3000" },
        { "demo-balls one past the most", f => Demo(f).With(MatchReplays.DemoBallsSetting, "3001").Save(f), "--balls takes a number from 0 to 3000" },
        { "demo-balls with a sign", f => Demo(f).With(MatchReplays.DemoBallsSetting, "+8").Save(f), "--balls takes a number" },
        { "demo-aim-from past a day", f => Demo(f).With(MatchReplays.DemoAimFromSetting, "2147483647").Save(f), "not a frame from -1" },
        { "demo-player-seed not a number", f => Demo(f).With(MatchReplays.DemoPlayerSeedSetting, "1e9").Save(f), "not a whole number" },
        { "demo not 1", f => Demo(f).With(MatchReplays.DemoSetting, "2147483647").Save(f), "not 1" },
        { "a demo pilot keeping 2147483647 balls", f => Demo(f).With(MatchReplays.DemoPilotSetting, "10 1 0 1 2147483647 -1").Save(f), "not a demo player's state" },
        { "a scene changer of no state", f => Demo(f).With(MatchReplays.SceneChangerSetting, "still ffffffff 1").Save(f), "not a scene changer's state" },
        { "a link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero"), "a device, not a regular file" },
        { "a named pipe", f => Assert.Equal(0, MakeFifo(f, 0x1B6)), "a named pipe, not a regular file" },
        { "a folder", f => Directory.CreateDirectory(f), "it is a folder" },
        { "2^31 quiet frames", f => Quiet(Demo(f), 1u << 31).Save(f), "its count of frames is 2147483648, more than 20736000" },
        { "a body that says 256 MiB", f => { var parts = Demo(f); parts.ClaimedLength = 256u << 20; parts.Save(f); }, "claims 268435456 bytes unpacked" },
        { "an inflation bomb at the most a body holds", f => new ReplayFileParts { Body = new byte[Replay.MostBodyBytes] }.Save(f), "its frames hold more than the 25165824 bytes a recording reaches" },
        { "eight 16 MiB files", f => Carrying(Demo(f), Enumerable.Range(0, 8).Select(i => ($"file-{i}", 16 << 20)).ToArray()).Save(f), "more than the" },
        { "files past a save and preferences", f => Carrying(Demo(f), (MatchReplays.PreferencesFile, (1 << 20) + 1), (MatchReplays.SaveFile, 16 << 20)).Save(f), "the files it carries hold more than the 17825792 bytes" },
        { "preferences past what the game reads", f => Carrying(Demo(f), (MatchReplays.PreferencesFile, (1 << 20) + 1)).Save(f), "more than the 1048576 the game reads" },
        { "frames of a second", f => TimedAs(f, 1f), "frame 1 takes 1 s, longer than the 0.5 s" },
        { "frames of 3e38 s", f => TimedAs(f, 3e38f), "longer than the 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_replay_is_refused_headless_in_one_line_quickly_and_in_little_memory(string kind, Action<string> plant, string says)
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("hostile.replay");
        // Planting stays outside Measured, since recording a demo takes time and memory that must
        // not count against the refusal.
        plant(file);

        var (code, output, error, took, allocated) = Measured(() => Run("--headless", "--replay", file));

        Assert.Equal(Program.Failed, code);
        Assert.Equal("", output);
        // The refusal goes to the error output alone, and Single holds it to one line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cannot play the replay {file}: ", line);
        Assert.Contains(says, line);
        Assert.True(took < Quickly, $"{kind}: refused after {took.TotalSeconds:0.00} s");
        Assert.True(allocated < MostBytes, $"{kind}: {allocated / (1024 * 1024)} MB allocated before the refusal");
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_replay_is_refused_by_the_game_before_anything_plays(string kind, Action<string> plant, string says)
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("hostile.replay");
        plant(file);

        // A replay can be turned down in two places: Load throws for a file it cannot accept, and
        // Problem returns a message for one that loads but cannot be played. Both end up in why.
        // An accepted replay gives an empty string, which fails the check for the expected text.
        var (_, _, why, took, allocated) = Measured(() =>
        {
            try
            {
                var replay = Replay.Load(file);
                return (0, "", MatchReplays.Problem(replay, ApplicationInfo.FromEntryAssembly().FullVersion) ?? "");
            }
            catch (ReplayFileException refusal)
            {
                return (0, "", refusal.Message);
            }
        });

        Assert.Contains(says, why);
        Assert.DoesNotContain('\n', why);
        Assert.True(took < Quickly, $"{kind}: refused after {took.TotalSeconds:0.00} s");
        Assert.True(allocated < MostBytes, $"{kind}: {allocated / (1024 * 1024)} MB allocated before the refusal");
    }

    /// <summary>
    /// A frame of 0.1 s is under the 0.5 s limit, so this replay is not refused up front: it must
    /// play to its end with exit code 0, even though play no longer matches the recording.
    /// </summary>
    [Fact]
    public void A_replay_whose_first_frame_is_longer_than_recorded_plays_on_without_multiplying_balls()
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("diverging.replay");
        // The recording's first frame took a sixtieth; played as a tenth, five physics steps run where one did.
        Retimed(Demo(folder.File("run"), OddFrameTime), 0.1f).Save(file);

        var (code, output, error, took, allocated) = Measured(() => Run("--headless", "--replay", file));

        Assert.Equal((0, ""), (code, error));
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("After ", line);
        Assert.True(took < Quickly, $"played in {took.TotalSeconds:0.00} s");
        Assert.True(allocated < MostBytes, $"{allocated / (1024 * 1024)} MB allocated");
    }

    [Fact]
    public void A_replay_whose_play_leaves_what_a_match_can_hold_stops_there_in_one_line()
    {
        using var folder = new TemporaryDirectory();
        var replay = Replay.Load(Saved(Demo(folder.File("run")), folder.File("run.replay")));
        using var host = new HeadlessHost(seed: replay.Seed);
        var player = new ReplayPlayer(host.Runtime, replay) { Bounds = MatchReplays.PlayBounds() };
        // Follows the order in which Demo recorded: start state first, then the scene with its
        // demo player, one frame, the start of the match, and further frames.
        MatchReplays.RestoreStart(host.Runtime, replay);
        LoadWithDemo(host.Runtime);
        host.StepReplay(player);
        host.Find<Ostravel.GameManagement.GameLoopManager>().StartGame();
        host.StepReplay(player);

        // Something the recording never had: balls past the most a save holds.
        var status = host.Find<Ostravel.Core.GameStatus>();
        // The loop below runs to MostItems inclusive, so it adds one ball more than the limit and
        // passes it whatever the match already holds.
        var ball = host.Find<Ostravel.GameManagement.GameLoopManager>().ballPrefab;
        for (var i = 0; i <= Ostravel.Saving.SaveLimits.MostItems; i++)
            host.Runtime.Instantiate(ball, new System.Numerics.Vector3(0f, -4f, 0f), status.BallsParent.Transform);
        // The frame that breaks the bounds is still played and counted, hence played + 1 below;
        // the check comes after the frame, not before it.
        var played = player.FramesPlayed;
        var more = host.StepReplay(player);

        Assert.False(more);
        Assert.True(player.IsFinished);
        Assert.Equal(played + 1, player.FramesPlayed);
        Assert.StartsWith($"at frame {played + 1} it has ", player.StoppedBecause);
        Assert.Contains("more than the 4000 a save of a match holds", player.StoppedBecause);
        // A stopped player stays stopped: a further step plays nothing and returns false again.
        Assert.False(host.StepReplay(player));
    }

    /// <summary>
    /// Calls the program's entry in this process with its own writers, so output and errors can be
    /// checked apart.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    // Runs on a thread of its own, so that a hang fails the test instead of stalling it; time and bytes allocated.
    private static (int, string, string, TimeSpan Took, long Allocated) Measured(Func<(int, string, string)> work)
    {
        // The allocation counter belongs to one thread, so both readings are taken on the thread
        // that does the work. It adds up managed bytes allocated, including those already
        // collected, so it bounds the total and not the peak.
        var task = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var (code, output, error) = work();
            return (code, output, error, clock.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        if (!task.Wait(Patience))
            throw new TimeoutException($"The replay was not refused within {Patience.TotalSeconds:0} s: it hangs.");
        return task.Result;
    }

    // A demo run recorded headless, its file taken apart.
    internal static ReplayFileParts Demo(string file, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        // The data folder gets a name of its own beside the file, leaving the path itself free for
        // the replay saved there later.
        var data = file + ".data";
        using (var host = new HeadlessHost(seed: 3, dataDirectory: data))
        {
            var runtime = host.Runtime;
            // Recording the start comes before the scene is loaded, just as playback restores the
            // start before loading.
            MatchReplays.RecordStart(runtime);
            LoadWithDemo(runtime);
            // As a headless demo run keeps itself: the demo player with its balls, the match started after the first frame.
            runtime.Recorder.SetSetting(MatchReplays.DemoSetting, "1");
            // Must agree with the 8 extra balls that LoadWithDemo gives the pilot, or the settings
            // would describe another run than the one recorded.
            runtime.Recorder.SetSetting(MatchReplays.DemoBallsSetting, "8");
            runtime.Recorder.SetSetting(MatchReplays.DemoAimFromSetting, "-1");
            runtime.Recorder.SetSetting(MatchReplays.StartSetting, MatchReplays.DirectStart);
            // One frame, the start of the match, then 240 more: 241 frames in all, and the same
            // order that the direct start setting stands for.
            host.Step(1, frameTime);
            host.Find<Ostravel.GameManagement.GameLoopManager>().StartGame();
            host.Step(240, frameTime);
            var parts = ReplayFileParts.Of(runtime.Recorder.TakeReplay().ToBytes());
            return parts;
        }
    }

    /// <summary>
    /// Shared by recording and playback so that both begin with the same scene and the same pilot,
    /// which is kept when scenes change.
    /// </summary>
    private static void LoadWithDemo(Runtime runtime)
    {
        runtime.Scenes.LoadScene(GameplayScene.Register(runtime));
        var pilot = runtime.CreateObject("Demo Pilot");
        runtime.Scenes.KeepAcrossLoads(pilot);
        pilot.AddComponent<DemoPilot>().extraBalls = 8;
    }

    private static string Saved(ReplayFileParts parts, string file)
    {
        parts.Save(file);
        return file;
    }

    // The same frames and after them quiet ones, to the count given.
    internal static ReplayFileParts Quiet(ReplayFileParts parts, uint frames)
    {
        // Cuts the last byte of the frames, appends runs of quiet frames as 0x40 and a length, and
        // closes with 0x42. A run holds at most int.MaxValue frames: going from 241 to 2147483648
        // leaves 2147483407, which fits in one run, so a huge count costs only a few bytes. The
        // count asked for must not be below the one the parts already hold.
        var stream = new MemoryStream();
        stream.Write(parts.Frames.AsSpan(0, parts.Frames.Length - 1));
        for (var left = frames - parts.FrameCount; left > 0;)
        {
            var run = Math.Min(left, int.MaxValue);
            stream.WriteByte(0x40);
            ReplayFileParts.WriteVarUInt(stream, run);
            left -= run;
        }
        stream.WriteByte(0x42);
        parts.Frames = stream.ToArray();
        parts.FrameCount = frames;
        return parts;
    }

    /// <summary>
    /// Adds files of the given sizes filled with zeros. A file of the same name is replaced, not
    /// doubled, and the list is sorted by ordinal name, so the order of the arguments does not
    /// matter.
    /// </summary>
    internal static ReplayFileParts Carrying(ReplayFileParts parts, params (string Name, int Bytes)[] files)
    {
        foreach (var (name, bytes) in files)
        {
            parts.Files.RemoveAll(f => f.Name == name);
            parts.Files.Add((name, new byte[bytes]));
        }
        parts.Files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return parts;
    }

    /// <summary>
    /// The demo has to be recorded with OddFrameTime, because Retimed finds the frame time by
    /// searching for exactly those bytes.
    /// </summary>
    private static void TimedAs(string file, float frameTime) => Retimed(Demo(file, OddFrameTime), frameTime).Save(file);

    // The frame time the recording kept as its four bytes, wherever it stands, becomes another.
    internal static ReplayFileParts Retimed(ReplayFileParts parts, float frameTime)
    {
        var from = BitConverter.GetBytes(OddFrameTime);
        var to = BitConverter.GetBytes(frameTime);
        // Finds the first place where the four bytes occur and overwrites only that one. Both
        // values are four bytes long, so nothing after them moves. The check on at rejects -1,
        // which means not found, and also a match at the very start.
        var at = parts.Frames.AsSpan().IndexOf(from);
        Assert.True(at > 0, "The recording does not keep its frame time as its bytes.");
        to.CopyTo(parts.Frames, at);
        return parts;
    }

    /// <summary>
    /// The mode passed in, 0x1B6, is octal 666; a result other than 0 fails the assertion in the
    /// table's pipe row.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
