using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.PowerUps;
using Ostravel.Scoring;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// The real gameplay scene on the headless host, with a scripted player: frames of 0.02 s (one physics step
/// each), and an autopilot that moves the platform to where the next falling ball will land, either to
/// bounce it back or to let it go by.
/// </summary>
public sealed class GameplayMatch : IDisposable
{
    public const float FrameTime = 0.02f;

    private readonly float wingAim;

    /// <param name="dataDirectory">Where the save file and preferences go; a fresh temporary one by default. Two matches over the same directory are a restart.</param>
    /// <param name="wavesFolder">The wave files; those shipped with the game by default.</param>
    /// <param name="tutorialSeen">
    /// True (the default) starts as a returning player: no tutorial prompt opens, so a match the test drives
    /// directly has no menu tab open over it. False starts as on a fresh install.
    /// </param>
    /// <param name="logSink">Hears every log line from before the scene is built.</param>
    /// <param name="debugMenu">Builds the makers' debug menu, as the <c>--debug</c> option does.</param>
    public GameplayMatch(int seed = 1, string? dataDirectory = null, string? wavesFolder = null, float wingAim = 0.35f, bool tutorialSeen = true, ILogSink? logSink = null, bool debugMenu = false)
    {
        this.wingAim = wingAim;
        Host = new HeadlessHost(540, 960, seed, dataDirectory);
        if (logSink != null)
            Host.Runtime.Log.AddSink(logSink);
        if (tutorialSeen)
            Host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        var index = GameplayScene.Register(Host, wavesFolder, debugMenu);
        Host.LoadScene(index);
        Steps = new Scenario(() => Step(), () => (Host.Time.FrameCount, Host.Time.TimeSinceStart), FrameTime, Seen);
    }

    public enum Autopilot
    {
        /// <summary>The platform stays where it is.</summary>
        Off,

        /// <summary>The platform goes where the next falling ball lands, a little to one side so balls spread out.</summary>
        Catch,

        /// <summary>The platform keeps away from where the next falling ball lands.</summary>
        Miss,
    }

    public HeadlessHost Host { get; }

    public Autopilot Pilot { get; set; }

    /// <summary>The test's named steps over this match: a failure names the step, the frame and what the match showed.</summary>
    public Scenario Steps { get; }

    public int Frames { get; private set; }

    public GameStatus GameStatus => Host.Find<GameStatus>();

    public GameLoopManager GameLoop => Host.Find<GameLoopManager>();

    public WaveManager Waves => Host.Find<WaveManager>();

    public ScoreSystem Score => Host.Find<ScoreSystem>();

    public PerksManager Perks => Host.Find<PerksManager>();

    public PauseSystem Pause => Host.Find<PauseSystem>();

    public Time Time => Host.Time;

    public NullAudioDevice Audio => (NullAudioDevice)Host.Runtime.Audio;

