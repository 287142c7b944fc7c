using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Scoring;
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Replays;

/// <summary>
/// The real scene played by the demo player, with trips to the background and the pause tab on top, recorded, and
/// played back from the replay in a fresh runtime: the match comes out the same, log line for log line and sound for
/// sound; and so does a later match alone, replayed from its scene load.
/// </summary>
public class ReplayRoundTripTests
{
    // Rows of four that grow harder with every row and a pickup in each gap: whatever the demo player's skill,
    // blocks come down to the red line within minutes, so every run meets game overs, revives and restarts.
    private const string HardWave = """
        {"minBlocksInRow": 4, "maxBlocksInRow": 4, "powerUpSpawnChance": 100, "minPowerUpsInRow": 1, "maxPowerUpsInRow": 1,
         "availablePowerUps": ["PowerUps/Extra Ball"], "waveDuration": 1000, "healthIncreaseSteps": 1}
        """;

    private sealed class Run : IDisposable, ILogSink
    {
        public Run(int seed, int extraBalls, string waves, Replay? replay = null)
        {
            Host = new HeadlessHost(seed: seed);
            Host.Runtime.Log.AddSink(this);
            if (replay != null)
            {
                Assert.Null(MatchReplays.Problem(replay, Host.Runtime.Application.FullVersion, waves));
                Player = new ReplayPlayer(Host.Runtime, replay);
                MatchReplays.RestoreStart(Host.Runtime, replay);
            }
            else
            {
                MatchReplays.RecordStart(Host.Runtime, waves);
            }
            Host.Runtime.Scenes.LoadScene(GameplayScene.Register(Host.Runtime, waves));
            // A replay from a later match's load brings the pilot as it was then.
            if (replay != null && MatchReplays.CarriesDemoPilot(replay))
                return;
            var pilot = Host.Runtime.CreateObject("Demo Pilot");
            Host.Runtime.Scenes.KeepAcrossLoads(pilot);
            pilot.AddComponent<DemoPilot>().extraBalls = extraBalls;
        }

        public HeadlessHost Host { get; }

        public ReplayPlayer? Player { get; }

        public List<string> Lines { get; } = new();

        /// <summary>The frame, the log lines and the sounds so far when the latest scene had loaded.</summary>
        public (int Frame, int Lines, int Sounds) AtLatestLoad { get; private set; }

        public void Write(ReadOnlySpan<char> line)
        {
            if (line.StartsWith("Loaded scene ", StringComparison.Ordinal))
                AtLatestLoad = (Host.Runtime.Time.FrameCount, Lines.Count, ((NullAudioDevice)Host.Runtime.Audio).Played.Count);
            Lines.Add(line.ToString().Replace(Host.Runtime.Storage.DataDirectory, "DATA", StringComparison.Ordinal));
        }

        public List<string> LinesSinceLatestLoad() => Lines.Skip(AtLatestLoad.Lines).ToList();

        public List<string> SoundsSinceLatestLoad() => Sounds().Skip(AtLatestLoad.Sounds).ToList();

        /// <summary>What a player sees at the end: score, best, balls, blocks, the clocks, the matches played.</summary>
        public string State()
        {
            var runtime = Host.Runtime;
            var status = runtime.FindFirst<GameStatus>()!;
            var score = runtime.FindFirst<ScoreSystem>()!;
            var pilot = runtime.FindFirst<DemoPilot>()!;
            return $"frame {runtime.Time.FrameCount}, score {score.CurrentScore}, best {score.GetHighestScore()}, "
                + $"balls {status.AmountOfBallsInScene}, reserve {status.CurrentAmountOfReserveBalls}, over {status.IsGameOver}, "
                + $"blocks {status.BlocksParent.Transform.ChildCount}, pickups {status.PowerUpsParent.Transform.ChildCount}, "
                + $"game time {runtime.Time.TimeSinceStart:R}, match time {status.TimeSinceStartOfGame:R}, matches {pilot.MatchesStarted}";
        }

