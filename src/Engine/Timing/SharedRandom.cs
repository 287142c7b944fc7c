namespace Ostravel.Engine;

/// <summary>
/// The game's one shared random generator (xoshiro128**), seedable so that a match can be replayed.
/// Integers come from a half-open range, floats from a closed range.
/// </summary>
public sealed class SharedRandom
{
    private uint s0, s1, s2, s3;

    public SharedRandom(int seed) => Seed(seed);

    public SharedRandom() : this(Environment.TickCount) { }

    public int CurrentSeed { get; private set; }

    public void Seed(int seed)
    {
        CurrentSeed = seed;
        // splitmix64 spreads any seed, 0 included, over the whole state.
        var x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    /// <summary>The generator's whole state, which a replay starting mid-run puts back.</summary>
    internal (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = value;
    }

    /// <summary>An integer from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded); a range whose end equals its start gives the start.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive == min)
            return min;
        if (maxExclusive < min)
        {
            // A reversed range counts down from its start, never reaching its end.
            return min - (int)NextBelow((uint)((long)min - maxExclusive));
        }
        return min + (int)NextBelow((uint)((long)maxExclusive - min));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    public uint NextUInt()
    {
        var result = BitRotate(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private uint NextBelow(uint bound)
    {
        // Lemire's multiply-and-reject: unbiased and division-free in the common case.
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (uint)(-bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
