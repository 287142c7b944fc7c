namespace Ostravel.Engine;

/// <summary>
/// Frame times in whole tenths of a millisecond. The window measures its frames in these, carrying the rest to
/// the next frame so that no time is lost, which keeps a recording of a window match small: most frames take the
/// same number of ticks as the last.
/// </summary>
public static class FrameTicks
{
    public const int PerSecond = 10_000;

    /// <summary>The frame time a number of ticks stands for, the same float every time.</summary>
    public static float ToSeconds(int ticks) => (float)(ticks / (double)PerSecond);

    /// <summary>The ticks a frame time is exactly, when it is a whole number of them.</summary>
    public static bool TryFromSeconds(float seconds, out int ticks)
    {
        ticks = 0;
        if (!(seconds >= 0f) || seconds > 3600f)
            return false;
        ticks = (int)Math.Round(seconds * (double)PerSecond);
        return ToSeconds(ticks) == seconds;
    }

    /// <summary>Whole ticks of <paramref name="seconds"/> plus what was left over last time; the new rest goes back.</summary>
    public static int Take(double seconds, ref double carried)
    {
        var exact = seconds * PerSecond + carried;
        var ticks = (int)Math.Floor(exact);
        carried = exact - ticks;
        return Math.Max(0, ticks);
    }
}
