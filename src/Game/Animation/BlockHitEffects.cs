using Ostravel.Attributes;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Animation;

/// <summary>
/// A block answers every hit: it flinches and flashes (effects on its animation controller, started by
/// <see cref="HIT_TRIGGER"/>) and bursts into pieces of its colour when it breaks. It arrives with a very quiet
/// sound (a row's blocks arrive together; the sound's voice limit makes them one).
/// </summary>
public sealed class BlockHitEffects : Component
{
    public const string HIT_TRIGGER = "hit";

    public AudioClip? arrivalSFX;

    private Health health = null!;
    private AnimationController animator = null!;
    private SpriteRenderer sprite = null!;
    private LazyValue<ShardBursts?> bursts = null!;
    private Action onHit = null!;
    private Action onBreak = null!;

    protected override void OnCreate()
    {
        health = GetComponent<Health>()!;
        animator = GetComponent<AnimationController>()!;
        sprite = GetComponent<SpriteRenderer>()!;
        // Made once per block object: a block used again makes none of them anew.
        bursts ??= new LazyValue<ShardBursts?>(() => FindFirst<ShardBursts>());
        onHit ??= () => animator.SetTrigger(HIT_TRIGGER);
        onBreak ??= () => bursts.value?.Burst(new System.Numerics.Vector2(Transform.Position.X, Transform.Position.Y), sprite.Color);
    }

    protected override void OnReuse() => bursts.Reset();

    protected override void OnFirstFrame()
    {
        if (arrivalSFX != null)
            FindFirst<Ostravel.Core.AudioManager>()?.PlayGamePlaySFX(arrivalSFX);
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
