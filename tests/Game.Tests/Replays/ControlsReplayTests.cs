/*
 * Plays one scripted match twice and compares the outcomes. Play feeds keys, pad input and one
 * canvas tap to a recording Run; its replay goes to bytes and back, and a second Run steps through
 * that. The Run constructor either records or restores the start, then loads the scene. Each Run
 * is also a log sink, so the logs can be compared whole along with the end state.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Scoring;

namespace Ostravel.Game.Tests.Replays;

/// <summary>
/// A match played from the keyboard and a gamepad alone (aims by keys and by the stick, the platform by keys, d-pad
/// and stick, pins, pauses, the pad pulled out and plugged in again), recorded, and played back from the replay in a
/// fresh runtime: it comes out the same, log line for log line.
/// </summary>
public class ControlsReplayTests
{
    private sealed class Run : IDisposable, ILogSink
    {
        public Run(int seed, Replay? replay = null)
        {
            Host = new HeadlessHost(seed: seed);
            // The sink is added after Host is set, because Write reads Host, and before the scene
            // loads, so that the lines logged while loading are compared too.
            Host.Runtime.Log.AddSink(this);
            Host.Runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
            if (replay != null)
            {
                Assert.Null(MatchReplays.Problem(replay, Host.Runtime.Application.FullVersion));
                Player = new ReplayPlayer(Host.Runtime, replay);
                // Restored before the scene loads, at the same point where a recording run records
                // its start.
                MatchReplays.RestoreStart(Host.Runtime, replay);
            }
            else
            {
                MatchReplays.RecordStart(Host.Runtime);
                // Only a recording run listens to the scripted pad. In playback Pad stays
                // unattached and the input comes from the replay.
                Host.Runtime.Pad.Source = Pad;
            }
            Host.Runtime.Scenes.LoadScene(GameplayScene.Register(Host.Runtime));
        }

        public HeadlessHost Host { get; }

        public ReplayPlayer? Player { get; }

        public ScriptedPadSource Pad { get; } = new();

        public List<string> Lines { get; } = new();

        /// <summary>
        /// The data directory is replaced by a fixed word, so that a line naming it compares equal
        /// between two hosts whose directories differ.
        /// </summary>
        public void Write(ReadOnlySpan<char> line) => Lines.Add(line.ToString().Replace(Host.Runtime.Storage.DataDirectory, "DATA", StringComparison.Ordinal));

        /// <summary>
        /// The platform's position is written with R, which round-trips the float, so even a drift
        /// in its last bits makes the two states differ.
        /// </summary>
        public string State()
        {
            var runtime = Host.Runtime;
            var status = runtime.FindFirst<GameStatus>()!;
            var platform = status.ActivePlatform.Transform.Position;
            return $"frame {runtime.Time.FrameCount}, score {runtime.FindFirst<ScoreSystem>()!.CurrentScore}, balls {status.AmountOfBallsInScene}, "
                + $"resting {status.AmountOfUnlaunchedBalls}, over {status.IsGameOver}, blocks {status.BlocksParent.Transform.ChildCount}, "
                + $"platform {platform.X:R}, paused {runtime.FindFirst<PauseSystem>()!.IsGamePaused}";
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Takes two frames, one with the key down and one after its release, so the game sees both
    /// changes.
    /// </summary>
    private static void Tap(Run run, Key key)
    {
        run.Host.PressKey(key);
        run.Host.Step(1, GameplayMatch.FrameTime);
        run.Host.ReleaseKey(key);
        run.Host.Step(1, GameplayMatch.FrameTime);
    }

    private static void Press(Run run, PadButton button)
    {
        run.Pad.Hold(button);
        run.Host.Step(1, GameplayMatch.FrameTime);
        run.Pad.Release(button);
        run.Host.Step(1, GameplayMatch.FrameTime);
    }

    private static void Play(Run run)
    {
        var host = run.Host;
        var status = host.Find<GameStatus>();
        var menu = host.Find<Ostravel.UI.MenuTabs.MenuUI>();
        run.Pad.Connect();
        host.StepUntil(() => host.Find<Ostravel.UI.Guides.StartGameGuideUI>().IsBlinking, 200, GameplayMatch.FrameTime);
        Press(run, PadButton.South);
        host.StepUntil(() => menu.FrontTab == menu.perksTab && PanelGroup.InteractableAt(menu.perksTab.SceneObject), 200, GameplayMatch.FrameTime);
        // Single fails the test unless exactly one button bears this name.
        var start = host.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.PerksStartButton);
        host.TapCanvas(UIRect.RectOf(start.SceneObject).Center, frameTime: GameplayMatch.FrameTime);
        host.StepUntil(() => menu.FrontTab == null && !menu.IsChanging && status.AmountOfUnlaunchedBalls == 1, 200, GameplayMatch.FrameTime);

        var shot = 0;
        // Runs 30 rounds, and on to at most 120 while fewer than two shots were aimed; a game over
        // ends it early.
        for (var round = 0; (round < 30 || shot < 2) && round < 120 && !status.IsGameOver; round++)
        {
            // Gives a ball up to 60 frames to come to rest. If none does while balls are still in
            // play, the round aims nothing and only moves the platform.
            for (var wait = 0; wait < 60 && status.AmountOfUnlaunchedBalls == 0 && status.AmountOfBallsInScene > 0; wait++)
                host.Step(1, GameplayMatch.FrameTime);
            if (status.AmountOfBallsInScene == 0)
            {
                // Every ball lost: the reserve guide comes up, and South takes a reserve ball.
                host.Step(60, GameplayMatch.FrameTime);
                Press(run, PadButton.South);
            }
            else if (status.AmountOfUnlaunchedBalls > 0 && shot++ % 2 == 0)
            {
                // By keys: take hold, turn one way or the other, launch.
                Tap(run, Key.Up);
                // The condition above has already raised shot, so it is odd here: the first shot
                // makes it 1, turning right for 9 frames, and the third makes it 3, turning left
                // for 11. The second and fourth go to the stick.
                var side = shot % 4 == 1 ? Key.Right : Key.Left;
                host.PressKey(side);
                host.Step(8 + shot, GameplayMatch.FrameTime);
                host.ReleaseKey(side);
                Tap(run, Key.Space);
            }
            else if (status.AmountOfUnlaunchedBalls > 0)
            {
                // By the stick: pull, launch, let the stick go.
                run.Pad.Tilt(PadStick.Right, new Vector2(MathF.Sin(shot) * 0.6f, -0.8f));
                host.Step(6, GameplayMatch.FrameTime);
                Press(run, PadButton.South);
                run.Pad.Tilt(PadStick.Right, Vector2.Zero);
            }
            // The platform this way and that, by keys, d-pad and stick; a pin swung.
            host.PressKey(round % 2 == 0 ? Key.D : Key.Left);
            host.Step(7, GameplayMatch.FrameTime);
            // Must choose the same key as the press above, or that key would stay held into later
            // rounds.
            host.ReleaseKey(round % 2 == 0 ? Key.D : Key.Left);
            run.Pad.Hold(PadButton.DpadLeft);
            host.Step(5, GameplayMatch.FrameTime);
            run.Pad.Release(PadButton.DpadLeft);
            run.Pad.Tilt(PadStick.Left, new Vector2(round % 3 == 0 ? 0.7f : -0.7f, 0f));
            host.Step(4, GameplayMatch.FrameTime);
            run.Pad.Tilt(PadStick.Left, Vector2.Zero);
            Press(run, round % 2 == 0 ? PadButton.LeftShoulder : PadButton.RightShoulder);
            if (round == 5)
            {
                Press(run, PadButton.Start);
                host.Step(30, GameplayMatch.FrameTime);
                Press(run, PadButton.Start);
            }
            // The match has to last until this round, because the test looks for the line about
            // the lost gamepad in the log.
            if (round == 9)
            {
                run.Pad.Disconnect();
                host.Step(30, GameplayMatch.FrameTime);
                run.Pad.Connect();
                host.Step(2, GameplayMatch.FrameTime);
                Tap(run, Key.P);
            }
            host.Step(20, GameplayMatch.FrameTime);
        }
        Assert.True(shot >= 2, $"Only {shot} shots were aimed.");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void A_match_played_with_keys_and_a_pad_replays_to_the_same_end_and_log(int seed)
    {
        using var recorded = new Run(seed);
        Play(recorded);
        // Going through bytes puts the stored form of the replay under test as well. The recorded
        // run must not be stepped after this, or its state and log would run past the replay's
        // end.
        var replay = Replay.FromBytes(recorded.Host.Runtime.Recorder.TakeReplay().ToBytes());

        using var played = new Run(replay.Seed, replay);
        while (played.Host.StepReplay(played.Player!)) { }

        Assert.Equal(recorded.State(), played.State());
        Assert.Equal(recorded.Lines, played.Lines);
        // Equal logs alone would also pass for a match in which little happened, so these two
        // checks make sure the recording held a lost pad and at least two launches.
        Assert.Contains("The gamepad is gone", recorded.Lines);
        Assert.True(recorded.Lines.Count(line => line.StartsWith("Launching ball", StringComparison.Ordinal)) >= 2);
    }
}
