namespace Ostravel.Engine.Raylib;

/// <summary>Turns a clip's float samples into the 16-bit PCM the sound card is fed.</summary>
public static class PcmConversion
{
    /// <summary>
    /// Writes <paramref name="samples"/> as 16-bit PCM: -1..1 maps to -32767..32767 rounded to the nearest
    /// step, anything beyond is clipped and NaN is silence.
    /// </summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length)
            throw new ArgumentException($"Room for {samples.Length} samples is needed, not {pcm.Length}.", nameof(pcm));
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            s = s >= -1f ? (s <= 1f ? s : 1f) : (s < -1f ? -1f : 0f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
    }

    /// <summary>A clip's samples as a new 16-bit PCM buffer.</summary>
    public static short[] ToPcm16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = new short[clip.SampleCount];
        ToPcm16(clip.Samples.Span, pcm);
        return pcm;
    }
}
