using System.Numerics;
using Ostravel.Animation;
using Ostravel.Control;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// What makes the playfield answer the hand: the effects on blocks, balls, pickups and the score, the pool of
/// pieces blocks burst into, the jolt and dimming at the end of a match, and the player's reduced-motion choice.
/// Everything is made with the scene and drawn in the frame's one batch: more effects mean more quads, never
/// more draw calls, and none of them allocates while the match plays.
/// </summary>
public static class PlayfieldEffects
{
    /// <summary>Under the HUD, over the field: the end-of-match dimming.</summary>
    public const int EffectsSortOrder = 5;

    /// <summary>Pieces in the burst pool: a dozen bursts in flight at once.</summary>
    public const int ShardPool = 120;

    /// <summary>A block's trigger when it arrives with its row.</summary>
    public const string ArriveTrigger = BlockHitEffects.ARRIVE_TRIGGER;

    /// <summary>A pickup's flag while it waits to be taken.</summary>
    public const string WaitingFlag = "waiting";

    /// <summary>Dots in a ball's trail.</summary>
    public const int TrailDots = 6;

    /// <summary>A hit block shrinks to 92 % and back, and flashes white.</summary>
    public static readonly AnimationEffect BlockFlinch = AnimationEffect.Pulse(BlockHitEffects.HIT_TRIGGER, 0.08f, 0.92f);
    public static readonly AnimationEffect BlockFlash = AnimationEffect.Flash(BlockHitEffects.HIT_TRIGGER, Color.White, 0.07f, 0.75f);

    /// <summary>A new row drops in from just above its place and settles.</summary>
    public static readonly AnimationEffect RowSettle = AnimationEffect.Settle(ArriveTrigger, 0.35f, new Vector2(0f, 0.4f));

    /// <summary>A pickup swells gently and steadily, so it reads as something to collect, not a block.</summary>
    public static readonly AnimationEffect PickupPulse = AnimationEffect.PulseWhile(WaitingFlag, 1.1f, 1.15f, 0.8f);

    /// <summary>The score grows for a moment when it rises.</summary>
    public static readonly AnimationEffect ScorePopEffect = AnimationEffect.Pulse(ScorePop.POP_TRIGGER, 0.18f, 1.25f);

    /// <summary>The red line pulses, brighter and thicker, while it warns; at rest it is a steady thin line.</summary>
    public static readonly AnimationEffect RedLinePulse = AnimationEffect.Pulse(RedLineController.BLINK_ANIMATION_TRIGGER, 1f, 1.6f);
    public static readonly AnimationEffect RedLineFlash = AnimationEffect.Flash(RedLineController.BLINK_ANIMATION_TRIGGER, Color.FromHex("#FFB3B5"), 1f, 0.8f);

    /// <summary>The scene's own effects: the motion choice, the burst pool and the end-of-match jolt.</summary>
    public static MotionSettings Build(Scene scene)
    {
        var motion = scene.CreateObject("Motion Settings").AddComponent<MotionSettings>();

        var bursts = scene.CreateObject("Shard Bursts");
        for (var i = 0; i < ShardPool; i++)
        {
            var sprite = bursts.CreateChild("Shard").AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.Box;
            sprite.Size = new Vector2(0.18f);
            sprite.SortingOrder = 12;
        }
        bursts.AddComponent<ShardBursts>();

        var canvas = scene.CreateObject("Effects Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = EffectsSortOrder;
        var dimObject = canvas.CreateChild("Game Over Dim");
        dimObject.AddComponent<UIRect>();
        var dim = dimObject.AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(0f);
        dim.RaycastTarget = false;
        canvas.AddComponent<GameOverJolt>().dim = dim;
        return motion;
    }

    /// <summary>
    /// A block reads as a tile (a soft light along its top, a darker edge along its bottom), flinches and flashes
    /// when hit, bursts when broken and settles as its row arrives.
    /// </summary>
    public static void AddToBlock(SceneObject block, AnimationController animator, float size)
    {
        Edge(block, "Top Light", size, 0.34f, Color.White.WithAlpha(0.16f));
        Edge(block, "Bottom Edge", size, -0.36f, Color.Black.WithAlpha(0.18f));
        animator.Effects.Add(BlockFlinch);
        animator.Effects.Add(BlockFlash);
        animator.Effects.Add(RowSettle);
        animator.SetTrigger(ArriveTrigger);
        block.AddComponent<BlockHitEffects>().arrivalSFX = GameplaySounds.RowArrival;
    }

    // A strip across the block, inside its rounded corners, at a share of its height above or below the middle.
    private static void Edge(SceneObject block, string name, float size, float at, Color color)
    {
        var edge = block.CreateChild(name);
        edge.Transform.LocalPosition = new Vector3(0f, size * at, 0f);
        var sprite = edge.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Size = new Vector2(size * 0.78f, size * 0.12f);
        sprite.CornerRadius = size * 0.05f;
        sprite.Color = color;
        sprite.SortingOrder = 1;
    }

    /// <summary>A ball leaves a short fading trail in its colour, drawn as one quad behind it.</summary>
    public static void AddToBall(SceneObject ball, Color color, float radius)
    {
        var trail = ball.AddComponent<TrailRenderer>();
        Span<float> sizes = stackalloc float[TrailDots];
        for (var i = 0; i < sizes.Length; i++)
            sizes[i] = 2f * radius * (0.85f - 0.1f * i);
        trail.SetDots(sizes);
        trail.Color = color;
        trail.StartAlpha = 0.4f;
        // A move longer than this in one frame is a jump, not flight.
        trail.JumpDistance = 1f;
        // Under the ball and its glow.
        trail.SortingOrder = 8;
        ball.AddComponent<BallTrail>().trail = trail;
    }

    /// <summary>A pickup pulses while it waits.</summary>
    public static void AddToPickup(SceneObject pickup)
    {
        var animator = pickup.AddComponent<AnimationController>();
        animator.Effects.Add(PickupPulse);
        animator.SetBool(WaitingFlag, true);
    }

    /// <summary>The field's grid: a colour barely off the field's navy, enough to give it depth without noise.</summary>
    public static readonly Color GridColor = Color.White.WithAlpha(0.045f);
    public const float GridLineWidth = 0.02f;

    /// <summary>
    /// A faint grid under everything on the field: lines between the block columns, and across every world unit
    /// above the red line, so the field reads as a board with depth. Static sprites, drawn in the one batch.
    /// </summary>
    public static SceneObject AddFieldGrid(Scene scene)
    {
        var grid = scene.CreateObject("Field Grid");
        var top = GameplayLayout.HalfViewHeight;
        var bottom = GameplayLayout.RedLineY;
        for (var x = -2.5f; x <= 2.5f; x += GameplayLayout.BlockSize)
            GridLine(grid, new Vector2(x, (top + bottom) / 2f), new Vector2(GridLineWidth, top - bottom));
        for (var y = bottom + 1f; y < top; y += 1f)
            GridLine(grid, new Vector2(0f, y), new Vector2(2f * GameplayLayout.HalfViewWidth, GridLineWidth));
        return grid;
    }

    private static void GridLine(SceneObject grid, Vector2 centre, Vector2 size)
    {
        var line = grid.CreateChild("Grid Line");
        line.Transform.LocalPosition = new Vector3(centre, 0f);
        var sprite = line.AddComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.Color = GridColor;
        // Under the blocks, pickups, balls and the red line.
        sprite.SortingOrder = -100;
    }
}