    public string SaveFilePath => Host.Runtime.Storage.DataFile(SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav");

    public List<BallMover> Balls => Children<BallMover>(GameStatus.BallsParent);

    public List<Health> Blocks => Children<Health>(GameStatus.BlocksParent);

    public List<PowerUp> PowerUps => Children<PowerUp>(GameStatus.PowerUpsParent);

    public PlatformMover ActivePlatformMover => GameStatus.ActivePlatform.GetComponent<PlatformMover>()!;

    /// <summary>Runs the first frame (the scene starts up and, with a save file, restores) and starts the match.</summary>
    public void StartUpAndStart()
    {
        Step();
        GameLoop.StartGame();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Steer();
            Host.Step(1, FrameTime);
            Frames++;
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/>, naming the <paramref name="step"/> when given.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds, string? step = null) =>
        Steps.Until(step ?? "the condition", condition, maxSeconds);

    /// <summary>
    /// One named step of a test: steps until the condition holds. A failure names the step, the frame and how
    /// long it waited, with what the match showed then.
    /// </summary>
    public void WaitUntil(string step, Func<bool> condition, float maxSeconds) => Steps.Until(step, condition, maxSeconds);

    /// <summary>A key pressed and let go, one frame each: the frame that hears it has run when this returns.</summary>
    public void PressKey(Key key)
    {
        Host.PressKey(key);
        Step();
        Host.ReleaseKey(key);
        Step();
    }

    /// <summary>Launches every resting ball that has come into play, as the launch guide's tap does.</summary>
    public void LaunchRestingBalls()
    {
        foreach (var ball in Balls)
        {
            if (!ball.IsBallLaunched)
                ball.GetComponent<BallController>()!.LaunchBall(false);
        }
    }

    /// <summary>Sends every ball in play straight down past the platform and steps until none is left.</summary>
    public void LoseBallsInPlay()
    {
        foreach (var ball in Balls)
        {
            ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, -10f));
            ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(ball.Transform.Position.X, -4.9f);
        }
        StepUntil(() => GameStatus.AmountOfBallsInScene == 0, maxSeconds: 2f);
    }

    /// <summary>Unsticks the balls on the stuck list, as the unstuck guide's tap does.</summary>
    public void UnstickBalls()
    {
        foreach (var ball in GameStatus.StuckBalls.ToList())
            ball.GetComponent<BallController>()!.UnstuckBall();
    }

    /// <summary>What a failed step says the match showed: its counters, its time scale and the tabs open.</summary>
    public string Seen()
    {
        var status = Host.TryFind<GameStatus>();
        if (status == null)
            return $"no match in the scene; {MatchInvariants.OpenTabs(Host)}";
        var score = Host.TryFind<ScoreSystem>()?.CurrentScore;
        var phase = status.IsGameOver ? "over" : status.IsGameStarted ? "started" : "waiting to start";
        return $"match {phase}, score {score}, reserve {status.CurrentAmountOfReserveBalls}, {Balls.Count} balls, {Blocks.Count} blocks, "
            + $"time scale {Time.TimeScale}, video {(Host.Runtime.RewardedVideos.Current != null ? "showing" : "none")}; {MatchInvariants.OpenTabs(Host)}";
    }

    public void Dispose() => Host.Dispose();

    private void Steer()
    {
        if (Pilot == Autopilot.Off || GameStatus.IsGameOver)
            return;
        BallMover? next = null;
        var soonest = float.MaxValue;
        foreach (var ball in Balls)
        {
            var velocity = ball.CurrentVelocity;
            if (!ball.IsBallLaunched || velocity.Y >= 0f)
                continue;
            var time = (ball.Transform.Position.Y - CatchY) / -velocity.Y;
            if (time < soonest)
            {
                soonest = time;
                next = ball;
            }
        }
        if (next == null)
            return;

        var position = next.Transform.Position;
        var landing = LandingX(new Vector2(position.X, position.Y), next.CurrentVelocity);
        var mover = ActivePlatformMover;
        var platformX = mover.Transform.Position.X;
        float target;
        if (Pilot == Autopilot.Catch)
        {
            // Struck off centre, the ball leaves on that side; alternate sides so the rally covers the field.
            var aim = Frames / 97 % 2 == 0 ? wingAim : -wingAim;
            target = landing - aim;
        }
        else
        {
            // Low balls are left alone, so the platform never sweeps through one.
            if (position.Y < -2.5f)
                return;
            target = landing > 0f ? -mover.maxXMovement : mover.maxXMovement;
        }
        if (MathF.Abs(target - platformX) > 1e-4f)
            mover.MoveToPosition(new Vector2(target, 0f));
    }

    private static float CatchY => GameplayLayout.PlatformY + GameplayLayout.PlatformHeight / 2f + GameplayLayout.BallRadius;

    /// <summary>Where a ball crosses the platform's height, bouncing between the side walls on the way.</summary>
    private static float LandingX(Vector2 position, Vector2 velocity)
    {
        var time = MathF.Max(0f, (position.Y - CatchY) / -velocity.Y);
        var x = position.X + velocity.X * time;
        const float reach = GameplayLayout.HalfViewWidth - GameplayLayout.BallRadius;
        const float period = 4f * reach;
        var folded = ((x + reach) % period + period) % period;
        return folded <= 2f * reach ? folded - reach : 3f * reach - folded;
    }

    private static List<T> Children<T>(SceneObject parent) where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed)
                continue;
            var component = child.GetComponent<T>();
            if (component != null)
                found.Add(component);
        }
        return found;
    }
}
