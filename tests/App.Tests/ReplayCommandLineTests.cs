/*
 * Checks that a recorded run, played back headless, ends in the same summary text, and that a
 * replay which cannot be played faithfully is refused. Most tests drive Program.Run in-process
 * through the Run helper and compare exit code, output and error; two build state directly on a
 * HeadlessHost first. Recording comes first, then playback from the replay file alone, with no
 * data directory given. Each test that writes files works in a temporary folder of its own, so the
 * cases share nothing.
 */
using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary><c>--record FILE</c> and <c>--headless --replay FILE</c> as a player runs them.</summary>
public class ReplayCommandLineTests
{
    /// <summary>
    /// Calls the program's entry point inside the test process with its two writers replaced, so a
    /// test sees the exit code and both texts without starting a process.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each case plays with different options, but playback gets only the file. A seed, ball count,
    /// ad setting or language the replay failed to carry could therefore show up as a different
    /// summary.
    /// </summary>
    [Theory]
    [InlineData("--demo", "--seed", "7", "--frames", "4000")]
    [InlineData("--demo", "--balls", "0", "--seed", "12", "--frames", "6000", "--ads", "0.5")]
    [InlineData("--seed", "3", "--frames", "2000", "--lang", "en")]
    [InlineData("--demo", "--player", "novice", "--balls", "0", "--seed", "5", "--frames", "6000")]
    public void A_recorded_headless_run_replays_to_the_summary_line_it_printed(params string[] play)
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("run.replay");

        var recorded = Run([.. play, "--headless", "--data-dir", folder.File("data"), "--record", file]);
        var replayed = Run("--headless", "--replay", file);

