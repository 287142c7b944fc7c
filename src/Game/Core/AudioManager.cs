using Ostravel.Engine;
using Utils;

namespace Ostravel.Core;

/// <summary>
/// The scene's one sound component: interface sounds and gameplay sounds each play once on their own source,
/// overlapping whatever that source already plays. It also owns the master volume, held in decibels on the
/// mixer that both sources play through, stored between runs, and shown to the player as 0..1.
/// </summary>
public class AudioManager : Component
{
    public const string MASTER_VOLUME_EXPOSED_PARAMETER = AudioMixer.MasterVolumeParameter;

    // References
    public AudioSource UIAudioSource = null!;
    public AudioSource GamePlayAudioSource = null!;
    public AudioMixer audioMixer = null!;

    private LazyValue<SavingWrapper> savingWrapper = null!;
    private LazyValue<float> currentMasterVolume = null!;

    /// <summary>The master volume in decibels.</summary>
    public float CurrentMasterVolume => currentMasterVolume.value;

    protected override void OnCreate()
    {
        currentMasterVolume = new LazyValue<float>(GetCurrentMasterVolumeLazyValue);
        savingWrapper = new LazyValue<SavingWrapper>(GetSavingWrapperLazyValue);
    }

    protected override void OnFirstFrame()
    {
        currentMasterVolume.ForceInit();
        ChangeMasterVolumeFromDBValue(currentMasterVolume.value);
    }

    public void PlayUISFX(AudioClip? clip) => UIAudioSource.PlayOneShot(clip);

    public void PlayGamePlaySFX(AudioClip? clip) => GamePlayAudioSource.PlayOneShot(clip);

    /// <summary>Sets the volume from the slider's 0..1, remembers it and stores it.</summary>
    public void ChangeMasterVolumeFromNormalizedValue(float targetVolume)
    {
        var decibels = 20f * MathF.Log10(Math.Clamp(targetVolume, 0.0001f, 1f));
        audioMixer.SetFloat(MASTER_VOLUME_EXPOSED_PARAMETER, decibels);
        currentMasterVolume.value = decibels;
        SaveMasterVolume();
    }

    /// <summary>Sets the mixer only; nothing is remembered or stored.</summary>
    public void ChangeMasterVolumeFromDBValue(float targetVolumeIndB) =>
        audioMixer.SetFloat(MASTER_VOLUME_EXPOSED_PARAMETER, targetVolumeIndB);

    /// <summary>The volume as the slider shows it: a muted volume reads 0.0001, not 0.</summary>
    public float GetNormalizedMasterVolume()
    {
        var decibels = currentMasterVolume.value;
        Log.Line($"Current master volume value is= {decibels}");
        var normalized = MathF.Pow(10f, decibels / 20f);
        Log.Line($"Normalized master volume value is= {normalized}");
        return normalized;
    }

    private void SaveMasterVolume() => savingWrapper.value.SaveMasterVolume(currentMasterVolume.value);

    private float LoadMasterVolume()
    {
        var volume = savingWrapper.value.LoadMasterVolume();
        Log.Line($"Loaded master volume is {volume}");
        return volume;
    }

    private float GetCurrentMasterVolumeLazyValue() => LoadMasterVolume();

    private SavingWrapper GetSavingWrapperLazyValue() => FindFirst<SavingWrapper>()!;
}
