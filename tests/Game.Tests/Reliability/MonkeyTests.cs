using System.Diagnostics;
using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// A seeded monkey on the real scene: taps anywhere on the canvas and off it, on whatever control or guide is
/// up, drags, slingshots and platform drags on the playfield, two fingers in one frame, keys, trips to the
/// background, focus changes, window resizes, the rewarded video watched or closed early, videos that fail to
/// come, quits and fresh starts on the same data directory. After every frame nothing has thrown, the counters
/// agree with the scene, the time scale is 0 or 1, at most one tab fades in, only tabs that open over one another
/// are shown together, an open tab keeps the game paused when focus comes back, and a running match never stands
/// frozen with nothing on screen to resume it. And the game is live: after every frame either the match runs or
/// something on screen that takes taps leads on (a tab's control, a guide, the video), and every so often, from
/// wherever the monkey has got to, pressing the screen's main or back control, up to ten times, reaches play or
/// the game-over tab; a main control that takes the press always leads somewhere.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Everything the monkey must have seen in full at least once: every tab, and the video played both ways.</summary>
    private static readonly string[] Screens =
    [
        "Perks Tab", "Revive Tab", "Pause Tab", "Settings Tab", "Game Over Tab", "Exit Confirmation Tab", "Restart Confirmation Tab",
        "Credits Tab", "Tutorial Tab", "Tutorial Prompt Tab", "Ad Load Failure Tab", "Ad Watch Incomplete Tab",
        "Video watched to the end", "Video closed early",
    ];

    public const string SeedVariable = "OSTRAVEL_MONKEY_SEED";

    [Theory]
    [InlineData(7)]
    [InlineData(1861)]
    public void Random_taps_drags_keys_and_application_events_over_every_screen_leave_the_flows_sound(int seed)
    {
        // Sixty thousand frames a seed on every build, a hundred thousand with OSTRAVEL_LONG_TESTS=1; other runs
        // with OSTRAVEL_MONKEY_SEED=N, which shifts the seeds.
        var frames = LongRuns.Pick(60_000, 100_000);
        seed += int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var shift) ? shift : 0;
        using var data = new TemporaryDirectory();
        using var monkey = new Monkey(seed, data.Path);
        var clock = Stopwatch.StartNew();
        while (monkey.Frames < frames)
            monkey.Act();
        clock.Stop();

        output.WriteLine($"seed {seed}: {monkey.Frames} frames, {monkey.Actions} actions, {monkey.Probes} liveness probes, {monkey.Events} application events, "
            + $"{monkey.Starts} starts, {monkey.SceneLoads} scene loads, {monkey.GameOvers} game overs, {monkey.Videos} videos, {monkey.RunningFrames} frames running in {clock.Elapsed.TotalSeconds:0.0} s");
        output.WriteLine("reached: " + string.Join(", ", monkey.Reached.OrderBy(s => s)));
        var missed = Screens.Where(s => !monkey.Reached.Contains(s)).ToList();
        Assert.True(missed.Count == 0, "Never reached: " + string.Join(", ", missed));
    }

    /// <summary>The monkey: one action at a time, each a few frames long, with every frame checked.</summary>
    private sealed class Monkey : IDisposable
    {
        private const float FrameTime = GameplayMatch.FrameTime;
        private const int FrozenFramesAllowed = 100;

        private const int StrandedFramesAllowed = 150;
        private const int PressesAllowed = 10;
        private const float AnswerSeconds = 2f;

        private static readonly Key[] KeysToPress = [Key.Escape, Key.Left, Key.Right, Key.A, Key.D, Key.M, Key.Space, Key.Enter, Key.F11];

        private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (1920, 1080), (333, 777), (1, 1), (0, 0), (1080, 1920)];

        private readonly Random random;
        private readonly string dataDirectory;
        private readonly MatchInvariants invariants = new();
        private readonly Queue<string> recent = new();
        private GameplayMatch match;
        private int frozen;
        private int stranded;
        private bool away;

        public Monkey(int seed, string dataDirectory)
        {
            random = new Random(seed);
            this.dataDirectory = dataDirectory;
            // A fresh install first: the tutorial prompt opens.
            match = Start(tutorialSeen: false);
        }

        public int Frames { get; private set; }

        public int Actions { get; private set; }

        public int Events { get; private set; }

        public int Starts { get; private set; }

        public int SceneLoads { get; private set; }

        public int Videos { get; private set; }

        public int RunningFrames { get; private set; }

        public int GameOvers { get; private set; }

        public int Probes { get; private set; }

        public HashSet<string> Reached { get; } = new();

        private HeadlessHost Host => match.Host;

        private Runtime Runtime => match.Host.Runtime;

        public void Act()
        {
            Actions++;
            if (Runtime.QuitRequested)
            {
                // The exit confirmation quits; the player opens the game again.
                QuitAndStartAgain("quit from the exit confirmation");
                return;
            }
            if (Runtime.RewardedVideos.Current != null)
            {
                // The video covers the window and takes every touch: the player watches, closes it or leaves.
                if (random.Next(8) == 0)
                    GoAway();
                else
                    HandleVideo();
                return;
            }
            if (IsTutorialOpen() && random.Next(3) == 0)
            {
                // Paging on, mostly towards the last panel, where the close button waits.
                SwipePager(Between(-700f, 300f));
                return;
            }
            switch (random.Next(100))
            {
                case < 26:
                    TapControl();
                    break;
                case < 40:
                    Note("tap anywhere");
                    Tap(new Vector2(Between(-80f, 1160f), Between(-80f, 2000f)));
                    break;
                case < 44:
                    SwipePager(Between(-700f, 700f));
                    break;
                case < 48:
                    Drag(new Vector2(Between(0f, 1080f), Between(0f, 1920f)), new Vector2(Between(-80f, 1160f), Between(-80f, 2000f)), random.Next(1, 9));
                    break;
                case < 58:
                    Sling();
                    break;
                case < 65:
                    DragPlatform();
                    break;
                case < 71:
                    PressKey();
                    break;
                case < 75:
                    TapTwiceInOneFrame();
                    break;
                case < 88:
                    // Long enough for balls to fall while the match runs; a glance at a menu otherwise.
                    var running = Host.Time.TimeScale == 1f;
                    Note(running ? "wait" : "glance");
                    Step(running ? random.Next(10, 250) : random.Next(2, 30));
                    break;
                case < 91:
                    GoAway();
                    break;
                case < 94:
                    Note("video availability");
                    Runtime.RewardedVideos.SetAvailability(random.Next(3) switch { 0 => 0f, 1 => 0.5f, _ => 1f });
                    break;
                case < 96:
                    var (width, height) = WindowSizes[random.Next(WindowSizes.Length)];
                    Note($"window {width}x{height}");
                    Runtime.Screen.Resize(width, height);
                    Step(1);
                    break;
                case < 97 when random.Next(4) == 0:
                    QuitAndStartAgain("window closed");
                    break;
                case 99:
                    ProbeLiveness();
                    break;
                default:
                    Step(1);
                    break;
            }
        }

        public void Dispose() => match.Dispose();

        // ---- actions -----------------------------------------------------------------------------

        private void TapControl()
        {
            // Whatever is up to be tapped: mostly a control on an open tab, else one on the HUD or the debug menu,
            // or a guide that has faded in.
            var onTabs = new List<(string Name, Vector2 Centre)>();
            var others = new List<(string Name, Vector2 Centre)>();
            var menu = Host.TryFind<MenuUI>();
            foreach (var button in Host.FindAll<Button>())
            {
                var target = (button.SceneObject.Name, UIRect.RectOf(button.SceneObject).Center);
                if (menu != null && IsUnder(button.SceneObject, menu.SceneObject))
                    onTabs.Add(target);
                else if (button.SceneObject.Name != GameplayScreens.PauseButton || random.Next(6) == 0)
                    others.Add(target);
            }
            foreach (var guide in Host.FindAll<GuideUI>())
            {
                if (guide.panelGroup.BlocksInput)
                    others.Add((guide.SceneObject.Name, UIRect.RectOf(guide.SceneObject).Center));
            }
            // The offers' watch buttons are up for a few seconds a match: a player curious about the video takes them.
            var watch = onTabs.FindIndex(t => t.Name is GameplayScreens.PerksWatchVideoButton or GameplayScreens.ReviveWatchVideoButton);
            if (watch >= 0 && random.Next(3) == 0)
            {
                Note("tap " + onTabs[watch].Name);
                Tap(onTabs[watch].Centre);
                return;
            }
            var targets = onTabs.Count > 0 && (others.Count == 0 || random.Next(4) > 0) ? onTabs : others;
            if (targets.Count == 0)
            {
                Step(1);
                return;
            }
            var (name, centre) = targets[random.Next(targets.Count)];
            Note("tap " + name);
            Tap(centre);
        }

        private void SwipePager(float travel)
        {
            // Across the tutorial's pager, whether or not it shows.
            var y = Between(GameplayScreens.TutorialPagerTop, GameplayScreens.TutorialPagerTop + GameplayScreens.TutorialPagerSize.Y);
            var x = Between(300f, 780f);
            Drag(new Vector2(x, y), new Vector2(x + travel, y + Between(-40f, 40f)), random.Next(2, 6));
        }

        private bool IsTutorialOpen() => Host.TryFind<MenuUI>() is { } menu && menu.tutorialTab.SceneObject.ActiveSelf;

        private void TapTwiceInOneFrame()
        {
            // The mouse and a finger on the same guide or control at once.
            var guides = Host.FindAll<GuideUI>().Where(g => g.panelGroup.BlocksInput).ToList();
            Vector2 centre;
            if (guides.Count > 0)
                centre = UIRect.RectOf(guides[random.Next(guides.Count)].SceneObject).Center;
            else
                centre = new Vector2(Between(0f, 1080f), Between(0f, 1920f));
            Note($"two fingers at {centre}");
            Host.TouchBeginAtCanvas(0, centre);
            Host.TouchBeginAtCanvas(3, centre);
            Step(1);
            Host.TouchEndAtCanvas(0, centre);
            Host.TouchEndAtCanvas(3, centre);
            Step(1);
        }

        private void Tap(Vector2 canvas)
        {
            Host.TouchBeginAtCanvas(0, canvas);
            Step(1);
            Host.TouchEndAtCanvas(0, canvas);
            Step(1);
        }

        private void Drag(Vector2 from, Vector2 to, int steps)
        {
            Note($"drag {from} to {to}");
            Host.TouchBeginAtCanvas(0, from);
            Step(1);
            for (var i = 1; i <= steps; i++)
            {
                Host.TouchMoveToCanvas(0, Vector2.Lerp(from, to, i / (float)steps));
                Step(1);
            }
            Host.TouchEndAtCanvas(0, to);
            Step(1);
        }

        private void Sling()
        {
            // Press on a resting ball, pull down and aside (or stay in its zone and let go there), release.
            var status = Host.TryFind<GameStatus>();
            var resting = status == null ? null : FirstResting(status);
            if (resting == null || Runtime.MainCamera == null)
            {
                Step(1);
                return;
            }
            var ball = new Vector2(resting.Transform.Position.X, resting.Transform.Position.Y);
            var pull = ball + new Vector2(Between(-2.5f, 2.5f), Between(-1.5f, 0.5f));
            var steps = random.Next(2, 14);
            Note($"sling from {ball} to {pull}");
            Host.TouchBeginAtWorld(0, ball);
            Step(1);
            for (var i = 1; i <= steps; i++)
            {
                if (Runtime.MainCamera == null)
                    break;
                Host.TouchMoveToWorld(0, Vector2.Lerp(ball, pull, i / (float)steps));
                Step(1);
            }
            if (Runtime.MainCamera != null)
                Host.TouchEndAtWorld(0, pull);
            else
                Host.TouchCancel(0);
            Step(1);
        }

        private void DragPlatform()
        {
            if (Runtime.MainCamera == null)
            {
                Step(1);
                return;
            }
            var x = Between(-3f, 3f);
            var frames = random.Next(5, 80);
            Note($"platform drag for {frames} frames");
            Host.TouchBeginAtWorld(0, new Vector2(x, -4.7f));
            Step(1);
            for (var i = 0; i < frames && Runtime.MainCamera != null; i++)
            {
                x = Math.Clamp(x + Between(-0.4f, 0.4f), -3.2f, 3.2f);
                Host.TouchMoveToWorld(0, new Vector2(x, Between(-5.2f, -3f)));
                Step(1);
            }
            if (Runtime.MainCamera != null)
                Host.TouchEndAtWorld(0, new Vector2(x, -4.7f));
            else
                Host.TouchCancel(0);
            Step(1);
        }

        private void PressKey()
        {
            var key = KeysToPress[random.Next(KeysToPress.Length)];
            var held = random.Next(1, 30);
            Note($"key {key} for {held} frames");
            Host.PressKey(key);
            Step(held);
            Host.ReleaseKey(key);
            Step(1);
        }

        private void GoAway()
        {
            Events++;
            var frames = random.Next(1, 100);
            if (random.Next(2) == 0)
            {
                Note($"background for {frames} frames");
                away = true;
                Host.SendToBackground();
                Step(frames);
                Host.BringToForeground();
            }
            else
            {
                Note($"focus lost for {frames} frames");
                away = true;
                Host.SendFocus(false);
                Step(frames);
                Host.SendFocus(true);
            }
            away = false;
            Step(1);
        }

        private int videosHandled;

        private void HandleVideo()
        {
            var video = Runtime.RewardedVideos.Current!;
            // The first two videos go both ways, so every run sees both; after that a coin decides.
            videosHandled++;
            var watch = videosHandled switch { 1 => true, 2 => false, _ => random.Next(2) == 0 };
            if (watch)
            {
                Note("video watched to the end");
                while (!video.IsFinished)
                    Step(1);
                // Closed once it has played, and the frame that delivers the reward.
                Step(1, () => Host.WatchVideoToEnd(FrameTime));
                Reached.Add("Video watched to the end");
                return;
            }
            Note("video closed early");
            Step(random.Next(0, 200));
            if (Runtime.RewardedVideos.Current != video)
                return;
            Reached.Add(video.IsFinished ? "Video watched to the end" : "Video closed early");
            Step(1, () => Host.CloseVideoEarly(FrameTime));
            // A player closing a video reads what comes up: the message has time to fade in.
            Step(20);
        }

        private void QuitAndStartAgain(string why)
        {
            Note(why);
            Events++;
            Host.Quit();
            match.Dispose();
            match = Start(tutorialSeen: false);
            Step(1);
        }

        private GameplayMatch Start(bool tutorialSeen)
        {
            var next = new GameplayMatch(seed: random.Next(), dataDirectory: dataDirectory, tutorialSeen: tutorialSeen);
            next.Host.Log.AddSink(new LoadCounter(this));
            frozen = 0;
            Starts++;
            return next;
        }

        // ---- frames and checks --------------------------------------------------------------------

        private void Step(int frames) => Step(frames, () => Host.Step(1, FrameTime));

        /// <summary>Runs <paramref name="frames"/> times a call that steps one frame, checking after each.</summary>
        private void Step(int frames, Action frame)
        {
            for (var i = 0; i < frames; i++)
            {
                try
                {
                    frame();
                }
                catch (Exception error)
                {
                    Assert.Fail($"Frame {Frames} threw after {Recent()}: {error}");
                }
                Frames++;
                if (Host.Time.TimeScale == 1f)
                    RunningFrames++;
                Check();
            }
        }

        private void Check()
        {
            var problem = MatchInvariants.Counters(Host) ?? invariants.Reserve(Host) ?? MatchInvariants.TimeScale(Host) ?? invariants.Tabs(Host) ?? PauseFlag() ?? Frozen() ?? Stranded();
            if (problem != null)
                Assert.Fail($"Frame {Frames}: {problem}; {MatchInvariants.OpenTabs(Host)}; after {Recent()}.");
            var menu = Host.TryFind<MenuUI>();
            if (menu != null)
            {
                foreach (var tab in MatchInvariants.TabsOf(menu))
                {
                    if (tab.SceneObject.ActiveSelf && tab.SceneObject.GetComponent<PanelGroup>()!.Opacity >= 1f)
                        Reached.Add(tab.SceneObject.Name);
                }
            }
        }

        /// <summary>
        /// An open tab over a paused match keeps it paused when focus comes back: the menu has told the pause
        /// control. Asked of the game itself, by giving it focus it already has.
        /// </summary>
        private string? PauseFlag()
        {
            if (away || Host.Time.TimeScale != 0f || Runtime.RewardedVideos.Current != null)
                return null;
            var status = Host.TryFind<GameStatus>();
            var menu = Host.TryFind<MenuUI>();
            if (status == null || menu == null || !status.IsGameStarted || !MatchInvariants.AnyTabOpen(menu))
                return null;
            Host.SendFocus(true);
            return Host.Time.TimeScale == 0f ? null : "focus coming back resumed the match behind an open tab";
        }

        private string? Frozen()
        {
            var status = Host.TryFind<GameStatus>();
            var menu = Host.TryFind<MenuUI>();
            var stuck = !away && Host.Time.TimeScale == 0f && Runtime.RewardedVideos.Current == null
                && status != null && menu != null && status.IsGameStarted && !status.IsGameOver && !MatchInvariants.AnyTabOpen(menu);
            frozen = stuck ? frozen + 1 : 0;
            return frozen > FrozenFramesAllowed ? $"the running match has stood frozen for {frozen} frames with nothing to resume it" : null;
        }

        // ---- liveness ------------------------------------------------------------------------------

        /// <summary>Something on screen takes taps and leads on: the front tab's main or back control, a guide, the video.</summary>
        private bool LeadsOn()
        {
            var menu = Host.TryFind<MenuUI>();
            if (menu == null || Runtime.RewardedVideos.Current != null || Runtime.QuitRequested)
                return true;
            if (IsCovered() || menu.IsChanging)
                return false;
            if (menu.FrontTab is { } front)
                return front.SceneObject.GetComponent<TabShortcuts>() is { } keys && (TakesPress(keys.back) || keys.primary.Any(TakesPress) || keys.primaryOtherwise != null);
            return !MatchInvariants.AnyTabOpen(menu) && Host.FindAll<GuideUI>().Any(g => g.TakesTaps);
        }

        private static bool TakesPress(Button? button) => button != null && button.SceneObject.ActiveInHierarchy && button.IsInteractable;

        private bool IsCovered() => Host.TryFind<SceneCoverGuard>()?.IsCovered ?? false;

        private string? Stranded()
        {
            var live = away || Host.Time.TimeScale == 1f || LeadsOn();
            stranded = live ? 0 : stranded + 1;
            return stranded > StrandedFramesAllowed
                ? $"for {stranded} frames the match stood still with nothing on screen that takes taps and leads on"
                : null;
        }

        /// <summary>Play, or the game-over tab: where the short sequence of presses must get to.</summary>
        private bool AtPlayOrGameOver()
        {
            if (Runtime.QuitRequested)
                return true;
            var menu = Host.TryFind<MenuUI>();
            if (menu == null || menu.IsChanging || IsCovered())
                return false;
            var noTab = !MatchInvariants.AnyTabOpen(menu);
            return (Host.Time.TimeScale == 1f && noTab) || (menu.StateOf(menu.gameOverTab) == MenuTabState.Shown && menu.FrontTab == menu.gameOverTab);
        }

        /// <summary>What the player sees, to tell whether a press changed anything.</summary>
        private string Screen()
        {
            var status = Host.TryFind<GameStatus>();
            var pager = Host.TryFind<MenuUI>()?.tutorialTab.SceneObject.GetComponent<TutorialUI>()?.tutorialOBS;
            return $"{MatchInvariants.OpenTabs(Host)}; video {Runtime.RewardedVideos.Current != null}; time {Host.Time.TimeScale}; "
                + $"started {status?.IsGameStarted}; over {status?.IsGameOver}; page {pager?.CurrentActiveIndicatorIndex}; loads {SceneLoads}; quit {Runtime.QuitRequested}; "
                + $"replay list {Host.TryFind<Ostravel.Content.ReplayList>()?.IsOpen}; "
                + $"guides {string.Join(",", Host.FindAll<GuideUI>().Where(g => g.TakesTaps).Select(g => g.SceneObject.Name))}";
        }

        private void WaitWhileChanging()
        {
            for (var i = 0; i < StrandedFramesAllowed && Host.TryFind<MenuUI>() is { } menu && (menu.IsChanging || IsCovered()); i++)
                Step(1);
        }

        /// <summary>
        /// From wherever the monkey is: the main control of the tab in front, when it takes the press, must change
        /// the screen (a control that takes taps and does nothing strands the player); then Escape where the screen
        /// has a way back (or a video shows), Space or Enter otherwise, up to ten presses, must reach play or the
        /// game-over tab.
        /// </summary>
        private void ProbeLiveness()
        {
            Probes++;
            Note("liveness probe");
            var trace = new List<string>();
            WaitWhileChanging();
            // The arrows may have left the focus ring on some control, and Space would press that one: the probe
            // is of the main controls, as a player who clicked (which puts the ring away) finds them.
            Runtime.UI.ClearFocus();
            // The monkey may have left the Controls page waiting for a key: Escape stops the wait.
            if (Host.FindAll<Ostravel.Content.ControlsPage>().Any(page => page.IsTakingKeys))
                Press(Key.Escape, null, trace);
            if (Runtime.RewardedVideos.Current == null && FrontKeys()?.primary.FirstOrDefault(TakesPress) is { } main)
                Press(BoundKey(Ostravel.Content.GameAction.Confirm, random.Next(2)), main, trace);
            for (var press = 0; press < PressesAllowed; press++)
            {
                WaitWhileChanging();
                if (AtPlayOrGameOver())
                    return;
                var keys = FrontKeys();
                if (Runtime.RewardedVideos.Current != null || (keys != null && TakesPress(keys.back)))
                    Press(BoundKey(Ostravel.Content.GameAction.Back, 0), null, trace);
                else
                    Press(BoundKey(Ostravel.Content.GameAction.Confirm, random.Next(2)), keys?.primary.FirstOrDefault(TakesPress), trace);
            }
            WaitWhileChanging();
            if (!AtPlayOrGameOver())
                Assert.Fail($"Frame {Frames}: {PressesAllowed} presses of the main or back control did not reach play or the game-over tab:\n{string.Join("\n", trace)}\nnow {Screen()}; after {Recent()}");
        }

        // The keys an action has now: the monkey's presses on the Controls page may have moved them.
        private Key BoundKey(Ostravel.Content.GameAction action, int pick)
        {
            var keys = Host.Find<Ostravel.Content.ControlBindings>().KeysOf(action);
            return keys[pick % keys.Count];
        }

        private TabShortcuts? FrontKeys() => Host.TryFind<MenuUI>()?.FrontTab?.SceneObject.GetComponent<TabShortcuts>();

        /// <summary>Presses the key and waits for the screen to answer; a main control that took the press must answer.</summary>
        private void Press(Key key, Button? main, List<string> trace)
        {
            var before = Screen();
            trace.Add($"{key} on {before}");
            Host.PressKey(key);
            Step(1);
            Host.ReleaseKey(key);
            for (var waited = 0; Screen() == before && waited < AnswerSeconds / FrameTime; waited++)
                Step(1);
            if (main != null && Screen() == before)
                Assert.Fail($"Frame {Frames}: {key} pressed {main.SceneObject.Name}, which took it, and nothing came of it in {AnswerSeconds} s: {before}; after {Recent()}");
        }

        private static BallMover? FirstResting(GameStatus status)
        {
            var balls = status.BallsParent.Transform;
            for (var i = 0; i < balls.ChildCount; i++)
            {
                var mover = balls.GetChild(i).SceneObject.GetComponent<BallMover>();
                if (mover != null && !mover.IsBallLaunched && !mover.SceneObject.IsDestroyed)
                    return mover;
            }
            return null;
        }

        private static bool IsUnder(SceneObject sceneObject, SceneObject ancestor)
        {
            for (var t = sceneObject.Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject == ancestor)
                    return true;
            }
            return false;
        }

        private float Between(float from, float to) => from + (float)random.NextDouble() * (to - from);

        private void Note(string action)
        {
            recent.Enqueue($"[{Frames}, {Host.Time.TimeScale}, {MatchInvariants.OpenTabs(Host)}] {action}");
            if (recent.Count > 40)
                recent.Dequeue();
        }

        private string Recent() => string.Join("\n", recent) + "\nlog:\n" + string.Join("\n", Host.Log.Recent.TakeLast(25));

        private sealed class LoadCounter(Monkey monkey) : ILogSink
        {
            public void Write(ReadOnlySpan<char> line)
            {
                if (line.StartsWith("Loaded scene"))
                    monkey.SceneLoads++;
                else if (line.StartsWith("You have loaded your game"))
                    monkey.invariants.Restored();
                else if (line.StartsWith("Showing rewarded video"))
                    monkey.Videos++;
                else if (line.SequenceEqual("Player is dead"))
                    monkey.GameOvers++;
            }
        }
    }
}
