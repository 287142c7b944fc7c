using Ostravel.Animation;
using Ostravel.Attributes;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Scoring;
using Utils;

namespace Ostravel.Control;

/// <summary>
/// A block's reactions: it darkens towards its death colour as it loses health, adds the lost health to the
/// score hit by hit, warns when it comes near the red line, and plays a sound and disappears at zero health.
/// </summary>
public sealed class BlockController : Component
{
    public const string SHOULD_WARN_ANIMATION_FLAG = "shouldWarn";

    // Config
    /// <summary>How much each health point decreased must be multiplied for the final score increase.</summary>
    public int scoreIncreaseMultiplier = 1;

    public Color intactColor = Color.White;
    public Color deathColor = Color.Black;

    /// <summary>Height above the red line at which the block starts to warn.</summary>
    public float redLineBufferDistance = 1f;

    public AudioClip[] blockDestroyedSFX = [];

    private Health myHealth = null!;
    private AnimationController myAnimator = null!;
    private SpriteColorChanger mySpriteColorChanger = null!;
    private ScoreSystem scoreSystem = null!;
    private LazyValue<RedLineController> redLineController = null!;
    private LazyValue<AudioManager> audioManager = null!;
    private Action onHealthDecrease = null!;
    private Action onDeath = null!;

    protected override void OnCreate()
    {
        myHealth = GetComponent<Health>()!;
        myAnimator = GetComponent<AnimationController>()!;
        mySpriteColorChanger = GetComponent<SpriteColorChanger>()!;
        scoreSystem = FindFirst<ScoreSystem>()!;
        // Made once per block object: a block enabled, disabled or used again makes none of them anew.
        redLineController ??= new LazyValue<RedLineController>(GetRedLineControllerLazyValue);
        audioManager ??= new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        onHealthDecrease ??= ProcessHealthDecrease;
        onDeath ??= ProcessDeath;
    }

    protected override void OnReuse()
    {
        redLineController.Reset();
        audioManager.Reset();
    }

    protected override void OnEnable()
    {
        myHealth.onHealthDecrease += onHealthDecrease;
        myHealth.onDeath += onDeath;
    }

    protected override void OnDisable()
    {
        myHealth.onHealthDecrease -= onHealthDecrease;
        myHealth.onDeath -= onDeath;
    }

    protected override void OnFirstFrame() => redLineController.ForceInit();

    protected override void OnFrame() => ProcessNearingRedLine();

    private void ProcessNearingRedLine()
    {
        // Runs paused too, so a frozen block near the line keeps the warning up.
        var distance = Transform.Position.Y - redLineController.value.Transform.Position.Y;
        if (distance <= redLineBufferDistance)
        {
            myAnimator.SetBool(SHOULD_WARN_ANIMATION_FLAG, true);
            redLineController.value.SignalToBlink();
        }
        else
        {
            myAnimator.SetBool(SHOULD_WARN_ANIMATION_FLAG, false);
        }
    }

    private void ProcessHealthDecrease()
    {
        ChangeColorBasedOnHealth();
        AddToScore();
    }

    /// <summary>
    /// Colours the block by its health: by every hit, and once by the wave spawner for a block brought back from a save
    /// below its full health, whose colour would otherwise be the template's.
    /// </summary>
    public void ChangeColorBasedOnHealth()
    {
        var t = myHealth.CurrentToStartHealthRatio;
        mySpriteColorChanger.ChangeSpriteColor(mySpriteColorChanger.GetColorFromGradientAtTime(deathColor, intactColor, t));
    }

    private void AddToScore()
    {
        // Health below zero does not count, so a block of N health is worth exactly N times the multiplier.
        scoreSystem.IncreaseScore((int)MathF.Round((float)scoreIncreaseMultiplier * myHealth.HealthChange));
    }

    private void ProcessDeath()
    {
        if (blockDestroyedSFX.Length > 0)
        {
            var clip = blockDestroyedSFX[Random.Range(0, blockDestroyedSFX.Length)];
            audioManager.value.PlayGamePlaySFX(clip);
        }
        Destroy(SceneObject);
    }

    private RedLineController GetRedLineControllerLazyValue() => FindFirst<RedLineController>()!;

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;
}
