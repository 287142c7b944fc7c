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
/// the platform dragged by its finger, a resting ball pulled back and let go, and the launch guide tapped, the ball
/// taking a pickup that releases more balls. A drawn hand (<see cref="TutorialFinger"/>) makes each gesture. They
/// are recorded once, the first time a gameplay scene is built, and kept.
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

    /// <summary>The launch guide's bar, as the third clip shows it: where the field shows it, in world units.</summary>
    public static readonly Color GuideColor = Screens.ScreenStyle.Accent.WithAlpha(0.85f);
    // The guide's bar is 760 by 200 canvas units.
    public static readonly Vector2 GuideSize = new Vector2(760f, 200f) / CanvasUnitsPerWorldUnit;
    // The clip shows the bar higher than the field does (under the platform), so that the hand that taps it stays inside the picture.
    public static readonly float GuideY = WorldY(1180f);

    /// <summary>Where the third clip's pickup waits: over the resting ball, above the guide.</summary>
    public const float PickupY = 1.5f;

    /// <summary>The finger's touch id: not 0, which is the mouse.</summary>
    private const int TouchId = 3;

    /// <summary>The first clip's finger presses on the platform.</summary>
    private const float DragY = GameplayLayout.PlatformY;

    // The field's height on the canvas, below the HUD band, is the camera's ten world units.
    private const float CanvasUnitsPerWorldUnit = (UICanvas.ReferenceHeight - Screens.ScreenStyle.HudBandHeight) / (2f * GameplayLayout.HalfViewHeight);

    private static float WorldY(float canvasY) =>
        GameplayLayout.HalfViewHeight - (canvasY - Screens.ScreenStyle.HudBandHeight) / CanvasUnitsPerWorldUnit;

    // The scene the clips are recorded on builds the tutorial too; it gets no clips of its own.
    [ThreadStatic]
    private static bool recording;

    private static readonly Lazy<VideoClip[]> recorded = new(Record);

    /// <summary>How long recording the clips took, in milliseconds (0 until they are recorded).</summary>
    public static double RecordingMilliseconds { get; private set; }

    /// <summary>The clips, one per tutorial panel; empty while they are being recorded.</summary>
    public static IReadOnlyList<VideoClip> All => recording ? [] : recorded.Value;

    /// <summary>
    /// Records the kept clips now unless they are already: for a thread with nothing else to do, such as one beside
    /// the window's start. Playing the game headless runs much of the code the first frame runs, so that frame then
    /// finds it ready.
    /// </summary>
    public static void RecordAhead() => _ = recorded.Value;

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

    private static TutorialFinger Finger(HeadlessHost host) => new(host.Runtime.Scenes.ActiveScene);

    private static void Frame(HeadlessHost host, VideoRecorder recorder, TutorialFinger finger)
    {
        host.Step(1, FrameTime);
        recorder.CaptureFrame();
        finger.Advance();
    }

    /// <summary>A finger on the platform sweeps it right, across to the left and back to the middle.</summary>
    private static VideoClip RecordDrag(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Drag the platform");
        var finger = Finger(host);
        // The ball is sent off first, so that it flies about the field while the platform moves rather than riding on it.
        var ball = RestingBall(host);
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0.45f, 1f) * ball.GetComponent<BallMover>()!.BaseTotalSpeed);
        host.Step(1, FrameTime);
        var reach = GameplayLayout.PlatformReach(GameplayLayout.DefaultPlatformWidth) - 0.1f;
        host.TouchBeginAtWorld(TouchId, new Vector2(0f, DragY));
        for (var i = 0; i < DragFrames; i++)
        {
            // One slow sine sweep over the clip, so it loops without a jump.
            var at = new Vector2(reach * MathF.Sin(2f * MathF.PI * i / DragFrames), DragY);
            host.TouchMoveToWorld(TouchId, at);
            finger.Press(at);
            Frame(host, recorder, finger);
        }
        host.TouchEndAtWorld(TouchId, new Vector2(0f, DragY));
        return recorder.Clip;
    }

    /// <summary>
    /// The finger comes to the resting ball, holds it, pulls it back and to the side (the aiming line shows) and
    /// lets go; the ball flies and the finger leaves.
    /// </summary>
    private static VideoClip RecordLaunch(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Pull and let go");
        var ball = RestingBall(host);
        var start = Flat(ball.Transform.Position);
        var pulled = start + new Vector2(-1.4f, -0.7f);
        var finger = Finger(host);
        var approach = start + new Vector2(0.9f, 0.6f);
        const int rest = 8;
        const int pull = 22;
        const int hold = 10;
        const int linger = 8;
        for (var i = 0; i < LaunchFrames; i++)
        {
            if (i >= 2 && i < rest)
                finger.Hover(Vector2.Lerp(approach, start, Ease((i - 2) / (float)(rest - 2))));
            if (i == rest)
            {
                host.TouchBeginAtWorld(TouchId, start);
                finger.Press(start);
            }
            else if (i > rest && i <= rest + pull)
            {
                var at = Vector2.Lerp(start, pulled, (i - rest) / (float)pull);
                host.TouchMoveToWorld(TouchId, at);
                finger.Press(at);
            }
            else if (i == rest + pull + hold)
            {
                host.TouchEndAtWorld(TouchId, pulled);
                finger.Lift();
            }
            else if (i == rest + pull + hold + linger)
            {
                finger.Hide();
            }
            Frame(host, recorder, finger);
        }
        return recorder.Clip;
    }

    /// <summary>
    /// The launch guide shows over the field; the finger comes and taps it, the guide goes and the ball flies up
    /// through a pickup in its path, which releases more balls.
    /// </summary>
    private static VideoClip RecordPickup(HeadlessHost host, int index)
    {
        var recorder = Begin(host, index, "Pickups give balls");
        var status = host.Runtime.FindFirst<GameStatus>()!;
        var ball = RestingBall(host);
        var mover = ball.GetComponent<BallMover>()!;
        var template = host.Runtime.Resources.Load(GameplayTemplates.TripleBallPath)!;
        // High up the field, straight over the ball and clear of the guide.
        host.Runtime.Instantiate(template, new Vector3(ball.Transform.Position.X, PickupY, 0f), status.PowerUpsParent.Transform);
        var guide = LaunchGuide(host);
        var tap = new Vector2(0.6f, GuideY);
        var finger = Finger(host);
        var approach = tap + new Vector2(0.7f, -1.6f);
        const int comeIn = 2;
        const int press = 9;
        const int release = 11;
        const int linger = 10;
        for (var i = 0; i < PickupFrames; i++)
        {
            if (i >= comeIn && i < press)
                finger.Hover(Vector2.Lerp(approach, tap, Ease((i - comeIn) / (float)(press - 1 - comeIn))));
            if (i == press)
                finger.Press(tap);
            if (i == release)
            {
                // The guide's tap: it goes, and the ball flies.
                finger.Lift();
                guide.SetActive(false);
                ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, 1f) * mover.BaseTotalSpeed);
            }
            if (i == release + linger)
                finger.Hide();
            Frame(host, recorder, finger);
        }
        return recorder.Clip;
    }

    // The launch guide as the field shows it, in world units: its bar over the middle of the field (the clip
    // records the playfield's sprites, and the guide's bar is drawn there on the menu's canvas).
    private static SceneObject LaunchGuide(HeadlessHost host)
    {
        var guide = host.Runtime.Scenes.ActiveScene.CreateObject("Tutorial Launch Guide");
        guide.Transform.LocalPosition = new Vector3(0f, GuideY, 0f);
        var sprite = guide.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Size = GuideSize;
        sprite.Color = GuideColor;
        sprite.SortingOrder = 80;
        return guide;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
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
