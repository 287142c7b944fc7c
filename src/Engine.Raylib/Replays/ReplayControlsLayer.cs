using System.Globalization;
using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What a replay shows over the match: a mark where each finger was (a ring as it goes down, a dot while held), the
/// rewarded video as it was on screen, a thin band under the score naming the keys, and one under the platform with
/// pause or play, the speed, how far the replay has come and its clock. Drawn in the recorded screen's pixels, so it
/// scales with the match.
/// </summary>
public sealed class ReplayControlsLayer : IScreenLayer
{
    private static readonly Color Finger = new(1f, 1f, 1f, 0.35f);
    private static readonly Color FingerCore = new(1f, 0.85f, 0.3f, 0.95f);
    private static readonly Color Band = new(0.03f, 0.04f, 0.08f, 0.82f);
    private static readonly Color Ink = Color.White;
    private static readonly Color Quiet = new(0.7f, 0.74f, 0.82f, 1f);
    private static readonly Color Accent = Color.FromHex("#3E8EDE");
    private static readonly Color Track = Color.FromHex("#3A4157");
    private static readonly string[] SpeedLabels = ["1×", "2×", "4×"];
    private static readonly int[] Speeds = [1, 2, 4];

    private readonly ReplayTransport transport;
    private string clockText = "";
    private int clockSeconds = -1;
    private int clockTotal = -1;

    public ReplayControlsLayer(ReplayTransport transport) => this.transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <summary>The video overlay of the shown match.</summary>
    public RewardedVideoOverlay? Video { get; set; }

    /// <summary>The line of keys under the bar.</summary>
    public string KeysText { get; set; } = "Space pause  ← → frame  1 2 4 speed  Esc leave";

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

    // Two thin bands that keep clear of the play: the keys under the score, the controls under the platform.
    private void DrawBar(ScreenDrawContext context)
    {
        var view = context.Viewport;
        var unit = view.Height / 100f;

        var keys = new ScreenRect(view.X, view.Y + unit * 11.5f, view.Width, unit * 3.2f);
        context.FillRect(keys, Band);
        var inner = new ScreenRect(keys.X + unit * 2f, keys.Y, keys.Width - unit * 4f, keys.Height);
        context.DrawText(Title, inner, new TextStyle(unit * 2f, FingerCore, TextAlignment.Start, Wrap: false, RightToLeft: RightToLeft));
        context.DrawText(KeysText, inner, new TextStyle(unit * 1.7f, Quiet, TextAlignment.End, Wrap: false, RightToLeft: RightToLeft));

        var bar = new ScreenRect(view.X, view.Bottom - unit * 4.6f, view.Width, unit * 4.6f);
        context.FillRect(bar, Band);
        var row = new ScreenRect(bar.X + unit * 2f, bar.Y + unit * 0.5f, bar.Width - unit * 4f, bar.Height - unit);

        var icon = new ScreenRect(row.X, row.Y, row.Height, row.Height);
        IconPainter.Draw(context, transport.Paused ? IconShape.Play : IconShape.Pause, icon, Ink, 0.8f);

        var chip = new Vector2(row.Height * 1.3f, row.Height * 0.82f);
        var chipsStart = icon.Right + unit * 1.5f;
        for (var i = 0; i < Speeds.Length; i++)
        {
            var rect = new ScreenRect(chipsStart + i * (chip.X + unit * 0.8f), row.Y + (row.Height - chip.Y) / 2f, chip.X, chip.Y);
            var active = transport.Speed == Speeds[i];
            context.FillRoundedRect(rect, chip.Y * 0.3f, active ? Accent : Track);
            context.DrawText(SpeedLabels[i], rect, new TextStyle(chip.Y * 0.62f, active ? Ink : Quiet));
        }
        var chipsEnd = chipsStart + Speeds.Length * (chip.X + unit * 0.8f);

        var clock = new ScreenRect(row.Right - unit * 17f, row.Y, unit * 17f, row.Height);
        context.DrawText(ClockText(), clock, new TextStyle(row.Height * 0.55f, Ink, TextAlignment.End, Wrap: false));

        var track = new ScreenRect(chipsEnd + unit, row.Y + row.Height / 2f - unit * 0.3f, MathF.Max(0f, clock.X - chipsEnd - unit * 2f), unit * 0.6f);
        context.FillRoundedRect(track, track.Height / 2f, Track);
        var share = transport.FrameCount > 0 ? Math.Clamp(transport.Frame / (float)transport.FrameCount, 0f, 1f) : 1f;
        context.FillRoundedRect(track with { Width = track.Width * share }, track.Height / 2f, Accent);
        context.FillCircle(new Vector2(track.X + track.Width * share, track.Y + track.Height / 2f), unit * 1f, Ink);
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
