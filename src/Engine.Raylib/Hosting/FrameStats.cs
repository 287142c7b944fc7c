namespace Ostravel.Engine.Raylib;

/// <summary>
/// Timings of the frames the window ran: the game's update (input, the frame, devices), the drawing up to
/// presenting (handing the batches over), presenting (the graphics card finishing the frame and showing it), and the
/// whole frame as the window's clock saw it (waiting for the target rate included). Frames that ran a physics step
/// are also kept apart in <see cref="WithPhysics"/>: they carry the step's cost, and at 60 frames a second with 50
/// steps a second most frames do. The last <see cref="FrameTimes.Capacity"/> frame times are kept for the median
/// and the 99th percentile; adding a frame allocates nothing once the first has been added.
/// </summary>
public sealed class FrameStats
{
    public FrameTimes All { get; } = new();

    /// <summary>The frames that ran at least one physics step.</summary>
    public FrameTimes WithPhysics { get; } = new();

    public int Frames => All.Frames;

    public double AverageUpdateMilliseconds => All.AverageUpdateMilliseconds;

    public double AverageDrawMilliseconds => All.AverageDrawMilliseconds;

    public double AveragePresentMilliseconds => All.AveragePresentMilliseconds;

    /// <summary>
    /// Of the drawing, the time inside the graphics library's uploads and draw calls, on average: under a software
    /// renderer its vertex work, which grows with the quads; the rest is the game's scene walk and quad writing.
    /// </summary>
    public double AverageDrawCallMilliseconds => All.Frames == 0 ? 0 : drawCallSeconds / All.Frames * 1000;

    private double drawCallSeconds;

    /// <summary>Update and drawing together: the work a frame costs before presenting.</summary>
    public double AverageWorkMilliseconds => AverageUpdateMilliseconds + AverageDrawMilliseconds;

    /// <summary>Average real frame time; the first frame, which has no time of its own, is not counted.</summary>
    public double AverageFrameMilliseconds => All.AverageFrameMilliseconds;

    /// <summary>The median real frame time of the kept frames (the first frame not counted); 0 before two frames.</summary>
    public double MedianFrameMilliseconds => All.FramePercentileMilliseconds(50);

    /// <summary>The 99th percentile of the kept real frame times: one frame in a hundred takes longer.</summary>
    public double P99FrameMilliseconds => All.FramePercentileMilliseconds(99);

    /// <summary>
    /// Physics steps run in all: a frame slower than the step owes more than one (at most as many as the runtime
    /// allows a frame), so a slow frame's update grows with it.
    /// </summary>
    public int PhysicsSteps { get; private set; }

    /// <summary>Frames that ran two physics steps or more: those after a frame that fell behind.</summary>
    public int CatchUpFrames { get; private set; }

    /// <summary>Garbage collections of each generation while the frames ran (0, 1, 2), for the closing line.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections { get; set; }

    public int LastDrawCalls { get; private set; }

    public int MaxDrawCalls { get; private set; }

    /// <summary>The fewest draw calls a frame took; 0 before the first frame.</summary>
    public int MinDrawCalls { get; private set; }

    /// <summary>Quads drawn a frame, on average: what the software renderer's vertex work and filling grow with.</summary>
    public double AverageQuads => All.Frames == 0 ? 0 : quads / (double)All.Frames;

    /// <summary>The most quads a frame drew.</summary>
    public int MaxQuads { get; private set; }

    private long quads;

    /// <summary>The real frame time below which the percentage of the kept frames fall (nearest rank), in milliseconds.</summary>
    public double FramePercentileMilliseconds(double percent) => All.FramePercentileMilliseconds(percent);

    internal void Add(double update, double draw, double present, double frame, int drawCalls, int physicsSteps, double drawCallTime, int frameQuads = 0)
    {
        quads += frameQuads;
        MaxQuads = Math.Max(MaxQuads, frameQuads);
        drawCallSeconds += drawCallTime;
        var first = All.Frames == 0;
        All.Add(update, draw, present, frame, timed: !first);
        if (physicsSteps > 0)
            WithPhysics.Add(update, draw, present, frame, timed: !first);
        PhysicsSteps += physicsSteps;
        if (physicsSteps > 1)
            CatchUpFrames++;
        LastDrawCalls = drawCalls;
        MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
        MinDrawCalls = first ? drawCalls : Math.Min(MinDrawCalls, drawCalls);
    }

    /// <summary>The closing line's figures: all frames, then the frames with a physics step.</summary>
    public override string ToString() =>
        $"{All.AverageFrameMilliseconds:0.00} ms a frame (median {MedianFrameMilliseconds:0.00}, 99th percentile {P99FrameMilliseconds:0.00}), "
        + $"{AverageUpdateMilliseconds:0.00} ms update, {AverageDrawMilliseconds:0.00} ms drawing ({AverageDrawCallMilliseconds:0.00} of it in the draw calls), "
        + $"{AveragePresentMilliseconds:0.00} ms presenting, {LastDrawCalls} draw calls ({MinDrawCalls}..{MaxDrawCalls} a frame), "
        + $"{AverageQuads:0} quads a frame (at most {MaxQuads}); {WithPhysics.Frames} frames with a physics step ({PhysicsSteps} steps): "
        + $"median {WithPhysics.FramePercentileMilliseconds(50):0.00}, 99th percentile {WithPhysics.FramePercentileMilliseconds(99):0.00}, "
        + $"{WithPhysics.AverageUpdateMilliseconds:0.00} ms update, {WithPhysics.AverageDrawMilliseconds:0.00} ms drawing, "
        + $"{WithPhysics.AveragePresentMilliseconds:0.00} ms presenting, update and drawing at most {WithPhysics.MaxWorkMilliseconds:0.00} "
        + $"(99th percentile {WithPhysics.WorkPercentileMilliseconds(99):0.00}); {CatchUpFrames} frames with two steps or more; "
        + $"collections {Collections.Gen0} / {Collections.Gen1} / {Collections.Gen2} (generation 0 / 1 / 2)";
}
