using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Watching a replay in the window: the recorded match frame for frame at the recorded frame times, the fingers
/// drawn where they were, and the viewer's keys — space pauses, left and right step a frame back or on while
/// paused, 1, 2 and 4 set the speed, Escape leaves. Nothing the viewer does reaches the match. A step back plays
/// the match again from its start up to the frame before, silently, and shows that.
/// </summary>
public sealed class ReplayViewer : IWindowFrames, IDisposable
{
    /// <summary>Most replay frames played in one window frame, so that a slow frame cannot spiral.</summary>
    public const int MostFramesPerWindowFrame = 32;

    private readonly Func<ReplaySession> start;
    private readonly DesktopHost host;
    private readonly Action? onLeave;
    private readonly DesktopRenderer renderer;
    private readonly IAudioDevice sound;
    private ReplaySession session;
    private double owed;

    /// <param name="host">The open window.</param>
    /// <param name="start">Makes a fresh session at the replay's first frame.</param>
    /// <param name="first">The session to show first.</param>
    /// <param name="onLeave">
    /// Called when the viewer leaves with Escape, to go back to the match the window was showing (see
    /// <see cref="GiveBackWindow"/>); null closes the window instead.
    /// </param>
    public ReplayViewer(DesktopHost host, Func<ReplaySession> start, ReplaySession first, Action? onLeave = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.start = start ?? throw new ArgumentNullException(nameof(start));
        session = first ?? throw new ArgumentNullException(nameof(first));
        this.onLeave = onLeave;
        renderer = host.Renderer;
        sound = host.Runtime.Audio;
        first.Runtime.Audio = sound;
        Controls = new ReplayControlsLayer(this);
        renderer.Overlay = Controls;
        Show(first);
    }

    public ReplayControlsLayer Controls { get; }

    public Runtime Shown => session.Runtime;

    public int Frame => session.Frame;

    public int FrameCount => session.Player.Replay.FrameCount;

    /// <summary>Real seconds the whole recorded run took.</summary>
    public double Duration => session.Player.Replay.Duration;

    public bool Paused { get; set; }

    /// <summary>1, 2 or 4 times the recorded speed.</summary>
    public int Speed { get; private set; } = 1;

    public bool AtEnd => session.Player.IsFinished || session.Frame >= FrameCount;

    /// <summary>Real seconds the frames played so far took in the recorded run.</summary>
    public double Elapsed { get; private set; }

    public bool Advance(float realSeconds)
    {
        if (Rl.IsKeyPressed(KeyboardKey.Escape))
        {
            if (onLeave == null)
                return false;
            onLeave();
            return true;
        }
        if (Rl.IsKeyPressed(KeyboardKey.Space))
            Paused = !Paused;
        if (Rl.IsKeyPressed(KeyboardKey.One) || Rl.IsKeyPressed(KeyboardKey.Kp1))
            SetSpeed(1);
        if (Rl.IsKeyPressed(KeyboardKey.Two) || Rl.IsKeyPressed(KeyboardKey.Kp2))
            SetSpeed(2);
        if (Rl.IsKeyPressed(KeyboardKey.Four) || Rl.IsKeyPressed(KeyboardKey.Kp4))
            SetSpeed(4);
        if (Paused)
        {
            owed = 0;
            if (Pressed(KeyboardKey.Right))
                StepOn();
            else if (Pressed(KeyboardKey.Left))
                StepBack();
            return true;
        }
        owed += realSeconds * Speed;
        for (var i = 0; i < MostFramesPerWindowFrame && !AtEnd; i++)
        {
            var next = session.Player.NextFrameTime;
            if (next > owed)
                break;
            owed -= next;
            StepOn();
        }
        if (owed > 0.25)
            owed = 0.25;
        if (AtEnd)
            Paused = true;
        return true;
    }

    public void SetSpeed(int speed) => Speed = speed is 1 or 2 or 4 ? speed : 1;

    /// <summary>Plays one frame on.</summary>
    public void StepOn()
    {
        var frameTime = session.Player.NextFrameTime;
        if (session.PlayFrame())
            Elapsed += frameTime;
    }

    /// <summary>Shows the frame before: the match played again from the start, without sound, up to it.</summary>
    public void StepBack()
    {
        var target = session.Frame - 1;
        if (target < 0)
            return;
        var again = start();
        again.Runtime.Audio = new NullAudioDevice();
        var elapsed = 0.0;
        while (again.Frame < target)
        {
            var frameTime = again.Player.NextFrameTime;
            if (!again.PlayFrame())
                break;
            elapsed += frameTime;
        }
        again.Runtime.Audio = sound;
        session.Dispose();
        Show(again);
        Elapsed = elapsed;
    }

    /// <summary>Gives the window back to its own runtime: its screens and its video are drawn again, and its frames run.</summary>
    public void GiveBackWindow()
    {
        host.Frames = null;
        DrawScreensOf(host.Runtime);
        renderer.Overlay = host.VideoOverlay;
        renderer.View = null;
    }

    public void Dispose() => session.Dispose();

    private void Show(ReplaySession shown)
    {
        session = shown;
        DrawScreensOf(shown.Runtime);
        Controls.Video = new RewardedVideoOverlay(shown.Runtime);
    }

    // The screens' layers draw this runtime's screens.
    private void DrawScreensOf(Runtime runtime)
    {
        for (var i = 0; i < renderer.Layers.Count; i++)
        {
            if (renderer.Layers[i] is UILayer)
                renderer.Layers[i] = new UILayer(runtime);
        }
    }

    private static bool Pressed(KeyboardKey key) => Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key);
}