        public bool HasHadItAll() =>
            Lines.Exists(line => line.StartsWith("Saving to", StringComparison.Ordinal))
            && Lines.Contains("Rewarded video closed after the reward")
            && Lines.Contains("Player is dead")
            && Sounds().Exists(sound => sound.StartsWith("pickup", StringComparison.Ordinal))
            && Host.Runtime.FindFirst<DemoPilot>()!.MatchesStarted >= 2;

        public List<string> Sounds() => ((NullAudioDevice)Host.Runtime.Audio).Played.Select(p => p.Clip.Name).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(11, 2)]
    public void A_later_match_alone_replays_from_its_scene_load_to_the_same_end_log_and_sounds(int seed, int extraBalls)
    {
        using var waves = new TemporaryDirectory();
        waves.Write("Wave 1.json", HardWave);
        using var recorded = new Run(seed, extraBalls, waves.Path);
        var pilot = recorded.Host.Runtime.FindFirst<DemoPilot>()!;
        // Some way into the third match or later, reached through restarts from the game-over tab, with trips to
        // the background and the pause tab on the way there and in it.
        var frame = 0;
        while (pilot.MatchesStarted < 3 || frame - recorded.AtLatestLoad.Frame < 2_200)
        {
            Assert.True(frame < 40_000, $"After {frame} frames the run was still not far into its third match: {recorded.State()}");
            frame++;
            recorded.Host.Step();
            if (frame % 1_500 == 700)
                recorded.Host.SendToBackground();
            if (frame % 1_500 == 760)
                recorded.Host.BringToForeground();
            if (frame % 2_100 == 1_000 || frame % 2_100 == 1_060)
            {
                recorded.Host.PressKey(Key.Escape);
                recorded.Host.Step();
                frame++;
                recorded.Host.ReleaseKey(Key.Escape);
            }
        }

        var replay = Replay.FromBytes(recorded.Host.Runtime.Recorder.TakeMatchReplay()!.ToBytes());

        Assert.True(replay.StartsMidRun);
        Assert.Equal(recorded.Host.Runtime.Time.FrameCount - recorded.AtLatestLoad.Frame, replay.FrameCount);
        using var played = new Run(replay.Seed, extraBalls, waves.Path, replay);
        while (played.Host.StepReplay(played.Player!)) { }
        Assert.Equal(recorded.State(), played.State());
        Assert.Equal(recorded.LinesSinceLatestLoad(), played.LinesSinceLatestLoad());
        Assert.Equal(recorded.SoundsSinceLatestLoad(), played.SoundsSinceLatestLoad());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(11, 2)]
    [InlineData(29, 0)]
    public void A_demo_match_with_background_trips_and_pauses_replays_to_the_same_end_log_and_sounds(int seed, int extraBalls)
    {
        using var waves = new TemporaryDirectory();
        waves.Write("Wave 1.json", HardWave);
        using var recorded = new Run(seed, extraBalls, waves.Path);
        // Played until the run has had in it what a replay has to carry: a save on a trip to the background, a revive
        // for a video, a pickup, a game over and a restart; with the pause tab opened and closed on the way.
        var least = LongRuns.Pick(6_000, 60_000);
        var frame = 0;
        while (frame < least || frame % 100 != 0 || !recorded.HasHadItAll())
        {
            Assert.True(frame < 30_000, $"After {frame} frames the run had still not had it all: {recorded.State()}");
            frame++;
            recorded.Host.Step();
            if (frame % 1_500 == 700)
                recorded.Host.SendToBackground();
            if (frame % 1_500 == 760)
                recorded.Host.BringToForeground();
            if (frame % 2_100 == 1_000 || frame % 2_100 == 1_060)
            {
                recorded.Host.PressKey(Key.Escape);
                recorded.Host.Step();
                recorded.Host.ReleaseKey(Key.Escape);
            }
        }
        var replay = Replay.FromBytes(recorded.Host.Runtime.Recorder.TakeReplay().ToBytes());

        using var played = new Run(replay.Seed, extraBalls, waves.Path, replay);
        while (played.Host.StepReplay(played.Player!)) { }

        Assert.Equal(recorded.State(), played.State());
        Assert.Equal(recorded.Lines, played.Lines);
        Assert.Equal(recorded.Sounds(), played.Sounds());
    }
}
