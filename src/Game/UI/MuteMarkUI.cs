using Ostravel.Core;
using Ostravel.Engine;
using Utils;

/// <summary>
/// A small mark in the HUD while the game is muted, however the sound went off: the pause tab's mute button, M,
/// or the slider at its floor. Muted is what the pause tab's icons call muted: a level of −80 dB.
/// </summary>
public sealed class MuteMarkUI : Component
{
    /// <summary>The level at and below which the game is silent (the normalised 0.0001 of the pause tab).</summary>
    public const float MutedDecibels = -80f;

    // References
    public UIRect mark = null!;

    private LazyValue<AudioManager> audioManager = null!;

    /// <summary>True while the mark shows.</summary>
    public bool IsShowing => mark.SceneObject.ActiveSelf;

    protected override void OnCreate() => audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);

    protected override void OnFirstFrame() => audioManager.ForceInit();

    protected override void OnLateFrame()
    {
        var muted = audioManager.value.CurrentMasterVolume <= MutedDecibels + 0.001f;
        if (mark.SceneObject.ActiveSelf != muted)
            mark.SceneObject.SetActive(muted);
    }

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;
}
