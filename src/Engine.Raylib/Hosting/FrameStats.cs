namespace Ostravel.Engine.Raylib;

/// <summary>
/// Timings of the frames the window ran: the game's update (input, the frame, devices), the drawing up to
/// presenting (handing the batches over; the graphics card may finish them while presenting), and the whole
/// frame as the window's clock saw it (presenting and waiting for the target rate included). The last
/// <see cref="Capacity"/> frame times are kept for the median and the 99th percentile; adding a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frame times kept for the percentiles: the latest ones, over four minutes at 240 frames a second.</summary>
    public const int Capacity = 1 << 16;

    private double updateSeconds;
    private double drawSeconds;
    private double frameSeconds;
    private float[]? frameTimes;
    private int kept;
    private int next;

    public int Frames { get; private set; }

    public double AverageUpdateMilliseconds => Frames == 0 ? 0 : updateSeconds / Frames * 1000;

    public double AverageDrawMilliseconds => Frames == 0 ? 0 : drawSeconds / Frames * 1000;

    /// <summary>Update and drawing together: the work a frame costs.</summary>
    public double AverageWorkMilliseconds => AverageUpdateMilliseconds + AverageDrawMilliseconds;

    /// <summary>Average real frame time; the first frame, which has no time of its own, is not counted.</summary>
    public double AverageFrameMilliseconds => Frames <= 1 ? 0 : frameSeconds / (Frames - 1) * 1000;

    /// <summary>The median real frame time of the kept frames (the first frame not counted); 0 before two frames.</summary>
    public double MedianFrameMilliseconds => FramePercentileMilliseconds(50);

    /// <summary>The 99th percentile of the kept real frame times: one frame in a hundred takes longer.</summary>
    public double P99FrameMilliseconds => FramePercentileMilliseconds(99);

    public int LastDrawCalls { get; private set; }

    public int MaxDrawCalls { get; private set; }

    /// <summary>The fewest draw calls a frame took; 0 before the first frame.</summary>
    public int MinDrawCalls { get; private set; }

    /// <summary>
    /// The real frame time below which <paramref name="percent"/> % of the kept frames fall (nearest rank), in
    /// milliseconds. Sorts a copy: meant for the end of a run, not for every frame.
    /// </summary>
    public double FramePercentileMilliseconds(double percent)
    {
        if (kept == 0 || frameTimes == null)
            return 0;
        var sorted = frameTimes.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)] * 1000.0;
    }

    internal void Add(double update, double draw, double frame, int drawCalls)
    {
        if (Frames > 0)
        {
            frameSeconds += frame;
            frameTimes ??= new float[Capacity];
            frameTimes[next] = (float)frame;
            next = (next + 1) % Capacity;
            kept = Math.Min(kept + 1, Capacity);
        }
        Frames++;
        updateSeconds += update;
        drawSeconds += draw;
        LastDrawCalls = drawCalls;
        MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
        MinDrawCalls = Frames == 1 ? drawCalls : Math.Min(MinDrawCalls, drawCalls);
    }
}
