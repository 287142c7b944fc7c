using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// The player slams the platform against a side wall with a ball beside it, or under a pin. The platform jumps to
/// the finger in one step (up to 100 units a second, the most the solver moves a body in a step, and further by a
/// jump), so a ball it meets is struck hard and driven at the wall or into the pocket under a pin, whichever way
/// the ball was flying and wherever the pin is in its swing. The ball may bounce hard, but it stays in the field
/// (no deeper in a wall than the contact skin) and flies on at its one total speed; the dead zone never has to
/// catch it out beside the field.
/// </summary>
public class SqueezeTests
{
    private const float Step = 0.02f;

    public enum Target { LeftWall, RightWall, LeftPin, RightPin }

    public enum PinPhase { AtRest, SwingingUp, HeldUp, SwingingBack }

    // How deep a ball may sit in a wall: the bodies' contact skin and the solver's slop.
    private const float Skin = 0.02f;

    [Theory]
    [InlineData(Target.LeftWall, PinPhase.AtRest)]
    [InlineData(Target.LeftWall, PinPhase.SwingingUp)]
    [InlineData(Target.LeftWall, PinPhase.HeldUp)]
    [InlineData(Target.LeftWall, PinPhase.SwingingBack)]
    [InlineData(Target.RightWall, PinPhase.AtRest)]
    [InlineData(Target.RightWall, PinPhase.SwingingUp)]
    [InlineData(Target.RightWall, PinPhase.HeldUp)]
    [InlineData(Target.RightWall, PinPhase.SwingingBack)]
    [InlineData(Target.LeftPin, PinPhase.AtRest)]
    [InlineData(Target.LeftPin, PinPhase.SwingingUp)]
    [InlineData(Target.LeftPin, PinPhase.HeldUp)]
    [InlineData(Target.LeftPin, PinPhase.SwingingBack)]
    [InlineData(Target.RightPin, PinPhase.AtRest)]
    [InlineData(Target.RightPin, PinPhase.SwingingUp)]
    [InlineData(Target.RightPin, PinPhase.HeldUp)]
    [InlineData(Target.RightPin, PinPhase.SwingingBack)]
    public void A_ball_the_platform_drives_into_a_wall_or_a_pin_stays_in_the_field_at_its_speed(Target target, PinPhase phase)
    {
        using var host = new HeadlessHost(540, 960, seed: 3);
        host.LoadScene(GameplayScene.Register(host));
        host.Step(1, Step);
        var loop = host.Find<GameLoopManager>();
        loop.StartGame();
        host.Find<WaveManager>().Enabled = false;
        var deadZone = host.Find<BallDeadZone>();
        var status = host.Find<GameStatus>();
        var side = target is Target.RightWall or Target.RightPin ? 1f : -1f;
        var pin = Root(host, side > 0f ? "Right Pin" : "Left Pin");
        var hold = pin.GetComponent<PinHoldInput>()!;
        var deadZoneTop = GameplayLayout.DeadZoneY + GameplayLayout.DeadZoneHeight / 2f;
        var strikes = 0;
        var failures = new List<string>();

        foreach (var platformName in new[] { "Default Platform", "Long Platform" })
        {
            var platform = Root(host, platformName);
            Root(host, "Default Platform").SetActive(platformName == "Default Platform");
            Root(host, "Long Platform").SetActive(platformName == "Long Platform");
            var mover = platform.GetComponent<PlatformMover>()!;
            var halfWidth = platform.GetComponent<BoxCollider2D>()!.Size.X / 2f;
            var limit = side * mover.maxXMovement;
            // From close by, from a step's full sweep away, and from further (the solver sweeps 2 units, the rest is a jump).
            foreach (var run in new[] { 0.6f, 2f, 3.3f })
            {
                foreach (var (place, velocity) in Cases(target, side, limit - side * run, halfWidth))
                {
                    mover.PlaceAt(limit - side * run);
                    StagePin(host, hold, phase);
                    var ball = host.Runtime.Instantiate(loop.ballPrefab, new Vector3(place, 0f), status.BallsParent.Transform);
                    var probe = ball.AddComponent<SpeedProbe>();
                    ball.GetComponent<BallMover>()!.SetVelocityDirectly(velocity);
                    var escapes = deadZone.EscapesCaught;
                    var label = $"{platformName} from {run} away, ball at ({place.X:0.00}, {place.Y:0.00}) flying ({velocity.X:0.0}, {velocity.Y:0.0})";
                    for (var frame = 0; frame < 12 && !ball.IsDestroyRequested; frame++)
                    {
                        if (phase == PinPhase.SwingingUp)
                            hold.isHeld = true;
                        mover.MoveToPosition(new Vector2(side * 3f, 0f));
                        host.Step(1, Step);
                        var at = ball.Transform.Position;
                        if (ball.IsDestroyRequested || at.Y < deadZoneTop)
                            break;
                        if (MathF.Abs(at.X) > GameplayLayout.HalfViewWidth - GameplayLayout.BallRadius + Skin || at.Y > GameplayLayout.HalfViewHeight - GameplayLayout.BallRadius + Skin)
                        {
                            failures.Add($"{label}: at ({at.X:0.000}, {at.Y:0.000}) after frame {frame}, velocity {ball.GetComponent<Rigidbody2D>()!.Velocity}");
                            break;
                        }
                    }
                    if (deadZone.EscapesCaught != escapes)
                        failures.Add($"{label}: caught out of the field by the dead zone");
                    if (probe.LargestSpeedError > 1e-4f)
                        failures.Add($"{label}: total speed strayed from its base by {probe.LargestSpeedError}");
                    strikes++;
                    if (!ball.IsDestroyRequested)
                        ball.Destroy();
                    hold.isHeld = false;
                    host.Step(1, Step);
                }
            }
        }

        Assert.True(strikes >= 200, $"Only {strikes} strikes staged.");
        Assert.True(failures.Count == 0, $"{failures.Count} of {strikes} strikes let the ball out:\n" + string.Join("\n", failures.Take(12)));
    }

