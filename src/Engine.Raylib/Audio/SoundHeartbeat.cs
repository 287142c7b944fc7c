using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Tells whether the sound device still plays: every second a twentieth of a second of silence is started, and a
/// silence still sounding well after its end means the device has stopped taking samples (its sound server gone,
/// its card unplugged). Works alike on every backend, since it only watches what raylib reports.
/// </summary>
internal sealed class SoundHeartbeat
{
    /// <summary>How often the silence is started.</summary>
    public const double Interval = 1.0;

    /// <summary>How long past its start a silence may still sound before the device counts as stopped.</summary>
    public const double StalledAfter = 1.5;

    private const int SampleRate = 44100;
    private readonly Sound silence;
    private double startedAt = double.NegativeInfinity;

    private SoundHeartbeat(Sound silence) => this.silence = silence;

    public static unsafe SoundHeartbeat Load()
    {
        var samples = new short[SampleRate / 20];
        Sound sound;
        fixed (short* data = samples)
        {
            sound = Rl.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            });
        }
        return new SoundHeartbeat(sound);
    }

    /// <summary>Called every frame with the seconds on a steady clock; true once the device has stopped playing.</summary>
    public bool Stalled(double now)
    {
        if (Rl.IsSoundPlaying(silence))
            return now - startedAt > StalledAfter;
        if (now - startedAt >= Interval)
        {
            Rl.PlaySound(silence);
            startedAt = now;
        }
        return false;
    }

    public void Unload() => Rl.UnloadSound(silence);
}
