using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// No ball passes through the thinnest obstacle of the real scene at the game's top speed: the pins, 0.1 thick,
/// at rest and swinging into the ball. A ball is held at one total speed |vx| + |vy|, so it is fastest flying
/// straight along an axis; here it flies straight at the bar. A swinging bar and such a ball close up to 0.37 in a
/// step, more than the bar's half thickness and a ball's radius: only the solver's continuous collision catches
/// every strike (turned off, about a third of these strikes go through), so this guards that it stays on.
/// </summary>
public class NoTunnellingTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_at_top_speed_never_passes_through_a_pin(bool swinging)
    {
        using var host = new HeadlessHost(540, 960, seed: 3);
        host.LoadScene(GameplayScene.Register(host));
        host.Step(1, Step);
        var loop = host.Find<GameLoopManager>();
        loop.StartGame();
        host.Find<WaveManager>().Enabled = false;
        Root(host, "Dead Zone").SetActive(false);
        var pin = Root(host, "Right Pin");
        var hold = pin.GetComponent<PinHoldInput>()!;
        var balls = host.Find<GameStatus>().BallsParent.Transform;
        var topSpeed = loop.ballPrefab.GetPrototypeComponent<BallMover>().BaseTotalSpeed;
        var pivot = Flat(pin.Transform.Position);
        var strikes = 0;
        var through = new List<string>();

        foreach (var along in new[] { 0.15f, 0.35f, 0.55f, 0.75f, 0.88f })
        {
            for (var phase = 0f; phase < topSpeed * Step; phase += 0.02f)
            {
                foreach (var lead in swinging ? new[] { 0, 1, 2 } : new[] { 2 })
                {
                    hold.isHeld = false;
                    host.Step(25, Step);
                    var (bar, normal) = Frame(pin);
                    // Far enough that the ball meets the bar about `lead` steps after the swing begins.
                    var start = pivot + bar * along + normal * (0.16f + phase + topSpeed * Step * lead);
                    var ball = host.Runtime.Instantiate(loop.ballPrefab, new Vector3(start, 0f), balls);
                    ball.GetComponent<BallMover>()!.SetVelocityDirectly(-normal * topSpeed);
                    hold.isHeld = swinging;
                    var side = 1f;
                    for (var frame = 0; frame < 20; frame++)
                    {
                        host.Step(1, Step);
                        (bar, normal) = Frame(pin);
                        var offset = Flat(ball.Transform.Position) - pivot;
                        var x = Vector2.Dot(offset, bar);
                        var y = Vector2.Dot(offset, normal);
                        // The ball's centre crossing the bar's middle line along the bar is a pass through it.
                        if (x > 0f && x < GameplayLayout.PinLength && MathF.Sign(y) != side && y != 0f)
                            through.Add($"{along} along, {phase:0.00} off, lead {lead}, frame {frame}");
                        if (y != 0f)
                            side = MathF.Sign(y);
                    }
                    strikes++;
                    hold.isHeld = false;
                    ball.Destroy();
                    host.Step(1, Step);
                }
            }
        }

        Assert.True(strikes >= 50);
        Assert.Empty(through);
    }

    // The bar's direction from the pivot towards its free end, and its normal on the upper side.
    private static (Vector2 Bar, Vector2 Normal) Frame(SceneObject pin)
    {
        var angle = pin.Transform.Rotation * MathF.PI / 180f;
        var bar = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle));
        var normal = new Vector2(-bar.Y, bar.X);
        return (bar, normal.Y < 0f ? -normal : normal);
    }

    private static SceneObject Root(HeadlessHost host, string name)
    {
        foreach (var root in host.ActiveScene.Roots)
        {
            if (root.Name == name)
                return root;
        }
        throw new InvalidOperationException($"No {name} in the scene.");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