    // Beside a wall: at the platform's height, between its end and the wall. Under a pin: in the pocket between the
    // bar, the wall and the platform's top, clear of the bar wherever it is now. Eight ways of flying each.
    private static IEnumerable<(Vector2 Place, Vector2 Velocity)> Cases(Target target, float side, float platformX, float halfWidth)
    {
        // The stretch between the platform's end and the wall where a whole ball fits, clear of both.
        var near = platformX + side * (halfWidth + GameplayLayout.BallRadius + 0.01f);
        var far = side * (GameplayLayout.HalfViewWidth - GameplayLayout.BallRadius - 0.01f);
        var places = new List<Vector2>();
        if (target is Target.LeftWall or Target.RightWall)
        {
            foreach (var y in new[] { -4.55f, -4.45f, -4.4f, -4.3f, -4.2f })
            {
                foreach (var along in new[] { 0f, 0.5f, 1f })
                    places.Add(new Vector2(near + (far - near) * along, y));
            }
        }
        else
        {
            foreach (var x in new[] { 2.05f, 2.3f, 2.55f })
            {
                foreach (var y in new[] { -4.25f, -4.15f, -4.0f, -3.85f, -3.7f })
                    places.Add(new Vector2(side * x, y));
            }
        }
        foreach (var place in places)
        {
            // Not staged inside the platform.
            if (MathF.Abs(place.X - platformX) < halfWidth + GameplayLayout.BallRadius
                && MathF.Abs(place.Y - GameplayLayout.PlatformY) < GameplayLayout.PlatformHeight / 2f + GameplayLayout.BallRadius)
                continue;
            for (var i = 0; i < 8; i++)
            {
                var angle = (i * 45f + 20f) * MathF.PI / 180f;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                yield return (place, direction * (10f / (MathF.Abs(direction.X) + MathF.Abs(direction.Y))));
            }
        }
    }

    // Brings the pin to the phase it is in as the platform starts its run.
    private static void StagePin(HeadlessHost host, PinHoldInput hold, PinPhase phase)
    {
        hold.isHeld = false;
        host.Step(8, Step);
        if (phase is PinPhase.HeldUp or PinPhase.SwingingBack)
        {
            hold.isHeld = true;
            host.Step(6, Step);
        }
        if (phase == PinPhase.SwingingBack)
        {
            // It turns back once more than 0.1 s has passed without a call.
            hold.isHeld = false;
            host.Step(5, Step);
        }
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
}
