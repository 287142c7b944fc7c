using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.BareWindow;

/// <summary>
/// A bare Raylib-cs window: with <c>--frames 1</c> one cleared frame, presented, and the time since the process
/// started ("First frame presented N ms after process start"); with <c>--quads Q</c>, Q quads a frame of a
/// mipmapped disc texture, half of them balls and half their stretched trails, moving across the window as the
/// game's balls do, kept to 60 frames a second as the game keeps its window, with the frame times at the end.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = Number(args, "--frames", 1);
        var quads = Number(args, "--quads", 0);
        var size = Text(args, "--windowed", "540x960").Split('x');
        var width = int.Parse(size[0], CultureInfo.InvariantCulture);
        var height = int.Parse(size[1], CultureInfo.InvariantCulture);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, "Bare window");
        Rl.SetTargetFPS(0);
        var texture = quads > 0 ? DiscTexture() : default;
        var balls = Balls(quads / 2, width, height);

        var clock = Stopwatch.StartNew();
        var frameTimes = new double[frames];
        double drawing = 0, presenting = 0, due = 0, last = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var start = clock.Elapsed.TotalSeconds;
            frameTimes[frame] = frame == 0 ? 0 : (start - last) * 1000;
            last = start;
            Move(balls, width, height, 1f / 60f);
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(18, 19, 30, 255));
            if (quads > 0)
                Draw(balls, texture, height);
            Rlgl.DrawRenderBatchActive();
            var drawn = clock.Elapsed.TotalSeconds;
            Rl.EndDrawing();
            var presented = clock.Elapsed.TotalSeconds;
            if (frame == 0)
                Console.WriteLine($"First frame presented {(int)Math.Round((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds)} ms after process start");
            drawing += drawn - start;
            presenting += presented - drawn;
            // The game's own pacing: each frame due a period after the last one was due; sleep, then spin the rest.
            due = Math.Max(due + 1.0 / 60, presented - 1.0 / 60);
            while (clock.Elapsed.TotalSeconds < due)
            {
                if (due - clock.Elapsed.TotalSeconds > 0.002)
                    Thread.Sleep(1);
                else
                    Thread.SpinWait(64);
            }
        }
        if (frames > 1)
        {
            var timed = frameTimes[1..].Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Bare window closed after {frames} frames: {timed.Average():0.00} ms a frame (median {Percentile(timed, 50):0.00}, 99th percentile {Percentile(timed, 99):0.00}), "
                + $"{drawing / frames * 1000:0.00} ms drawing, {presenting / frames * 1000:0.00} ms presenting, {balls.Length * 2} quads a frame"));
        }
        if (quads > 0)
            Rl.UnloadTexture(texture);
        Rl.CloseWindow();
        return 0;
    }

    private struct Ball
    {
        public Vector2 Position;
        public Vector2 Velocity;
    }

    // Nearest rank, as the game's closing line takes it.
    private static double Percentile(double[] sorted, double percent) =>
        sorted[Math.Clamp((int)Math.Ceiling(percent / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static Ball[] Balls(int count, int width, int height)
    {
        var random = new Random(3);
        var balls = new Ball[count];
        for (var i = 0; i < count; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            balls[i].Position = new Vector2(random.NextSingle() * width, random.NextSingle() * height);
            balls[i].Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (BallSpeed * PixelsPerUnit(height));
        }
        return balls;
    }

    private static void Move(Ball[] balls, int width, int height, float seconds)
    {
        for (var i = 0; i < balls.Length; i++)
        {
            ref var ball = ref balls[i];
            ball.Position += ball.Velocity * seconds;
            if (ball.Position.X < 0 || ball.Position.X > width)
                ball.Velocity.X = -ball.Velocity.X;
            if (ball.Position.Y < 0 || ball.Position.Y > height)
                ball.Velocity.Y = -ball.Velocity.Y;
        }
    }

    // Each ball a disc and, under it, a trail six frames long and 0.85 of the ball across, as the game draws them.
    private static void Draw(Ball[] balls, Texture2D texture, int height)
    {
        var diameter = BallDiameter * PixelsPerUnit(height);
        var tailWidth = 0.85f * diameter;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var half = new Rectangle(texture.Width / 2f, 0, texture.Width / 2f, texture.Height);
        var tailColor = new Color(244, 241, 232, 110);
        var ballColor = new Color(244, 241, 232, 255);
        for (var i = 0; i < balls.Length; i++)
        {
            ref readonly var ball = ref balls[i];
            var length = ball.Velocity.Length() * 6f / 60f;
            var angle = MathF.Atan2(-ball.Velocity.Y, -ball.Velocity.X) * (180f / MathF.PI);
            Rl.DrawTexturePro(texture, half, new Rectangle(ball.Position.X, ball.Position.Y, length + tailWidth / 2f, tailWidth), new Vector2(0, tailWidth / 2f), angle, tailColor);
            Rl.DrawTexturePro(texture, source, new Rectangle(ball.Position.X - diameter / 2f, ball.Position.Y - diameter / 2f, diameter, diameter), Vector2.Zero, 0f, ballColor);
        }
    }

    // The game's field: ten units high in the window below its score band (220 of 1920), its balls 0.3 units across
    // at 7.2 units a second.
    private static float PixelsPerUnit(int height) => height * (1700f / 1920f) / 10f;

    private const float BallDiameter = 0.3f;
    private const float BallSpeed = 7.2f;

    private static unsafe Texture2D DiscTexture()
    {
        const int size = 256;
        var image = Rl.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
                pixels[y * size + x] = new Color(255, 255, 255, (int)(Math.Clamp(124f - distance + 0.5f, 0f, 1f) * 255f + 0.5f));
            }
        }
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static int Number(string[] args, string name, int fallback) =>
        int.TryParse(Text(args, name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    private static string Text(string[] args, string name, string fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }
}
