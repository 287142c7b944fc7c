/*
 * Runs a small scene through the real window loop and checks what is left behind: frame counts,
 * allocations, draw calls, the quit hook and the pixels of the screenshot. BuildScene fills the
 * scene when it is loaded, and the test then calls RunFrame until the host reports its 120-frame
 * limit. Counts and movement are checked while the runtime is at hand, and the state after closing
 * once the window is disposed. Picture then reads the PNG back, and its sample points rest on the
 * window size, the camera size and the positions set in BuildScene.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The real window, under X (Xvfb in CI): two seconds of a bouncing scene, a screenshot, a clean close.</summary>
[Trait("Category", "Window")]
public class WindowSmokeTests
{
    /// <summary>
    /// Shared by BuildScene and the screenshot check, so the drawn balls and the colour searched
    /// for stay in step.
    /// </summary>
    private static readonly Color BallColor = Color.FromHex("#FFE066");

    /// <summary>Journals the quit hook and the frames it saw.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// A count and not a flag, so that a second quit call would show as 2.
        /// </summary>
        public int Quits { get; private set; }

        public int Frames { get; private set; }

        /// <summary>
        /// Compared with the host's own count, this shows that the component missed no frame after
        /// the load.
        /// </summary>
        protected override void OnFrame() => Frames++;

        protected override void OnApplicationQuit() => Quits++;
    }

    [WindowFact]
    public void The_window_plays_two_seconds_of_a_scene_writes_a_varied_screenshot_and_closes_cleanly()
    {
        using var directory = new TemporaryDirectory();
        var path = Path.Combine(directory.Path, "shots", "window.png");
        var runtime = new Runtime(seed: 1, dataDirectory: directory.Path);
        // Wider than 9:16, so the view is letterboxed between black bars.
        var options = new DesktopHostOptions { WindowSize = (440, 640), Frames = 120, ScreenshotPath = path };
        var window = GameWindow.Open(runtime, options);
        var host = window.Host;
        Witness witness;
        List<Rigidbody2D> balls;
        try
        {
            // The scene must be built by the time LoadScene returns, because its objects are
            // looked up before any frame has run.
            var index = runtime.Scenes.Add("Smoke", BuildScene);
            runtime.Scenes.LoadScene(index);
            witness = runtime.FindFirst<Witness>()!;
            balls = runtime.FindAll<Rigidbody2D>().Where(b => b.BodyType == RigidbodyType2D.Dynamic).ToList();
            // ToList takes the positions now. A lazy Select would read them after the run, and
            // each distance below would come out as zero.
            var startedAt = balls.Select(b => b.Position).ToList();

            // Input, frame, devices, drawing and presenting: after the first frames nothing is allocated.
            var frames = 0;
            long before = 0;
            long allocated = 0;
            while (true)
            {
                // Measures 80 frames: from just before the 31st to just after the 110th. The first
                // 30 may allocate while things warm up, and the last ten, with whatever ending the
                // run costs, stay outside. The counter covers this thread alone.
                if (frames == 30)
                    before = GC.GetAllocatedBytesForCurrentThread();
                var more = host.RunFrame();
                // Counted before the exit test, so the last frame, for which RunFrame returns
                // false, is included.
                frames++;
                if (frames == 110)
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!more)
                    break;
            }
            host.Close();

            // The full 120 also rules out a loop that ended before frame 110 and left the
            // allocation figure at its initial 0.
            Assert.Equal(120, host.FramesRun);
            Assert.Equal(120, witness.Frames);
            Assert.True(host.ScreenshotWritten);
            Assert.Empty(runtime.Failures);
            // The slowest balls move at about 0.61 units a second, so two seconds carry them some
            // 1.2 units, well past the 0.5 asked for.
            Assert.All(balls.Zip(startedAt), pair => Assert.True(Vector2.Distance(pair.First.Position, pair.Second) > 0.5f, "A ball did not move."));
            // At least one call shows that something was drawn. At most two means that the eleven
            // sprites and the line share their draw calls.
            Assert.InRange(host.Stats.MaxDrawCalls, 1, 2);
            Assert.Equal(0, allocated);
        }
        finally
        {
            // In a finally block so that a failed assertion still closes the window.
            window.Dispose();
        }

        Assert.False(host.IsOpen);
        Assert.Equal(1, witness.Quits);
        // Closing and disposing again must be harmless: the quit hook has run once and must not
        // run a second time.
        host.Close();
        window.Dispose();
        Assert.Equal(1, witness.Quits);
        Assert.IsType<NullAudioDevice>(runtime.Audio);
        Assert.Throws<InvalidOperationException>(() => host.Renderer);

        var picture = Picture.Load(path);
        Assert.Equal((440, 640), (picture.Width, picture.Height));
        // The bars are black, the view is the camera's background with the scene on it.
        Assert.Equal(Rgba32.From(Color.Black), picture[5, 320]);
        // A 9:16 view 640 pixels high is 360 wide, which leaves 40 pixels on either side: columns
        // 0 to 39 and 400 to 439. Columns 5 and 434 are therefore inside the bars.
        Assert.Equal(Rgba32.From(Color.Black), picture[434, 320]);
        // Ten world units over 640 pixels make 64 pixels a unit, so this point is near x -2.5, y
        // 4.9, above the blocks, whose tops are at 4.45. BuildScene leaves the camera's background
        // at its default, so a new Camera gives the same colour when the runtime has no main
        // camera.
        Assert.Equal(Rgba32.From(runtime.MainCamera?.BackgroundColor ?? new Camera().BackgroundColor), picture[60, 5]);
        // Black, the background, the balls and five blocks with different greens already give more
        // than six, before the line and the flashing.
        Assert.True(picture.DistinctColors >= 6, $"Only {picture.DistinctColors} colours in the screenshot.");
        Assert.True(picture.ShareOfCommonest < 0.9, $"The screenshot is {picture.ShareOfCommonest:P0} one colour.");
        // A ball is 0.4 units or about 26 pixels across, some 500 pixels in area, so even one
        // plain ball passes 50 easily.
        Assert.True(picture.Count(c => Near(c, Rgba32.From(BallColor))) > 50, "No ball to be seen.");
    }

    private static void BuildScene(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = 5f;
        scene.CreateObject("Witness").AddComponent<Witness>();
        // The walls' inner faces lie on the edges of the view: 3.0625 - 0.25 = 2.8125, which is 5
        // * 9/16, and 5.25 - 0.25 = 5, the camera's half height.
        Wall(scene, new Vector2(-3.0625f, 0f), new Vector2(0.5f, 11f));
        Wall(scene, new Vector2(3.0625f, 0f), new Vector2(0.5f, 11f));
        Wall(scene, new Vector2(0f, 5.25f), new Vector2(7f, 0.5f));
        Wall(scene, new Vector2(0f, -5.25f), new Vector2(7f, 0.5f));
        for (var i = 0; i < 5; i++)
        {
            var block = scene.CreateObject("Block");
            block.Transform.Position = new Vector3(-2f + i, 4f, 0f);
            var sprite = block.AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.RoundedBox;
            sprite.Size = new Vector2(0.9f, 0.9f);
            sprite.CornerRadius = 0.15f;
            sprite.Color = new Color(0.9f, 0.3f + i * 0.1f, 0.3f);
            var animator = block.AddComponent<AnimationController>();
            // The effect follows the bool of the same name, so both strings must match. Blocks 0,
            // 2 and 4 have it set and flash, while 1 and 3 keep their colour.
            animator.Effects.Add(AnimationEffect.FlashWhile("shouldWarn", Color.White, 0.5f, 0.5f));
            animator.SetBool("shouldWarn", i % 2 == 0);
        }
        for (var i = 0; i < 6; i++)
        {
            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(-2f + i * 0.8f, -1f, 0f);
            var body = ball.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Dynamic;
            body.GravityScale = 0f;
            // Horizontal speeds run from 0.5 down to -0.5, so the row draws together. In two
            // seconds the outer balls go from x -2 and 2 to about -1 and 1, still in view.
            body.Velocity = new Vector2(0.5f - i * 0.2f, 0.6f);
            var circle = ball.AddComponent<CircleCollider2D>();
            circle.Radius = 0.2f;
            circle.Restitution = 1f;
            circle.Friction = 0f;
            // Meeting nothing keeps the physics free of contacts, which allocate in the physics library.
            circle.CollidesWith = 0;
            var sprite = ball.AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.Circle;
            sprite.Size = new Vector2(0.4f, 0.4f);
            sprite.Color = BallColor;
            sprite.SortingOrder = 1;
        }
        var guide = scene.CreateObject("Guide").AddComponent<LineRenderer>();
        guide.SetPositions([new Vector3(0f, -4f, 0f), new Vector3(1.5f, -1f, 0f), new Vector3(-1f, 2f, 0f)]);
        guide.Width = 0.06f;
        guide.Color = new Color(0.6f, 0.9f, 1f);
    }

    /// <summary>
    /// Makes a collider with neither a renderer nor a Rigidbody2D, so walls do not show in the
    /// screenshot and are not picked up in the list of balls.
    /// </summary>
    private static void Wall(Scene scene, Vector2 position, Vector2 size)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(position, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
    }

    /// <summary>
    /// Allows 4 steps per channel and ignores alpha: for the ball's #FFE066, green may be 220 to
    /// 228.
    /// </summary>
    private static bool Near(Rgba32 a, Rgba32 b) =>
        Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;

    /// <summary>A PNG's pixels, read with raylib's image loader (no window needed).</summary>
    private sealed class Picture
    {
        private readonly Rgba32[] pixels;

        private Picture(int width, int height, Rgba32[] pixels)
        {
            Width = width;
            Height = height;
            this.pixels = pixels;
        }

        public int Width { get; }

        public int Height { get; }

        /// <summary>
        /// Pixels are stored row by row from the top: in a 440-wide picture, [5, 320] is element
        /// 320 * 440 + 5 = 140805.
        /// </summary>
        public Rgba32 this[int x, int y] => pixels[y * Width + x];

        public int DistinctColors => pixels.Distinct().Count();

        /// <summary>
        /// The cast makes this a fraction and not an integer division. Load refuses empty images,
        /// so there is at least one group and the divisor is not zero.
        /// </summary>
        public double ShareOfCommonest => pixels.GroupBy(p => p).Max(g => g.Count()) / (double)pixels.Length;

        public int Count(Func<Rgba32, bool> match) => pixels.Count(match);

        public static unsafe Picture Load(string path)
        {
            Assert.True(File.Exists(path), $"No screenshot at {path}.");
            var image = Rl.LoadImage(path);
            try
            {
                // raylib reports a failed load as an image without size, not as an exception, so
                // this check must come before the pixels are used.
                Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image.");
                var colors = Rl.LoadImageColors(image);
                var pixels = new Rgba32[image.Width * image.Height];
                // Copies the native colours into a managed array, so the Picture stays usable
                // after both native buffers are released.
                for (var i = 0; i < pixels.Length; i++)
                    pixels[i] = new Rgba32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                Rl.UnloadImageColors(colors);
                return new Picture(image.Width, image.Height, pixels);
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
    }
}
