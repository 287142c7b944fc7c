namespace Ostravel.Engine.Raylib;

/// <summary>
/// Where the parts of the replay viewer's bar lie, in the recorded screen's pixels: a band under the viewport, off
/// the match's picture (the window fits the band in with it), holding a row of pause or play, the three speeds and
/// the track with its knob, a line with the word "replay" and the clock, and a line naming the keys. The controls are
/// <see cref="ControlUnits"/> hundredths of the viewport's height, so that they are 44 pixels or more in a window
/// 720 high with the band fitted in. The bar is drawn there and the pointer hits it there.
/// </summary>
public readonly struct ReplayBarLayout
{
    /// <summary>The speeds the chips stand for, left to right.</summary>
    public static ReadOnlySpan<int> Speeds => [1, 2, 4];

    private readonly ScreenRect chip1, chip2, chip4;

    /// <summary>The band's height and its controls' size, in hundredths of the viewport's height.</summary>
    public const float BandUnits = 15f;
    public const float ControlUnits = 7.2f;
    private const float LineUnits = 3.2f;

    private ReplayBarLayout(float unit, ScreenRect bar, ScreenRect icon, ScreenRect chip1, ScreenRect chip2, ScreenRect chip4, ScreenRect track, ScreenRect clock,
        ScreenRect title, ScreenRect keys)
    {
        Title = title;
        Keys = keys;
        Unit = unit;
        Bar = bar;
        Icon = icon;
        this.chip1 = chip1;
        this.chip2 = chip2;
        this.chip4 = chip4;
        Track = track;
        Clock = clock;
    }

    /// <summary>A hundredth of the viewport's height: the bar's measures are in these.</summary>
    public float Unit { get; }

    /// <summary>The whole band along the bottom.</summary>
    public ScreenRect Bar { get; }

    public ScreenRect Icon { get; }

    public ScreenRect Track { get; }

    public ScreenRect Clock { get; }

    /// <summary>The line the word "replay" starts, beside the clock.</summary>
    public ScreenRect Title { get; }

    /// <summary>The line naming the keys, at the band's foot.</summary>
    public ScreenRect Keys { get; }

    /// <summary>How much the band adds under a viewport, in its screen's pixels.</summary>
    public static float HeightUnder(ScreenRect view) => view.Height / 100f * BandUnits;

    public float KnobRadius => Unit;

    /// <summary>How far down a press still reaches the row of controls: a little past its foot, short of the clock's line.</summary>
    public float RowReachBottom => Icon.Bottom + Unit * 0.4f;

    /// <summary>
    /// Where a press takes the knob: the track from the band's top to just under the row, and the knob's radius past
    /// either end, so that a thin line and a knob at its end are easy to catch.
    /// </summary>
    public ScreenRect TrackReach => new(Track.X - KnobRadius, Bar.Y, Track.Width + KnobRadius * 2f, RowReachBottom - Bar.Y);

    /// <summary>The chip of the speed at <paramref name="index"/> in <see cref="Speeds"/>.</summary>
    public ScreenRect Chip(int index) => index switch
    {
        0 => chip1,
        1 => chip2,
        2 => chip4,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>How far along the track (0 to 1) a point at <paramref name="x"/> stands.</summary>
    public float ShareAt(float x) => Track.Width > 0f ? Math.Clamp((x - Track.X) / Track.Width, 0f, 1f) : 0f;

    public static ReplayBarLayout Of(ScreenRect view)
    {
        var unit = view.Height / 100f;
        var bar = new ScreenRect(view.X, view.Bottom, view.Width, unit * BandUnits);
        var inner = new ScreenRect(bar.X + unit * 2f, bar.Y + unit * 0.6f, bar.Width - unit * 4f, bar.Height - unit * 1.2f);
        var row = new ScreenRect(inner.X, inner.Y, inner.Width, unit * ControlUnits);
        var icon = new ScreenRect(row.X, row.Y, row.Height, row.Height);
        var chipWidth = row.Height * 1.1f;
        var gap = unit * 0.6f;
        var chipsStart = icon.Right + unit * 1.2f;
        ScreenRect ChipAt(int i) => new(chipsStart + i * (chipWidth + gap), row.Y, chipWidth, row.Height);
        var chipsEnd = chipsStart + 3 * chipWidth + 2 * gap;
        var track = new ScreenRect(chipsEnd + unit * 2f, row.Y + row.Height / 2f - unit * 0.3f, MathF.Max(0f, row.Right - chipsEnd - unit * 3f), unit * 0.6f);
        var line = new ScreenRect(inner.X, row.Bottom + unit * 0.4f, inner.Width, unit * LineUnits);
        var clock = line with { X = line.Right - unit * 22f, Width = unit * 22f };
        var title = line with { Width = line.Width - clock.Width };
        var keys = new ScreenRect(inner.X, line.Bottom, inner.Width, unit * LineUnits);
        return new ReplayBarLayout(unit, bar, icon, ChipAt(0), ChipAt(1), ChipAt(2), track, clock, title, keys);
    }
}
