using Ostravel.Engine;

namespace Ostravel.Core;

/// <summary>
/// The scene's one sound component: interface sounds and gameplay sounds each play once on their own
/// source, overlapping whatever that source already plays.
/// </summary>
public class AudioManager : Component
{
    // References
    public AudioSource UIAudioSource = null!;
    public AudioSource GamePlayAudioSource = null!;

    public void PlayUISFX(AudioClip? clip) => UIAudioSource.PlayOneShot(clip);

    public void PlayGamePlaySFX(AudioClip? clip) => GamePlayAudioSource.PlayOneShot(clip);
}
