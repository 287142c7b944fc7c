namespace Ostravel.Engine.Raylib;

/// <summary>
/// Hands out the voices of one clip for one-shots, so that rapid hits overlap instead of cutting each
/// other off: the first voice that is not sounding, or, when all are, the one started longest ago.
/// </summary>
public sealed class VoicePool
{
    private readonly long[] startedAt;
    private long plays;

    public VoicePool(int voices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voices);
        startedAt = new long[voices];
    }

    public int Count => startedAt.Length;

    /// <summary>Picks the voice for a new one-shot and marks it as just started.</summary>
    public int Pick(IVoiceProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        var chosen = -1;
        for (var i = 0; i < startedAt.Length && chosen < 0; i++)
        {
            if (!probe.IsPlaying(i))
                chosen = i;
        }
        if (chosen < 0)
        {
            chosen = 0;
            for (var i = 1; i < startedAt.Length; i++)
            {
                if (startedAt[i] < startedAt[chosen])
                    chosen = i;
            }
        }
        startedAt[chosen] = ++plays;
        return chosen;
    }
}