        // An empty error text is required as well as code 0, so a run that complains but still
        // finishes fails here.
        Assert.Equal((0, ""), (recorded.Code, recorded.Error));
        Assert.StartsWith("After ", recorded.Output);
        Assert.Equal((0, recorded.Output, ""), replayed);
    }

    /// <summary>
    /// The run under test starts on a folder that already holds a save and preferences. Playback is
    /// not given that folder, so it can match only if the replay brings those files along.
    /// </summary>
    [Fact]
    public void A_second_run_on_the_same_data_starts_its_replay_from_the_files_it_found()
    {
        using var folder = new TemporaryDirectory();
        var data = folder.File("data");
        // The first run is sent to the background mid-match, as if the window were minimised and closed: it saves.
        using (var host = new HeadlessHost(dataDirectory: data))
        {
            host.Runtime.Preferences.SetString(ScreenLanguage.PreferenceKey, "en");
            host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
            // One frame runs after the scene load before the game loop manager is looked up in it.
            host.Step();
            host.Runtime.FindFirst<Ostravel.GameManagement.GameLoopManager>()!.StartGame();
            host.Step(200);
            host.SendToBackground();
        }
        var file = folder.File("second.replay");

        var recorded = Run("--headless", "--demo", "--seed", "6", "--frames", "3000", "--data-dir", data, "--record", file);
        var replayed = Run("--headless", "--replay", file);

        Assert.Equal(recorded.Output, replayed.Output);
        var replay = Replay.Load(file);
        Assert.True(replay.Files.ContainsKey(MatchReplays.SaveFile), "The saved match the run restored is not in its replay.");
        Assert.True(replay.Files.ContainsKey(MatchReplays.PreferencesFile));
    }

    /// <summary>
    /// Covers a replay that begins at a scene load in the middle of a run rather than at the run's
    /// start: a first match is played for 300 frames, restarted from the pause tab, and only the
    /// second is taken.
    /// </summary>
    [Fact]
    public void A_match_after_a_restart_saved_alone_replays_headless_to_where_it_was_saved()
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("match.replay");
        string summary;
        using (var host = new HeadlessHost(seed: 4, dataDirectory: folder.File("data")))
        {
            // Set before RecordStart, so the recording begins with this preference already in
            // place.
            host.Runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
            MatchReplays.RecordStart(host.Runtime);
            host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
            StartAsAPlayer(host);
            host.Step(300);
            // Escape opens the pause tab; its restart, confirmed, loads the scene again.
            host.PressKey(Key.Escape);
            host.Step();
            host.ReleaseKey(Key.Escape);
            host.Step(30);
            TapButton(host, GameplayScreens.PauseRestartButton);
            host.Step(30);
            TapButton(host, GameplayScreens.RestartYesButton);
            host.Step(150);
            StartAsAPlayer(host);
            host.Step(1200);
            var replay = host.Runtime.Recorder.TakeMatchReplay()!;
            Assert.True(replay.StartsMidRun, "The match after the restart does not start at its scene load.");
            replay.Save(file);
            // Taken with no step since the replay was, so both describe the same frame. The
            // newline is added because the program's output ends its summary line with one.
            summary = Program.Summary(host.Runtime) + Environment.NewLine;
        }

        // Guards the comparison below: a match that scored nothing could agree with a playback
        // that did nothing either.
        Assert.DoesNotContain("score 0,", summary);
        Assert.Equal((0, summary, ""), Run("--headless", "--replay", file));
    }

    // The start guide's tap, the perks tab's start, then the launch guide's tap that sends the ball off.
    private static void StartAsAPlayer(HeadlessHost host)
    {
        // The waits let each screen appear before it is tapped. At 60 frames to the second, the
        // later wait of 180 is three seconds, one more than the launch guide needs.
        host.Step(30);
        host.TapCanvas(UIRect.RectOf(host.Find<Ostravel.UI.Guides.StartGameGuideUI>().SceneObject).Center);
        host.Step(30);
        TapButton(host, GameplayScreens.PerksStartButton);
        // The launch guide shows once the ball has rested two seconds.
        host.Step(180);
        host.TapCanvas(UIRect.RectOf(host.Find<Ostravel.UI.Guides.BallLaunchGuideUI>().SceneObject).Center);
    }

    /// <summary>
    /// Finds the button by its object's name, inactive ones included, and taps its centre. Single
    /// throws when no button or more than one has the name, so a renamed or duplicated button fails
    /// here instead of tapping elsewhere.
    /// </summary>
    private static void TapButton(HeadlessHost host, string name) =>
        host.TapCanvas(UIRect.RectOf(host.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name).SceneObject).Center);

    /// <summary>
    /// The null case is the control: with nothing damaged, no replay may be left beside the log.
    /// </summary>
    [Theory]
    [InlineData("save0001.sav", true)]
    [InlineData("config/preferences.json", true)]
    [InlineData(null, false)]
    public void A_run_that_set_a_damaged_file_aside_keeps_its_replay_beside_the_log(string? damaged, bool kept)
    {
        using var folder = new TemporaryDirectory();
        var data = folder.File("data");
        if (damaged != null)
        {
            // The parent is the data folder itself for the save, but its config subfolder for the
            // preferences, and neither exists yet.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, damaged))!);
            // JSON that stops before its value, so it cannot be parsed.
            File.WriteAllText(Path.Combine(data, damaged), "{\"format\": ");
        }

        // No --record is passed, so a replay found afterwards was kept by the program on its own
        // account.
        var run = Run("--headless", "--demo", "--seed", "8", "--frames", "900", "--data-dir", data);

        var beside = Path.Combine(data, GameFiles.FailedRunReplayFileName);
        Assert.Equal(kept, File.Exists(beside));
        if (!kept)
            return;
        Assert.Contains("its replay is kept as " + beside, File.ReadAllText(Path.Combine(data, GameFiles.LogFileName)));
        Assert.Equal(run.Output, Run("--headless", "--replay", beside).Output);
    }

    /// <summary>
    /// Each row holds a label, a way to spoil a good recording, and words the refusal must contain.
    /// The first flips one bit and keeps the length; the second drops the last 40 bytes; the third
    /// overwrites the byte right after the magic. The version and wave rows replace the file with
    /// an intact recording that carries a foreign value. The folder row deletes the file first,
    /// since a directory cannot take the path of an existing file.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Unplayable => new()
    {
        { "damaged", file => Harm(file, bytes => bytes[^30] ^= 0x10), "it is damaged" },
        { "truncated", file => File.WriteAllBytes(file, File.ReadAllBytes(file)[..^40]), "cut short" },
        { "foreign format version", file => Harm(file, bytes => bytes[Replay.Magic.Length] = 7), "format version 7" },
        { "not a replay", file => File.WriteAllText(file, "{\"format\":\"ostravel-bricks-save\"}"), "not a replay of this game" },
        { "another version of the game", file => RecordShort(file, version: "0.0.1-elsewhere"), "recorded by version 0.0.1-elsewhere" },
        { "other wave files", file => RecordShort(file, waves: "0123456789abcdef"), "other wave files" },
        { "missing", File.Delete, "no such file" },
        { "a folder", file => { File.Delete(file); Directory.CreateDirectory(file); }, "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_replay_that_cannot_be_played_as_it_was_is_refused_in_one_line_with_nothing_touched(string kind, Action<string> spoil, string says)
    {
        using var folder = new TemporaryDirectory();
        var file = folder.File("run.replay");
        Assert.Equal(0, Run("--headless", "--demo", "--seed", "2", "--frames", "600", "--data-dir", folder.File("data"), "--record", file).Code);
        spoil(file);
        // Taken after the spoiling, so only what the refused playback does can change it. It lists
        // files, not folders.
        var before = Snapshot(folder.Path);

        var (code, output, error) = Run("--headless", "--replay", file);

        Assert.Equal(Program.Failed, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cannot play the replay {file}: ", line);
        Assert.Contains(says, line);
        Assert.Equal(before, Snapshot(folder.Path));
        // The label plays no part in the outcome; it only tells the cases apart.
        Assert.False(string.IsNullOrEmpty(kind));
    }

    /// <summary>
    /// The refusal must name the first extra argument, so for "--seed 4" it names --seed, not its
    /// value. The test makes no run.replay, yet expects the bad command line code, so the options
    /// are judged without a playable file.
    /// </summary>
    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--demo")]
    [InlineData("--ads", "never")]
    [InlineData("--record", "again.replay")]
    [InlineData("--lang", "en")]
    public void Options_that_would_change_the_match_do_not_go_with_a_replay(params string[] extra)
    {
        var (code, _, error) = Run(["--headless", "--replay", "run.replay", .. extra]);

        Assert.Equal(Program.BadCommandLine, code);
        Assert.StartsWith($"--replay plays the match as it was recorded; {extra[0]} cannot go with it.", error);
    }

    /// <summary>
    /// Edits the bytes in place, so the file keeps its length; truncation has to be done without
    /// it.
    /// </summary>
    private static void Harm(string file, Action<byte[]> harm)
    {
        var bytes = File.ReadAllBytes(file);
        harm(bytes);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Saves a valid replay of 60 frames over the file. An override is applied after RecordStart
    /// and before the scene loads; null leaves that value as it was.
    /// </summary>
    private static void RecordShort(string file, string? version = null, string? waves = null)
    {
        using var host = new HeadlessHost();
        MatchReplays.RecordStart(host.Runtime);
        if (version != null)
            host.Runtime.Application.Version = version;
        if (waves != null)
            host.Runtime.Recorder.SetSetting(MatchReplays.WavesSetting, waves);
        host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
        host.Step(60);
        host.Runtime.Recorder.TakeReplay().Save(file);
    }

    // Every file under the folder with its length and last write: what a run that touched nothing leaves alone.
    private static List<string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}").ToList();
}
