using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Watching a replay in the window: the recorded match frame for frame at the recorded frame times, the fingers
/// drawn where they were, the viewer's band under the match's picture, and the viewer's keys — space pauses, left and right step a frame back or on while
/// paused, 1, 2 and 4 set the speed, Escape leaves — and the mouse on the bar: pause or play, the speeds, and the
/// knob, taken to another point of the replay. Nothing the viewer does reaches the match. A step back plays the
/// match again from its start up to the frame before, silently, and shows that.
/// </summary>
public sealed class ReplayViewer : IWindowFrames, IDisposable
{
    private readonly DesktopHost host;
    private readonly Action? onLeave;
    private readonly DesktopRenderer renderer;
    private readonly TouchInput pointer = new();
    private int[] hiddenCanvasOrders = [];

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
        ArgumentNullException.ThrowIfNull(first);
        this.onLeave = onLeave;
        renderer = host.Renderer;
        first.Runtime.Audio = host.Runtime.Audio;
        Transport = new ReplayTransport(start, first);
        Transport.SessionChanged += Show;
        Bar = new ReplayBarPointer(Transport);
        Controls = new ReplayControlsLayer(Transport) { Pointer = Bar };
        renderer.Overlay = Controls;
        Show(first);
    }

    /// <summary>Pause, speed and steps of the replay shown.</summary>
    public ReplayTransport Transport { get; }

    public ReplayControlsLayer Controls { get; }

    /// <summary>The mouse on the bar.</summary>
    public ReplayBarPointer Bar { get; }

    public Runtime Shown => Transport.Session.Runtime;

    /// <summary>The window's mouse while the replay shows: the bar's, never the match's.</summary>
    public TouchInput Pointer => pointer;

    /// <summary>
    /// The match's canvases, by sort order, the viewer does not draw: those of its controls for live play (its pause
    /// button, its guides), which do nothing here. The viewer's own controls stand in for them.
    /// </summary>
    public int[] HiddenCanvasOrders
    {
        get => hiddenCanvasOrders;
        set
        {
            hiddenCanvasOrders = value ?? [];
            DrawScreensOf(Shown, hiddenCanvasOrders);
        }
    }

    /// <summary>The shown screen with the viewer's band under it, fitted whole into the window.</summary>
    public ScreenFit FitInto(int windowWidth, int windowHeight)
    {
        var screen = Shown.Screen;
        return ScreenFit.Of(screen, windowWidth, windowHeight, ReplayBarLayout.HeightUnder(ScreenRect.FromViewport(screen.Viewport)));
    }

    public bool Advance(float realSeconds)
    {
        // raylib's queue of presses holds a key tapped between two frames, which its key states miss.
        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape)
            {
                if (onLeave == null)
                    return false;
                onLeave();
                return true;
            }
            Press(key);
        }
        // Held down, the arrows step on and on.
        if (Rl.IsKeyPressedRepeat(KeyboardKey.Right))
            Press(KeyboardKey.Right);
        else if (Rl.IsKeyPressedRepeat(KeyboardKey.Left))
            Press(KeyboardKey.Left);
        pointer.BeginFrame();
        // The bar is drawn in the shown screen's pixels, fitted into the window: the mouse is taken there the same way.
        var screen = Shown.Screen;
        Bar.Take(pointer.RawTouches, FitInto(Rl.GetScreenWidth(), Rl.GetScreenHeight()), ScreenRect.FromViewport(screen.Viewport));
        Transport.Advance(realSeconds);
        return true;
    }

    private void Press(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Space:
                Transport.Paused = !Transport.Paused;
                break;
            case KeyboardKey.One or KeyboardKey.Kp1:
                Transport.SetSpeed(1);
                break;
            case KeyboardKey.Two or KeyboardKey.Kp2:
                Transport.SetSpeed(2);
                break;
            case KeyboardKey.Four or KeyboardKey.Kp4:
                Transport.SetSpeed(4);
                break;
            case KeyboardKey.Right when Transport.Paused:
                Transport.StepOn();
                break;
            case KeyboardKey.Left when Transport.Paused:
                Transport.StepBack();
                break;
        }
    }

    /// <summary>Gives the window back to its own runtime: its screens and its video are drawn again, and its frames run.</summary>
    public void GiveBackWindow()
    {
        host.Frames = null;
        DrawScreensOf(host.Runtime, []);
        renderer.Overlay = host.VideoOverlay;
        renderer.View = null;
    }

    public void Dispose() => Transport.Dispose();

    private void Show(ReplaySession shown)
    {
        DrawScreensOf(shown.Runtime, hiddenCanvasOrders);
        Controls.Video = new RewardedVideoOverlay(shown.Runtime);
    }

    // The screens' layers draw this runtime's screens, less the canvases left out.
    private void DrawScreensOf(Runtime runtime, int[] hidden)
    {
        for (var i = 0; i < renderer.Layers.Count; i++)
        {
            if (renderer.Layers[i] is UILayer)
                renderer.Layers[i] = new UILayer(runtime) { HiddenCanvasOrders = hidden };
        }
    }
}
