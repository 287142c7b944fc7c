/*
 * Fills an empty scene with a walled field in which balls bounce without losing speed, so that
 * drawing, physics, animation and input can be seen working together. Build is the way in: it adds
 * the camera and the fixed objects through the Add methods, then scatters the balls from a seeded
 * random source. After that the scene runs by itself through the nested components, which the
 * engine calls per frame or per physics step. Repeater and KeyTrigger hold no target until Set is
 * called, so each builder calls it straight after adding them.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// A small scene to look at in the window until the gameplay scene is wired in: walls, rows of rounded
/// blocks, bouncing balls with a glow, a platform gliding to and fro, an aiming line, and the red line
/// with warning flashes on the blocks just above it.
/// </summary>
public static class DemoScene
{
    public const int DefaultBalls = 12;

    /// <summary>
    /// A bit mask, not a layer index: a ball's category is 2 and it collides with ~2, all bits but
    /// that one, so balls pass through one another and still hit walls, blocks and the platform.
    /// </summary>
    private const int BallLayer = 2;

    /// <summary>
    /// The same seed and count give the same starting scene. Each ball takes four draws in a fixed
    /// order (angle, speed, x, y), so a larger count keeps the earlier balls as they were, while
    /// reordering or adding a draw changes the scene of every seed.
    /// </summary>
    public static void Build(Scene scene, int balls, int seed)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        // The inner faces lie at x = ±2.8125 (3.0625 less half of 0.5) and y = ±5. The walls
        // overlap at the corners, so there is no gap for a ball to leave by. The red line's width,
        // 5.625, is the distance between the side faces.
        AddWall(scene, "Left Wall", new Vector2(-3.0625f, 0f), new Vector2(0.5f, 11f));
        AddWall(scene, "Right Wall", new Vector2(3.0625f, 0f), new Vector2(0.5f, 11f));
        AddWall(scene, "Top Wall", new Vector2(0f, 5.25f), new Vector2(7f, 0.5f));
        AddWall(scene, "Bottom Wall", new Vector2(0f, -5.25f), new Vector2(7f, 0.5f));

        var rows = new[] { 4.5f, 3.5f, 2.5f, -2.5f };
        for (var row = 0; row < rows.Length; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                // Leaves gaps in the upper three rows: row 0 loses column 0, row 1 columns -1 and
                // 2, row 2 columns -2 and 1. The last row stays whole, and being below -2 it is
                // the one that warns.
                if ((row + column) % 3 == 0 && row < 3)
                    continue;
                AddBlock(scene, new Vector2(column, rows[row]), row, warn: rows[row] < -2f);
            }
        }

        AddRedLine(scene);
        AddPlatform(scene);
        AddAimingLine(scene);
        AddTouchMarker(scene);

        var random = new Random(seed);
        for (var i = 0; i < balls; i++)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            var speed = 4f + (float)random.NextDouble() * 3f;
            // Balls start with x in -2.5..2.5 and y in -1.5..1.5. With a radius of 0.15 they reach
            // at most 1.65 up or down, clear of the nearest block edges at ±2.05, so none starts
            // inside a collider.
            var position = new Vector2(-2.5f + (float)random.NextDouble() * 5f, -1.5f + (float)random.NextDouble() * 3f);
            AddBall(scene, $"Ball {i}", position, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, i);
        }
    }

    private static void AddWall(Scene scene, string name, Vector2 position, Vector2 size)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = new Vector3(position, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.Color = Color.FromHex("#2A3142");
    }

    private static void AddBlock(Scene scene, Vector2 position, int row, bool warn)
    {
        var block = scene.CreateObject("Block");
        block.Transform.Position = new Vector3(position, 0f);
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.9f);
        box.Restitution = 1f;
        box.Friction = 0f;
        var sprite = block.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Size = new Vector2(0.9f, 0.9f);
        sprite.CornerRadius = 0.16f;
        // The row picks the colour: row 0 gives 0, the first colour, and row 3 gives 1, the
        // second. A fifth row would go past the end of the gradient.
        sprite.Color = Gradient.Between(Color.FromHex("#F2B134"), Color.FromHex("#E8475F")).Evaluate(row / 3f);
        var animator = block.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.FlashWhile("shouldWarn", Color.FromHex("#FF2D2D"), 0.7f, period: 0.8f));
        animator.SetBool("shouldWarn", warn);
    }

    private static void AddRedLine(Scene scene)
    {
        var line = scene.CreateObject("Red Line");
        line.Transform.Position = new Vector3(0f, -3.2f, 0f);
        var sprite = line.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(5.625f, 0.05f);
        sprite.Color = Color.FromHex("#FF3B3B");
        sprite.SortingOrder = 1;
        var animator = line.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Blink("blink", duration: 1.2f, interval: 0.15f));
        animator.Effects.Add(AnimationEffect.Reset("reset"));
        // The blink lasts 1.2 s of each 4 s beat, which leaves 2.8 s at rest.
        line.AddComponent<Repeater>().Set(animator, "blink", every: 4f);
        line.AddComponent<KeyTrigger>().Set(animator, Key.Space, "reset");
    }

    private static void AddTouchMarker(Scene scene)
    {
        var marker = scene.CreateObject("Touch Marker");
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Size = new Vector2(0.4f, 0.4f);
        sprite.Color = new Color(0.4f, 1f, 0.5f, 0.8f);
        sprite.SortingOrder = 10;
        sprite.Enabled = false;
        marker.AddComponent<TouchMarker>();
    }

    private static void AddPlatform(Scene scene)
    {
        var platform = scene.CreateObject("Platform");
        platform.Transform.Position = new Vector3(0f, -4.4f, 0f);
        var body = platform.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        // The platform is 1.6 wide and glides 1.8 to either side, so its edge gets to 2.6, short
        // of the wall face at 2.8125. Widening either number has to keep that room.
        var box = platform.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.6f, 0.2f);
        box.Restitution = 1f;
        box.Friction = 0f;
        var sprite = platform.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Size = new Vector2(1.6f, 0.2f);
        sprite.CornerRadius = 0.1f;
        sprite.Color = Color.FromHex("#7FD1FF");
        platform.AddComponent<Glider>();
    }

    private static void AddAimingLine(Scene scene)
    {
        var guide = scene.CreateObject("Aiming Line");
        guide.Transform.Position = new Vector3(0f, -4f, 0f);
        var line = guide.AddComponent<LineRenderer>();
        // The third point, at x = 2.7, turns the line back just inside the right wall's face, like
        // a shot bouncing off it.
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1.2f, 2.4f, 0f), new Vector3(2.7f, 3.6f, 0f), new Vector3(1.4f, 5.6f, 0f)]);
        line.Width = 0.05f;
        line.Color = new Color(1f, 1f, 1f, 0.55f);
        line.SortingOrder = 2;
    }

    private static void AddBall(Scene scene, string name, Vector2 position, Vector2 velocity, int index)
    {
        var ball = scene.CreateObject(name);
        ball.Tag = "Ball";
        ball.Transform.Position = new Vector3(position, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        // No gravity, no friction and full restitution together keep a ball's speed through its
        // bounces off walls and blocks.
        body.GravityScale = 0f;
        body.Velocity = velocity;
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = 0.15f;
        circle.Restitution = 1f;
        circle.Friction = 0f;
        circle.CategoryBits = BallLayer;
        circle.CollidesWith = ~BallLayer;
        var sprite = ball.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Size = new Vector2(0.3f, 0.3f);
        sprite.Color = Color.FromHex("#F5F7FF");
        sprite.SortingOrder = 3;

        // A child object, so the halo follows the ball while its pulse scales the halo alone. It
        // sorts at 2, behind the ball's 3.
        var glow = ball.CreateChild("Glow");
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.Shape = SpriteShape.Circle;
        halo.Size = new Vector2(0.5f, 0.5f);
        halo.Color = new Color(0.5f, 0.85f, 1f, 0.35f);
        halo.SortingOrder = 2;
        var animator = glow.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Pulse("glow", duration: 0.8f, peakScale: 1.6f, peakAlpha: 0.4f));
        // Staggers the glows by 0.13 s a ball: ball 0 pulses on its first frame, ball 3 after
        // about 0.39 s.
        glow.AddComponent<Repeater>().Set(animator, "glow", every: 1.5f, offset: index * 0.13f);
    }

    /// <summary>Sets an animation trigger at a steady beat.</summary>
    private sealed class Repeater : Component
    {
        private AnimationController animator = null!;
        private string trigger = "";
        private float every;
        /// <summary>
        /// Seconds left until the next trigger; it starts at the offset, so an offset of 0 fires on
        /// the first frame.
        /// </summary>
        private float until;

        public void Set(AnimationController target, string name, float every, float offset = 0f)
        {
            animator = target;
            trigger = name;
            this.every = every;
            until = offset;
        }

        protected override void OnFrame()
        {
            until -= Time.DeltaTime;
            if (until > 0f)
                return;
            // Adds the period instead of restarting from it, so a late frame does not shift the
            // beat: at -0.01 with a period of 4 the next wait is 3.99. A frame longer than the
            // period still triggers once, and the remainder is caught up on the following frames.
            until += every;
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Shows where touch 0 is (the mouse while its button is held), through the camera.</summary>
    private sealed class TouchMarker : Component
    {
        private SpriteRenderer sprite = null!;

        /// <summary>
        /// The sprite has to be on the object already, which is why AddTouchMarker adds it before
        /// this component.
        /// </summary>
        protected override void OnCreate() => sprite = GetComponent<SpriteRenderer>()!;

        /// <summary>
        /// Paired with the release in OnDisable, so tracking is asked for only while the marker is
        /// enabled.
        /// </summary>
        protected override void OnEnable() => Input.RequestTracking();

        protected override void OnDisable() => Input.ReleaseTracking();

        protected override void OnFrame()
        {
            var held = false;
            foreach (var touch in Input.ActiveTouches)
            {
                if (touch.Id != 0 || touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                    continue;
                held = true;
                var world = Runtime.MainCamera!.ScreenToWorld(touch.Position);
                Transform.Position = new Vector3(world, 0f);
            }
            // Hides the sprite and not the component, which must keep running to notice the next
            // touch. The marker stays where the last touch left it.
            sprite.Enabled = held;
        }
    }

    /// <summary>Sets an animation trigger when a key goes down.</summary>
    private sealed class KeyTrigger : Component
    {
        private AnimationController animator = null!;
        private Key key;
        private string trigger = "";

        public void Set(AnimationController target, Key watched, string name)
        {
            animator = target;
            key = watched;
            trigger = name;
        }

        protected override void OnFrame()
        {
            if (Keys.WasPressed(key))
                animator.SetTrigger(trigger);
        }
    }

    /// <summary>Glides the platform from side to side, moved by velocity so that balls get a proper bounce.</summary>
    private sealed class Glider : Component
    {
        private Rigidbody2D body = null!;
        private float phase;

        protected override void OnCreate() => body = GetComponent<Rigidbody2D>()!;

        protected override void OnPhysicsStep()
        {
            // Counts physics time, not frames. The sine starts at 0, which matches the platform's
            // starting x, so it does not jump on the first step; one trip there and back takes 2π
            // / 0.9, about 7 s.
            phase += Time.DeltaTime;
            body.MovePosition(new Vector2(MathF.Sin(phase * 0.9f) * 1.8f, body.Position.Y));
        }
    }
}
