namespace Ostravel.Engine;

/// <summary>A clock that stands still until told otherwise, for tests: set it or move it forward.</summary>
public sealed class ManualClock : IClock
{
    private DateTime localNow;

    /// <param name="localNow">The local time it shows.</param>
    /// <param name="utcOffset">How far local time is ahead of UTC (zero by default).</param>
    public ManualClock(DateTime localNow, TimeSpan utcOffset = default)
    {
        UtcOffset = utcOffset;
        LocalNow = localNow;
    }

    public TimeSpan UtcOffset { get; set; }

    public DateTime LocalNow
    {
        get => localNow;
        set => localNow = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public DateTime UtcNow => DateTime.SpecifyKind(localNow - UtcOffset, DateTimeKind.Utc);

    public void Advance(TimeSpan span) => LocalNow = localNow + span;
}
