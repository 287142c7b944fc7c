namespace Ostravel.Engine.Raylib;

/// <summary>
/// Where the parts of the replay viewer's lower bar lie in a viewport (the recorded screen's pixels): pause or
/// play, the three speeds, the track with its knob, the clock. The bar is drawn there and the pointer hits it there.
/// </summary>
public readonly struct ReplayBarLayout
{
    /// <summary>The speeds the chips stand for, left to right.</summary>
    public static ReadOnlySpan<int> Speeds => [1, 2, 4];

    private readonly ScreenRect chip1, chip2, chip4;

    private ReplayBarLayout(float unit, ScreenRect bar, ScreenRect icon, ScreenRect chip1, ScreenRect chip2, ScreenRect chip4, ScreenRect track, ScreenRect clock)
    {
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

    public float KnobRadius => Unit;

    /// <summary>
    /// Where a press takes the knob: the track over the bar's whole height, and the knob's radius past either end, so
    /// that a thin line and a knob at its end are easy to catch.
    /// </summary>
    public ScreenRect TrackReach => new(Track.X - KnobRadius, Bar.Y, Track.Width + KnobRadius * 2f, Bar.Height);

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
        var bar = new ScreenRect(view.X, view.Bottom - unit * 4.6f, view.Width, unit * 4.6f);
        var row = new ScreenRect(bar.X + unit * 2f, bar.Y + unit * 0.5f, bar.Width - unit * 4f, bar.Height - unit);
        var icon = new ScreenRect(row.X, row.Y, row.Height, row.Height);
        var chipWidth = row.Height * 1.3f;
        var chipHeight = row.Height * 0.82f;
        var chipsStart = icon.Right + unit * 1.5f;
        ScreenRect ChipAt(int i) => new(chipsStart + i * (chipWidth + unit * 0.8f), row.Y + (row.Height - chipHeight) / 2f, chipWidth, chipHeight);
        var chipsEnd = chipsStart + 3 * (chipWidth + unit * 0.8f);
        var clock = new ScreenRect(row.Right - unit * 17f, row.Y, unit * 17f, row.Height);
        var track = new ScreenRect(chipsEnd + unit, row.Y + row.Height / 2f - unit * 0.3f, MathF.Max(0f, clock.X - chipsEnd - unit * 2f), unit * 0.6f);
        return new ReplayBarLayout(unit, bar, icon, ChipAt(0), ChipAt(1), ChipAt(2), track, clock);
    }
}
