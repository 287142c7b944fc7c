namespace Ostravel.Engine;

/// <summary>
/// Keeps a busy field pleasant: sounds are grouped in families (a sound and its pitch variants), each family sounds
/// at most so many voices at once, and a play that follows the last one of its family closely is ducked, quieter
/// with every close repeat, so that a burst of hits reads as a patter rather than a roar. Sounds of no family play
/// as they come. Checking a play allocates nothing.
/// </summary>
public sealed class VoiceLimiter
{
    private sealed class Family
    {
        public Family(int maxVoices) => EndsAt = new double[maxVoices];

        // When each voice falls quiet; a voice whose time has passed is free.
        public readonly double[] EndsAt;
        public double LastStart = double.NegativeInfinity;
        public int Streak;
    }

    private readonly Dictionary<AudioClip, Family> families = new(ReferenceEqualityComparer.Instance);

    /// <summary>Seconds within which a play counts as a repeat of the one before.</summary>
    public float RepeatWindow { get; init; } = 0.12f;

    /// <summary>Gain kept by each further repeat in a row, 0..1.</summary>
    public float DuckPerRepeat { get; init; } = 0.7f;

    /// <summary>The quietest a ducked repeat gets, as a share of its gain.</summary>
    public float QuietestRepeat { get; init; } = 0.3f;

    /// <summary>Makes the clips one family, sounding at most <paramref name="maxVoices"/> at once.</summary>
    public void Limit(IEnumerable<AudioClip> clips, int maxVoices)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVoices);
        var family = new Family(maxVoices);
        foreach (var clip in clips)
            families[clip ?? throw new ArgumentException("A family has no null clips.", nameof(clips))] = family;
    }

    /// <summary>
    /// Whether the clip may start at <paramref name="now"/> (seconds): false when its family's voices are all
    /// sounding. When it may, <paramref name="gain"/> is ducked for a close repeat and the voice is taken.
    /// </summary>
    public bool Admit(AudioClip clip, double now, ref float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!families.TryGetValue(clip, out var family))
            return true;
        var voices = family.EndsAt;
        var free = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i] <= now && (free < 0 || voices[i] < voices[free]))
                free = i;
        }
        if (free < 0)
            return false;
        family.Streak = now - family.LastStart < RepeatWindow ? family.Streak + 1 : 0;
        family.LastStart = now;
        if (family.Streak > 0)
            gain *= MathF.Max(MathF.Pow(DuckPerRepeat, family.Streak), QuietestRepeat);
        voices[free] = now + clip.Length;
        return true;
    }
}
