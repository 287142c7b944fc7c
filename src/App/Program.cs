using System.Numerics;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.App;

/// <summary>
/// Entry point. With <c>--window</c> it opens the desktop window on a demo scene; without arguments it runs
/// the engine headless for a couple of seconds of a ball bouncing in a box and reports what happened.
/// <c>new-wave-config [folder]</c> writes a wave file with every setting at its default.
/// </summary>
public static class Program
{
    public const string NewWaveConfigCommand = "new-wave-config";

    public static int Main(string[] args)
    {
        if (args.Contains("--window"))
            return WindowDemo.Run(args);
        if (args.Length == 0)
            return RunBounce();
        if (args[0] == NewWaveConfigCommand && args.Length <= 2)
            return NewWaveConfig(args.Length == 2 ? args[1] : Directory.GetCurrentDirectory());
        Console.Error.WriteLine($"usage: ostravel-bricks [{NewWaveConfigCommand} [folder]]");
        return 2;
    }

    private static int NewWaveConfig(string folder)
    {
        try
        {
            Console.WriteLine("Wrote " + WaveConfigFile.WriteNew(folder));
            return 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write a wave file into {folder}: {error.Message}");
            return 1;
        }
    }

    private static int RunBounce()
    {
        var host = new HeadlessHost(seed: 1);
        host.Log.AddSink(new ConsoleLogSink());
        var index = host.AddScene("Bounce", BuildBounceScene);
        host.LoadScene(index);
        host.Log.Line("Ostravel Bricks: no window yet, running 120 headless frames");
        host.Step(120, 1f / 60f);
        var ball = host.ActiveScene.Roots.First(o => o.Name == "Ball").GetComponent<Rigidbody2D>()!;
        host.Log.Line($"After {host.Time.FrameCount} frames the ball is at ({ball.Position.X:0.00}, {ball.Position.Y:0.00}) moving at ({ball.Velocity.X:0.00}, {ball.Velocity.Y:0.00})");
        return 0;
    }

    private static void BuildBounceScene(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        AddWall(scene, "Left Wall", new Vector2(-3.0625f, 0f), new Vector2(0.5f, 11f));
        AddWall(scene, "Right Wall", new Vector2(3.0625f, 0f), new Vector2(0.5f, 11f));
        AddWall(scene, "Top Wall", new Vector2(0f, 5.25f), new Vector2(7f, 0.5f));
        AddWall(scene, "Bottom Wall", new Vector2(0f, -5.25f), new Vector2(7f, 0.5f));

        var ball = scene.CreateObject("Ball");
        ball.Tag = "Ball";
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.Velocity = new Vector2(4f, 6f);
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = 0.15f;
        circle.Restitution = 1f;
        circle.Friction = 0f;
    }

    private static void AddWall(Scene scene, string name, Vector2 position, Vector2 size)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = new Vector3(position, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Restitution = 1f;
        box.Friction = 0f;
    }
}
