using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Control;

/// <summary>
/// The danger line near the bottom: a block entering it ends the match at once, a pickup entering it is
/// removed, and blocks coming close make it blink.
/// </summary>
public sealed class RedLineController : Component
{
    public const string BLOCK_TAG = "Block";
    public const string POWER_UP_TAG = "Power Up";
    public const string BLINK_ANIMATION_TRIGGER = "blink";
    public const string RESET_ANIMATION_TRIGGER = "reset";

    // Config
    public AudioClip? warningSFX;

    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<AudioManager> audioManager = null!;
    private LazyValue<AnimationController> myAnimator = null!;

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        myAnimator = new LazyValue<AnimationController>(GetMyAnimatorLazyValue);
    }

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        audioManager.ForceInit();
        myAnimator.ForceInit();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var otherObject = other.SceneObject;
        if (otherObject.CompareTag(BLOCK_TAG))
        {
            // A second block arriving after the end changes nothing.
            if (gameStatus.value.IsGameOver)
                return;
            myAnimator.value.SetTrigger(RESET_ANIMATION_TRIGGER);
            gameStatus.value.ForceGameOver();
        }
        else if (otherObject.CompareTag(POWER_UP_TAG))
        {
            Log.Line("Collision detected for powerup");
            Destroy(otherObject);
        }
    }

    /// <summary>Asked by every block near the line, every frame; once the match is over it only resets.</summary>
    public void SignalToBlink() =>
        myAnimator.value.SetTrigger(gameStatus.value.IsGameOver ? RESET_ANIMATION_TRIGGER : BLINK_ANIMATION_TRIGGER);

    public void PlayWarningSFX() => audioManager.value.PlayGamePlaySFX(warningSFX);

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;

    private AnimationController GetMyAnimatorLazyValue() => GetComponent<AnimationController>()!;
}
