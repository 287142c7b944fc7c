namespace Ostravel.Engine;

/// <summary>
/// A mono sound held as float samples in -1..1. The game ships no sound files: its clips are synthesised
/// at start by the factory methods here, each with a short fade at both ends so it never clicks.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Length of the fade-in and fade-out every synthesised clip gets.</summary>
    public const float FadeSeconds = 0.004f;

    private readonly float[] samples;

    /// <summary>A clip from samples made elsewhere; they are copied and clamped to -1..1.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, samples.ToArray(), sampleRate)
    {
        Clamp(this.samples);
    }

    // Takes the array as it is: the factories hand over buffers nothing else holds.
    private AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlyMemory<float> Samples => samples;

    public int SampleCount => samples.Length;

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)samples.Length / SampleRate;

    // ---- synthesis -----------------------------------------------------------------------------

    /// <summary>
    /// A steady tone. <paramref name="decay"/> is how fast it dies away, per second (0 holds it level to the
    /// end; 10 leaves about a third of a percent after half a second), for plucks and pings.
    /// </summary>
    public static AudioClip Tone(string name, float frequencyHz, float seconds, float volume = 0.5f, Waveform waveform = Waveform.Sine, float decay = 0f)
    {
        CheckNotNegative(frequencyHz, nameof(frequencyHz));
        CheckVolumeAndDecay(volume, decay);
        var data = new float[SampleCountFor(seconds)];
        var step = (double)frequencyHz / DefaultSampleRate;
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = volume * Wave(waveform, phase) * Envelope(decay, i);
            phase = Wrap(phase + step);
        }
        return Finish(name, data);
    }

    /// <summary>White noise, for crunches and thuds; the same every run, so tests and replays hear the same clip.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 0f)
    {
        CheckVolumeAndDecay(volume, decay);
        var data = new float[SampleCountFor(seconds)];
        var state = 0x9E3779B9u;
        for (var i = 0; i < data.Length; i++)
        {
            // xorshift32: cheap, and independent of the game's shared random draws.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            data[i] = volume * white * Envelope(decay, i);
        }
        return Finish(name, data);
    }

    /// <summary>
    /// A tone gliding from one pitch to another, a whoosh: the pitch moves evenly in musical steps
    /// (exponentially) when both ends are above 0 Hz, and linearly otherwise.
    /// </summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f)
    {
        CheckNotNegative(fromHz, nameof(fromHz));
        CheckNotNegative(toHz, nameof(toHz));
        CheckVolumeAndDecay(volume, 0f);
        var data = new float[SampleCountFor(seconds)];
        var exponential = fromHz > 0f && toHz > 0f;
        var ratio = exponential ? (double)toHz / fromHz : 0.0;
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var progress = data.Length > 1 ? (double)i / (data.Length - 1) : 0.0;
            var frequency = exponential ? fromHz * Math.Pow(ratio, progress) : fromHz + (toHz - fromHz) * progress;
            data[i] = volume * Wave(Waveform.Sine, phase);
            phase = Wrap(phase + frequency / DefaultSampleRate);
        }
        return Finish(name, data);
    }

    /// <summary>Quiet, for gaps inside a <see cref="Sequence"/>.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new float[SampleCountFor(seconds)], DefaultSampleRate);

    /// <summary>The parts played one after another, as one clip. All parts must share a sample rate.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var total = 0;
        var sampleRate = parts.Length > 0 ? (parts[0] ?? throw NullPart(0)).SampleRate : DefaultSampleRate;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i] ?? throw NullPart(i);
            if (part.SampleRate != sampleRate)
                throw new ArgumentException($"'{part.Name}' runs at {part.SampleRate} Hz but the sequence at {sampleRate} Hz.", nameof(parts));
            total = checked(total + part.SampleCount);
        }
        var data = new float[total];
        var at = 0;
        foreach (var part in parts)
        {
            part.samples.CopyTo(data, at);
            at += part.SampleCount;
        }
        // The parts are faded already; joining them adds no click to smooth over.
        return new AudioClip(name, data, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    // ---- helpers -------------------------------------------------------------------------------

    private static AudioClip Finish(string name, float[] data)
    {
        Clamp(data);
        FadeEnds(data, DefaultSampleRate);
        return new AudioClip(name, data, DefaultSampleRate);
    }

    private static float Wave(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4),
        Waveform.Sawtooth => (float)(phase < 0.5 ? 2 * phase : 2 * phase - 2),
        _ => MathF.Sin((float)(phase * 2 * Math.PI)),
    };

    private static double Wrap(double phase) => phase - Math.Floor(phase);

    private static float Envelope(float decay, int index) => decay == 0f ? 1f : MathF.Exp(-decay * index / DefaultSampleRate);

    private static void Clamp(float[] data)
    {
        for (var i = 0; i < data.Length; i++)
            data[i] = Math.Clamp(data[i], -1f, 1f);
    }

    // Starting or stopping a wave away from zero is heard as a click; ramp both ends to silence.
    private static void FadeEnds(float[] data, int sampleRate)
    {
        var fade = Math.Min((int)(FadeSeconds * sampleRate), data.Length / 2);
        for (var i = 0; i < fade; i++)
        {
            var gain = (float)i / fade;
            data[i] *= gain;
            data[data.Length - 1 - i] *= gain;
        }
    }

    private static int SampleCountFor(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length must be zero or more seconds.");
        return checked((int)Math.Round((double)seconds * DefaultSampleRate));
    }

    private static void CheckNotNegative(float value, string parameter)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(parameter, value, "Expected a finite value of zero or more.");
    }

    private static void CheckVolumeAndDecay(float volume, float decay)
    {
        CheckNotNegative(volume, nameof(volume));
        CheckNotNegative(decay, nameof(decay));
    }

    private static ArgumentException NullPart(int index) => new($"Part {index} of the sequence is null.", "parts");
}
