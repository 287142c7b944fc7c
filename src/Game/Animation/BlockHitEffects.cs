using Ostravel.Attributes;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Animation;

/// <summary>
/// A block answers every hit: it flinches and flashes (effects on its animation controller, started by
/// <see cref="HIT_TRIGGER"/>) and bursts into pieces of its colour when it breaks. It arrives with its row (the
/// effects of <see cref="ARRIVE_TRIGGER"/>, set as it is built) and a very quiet sound (a row's blocks arrive
/// together; the sound's voice limit makes them one).
/// </summary>
public sealed class BlockHitEffects : Component
{
    public const string HIT_TRIGGER = "hit";

    /// <summary>Set on every block as it is built: it drops in with its row and settles.</summary>
    public const string ARRIVE_TRIGGER = "arrive";

    public AudioClip? arrivalSFX;

    private Health health = null!;
    private AnimationController animator = null!;
    private SpriteRenderer sprite = null!;
    private SpriteColorChanger? colorChanger;
    private LazyValue<ShardBursts?> bursts = null!;
    private Action onHit = null!;
    private Action onBreak = null!;
    private bool isInPlace;

    protected override void OnCreate()
    {
        health = GetComponent<Health>()!;
        animator = GetComponent<AnimationController>()!;
        sprite = GetComponent<SpriteRenderer>()!;
        colorChanger = GetComponent<SpriteColorChanger>();
        // Made once per block object: a block used again makes none of them anew.
        bursts ??= new LazyValue<ShardBursts?>(() => FindFirst<ShardBursts>());
        onHit ??= () => animator.SetTrigger(HIT_TRIGGER);
        onBreak ??= () => bursts.value?.Burst(new System.Numerics.Vector2(Transform.Position.X, Transform.Position.Y), BrokenColor);
    }

    protected override void OnReuse()
    {
        bursts.Reset();
        isInPlace = false;
    }

    // The hit that breaks a block has already turned it to the colour of no health by the time it dies; the burst
    // takes the colour it was drawn in before that hit.
    private Color BrokenColor => colorChanger != null ? colorChanger.ColorBeforeLastChange : sprite.Color;

    protected override void OnFirstFrame()
    {
        if (arrivalSFX != null && !isInPlace)
            FindFirst<Ostravel.Core.AudioManager>()?.PlayGamePlaySFX(arrivalSFX);
    }

    /// <summary>
    /// The block is on the field already (a saved match coming back), not arriving: it is drawn where it is from its
    /// first frame, and not heard. A row that dropped in again would hang above its place while the restored match
    /// waits, paused, for its tap, and then every row would fall into place at once.
    /// </summary>
    public void ArriveInPlace()
    {
        isInPlace = true;
        animator.ResetTrigger(ARRIVE_TRIGGER);
    }

    protected override void OnEnable()
    {
        health.onHealthDecrease += onHit;
        health.onDeath += onBreak;
    }

    protected override void OnDisable()
    {
        health.onHealthDecrease -= onHit;
        health.onDeath -= onBreak;
    }
}
