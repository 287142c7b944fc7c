using System.Numerics;
using Ostravel.Animation;
using Ostravel.Attributes;
using Ostravel.Combat;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.PowerUps;
using Ostravel.UI;

namespace Ostravel.Content;

/// <summary>The templates of the gameplay scene: the ball, the block and the pickups, and where the resource store keeps them.</summary>
public sealed class GameplayTemplates
{
    public const string BallPath = "Balls/Ball";
    public const string BlockPath = "Blocks/Block";
    public const string ExtraBallPath = "PowerUps/Extra Ball";
    public const string TripleBallPath = "PowerUps/Triple Ball";
    /// <summary>Where the resource store keeps each of the templates.</summary>
    public static readonly string[] Paths = [BallPath, BlockPath, ExtraBallPath, TripleBallPath];

    public const string ExtraBallID = "Extra Ball";
    public const string TripleBallID = "Triple Ball";

    /// <summary>The resting ball's invitation to launch it.</summary>
    public static readonly AnimationEffect BallGlowPulse = AnimationEffect.Pulse(BallController.GLOW_ANIMATION_TRIGGER, 1f, 1.3f, 0.55f);

    /// <summary>A block within warning distance of the red line.</summary>
    public static readonly AnimationEffect BlockWarning = AnimationEffect.FlashWhile(BlockController.SHOULD_WARN_ANIMATION_FLAG, Color.FromHex("#E5484D"), 0.7f, 0.6f);

    public static readonly Color BallColor = Color.FromHex("#F4F1E8");
    public static readonly Color BallGlowColor = Color.FromHex("#FFE08A80");
    public static readonly Color BallGrabbedColor = Color.FromHex("#FFFFFF");
    public static readonly Color BallGrabbedGlowColor = Color.FromHex("#FFEFB0D0");
    // A yellow green and a warm red: their blend passes through amber, not grey-brown, so a half-spent block still
    // reads as a colour.
    public static readonly Color BlockIntactColor = Color.FromHex("#7BD64A");
    public static readonly Color BlockDeathColor = Color.FromHex("#EB4B3F");
    public static readonly Color BlockLabelColor = Color.FromHex("#10221C");
    // The two pickups differ in lightness as well as hue (3.2:1), and each carries its count, so no eye has to
    // tell them apart by colour.
    public static readonly Color ExtraBallColor = Color.FromHex("#9BD0FF");
    public static readonly Color TripleBallColor = Color.FromHex("#8A4BD6");
    public static readonly Color ExtraBallMarkColor = Color.FromHex("#0E1A2B");
    public static readonly Color TripleBallMarkColor = Color.White;

    /// <summary>The name of a pickup's count ("+1", "+3") under it.</summary>
    public const string PickupMark = "Count Label";

    private GameplayTemplates()
    {
        // Balls, blocks and pickups come and go all match long: each one lost or broken rests in its template and is
        // handed out again, so making them allocates nothing once the match has had its busiest moment.
        Ball = new Template("Ball", BuildBall, reuseInstances: true);
        Block = new Template("Block", BuildBlock, reuseInstances: true);
        ExtraBall = new Template("Extra Ball", () => BuildPickup("Extra Ball", ExtraBallID, 1, ExtraBallColor, Ball, ExtraBallMarkColor), reuseInstances: true);
        TripleBall = new Template("Triple Ball", () => BuildPickup("Triple Ball", TripleBallID, 3, TripleBallColor, Ball, TripleBallMarkColor), reuseInstances: true);
    }

    public Template Ball { get; }

    public Template Block { get; }

    /// <summary>Releases one ball.</summary>
    public Template ExtraBall { get; }

    /// <summary>Releases three balls.</summary>
    public Template TripleBall { get; }

    /// <summary>Makes the templates and keeps them in the runtime's resource store, where a restored match finds its pickups.</summary>
    public static GameplayTemplates Register(ResourceStore resources)
    {
        var templates = new GameplayTemplates();
        resources.Add(BallPath, templates.Ball);
        resources.Add(BlockPath, templates.Block);
        resources.Add(ExtraBallPath, templates.ExtraBall);
        resources.Add(TripleBallPath, templates.TripleBall);
        return templates;
    }

    /// <summary>A ball: its motion (<see cref="BuildBallBody"/>) and its control (<see cref="AddBallControl"/>).</summary>
    public static SceneObject BuildBall() => AddBallControl(BuildBallBody());

    /// <summary>A ball that only moves: body, collider, look, mover and damage, with nothing that launches or counts it.</summary>
    public static SceneObject BuildBallBody()
    {
        var ball = new SceneObject("Ball") { Tag = "Ball" };
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.FixedRotation = true;
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = GameplayLayout.BallRadius;
        circle.Restitution = 1f;
        circle.Friction = 0f;
        circle.CategoryBits = PlayfieldLayers.Balls;
        circle.CollidesWith = PlayfieldLayers.AllButBalls;
        var sprite = ball.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Size = new Vector2(2f * GameplayLayout.BallRadius);
        sprite.Color = BallColor;
        sprite.SortingOrder = 10;
        var mover = ball.AddComponent<BallMover>();
        mover.xBaseSpeed = GameplayLayout.BallXBaseSpeed;
        mover.yBaseSpeed = GameplayLayout.BallYBaseSpeed;
        ball.AddComponent<Fighter>();
        return ball;
    }

