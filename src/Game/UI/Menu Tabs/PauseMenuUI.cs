using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Scoring;
using Utils;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// The pause tab: the stored high score, a master-volume slider (0..1) and a mute button that turns the sound
/// fully off or fully on, with a sound-on and a sound-off icon following the slider.
/// </summary>
public sealed class PauseMenuUI : Component
{
    // Config
    public string highscoreTitle = "Highest Score: ";

    // References
    public TextLabel highScoreTMP = null!;
    public Slider masterAudioSlider = null!;
    public VectorIcon soundOnImage = null!;
    public VectorIcon soundOffImage = null!;

    private LazyValue<AudioManager> audioManager = null!;
    private LazyValue<ScoreSystem> scoreSystem = null!;

    private ScoreLine highScoreLine;

    // The volume in force, in decibels, when the slider was last set: NaN until it first is.
    private float volumeShown = float.NaN;

    protected override void OnCreate()
    {
        audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        scoreSystem = new LazyValue<ScoreSystem>(GetScoreSystemLazyValue);
    }

    protected override void OnEnable() => FollowMasterVolume();

    protected override void OnFirstFrame()
    {
        audioManager.ForceInit();
        scoreSystem.ForceInit();
    }

    protected override void OnLateFrame() => highScoreLine.Show(highScoreTMP, highscoreTitle, scoreSystem.value.GetHighestScore());

    public void ChangeMasterVolume()
    {
        audioManager.value.ChangeMasterVolumeFromNormalizedValue(masterAudioSlider.Value);
        volumeShown = audioManager.value.CurrentMasterVolume;
        RefreshMutingUI();
    }

    /// <summary>The mute button, and M wherever the player is: one rule for both.</summary>
    public void MuteOrUnmuteSound()
    {
        // Pressed by M, the slider may not show the volume in force (changed while the tab was closed): it
        // catches up first. Otherwise it is left as it is, so a full mute stays 0 rather than the 0.0001 it reads back as.
        if (volumeShown != audioManager.value.CurrentMasterVolume)
            FollowMasterVolume();
        // Writing the value quietly: the slider's own callback would apply the volume a second time.
        masterAudioSlider.SetValueWithoutNotify(MathUtils.Approximately(masterAudioSlider.Value, 0f) ? 1f : 0f);
        audioManager.value.ChangeMasterVolumeFromNormalizedValue(masterAudioSlider.Value);
        volumeShown = audioManager.value.CurrentMasterVolume;
        RefreshMutingUI();
    }

    // Shown, not changed: the stored volume is already in force.
    private void FollowMasterVolume()
    {
        masterAudioSlider.SetValueWithoutNotify(audioManager.value.GetNormalizedMasterVolume());
        volumeShown = audioManager.value.CurrentMasterVolume;
        RefreshMutingUI();
    }

    private void RefreshMutingUI()
    {
        var muted = (double)masterAudioSlider.Value <= 0.0001;
        soundOnImage.SceneObject.SetActive(!muted);
        soundOffImage.SceneObject.SetActive(muted);
    }

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;

    private ScoreSystem GetScoreSystemLazyValue() => FindFirst<ScoreSystem>()!;
}
