namespace Ostravel.Engine.Raylib;

/// <summary>
/// Sums and the latest <see cref="Capacity"/> values of a set of the window's frames: update, drawing, presenting and
/// the real frame time, in seconds as added and in milliseconds as read.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frame times kept for the percentiles: the latest ones, over four minutes at 240 frames a second.</summary>
    public const int Capacity = 1 << 16;

    private double updateSeconds;
    private double drawSeconds;
    private double presentSeconds;
    private double frameSeconds;
    private int timedFrames;
    private float[]? frameTimes;
    private float[]? workTimes;
    private int kept;
    private int next;

    public int Frames { get; private set; }

    public double AverageUpdateMilliseconds => Frames == 0 ? 0 : updateSeconds / Frames * 1000;

    public double AverageDrawMilliseconds => Frames == 0 ? 0 : drawSeconds / Frames * 1000;

    public double AveragePresentMilliseconds => Frames == 0 ? 0 : presentSeconds / Frames * 1000;

    /// <summary>Average real frame time of the frames that have one (not the window's first).</summary>
    public double AverageFrameMilliseconds => timedFrames == 0 ? 0 : frameSeconds / timedFrames * 1000;

    /// <summary>The longest update plus drawing of a frame.</summary>
    public double MaxWorkMilliseconds { get; private set; }

    /// <summary>The real frame time below which <paramref name="percent"/> % of the kept frames fall (nearest rank). Sorts a copy.</summary>
    public double FramePercentileMilliseconds(double percent) => Percentile(frameTimes, percent);

    /// <summary>The same for update plus drawing.</summary>
    public double WorkPercentileMilliseconds(double percent) => Percentile(workTimes, percent);

    internal void Add(double update, double draw, double present, double frame, bool timed)
    {
        Frames++;
        updateSeconds += update;
        drawSeconds += draw;
        presentSeconds += present;
        MaxWorkMilliseconds = Math.Max(MaxWorkMilliseconds, (update + draw) * 1000);
        if (!timed)
            return;
        timedFrames++;
        frameSeconds += frame;
        frameTimes ??= new float[Capacity];
        workTimes ??= new float[Capacity];
        frameTimes[next] = (float)frame;
        workTimes[next] = (float)(update + draw);
        next = (next + 1) % Capacity;
        kept = Math.Min(kept + 1, Capacity);
    }

    private double Percentile(float[]? values, double percent)
    {
        if (kept == 0 || values == null)
            return 0;
        var sorted = values.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)] * 1000.0;
    }
}
