namespace Ostravel.Engine;

/// <summary>
/// The game's mixer: named parameters in decibels that the settings screen changes, such as the master
/// volume. Only exposed parameters can be set or read. Values are kept within -80 dB (silence) and +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "masterVolume";

    /// <summary>At or below this a parameter means silence.</summary>
    public const float SilenceDecibels = -80f;

    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    // Every sound played asks for it: worked out when the master volume is set, not at each play.
    private float masterGain = 1f;

    public AudioMixer(string name = "Master") => Name = name;

    public string Name { get; }

    /// <summary>Makes a parameter settable, starting at <paramref name="initialDb"/>; exposing it again resets it.</summary>
    public void Expose(string name, float initialDb)
    {
        ArgumentNullException.ThrowIfNull(name);
        Store(name, initialDb);
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) if it is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name))
            return false;
        Store(name, value);
        return true;
    }

    private void Store(string name, float decibels)
    {
        var kept = Keep(decibels);
        parameters[name] = kept;
        if (name == MasterVolumeParameter)
            masterGain = DecibelsToGain(kept);
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>Linear gain of the master volume parameter; 1 when it is not exposed, 0 at -80 dB and below.</summary>
    public float MasterGain => masterGain;

    /// <summary>10^(dB/20), with -80 dB and below (and NaN) meaning silence.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels > SilenceDecibels ? MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f) : 0f;

    /// <summary>The decibels of a linear gain, for a volume slider: 0 (and anything quieter than -80 dB) gives -80 dB.</summary>
    public static float GainToDecibels(float gain)
    {
        if (!(gain > 0f))
            return SilenceDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), SilenceDecibels, MaxDecibels);
    }

    // A corrupt settings value must not make the game deafening or throw at every sound.
    private static float Keep(float decibels) => decibels >= SilenceDecibels ? MathF.Min(decibels, MaxDecibels) : SilenceDecibels;
}
