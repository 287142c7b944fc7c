using Ostravel.Engine;

namespace Ostravel.Core;

/// <summary>Defaults the game starts from before the player has chosen anything, and the frame rate it aims for.</summary>
public sealed class GameSettings : Component
{
    private const int TargetFrameRate = 60;

    // Config
    /// <summary>Master volume (0..1) used until the player sets one.</summary>
    public float defaultMasterVolume = 0.8f;

    public float DefaultMasterVolume => defaultMasterVolume;

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = TargetFrameRate;
    }
}
