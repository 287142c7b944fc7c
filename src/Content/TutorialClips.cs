using System.Diagnostics;
using System.Numerics;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Content;

/// <summary>
/// The tutorial's clips, recorded from short scripted runs of the real playfield on a private headless host:
/// the platform dragged along the bottom band, a resting ball pulled back and let go, and a ball taking a pickup
/// that releases more balls. They are recorded once, the first time a gameplay scene is built, and kept.
/// </summary>
public static class TutorialClips
{
    public const float FrameRate = 20f;
    public const float FrameTime = 1f / FrameRate;

    /// <summary>The playfield's proportions (width over height), which the clips keep.</summary>
    public const float Aspect = GameplayLayout.HalfViewWidth / GameplayLayout.HalfViewHeight;

    public const int DragFrames = 70;
    public const int LaunchFrames = 70;
    public const int PickupFrames = 70;

    /// <summary>The finger's touch id: not 0, which is the mouse.</summary>
    private const int Finger = 3;

    private const float BandY = -4.7f;

    // The scene the clips are recorded on builds the tutorial too; it gets no clips of its own.
    [ThreadStatic]
    private static bool recording;

    private static readonly Lazy<VideoClip[]> recorded = new(Record);

    /// <summary>How long recording the clips took, in milliseconds (0 until they are recorded).</summary>
    public static double RecordingMilliseconds { get; private set; }

    /// <summary>The clips, one per tutorial panel; empty while they are being recorded.</summary>
    public static IReadOnlyList<VideoClip> All => recording ? [] : recorded.Value;

    /// <summary>Records the clips afresh (the kept ones stay as they are).</summary>
    public static VideoClip[] Record()
    {
        var watch = Stopwatch.StartNew();
        recording = true;
        try
        {
            using var host = new HeadlessHost(540, 960, seed: 1);
            // A returning player: no tutorial prompt over the field.
            host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
            var index = GameplayScene.Register(host);
            VideoClip[] clips = [RecordDrag(host, index), RecordLaunch(host, index), RecordPickup(host, index)];
            RecordingMilliseconds = watch.Elapsed.TotalMilliseconds;
            return clips;
        }
        finally
        {
            recording = false;
        }
    }

    private static VideoRecorder Begin(HeadlessHost host, int index, string name)
    {
        host.LoadScene(index);
        host.Step(1, FrameTime);
        host.Runtime.FindFirst<GameLoopManager>()!.StartGame();
        host.Step(1, FrameTime);
        return new VideoRecorder(host.Runtime, new VideoClip(name, FrameRate, Aspect));
    }

    private static void Frame(HeadlessHost host, VideoRecorder recorder)
    {
        host.Step(1, FrameTime);
        recorder.CaptureFrame();
    }

    /// <summary>A finger in the bottom band sweeps the platform right, across to the left and back to the middle.</summary>
    private static VideoClip RecordDrag(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Drag the platform");
        // The ball is sent off first: a finger in the band would otherwise take hold of it to aim.
        var ball = RestingBall(host);
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0.45f, 1f) * ball.GetComponent<BallMover>()!.BaseTotalSpeed);
        host.Step(1, FrameTime);
        const float reach = GameplayLayout.HalfViewWidth - GameplayLayout.DefaultPlatformWidth / 2f - 0.1f;
        host.TouchBeginAtWorld(Finger, new Vector2(0f, BandY));
        for (var i = 0; i < DragFrames; i++)
        {
            // One slow sine sweep over the clip, so it loops without a jump.
            var x = reach * MathF.Sin(2f * MathF.PI * i / DragFrames);
            host.TouchMoveToWorld(Finger, new Vector2(x, BandY));
            Frame(host, recorder);
        }
        host.TouchEndAtWorld(Finger, new Vector2(0f, BandY));
        return recorder.Clip;
    }

    /// <summary>The resting ball is held, pulled back and to the side (the aiming line shows), let go and flies.</summary>
    private static VideoClip RecordLaunch(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Pull and let go");
        var ball = RestingBall(host);
        var start = Flat(ball.Transform.Position);
        var pulled = start + new Vector2(-1.4f, -0.7f);
        const int rest = 8;
        const int pull = 22;
        const int hold = 10;
        for (var i = 0; i < LaunchFrames; i++)
        {
            if (i == rest)
                host.TouchBeginAtWorld(Finger, start);
            else if (i > rest && i <= rest + pull)
                host.TouchMoveToWorld(Finger, Vector2.Lerp(start, pulled, (i - rest) / (float)pull));
            else if (i == rest + pull + hold)
                host.TouchEndAtWorld(Finger, pulled);
            Frame(host, recorder);
        }
        return recorder.Clip;
    }

    /// <summary>A ball flies up through a pickup in its path, which releases more balls.</summary>
    private static VideoClip RecordPickup(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Pickups give balls");
        var status = host.Runtime.FindFirst<GameStatus>()!;
        var ball = RestingBall(host);
        var mover = ball.GetComponent<BallMover>()!;
        var template = host.Runtime.Resources.Load(GameplayTemplates.TripleBallPath)!;
        // Half-way up the field, straight over the ball.
        host.Runtime.Instantiate(template, new Vector3(ball.Transform.Position.X, -0.5f, 0f), status.PowerUpsParent.Transform);
        for (var i = 0; i < PickupFrames; i++)
        {
            if (i == 6)
                ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, 1f) * mover.BaseTotalSpeed);
            Frame(host, recorder);
        }
        return recorder.Clip;
    }

    private static SceneObject RestingBall(HeadlessHost host)
    {
        var balls = host.Runtime.FindFirst<GameStatus>()!.BallsParent.Transform;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            var ball = balls.GetChild(i).SceneObject;
            if (!ball.GetComponent<BallMover>()!.IsBallLaunched)
                return ball;
        }
        throw new InvalidOperationException("The match started with no ball resting on the platform.");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
