using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The keyboard on the desktop: Left or A holds the left pin, Right or D the right one; M mutes and unmutes,
/// bringing back the volume there was. (Escape belongs to the pause tab.)
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>The volume an unmute brings back when there was none to remember (the game started muted).</summary>
    public const float UnmutedVolume = 1f;

    private const float MutedVolume = 0f;

    private PinHoldInput? leftPin;
    private PinHoldInput? rightPin;
    private AudioManager? audioManager;
    private float volumeBeforeMute = UnmutedVolume;
    private bool muted;

    /// <summary>True while M has muted the game.</summary>
    public bool IsMuted => muted;

    protected override void OnFirstFrame()
    {
        foreach (var pin in Runtime.FindAll<PinHoldInput>())
        {
            if (pin.bindingName == GameplayScene.LeftPinBinding)
                leftPin = pin;
            else if (pin.bindingName == GameplayScene.RightPinBinding)
                rightPin = pin;
        }
        audioManager = FindFirst<AudioManager>();
    }

    protected override void OnFrame()
    {
        var keys = Runtime.Keys;
        // Only a key going down or up moves a pin's control, so whatever else holds it (a test, a touch) keeps it.
        Follow(leftPin, keys, Key.Left, Key.A);
        Follow(rightPin, keys, Key.Right, Key.D);
        if (keys.WasPressed(Key.M))
            ToggleMute();
    }

    private static void Follow(PinHoldInput? pin, KeyInput keys, Key key, Key other)
    {
        if (pin != null && (keys.WasPressed(key) || keys.WasReleased(key) || keys.WasPressed(other) || keys.WasReleased(other)))
            pin.isHeld = keys.IsHeld(key) || keys.IsHeld(other);
    }

    public void ToggleMute()
    {
        if (audioManager == null)
            return;
        if (muted)
        {
            audioManager.ChangeMasterVolumeFromNormalizedValue(volumeBeforeMute);
            muted = false;
            Log.Line("Sound on");
            return;
        }
        var volume = audioManager.GetNormalizedMasterVolume();
        // A stored volume at the slider's floor is silence already: unmuting then brings full sound.
        volumeBeforeMute = volume > 0.001f ? volume : UnmutedVolume;
        audioManager.ChangeMasterVolumeFromNormalizedValue(MutedVolume);
        muted = true;
        Log.Line("Sound muted");
    }
}
