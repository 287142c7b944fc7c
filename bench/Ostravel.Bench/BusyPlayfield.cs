using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Bench;

/// <summary>
/// The real gameplay scene at its busiest: a full field of blocks that neither sink nor break, and N launched
/// balls spread over it at the base speed. A floor stands in for the player, so the count of balls holds.
/// Beside it, the same bodies in a bare physics world with nothing else, for the cost of the step alone.
/// </summary>
public sealed class BusyPlayfield : IDisposable
{
    public const float Step = 0.02f;

    public BusyPlayfield(int balls, int seed = 7)
    {
        Host = new HeadlessHost(540, 960, seed);
        Host.Runtime.Log.ClearRecent();
        Host.LoadScene(GameplayScene.Register(Host));
        Host.Step(1, Step);
        var loop = Host.Find<GameLoopManager>();
        loop.StartGame();
        Host.Find<WaveManager>().Enabled = false;
        FindByName("Dead Zone")?.SetActive(false);
        AddFloor();

        var status = Host.Find<GameStatus>();
        var blockTemplate = Host.Find<WaveManager>().blockPrefab;
        for (var row = 0; row < 6; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                var block = Host.Runtime.Instantiate(blockTemplate, new Vector3(column, 4.5f - row, 0f), status.BlocksParent.Transform);
                block.GetComponent<Health>()!.SetupHealth(int.MaxValue / 2);
                block.GetComponent<BlockMover>()!.Enabled = false;
            }
        }

        var random = new Random(seed);
        var ballTemplate = loop.ballPrefab;
        for (var i = 0; i < balls; i++)
        {
            var position = new Vector3((float)(random.NextDouble() * 5 - 2.5), (float)(random.NextDouble() * 4.6 - 3.8), 0f);
            var ball = Host.Runtime.Instantiate(ballTemplate, position, status.BallsParent.Transform);
            var mover = ball.GetComponent<BallMover>()!;
            var vx = random.Next(2) == 0 ? -mover.xBaseSpeed : mover.xBaseSpeed;
            var vy = random.Next(2) == 0 ? -mover.yBaseSpeed : mover.yBaseSpeed;
            mover.SetVelocityDirectly(new Vector2(vx, vy));
        }
        Host.Step(20, Step);
        Bare = CloneBodies(Host.Runtime.Physics.World);
    }

    public HeadlessHost Host { get; }

    /// <summary>The same bodies in a world of their own, stepped with nothing around it.</summary>
    public World Bare { get; }

    public int BallsInPlay => Host.Find<GameStatus>().AmountOfBallsInScene;

    public void EngineFrame() => Host.Runtime.RunFrame(Step);

    public void BareStep() => Bare.Step(Step);

    public void Dispose() => Host.Dispose();

    private SceneObject? FindByName(string name)
    {
        foreach (var root in Host.ActiveScene.Roots)
        {
            if (root.Name == name)
                return root;
        }
        return null;
    }

    private void AddFloor()
    {
        var floor = Host.ActiveScene.CreateObject("Bench Floor");
        floor.Transform.Position = new Vector3(0f, -5.25f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(7f, 0.5f);
        box.Restitution = 1f;
        box.Friction = 0f;
    }

    private static World CloneBodies(World source)
    {
        var world = new World(source.Gravity);
        foreach (var body in source.BodyList)
        {
            if (!body.Enabled)
                continue;
            var copy = body.DeepClone(world);
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.IgnoreGravity = body.IgnoreGravity;
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.IsBullet = body.IsBullet;
            copy.FixedRotation = body.FixedRotation;
        }
        for (var i = 0; i < 20; i++)
            world.Step(Step);
        return world;
    }
}
