using System.Diagnostics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Scoring;
using Ostravel.UI.MenuTabs;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>Alone, so that the memory it reports is its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

/// <summary>
/// The demo player plays the real scene for a long stretch of game time at the fixed step, while the application
/// is sent to the background and back, loses and regains focus, and is quit and started again on the same data
/// directory, now and then after an update; the player revives and restarts on its own. After every frame the match's counters agree with the
/// scene and the time scale is 0 or 1; a running match is never left frozen with nothing on screen to resume it;
/// a match quit while running comes back with its score; memory stays flat.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const float FrameTime = GameplayMatch.FrameTime;

    /// <summary>Frames a running match may stand frozen with no tab open and no video before it counts as stuck.</summary>
    private const int FrozenFramesAllowed = 100;

    /// <summary>The first two minutes settle the caches and the heap; memory is measured from there.</summary>
    private const int WarmUpFrames = 2 * 60 * 50;

    [Fact]
    public void The_demo_player_plays_on_through_pauses_focus_changes_quits_revives_and_restarts_with_the_match_in_step()
    {
        // Ten minutes of game time on every build, an hour with OSTRAVEL_LONG_TESTS=1.
        var frames = LongRuns.Pick(10 * 60 * 50, 60 * 60 * 50);
        var random = new Random(20240611);
        using var data = new TemporaryDirectory();
        var tally = new Tally();
        var session = Session.Start(data.Path, tally, random);
        var invariants = new MatchInvariants();
        var clock = Stopwatch.StartNew();

        long heapAtStart = 0, workingSetAtStart = 0;
        var frame = 0;
        var frozen = 0;
        var running = 0;
        var backgroundFor = 0;
        var focusLostFor = 0;
        var steps = new Scenario(() => session.Step(tally), () => (frame, frame * (double)FrameTime), FrameTime,
            () => $"session {tally.Sessions}, match {session.Pilot.MatchesStarted}, "
                + (backgroundFor > 0 ? $"minimised for {backgroundFor} more frames" : focusLostFor > 0 ? $"without focus for {focusLostFor} more frames" : "in front with focus")
                + $"; {session.Match.Seen()}");

        // Every frame, whatever happened to the application: the match is in step with its scene.
        void PlayOnUntil(int end)
        {
            for (; frame < end; frame++)
            {
                if (backgroundFor > 0 && --backgroundFor == 0)
                    session.Foreground();
                else if (focusLostFor > 0 && --focusLostFor == 0)
                    session.Host.SendFocus(true);
                else if (backgroundFor == 0 && focusLostFor == 0)
                {
                    var roll = random.Next(2000);
                    if (roll < 2)
                    {
                        // Minimised for up to three seconds.
                        session.Background();
                        backgroundFor = 1 + random.Next(150);
                        tally.Backgrounds++;
                    }
                    else if (roll < 4)
                    {
                        session.Host.SendFocus(false);
                        focusLostFor = 1 + random.Next(60);
                        tally.FocusChanges++;
                    }
                    else if (roll < 5)
                    {
                        steps.Step("the window closed and the game started again: a running match comes back whole",
                            () => session = session.QuitAndStartAgain(data.Path, tally, random));
                        frozen = 0;
                        continue;
                    }
                }

                session.Step(tally);
                if (session.Host.Time.TimeScale == 1f)
                    running++;
                steps.ExpectNoFault("the match's counters agree with the scene", MatchInvariants.Counters(session.Host));
                steps.ExpectNoFault("the reserve goes into play one ball at a time", invariants.Reserve(session.Host));
                steps.ExpectNoFault("time runs at 0 or 1", MatchInvariants.TimeScale(session.Host));
                steps.ExpectNoFault("one tab fades in at a time, and tabs are shown in full only over a paused match", invariants.Tabs(session.Host));
                frozen = session.IsFrozenWithNothingToResume(backgroundFor > 0 || focusLostFor > 0) ? frozen + 1 : 0;
                steps.Expect("a running match is never left frozen with nothing on screen to resume it", () => frozen <= FrozenFramesAllowed,
                    () => $"the running match has stood frozen for {frozen} frames with {MatchInvariants.OpenTabs(session.Host)}");
            }
        }

        steps.Step("the first two minutes settle the caches and the heap", () => PlayOnUntil(WarmUpFrames));
        (heapAtStart, workingSetAtStart) = Memory();
        steps.Step("the demo player plays on through minimising, focus changes, quits, revives and restarts", () => PlayOnUntil(frames));

        var (heapAtEnd, workingSetAtEnd) = Memory();
        session.Dispose();
        clock.Stop();
        output.WriteLine($"{frames} frames ({frames * FrameTime / 60f:0} minutes at the fixed step, {running * FrameTime / 60f:0} of them with the match running) "
            + $"in {clock.Elapsed.TotalSeconds:0.0} s");
        output.WriteLine($"{tally.Sessions} starts on the same data directory, {tally.Restored} of them restoring a running match, {tally.Updates} after an update; "
            + $"{tally.Backgrounds} trips to the background, {tally.FocusChanges} focus losses");
        output.WriteLine($"{tally.MatchesStarted + session.Pilot.MatchesStarted} matches started, {tally.GameOvers} game overs, {tally.Revives} revives, "
            + $"{tally.SceneLoads} scene loads, {tally.Videos} videos shown");
        var (kind, said) = tally.MostSaid();
        output.WriteLine($"{tally.Lines} log lines ({tally.Lines * 60.0 / (frames * FrameTime):0} a minute), the most said \"{kind}...\" {said} times");
        output.WriteLine($"managed heap {heapAtStart / 1024 / 1024.0:0.00} MB -> {heapAtEnd / 1024 / 1024.0:0.00} MB, "
            + $"working set {workingSetAtStart / 1024 / 1024.0:0.0} MB -> {workingSetAtEnd / 1024 / 1024.0:0.0} MB");

        steps.Step("the log holds no error", () => Assert.Empty(tally.Errors));
        steps.Step("the run met what a player does: quits, minimising, focus changes, revives and restarts", () =>
        {
            Assert.True(tally.Sessions >= 2 && tally.Backgrounds >= 5 && tally.FocusChanges >= 5, "The run met too few application events.");
            Assert.True(tally.GameOvers >= 2 && tally.Revives >= 1 && tally.SceneLoads >= 2, "The player never got through a revive and a restart.");
        });
        steps.Step("memory stays flat", () =>
        {
            AssertHeapStayed(heapAtStart, heapAtEnd);
            Assert.True(workingSetAtEnd - workingSetAtStart < 256L * 1024 * 1024, "The working set grew by more than 256 MB.");
        });
    }

    [Fact]
    public void One_long_session_with_eight_extra_balls_ends_with_the_heap_where_it_stood_after_two_minutes()
    {
        // Twenty minutes of game time on every build, an hour with OSTRAVEL_LONG_TESTS=1. Nobody quits, so whatever
        // the game kept of a lost ball, a broken block or a taken pickup would pile up over the run.
        var frames = LongRuns.Pick(20 * 60 * 50, 60 * 60 * 50);
        using var data = new TemporaryDirectory();
        var tally = new Tally();
        var session = Session.Start(data.Path, tally, new Random(20240612));
        var frame = 0;
        var steps = new Scenario(() => session.Step(tally), () => (frame, frame * (double)FrameTime), FrameTime,
            () => $"match {session.Pilot.MatchesStarted}; {session.Match.Seen()}");
        // Every video fills: the demo player then gets past each game over (with scarce videos it can wait on the
        // revive offer for good, and a field that stands still proves nothing).
        session.Host.Runtime.RewardedVideos.SetAvailability(1f);
        session.Pilot.extraBalls = 8;

        void PlayOnUntil(int end)
        {
            for (; frame < end; frame++)
                session.Step(tally);
        }

        steps.Step("the first two minutes settle the caches and the heap", () => PlayOnUntil(WarmUpFrames));
        var heapAtStart = Memory().Heap;
        var recordingAtStart = session.Host.Runtime.Recorder.BytesHeld;
        steps.Step("the demo player plays on with eight extra balls, nobody quitting", () => PlayOnUntil(frames));

        // The match's replay grows with play by design: what else the heap gained is what the game kept.
        var heapAtEnd = Memory().Heap - (session.Host.Runtime.Recorder.BytesHeld - recordingAtStart);
        var matches = session.Pilot.MatchesStarted;
        session.Dispose();
        output.WriteLine($"{frames * FrameTime / 60f:0} minutes at the fixed step with 8 extra balls: {matches} matches started, {tally.GameOvers} game overs, "
            + $"managed heap {heapAtStart / 1024 / 1024.0:0.00} MB -> {heapAtEnd / 1024 / 1024.0:0.00} MB");

        steps.Step("the log holds no error", () => Assert.Empty(tally.Errors));
        steps.Step("the play went on from match to match", () =>
            Assert.True(matches >= 3, $"Only {matches} matches started: the play stood still, so little was destroyed."));
        steps.Step("the heap ends where it stood after two minutes", () => AssertHeapStayed(heapAtStart, heapAtEnd));
    }

    /// <summary>
    /// Tight: the game keeps only what is alive, so after a full collection the heap ends where it stood after two
    /// minutes, give or take what one match's field holds. Keeping what a lost ball or a broken block was breaks it.
    /// </summary>
    private static void AssertHeapStayed(long heapAtStart, long heapAtEnd) =>
        Assert.True(heapAtEnd - heapAtStart < 1024 * 1024,
            $"The managed heap grew from {heapAtStart / 1024 / 1024.0:0.00} MB to {heapAtEnd / 1024 / 1024.0:0.00} MB, by more than 1 MB.");

    private static (long Heap, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet);
    }

    /// <summary>One run of the application: a host on the data directory with the demo player, kept across restarts as the app keeps it.</summary>
    private sealed class Session : IDisposable
    {
        private Session(GameplayMatch match, DemoPilot pilot)
        {
            Match = match;
            Pilot = pilot;
        }

        public GameplayMatch Match { get; }

        public DemoPilot Pilot { get; }

        public HeadlessHost Host => Match.Host;

        public static Session Start(string dataDirectory, Tally tally, Random random)
        {
            // The first start is a fresh install: the demo player says no to the tutorial prompt.
            var match = new GameplayMatch(seed: random.Next(), dataDirectory: dataDirectory, wavesFolder: SteepWaves.Folder, tutorialSeen: false);
            var runtime = match.Host.Runtime;
            runtime.Log.AddSink(tally);
            // Now and then the videos are scarce, so the ad messages come up too.
            runtime.RewardedVideos.SetAvailability(random.Next(3) == 0 ? 0.5f : 1f);
            var pilotObject = runtime.CreateObject("Demo Pilot");
            runtime.Scenes.KeepAcrossLoads(pilotObject);
            var pilot = pilotObject.AddComponent<DemoPilot>();
            pilot.gameOverPause = 1f;
            tally.Sessions++;
            return new Session(match, pilot);
        }

        private GameStatus? watched;
        private bool wasOver;

        /// <summary>One frame; a match that was over and goes on in the same scene was revived.</summary>
        public void Step(Tally tally)
        {
            Match.Step();
            var status = Host.TryFind<GameStatus>();
            if (status == watched && wasOver && status is { IsGameOver: false })
                tally.Revives++;
            watched = status;
            wasOver = status?.IsGameOver ?? false;
        }

        /// <summary>As the window does when minimised: the finger lifts and nobody plays until it comes back.</summary>
        public void Background()
        {
            Pilot.Enabled = false;
            Host.TouchCancel(DemoPilot.TouchId);
            Host.SendToBackground();
        }

        public void Foreground()
        {
            Host.BringToForeground();
            Pilot.Enabled = true;
        }

        /// <summary>
        /// A started match, not over, with no tab open, no video and no restart under way, whose time stands
        /// still: the player has nothing to tap to go on but the pause button.
        /// </summary>
        public bool IsFrozenWithNothingToResume(bool away)
        {
            if (away || Host.Time.TimeScale != 0f || Host.Runtime.RewardedVideos.Current != null)
                return false;
            var status = Host.TryFind<GameStatus>();
            var menu = Host.TryFind<MenuUI>();
            return status != null && menu != null && status.IsGameStarted && !status.IsGameOver && !MatchInvariants.AnyTabOpen(menu);
        }

        /// <summary>
    /// The player closes the window and opens the game again: a running match comes back with its score, its reserve,
    /// its balls and its blocks, unless the game was updated in between.
    /// </summary>
        public Session QuitAndStartAgain(string dataDirectory, Tally tally, Random random)
        {
            var status = Host.TryFind<GameStatus>();
            var running = status != null && status.IsGameStarted && !status.IsGameOver;
            var score = Host.TryFind<ScoreSystem>()?.CurrentScore ?? 0;
            var reserve = status?.CurrentAmountOfReserveBalls ?? 0;
            var balls = status?.AmountOfBallsInScene ?? 0;
            var blocks = status == null ? 0 : LiveChildren(status.BlocksParent);
            Host.Quit();
            tally.MatchesStarted += Pilot.MatchesStarted;
            Dispose();

            // Now and then the game was updated in between: the next start drops the match and reloads at once.
            var updated = random.Next(8) == 0;
            if (updated)
            {
                var preferences = new PreferenceStore(Path.Combine(dataDirectory, StoragePaths.ConfigFolderName, PreferenceStore.FileName), new Log());
                preferences.SetString(SavingWrapper.GAME_VERSION_KEY, "0.9");
                tally.Updates++;
            }

            var next = Start(dataDirectory, tally, random);
            next.Step(tally);
            if (running && !updated)
            {
                tally.Restored++;
                var restored = next.Host.Find<ScoreSystem>().CurrentScore;
                Assert.True(restored == score, $"Quit with a score of {score}; the next start restored {restored}.");
                var restoredStatus = next.Host.Find<GameStatus>();
                Assert.Equal(reserve, restoredStatus.CurrentAmountOfReserveBalls);
                Assert.Equal(balls, restoredStatus.AmountOfBallsInScene);
                Assert.Equal(blocks, LiveChildren(restoredStatus.BlocksParent));
            }
            return next;
        }

        private static int LiveChildren(SceneObject parent)
        {
            var count = 0;
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                if (!parent.Transform.GetChild(i).SceneObject.IsDestroyed)
                    count++;
            }
            return count;
        }

        public void Dispose() => Match.Dispose();
    }

    /// <summary>Counts what the log says happened, across every start.</summary>
    private sealed class Tally : ILogSink
    {
        public int Sessions;
        public int Restored;
        public int Backgrounds;
        public int FocusChanges;
        public int MatchesStarted;
        public int GameOvers;
        public int Revives;
        public int SceneLoads;
        public int Videos;
        public int Updates;
        public long Lines;
        public readonly List<string> Errors = new();
        public readonly Dictionary<string, int> Kinds = new();

        /// <summary>The line said most often, by its first words, and how often.</summary>
        public (string Kind, int Count) MostSaid() => Kinds.MaxBy(k => k.Value) is var top ? (top.Key, top.Value) : ("", 0);

        public void Write(ReadOnlySpan<char> line)
        {
            Lines++;
            var kind = line[..Math.Min(line.Length, 24)].ToString();
            Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;
            if (line.StartsWith("Error in"))
                Errors.Add(line.ToString());
            else if (line.SequenceEqual("Player is dead"))
                GameOvers++;
            else if (line.StartsWith("Loaded scene"))
                SceneLoads++;
            else if (line.StartsWith("Showing rewarded video"))
                Videos++;
        }
    }
}
