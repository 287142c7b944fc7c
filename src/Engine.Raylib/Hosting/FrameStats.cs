namespace Ostravel.Engine.Raylib;

/// <summary>
/// Timings of the frames the window ran: the game's update (input, the frame, devices), the drawing up to
/// presenting (handing the batches over; the graphics card may finish them while presenting), and the whole
/// frame as the window's clock saw it (presenting and waiting for the target rate included).
/// </summary>
public sealed class FrameStats
{
    private double updateSeconds;
    private double drawSeconds;
    private double frameSeconds;

    public int Frames { get; private set; }

    public double AverageUpdateMilliseconds => Frames == 0 ? 0 : updateSeconds / Frames * 1000;

    public double AverageDrawMilliseconds => Frames == 0 ? 0 : drawSeconds / Frames * 1000;

    /// <summary>Update and drawing together: the work a frame costs.</summary>
    public double AverageWorkMilliseconds => AverageUpdateMilliseconds + AverageDrawMilliseconds;

    /// <summary>Average real frame time; the first frame, which has no time of its own, is not counted.</summary>
    public double AverageFrameMilliseconds => Frames <= 1 ? 0 : frameSeconds / (Frames - 1) * 1000;

    public int LastDrawCalls { get; private set; }

    public int MaxDrawCalls { get; private set; }

    internal void Add(double update, double draw, double frame, int drawCalls)
    {
        if (Frames > 0)
            frameSeconds += frame;
        Frames++;
        updateSeconds += update;
        drawSeconds += draw;
        LastDrawCalls = drawCalls;
        MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
    }
}
