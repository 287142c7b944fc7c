namespace Ostravel.Engine.Raylib;

/// <summary>
/// The pointer on the replay viewer's lower bar: a press on pause or play toggles it, one on a speed's chip sets that
/// speed, one on the track or its knob takes the knob along while held, and where it is let go the replay goes to
/// (on by playing fast, back by playing the match again from its start; see <see cref="ReplayTransport.SeekTo"/>).
/// A press elsewhere does nothing: nothing the viewer does reaches the match.
/// </summary>
public sealed class ReplayBarPointer
{
    private readonly ReplayTransport transport;
    private int holding = NotHolding;

    private const int NotHolding = int.MinValue;

    public ReplayBarPointer(ReplayTransport transport) => this.transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <summary>How far along the track (0 to 1) the knob is held, while it is; null otherwise.</summary>
    public float? HeldShare { get; private set; }

    /// <summary>
    /// Takes this frame's touches, in window pixels; <paramref name="fit"/> puts the shown screen, whose viewport is
    /// <paramref name="viewport"/>, into the window, as the bar is drawn.
    /// </summary>
    public void Take(ReadOnlySpan<Touch> touches, ScreenFit fit, ScreenRect viewport)
    {
        var bar = ReplayBarLayout.Of(viewport);
        foreach (var touch in touches)
        {
            var at = fit.ToScreen(touch.Position);
            if (touch.Id == holding)
            {
                Hold(touch.Phase, bar.ShareAt(at.X));
                continue;
            }
            if (touch.Phase != TouchPhase.Began)
                continue;
            if (Reach(bar, bar.Icon).Contains(at))
            {
                transport.Paused = !transport.Paused;
                continue;
            }
            if (SpeedAt(bar, at) is { } speed)
                transport.SetSpeed(speed);
            else if (holding == NotHolding && bar.TrackReach.Contains(at))
            {
                holding = touch.Id;
                HeldShare = bar.ShareAt(at.X);
            }
        }
    }

    private void Hold(TouchPhase phase, float share)
    {
        switch (phase)
        {
            case TouchPhase.Ended:
                transport.SeekTo((int)MathF.Round(share * transport.FrameCount));
                Let();
                break;
            case TouchPhase.Cancelled:
                // The pointer went astray (the window lost it): the knob goes back to where the replay is.
                Let();
                break;
            default:
                HeldShare = share;
                break;
        }
    }

    private void Let()
    {
        holding = NotHolding;
        HeldShare = null;
    }

    private static int? SpeedAt(in ReplayBarLayout bar, System.Numerics.Vector2 at)
    {
        for (var i = 0; i < ReplayBarLayout.Speeds.Length; i++)
        {
            if (Reach(bar, bar.Chip(i)).Contains(at))
                return ReplayBarLayout.Speeds[i];
        }
        return null;
    }

    // A control takes a press from the band's top edge to just under its row, and a little to either side.
    private static ScreenRect Reach(in ReplayBarLayout bar, ScreenRect control) =>
        new(control.X - bar.Unit * 0.4f, bar.Bar.Y, control.Width + bar.Unit * 0.8f, bar.RowReachBottom - bar.Bar.Y);
}
