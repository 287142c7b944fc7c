namespace Ostravel.Engine;

/// <summary>
/// Plays one-shots on the runtime's audio device. One-shots overlap, and they play while the game is
/// paused too (menu clicks). A source on an inactive object, or disabled, stays quiet. A <see cref="Limiter"/>
/// keeps repeats of a sound from piling up.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    /// <summary>Loudness of this source, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = value >= 0f ? MathF.Min(value, 1f) : 0f; // NaN falls to 0
    }

    /// <summary>The mixer whose master volume applies to this source; none plays at the source's volume alone.</summary>
    public AudioMixer? Mixer { get; set; }

    /// <summary>Limits on how many voices of a sound play at once and how loud close repeats are; none lets every play through.</summary>
    public VoiceLimiter? Limiter { get; set; }

    /// <summary>Plays the clip once at the source's volume. No clip, no sound.</summary>
    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays the clip once at the source's volume times <paramref name="volumeScale"/> (0 or more).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        var scale = volumeScale > 0f ? volumeScale : 0f;
        var gain = volume * scale * (Mixer?.MasterGain ?? 1f);
        // Real time: a menu's clicks are limited while the game is paused as well.
        if (Limiter != null && !Limiter.Admit(clip, Time.RealTimeSinceStart, ref gain))
            return;
        Audio.Play(clip, gain);
    }
}
