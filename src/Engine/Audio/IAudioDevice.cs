namespace Ostravel.Engine;

/// <summary>
/// Where sound goes: the desktop backend's sound card, or <see cref="NullAudioDevice"/> when running
/// headless or without one.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }

    /// <summary>Starts a one-shot; it overlaps whatever is already playing. <paramref name="gain"/> is linear, 0 silent, 1 as recorded.</summary>
    void Play(AudioClip clip, float gain);

    /// <summary>Called by the host once per frame, for devices that feed their buffers from the main thread.</summary>
    void Update();
}