    /// <summary>What makes a moving ball the player's: the launch gesture, its glow, hit sounds, counting in and out.</summary>
    public static SceneObject AddBallControl(SceneObject ball)
    {
        // A ball left waiting swells and fades gently, once a second, until it is launched.
        ball.AddComponent<AnimationController>().Effects.Add(BallGlowPulse);
        var glow = ball.CreateChild("Glow").AddComponent<SpriteRenderer>();
        glow.Shape = SpriteShape.Circle;
        glow.Size = new Vector2(0.5f);
        glow.Color = BallGlowColor;
        glow.SortingOrder = 9;
        var controller = ball.AddComponent<BallController>();
        controller.touchZoneRadius = GameplayLayout.BallTouchRadius;
        controller.maxPlatformFollowRadius = GameplayLayout.BallFollowRadius;
        controller.launchTouchSensitivity = GameplayLayout.LaunchTouchSensitivity;
        controller.ballHitSFX = GameplaySounds.BallHits;
        controller.wallHitSFX = GameplaySounds.WallBounces;
        controller.glowSprite = glow;
        // Held to aim, the ball shows pure white in a wider, brighter glow.
        var grabLight = ball.AddComponent<BallGrabLight>();
        grabLight.ballSprite = ball.GetComponent<SpriteRenderer>()!;
        grabLight.glowSprite = glow;
        grabLight.litBallColor = BallGrabbedColor;
        grabLight.litGlowColor = BallGrabbedGlowColor;
        grabLight.litGlowScale = 1.5f;
        controller.grabLight = grabLight;
        PlayfieldEffects.AddToBall(ball, BallColor, GameplayLayout.BallRadius);
        return ball;
    }

    /// <summary>A block: its body (<see cref="BuildBlockBody"/>) and what it does in a match (<see cref="AddBlockPlay"/>).</summary>
    public static SceneObject BuildBlock() => AddBlockPlay(BuildBlockBody());

    /// <summary>A block that only stands in the way and takes damage: body, collider and health.</summary>
    public static SceneObject BuildBlockBody()
    {
        var block = new SceneObject("Block") { Tag = "Block" };
        block.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(GameplayLayout.BlockSize);
        box.Restitution = 1f;
        box.Friction = 0f;
        box.CategoryBits = PlayfieldLayers.Blocks;
        box.CollidesWith = PlayfieldLayers.Everything;
        block.AddComponent<Health>();
        return block;
    }

    /// <summary>What a block does in a match: its look and colours, warning, score, sound, sliding down and health label.</summary>
    public static SceneObject AddBlockPlay(SceneObject block)
    {
        var health = block.GetComponent<Health>()!;
        var sprite = block.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        // Drawn a little inside its collider, so neighbouring blocks read as separate.
        sprite.Size = new Vector2(GameplayLayout.BlockSize * 0.92f);
        sprite.CornerRadius = 0.1f;
        sprite.Color = BlockIntactColor;
        // Near the red line a block throbs towards red.
        var animator = block.AddComponent<AnimationController>();
        animator.Effects.Add(BlockWarning);
        PlayfieldEffects.AddToBlock(block, animator, sprite.Size.X);
        block.AddComponent<SpriteColorChanger>().mySpriteRenderer = sprite;
        var controller = block.AddComponent<BlockController>();
        controller.intactColor = BlockIntactColor;
        controller.deathColor = BlockDeathColor;
        controller.blockDestroyedSFX = GameplaySounds.BlockDestroyed;
        block.AddComponent<BlockMover>().movingSpeed = GameplayLayout.BlockSpeed;

        var labelObject = block.CreateChild("Health Label");
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = 0.42f;
        // Read at a glance while the blocks slide: the bold face.
        label.Bold = true;
        label.Color = BlockLabelColor;
        label.Alignment = TextAlignment.Centre;
        var display = labelObject.AddComponent<BlockHealthDisplayUI>();
        display.targetHealth = health;
        display.myTMPro = label;
        return block;
    }

    /// <summary>
    /// A pickup that releases <paramref name="balls"/> balls of the <paramref name="ball"/> template, marked with
    /// that count ("+3") in <paramref name="markColor"/>.
    /// </summary>
    public static SceneObject BuildPickup(string name, string id, int balls, Color color, Template ball, Color? markColor = null)
    {
        var pickup = new SceneObject(name) { Tag = "Power Up" };
        pickup.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var circle = pickup.AddComponent<CircleCollider2D>();
        circle.Radius = GameplayLayout.PickupRadius;
        circle.IsTrigger = true;
        circle.CategoryBits = PlayfieldLayers.PowerUps;
        circle.CollidesWith = PlayfieldLayers.Balls | PlayfieldLayers.Zones;
        var sprite = pickup.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Size = new Vector2(2f * GameplayLayout.PickupRadius);
        sprite.Color = color;
        sprite.SortingOrder = 5;
        var powerUp = pickup.AddComponent<ExtraBallPowerUp>();
        powerUp.powerUpID = id;
        powerUp.ballsAmountToInstantiate = balls;
        powerUp.allowedBallLaunchTypes = GameplayLayout.ReleasedLaunchTypes;
        powerUp.powerUpSFX = GameplaySounds.Pickup;
        powerUp.ballPrefab = ball;
        pickup.AddComponent<PowerUpMover>().movingSpeed = GameplayLayout.BlockSpeed;
        var mark = pickup.CreateChild(PickupMark).AddComponent<TextLabel>();
        mark.Text = "+" + balls.ToString(System.Globalization.CultureInfo.InvariantCulture);
        mark.FontSize = 0.26f;
        mark.Bold = true;
        mark.Color = markColor ?? BlockLabelColor;
        mark.Alignment = TextAlignment.Centre;
        PlayfieldEffects.AddToPickup(pickup);
        return pickup;
    }
}
