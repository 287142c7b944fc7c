using System.Globalization;
using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What a replay shows with the match: a mark where each finger was (a ring as it goes down, a dot while held), the
/// rewarded video as it was on screen, and under the match's picture, off the field, a band with pause or play, the
/// speed, how far the replay has come, the word "replay" with its clock and a line naming the keys, laid out by
/// <see cref="ReplayBarLayout"/>, which the pointer's clicks on them follow (<see cref="ReplayBarPointer"/>). Drawn
/// in the recorded screen's pixels, so it scales with the match.
/// </summary>
public sealed class ReplayControlsLayer : IScreenLayer
{
    private static readonly Color Finger = new(1f, 1f, 1f, 0.35f);
    private static readonly Color FingerCore = new(1f, 0.85f, 0.3f, 0.95f);
    private static readonly Color Band = new(0.03f, 0.04f, 0.08f, 0.82f);
    private static readonly Color Ink = Color.White;
    private static readonly Color Quiet = new(0.7f, 0.74f, 0.82f, 1f);
    // The game's own accent and quiet grey: white reads on the accent (5.0:1), and both stand out from the bands.
    private static readonly Color Accent = Color.FromHex("#2F6FC4");
    private static readonly Color Track = Color.FromHex("#656B84");
    // Inside an outlined chip: opaque, so the ring under it does not show through.
    private static readonly Color Hollow = Color.FromHex("#0B0E18");
    private static readonly string[] SpeedLabels = ["1×", "2×", "4×"];
    private static ReadOnlySpan<int> Speeds => ReplayBarLayout.Speeds;

    private readonly ReplayTransport transport;
    private string clockText = "";
    private int clockSeconds = -1;
    private int clockTotal = -1;

    public ReplayControlsLayer(ReplayTransport transport) => this.transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <summary>The pointer on the bar, whose held knob is drawn where it is held.</summary>
    public ReplayBarPointer? Pointer { get; set; }

    /// <summary>The video overlay of the shown match.</summary>
    public RewardedVideoOverlay? Video { get; set; }

    /// <summary>The line of keys under the bar.</summary>
    public string KeysText { get; set; } = "Space pause  ‹ › frame  1 2 4 speed  Esc leave";

    /// <summary>The word over the match that says it is a replay.</summary>
    public string Title { get; set; } = "Replay";

    /// <summary>Whether <see cref="Title"/> and <see cref="KeysText"/> read right to left.</summary>
    public bool RightToLeft { get; set; }

    public void Draw(ScreenDrawContext context)
    {
        Video?.Draw(context);
        DrawBar(context);
        DrawFingers(context);
    }

    private void DrawFingers(ScreenDrawContext context)
    {
        var unit = context.Viewport.Height / 100f;
        foreach (var touch in transport.Session.Runtime.Input.RawTouches)
        {
            var radius = touch.Phase switch
            {
                TouchPhase.Began => 4.2f,
                TouchPhase.Ended or TouchPhase.Cancelled => 2.2f,
                _ => 3.2f,
            } * unit;
            context.FillCircle(touch.Position, radius, Finger);
            context.FillCircle(touch.Position, unit * 1.1f, FingerCore);
        }
    }

    // One band under the match's picture, clear of the play.
    private void DrawBar(ScreenDrawContext context)
    {
        var bar = ReplayBarLayout.Of(context.Viewport);
        var unit = bar.Unit;
        context.FillRect(bar.Bar, Band);
        // The word at the line's reading start, the clock at its other end.
        var line = bar.Title with { Width = bar.Clock.Right - bar.Title.X };
        context.DrawText(Title, line, new TextStyle(unit * 2.4f, FingerCore, TextAlignment.Start, Wrap: false, RightToLeft: RightToLeft));
        context.DrawText(KeysText, bar.Keys, new TextStyle(unit * 2.1f, Quiet, TextAlignment.Centre, Wrap: false, RightToLeft: RightToLeft));
        IconPainter.Draw(context, transport.Paused ? IconShape.Play : IconShape.Pause, bar.Icon, Ink, 0.8f);
        for (var i = 0; i < Speeds.Length; i++)
        {
            var rect = bar.Chip(i);
            var active = transport.Speed == Speeds[i];
            // The speed playing is a filled chip, bold; the others only a ring, so they differ in shape, not in colour alone.
            if (active)
            {
                context.FillRoundedRect(rect, rect.Height * 0.3f, Accent);
            }
            else
            {
                var ring = MathF.Max(1f, rect.Height * 0.08f);
                context.FillRoundedRect(rect, rect.Height * 0.3f, Quiet);
                context.FillRoundedRect(new ScreenRect(rect.X + ring, rect.Y + ring, rect.Width - 2f * ring, rect.Height - 2f * ring), rect.Height * 0.3f - ring, Hollow);
            }
            context.DrawText(SpeedLabels[i], rect, new TextStyle(rect.Height * 0.45f, active ? Ink : Quiet, Bold: active));
        }
        context.DrawText(ClockText(), line, new TextStyle(unit * 2.4f, Ink, RightToLeft ? TextAlignment.Start : TextAlignment.End, Wrap: false));

        var track = bar.Track;
        context.FillRoundedRect(track, track.Height / 2f, Track);
        var share = KnobShare();
        context.FillRoundedRect(track with { Width = track.Width * share }, track.Height / 2f, Accent);
        context.FillCircle(new Vector2(track.X + track.Width * share, track.Y + track.Height / 2f), bar.KnobRadius, Ink);
    }

    // Where the knob stands: under the pointer while it is held, at the frame being gone to, or at the frame shown.
    private float KnobShare()
    {
        if (Pointer?.HeldShare is { } held)
            return held;
        if (transport.FrameCount <= 0)
            return 1f;
        return Math.Clamp((transport.SeekTarget ?? transport.Frame) / (float)transport.FrameCount, 0f, 1f);
    }

    // The clock changes once a second: its text is made then, not every frame.
    private string ClockText()
    {
        var seconds = (int)transport.Elapsed;
        var total = (int)Math.Round(transport.Duration);
        if (seconds != clockSeconds || total != clockTotal)
        {
            clockSeconds = seconds;
            clockTotal = total;
            clockText = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00} / {total / 60}:{total % 60:00}");
        }
        return clockText;
    }
}
