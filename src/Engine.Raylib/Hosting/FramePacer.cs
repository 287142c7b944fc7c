namespace Ostravel.Engine.Raylib;

/// <summary>
/// Keeps frames on a steady beat: each frame is due one period after the last one was due, so small
/// overshoots do not add up and the average rate is the target. After a stall of more than a frame the
/// beat starts again from now instead of rushing frames to catch up.
/// </summary>
public sealed class FramePacer
{
    private double due = double.NegativeInfinity;

    /// <summary>When the next frame is due, in seconds on the caller's clock; at or before <paramref name="now"/> means at once. A rate of 0 or less never waits.</summary>
    public double NextDue(double now, int frameRate)
    {
        if (frameRate <= 0)
        {
            due = double.NegativeInfinity;
            return now;
        }
        var period = 1.0 / frameRate;
        due += period;
        if (due < now - period)
            due = now;
        return due;
    }

    /// <summary>Forgets the beat, as when the window opens again.</summary>
    public void Restart() => due = double.NegativeInfinity;
}
