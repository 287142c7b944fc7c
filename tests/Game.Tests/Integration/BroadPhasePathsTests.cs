using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// The world's broad phase forms no pair that the collision filter refuses (balls never meet balls) and keeps no tree
/// for the balls, and that must change nothing a player could see: seeded demo matches played on the library's own
/// broad phase and on the world's end with the same contacts in the same order and every body in the same place at
/// the same speed, to the last bit.
/// </summary>
public class BroadPhasePathsTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(3, 0, 2800)] // ordinary play: waves, pickups, lost balls, the revive
    [InlineData(7, 40, 2000)]
    [InlineData(11, 150, 1000)] // a crowded field, balls lost and relaunched every few frames
    [InlineData(3, 600, 300)] // a crowd: hundreds of balls' proxies numbered among the walls' and blocks'
    public void Seeded_demo_matches_end_bit_for_bit_alike_on_both_broad_phases(int seed, int extraBalls, int frames)
    {
        var library = Play(seed, extraBalls, frames, libraryBroadPhase: true);
        var ours = Play(seed, extraBalls, frames, libraryBroadPhase: false);

        Assert.Equal(library.Summary, ours.Summary);
        Assert.Equal(library.Contacts, ours.Contacts);
        Assert.Equal(library.Bodies.Count, ours.Bodies.Count);
        for (var i = 0; i < library.Bodies.Count; i++)
            Assert.True(library.Bodies[i] == ours.Bodies[i], $"body {i} differs: {library.Bodies[i]} against {ours.Bodies[i]}");
    }

    private static (string Summary, List<BodyState> Bodies, List<(int, int, bool)> Contacts) Play(int seed, int extraBalls, int frames, bool libraryBroadPhase)
    {
        using var host = new HeadlessHost(540, 960, seed);
        if (libraryBroadPhase)
            host.Runtime.Physics.UseLibraryBroadPhase();
        host.LoadScene(GameplayScene.Register(host));
        var pilot = host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        pilot.extraBalls = extraBalls;
        host.Step(frames, Step);
        Assert.Equal(libraryBroadPhase, host.Runtime.Physics.UsesLibraryBroadPhase);

        var status = host.Find<GameStatus>();
        var summary = $"score {host.Find<Ostravel.Scoring.ScoreSystem>().CurrentScore}, {status.AmountOfBallsInScene} balls, matches {pilot.MatchesStarted}, game over {status.IsGameOver}";
        var world = host.Runtime.Physics.World;
        var bodies = new List<BodyState>();
        var index = new Dictionary<nkast.Aether.Physics2D.Dynamics.Body, int>();
        foreach (var body in world.BodyList)
        {
            index[body] = index.Count;
            bodies.Add(new BodyState(BitConverter.SingleToInt32Bits(body.Position.X), BitConverter.SingleToInt32Bits(body.Position.Y),
                BitConverter.SingleToInt32Bits(body.Rotation), BitConverter.SingleToInt32Bits(body.LinearVelocity.X),
                BitConverter.SingleToInt32Bits(body.LinearVelocity.Y), BitConverter.SingleToInt32Bits(body.AngularVelocity),
                body.Enabled, body.Awake));
        }
        // The world's contacts in its own order: which two bodies, and whether they touch.
        var contacts = new List<(int, int, bool)>();
        foreach (var contact in world.ContactList)
            contacts.Add((index[contact.FixtureA.Body], index[contact.FixtureB.Body], contact.IsTouching));
        Assert.True(status.AmountOfBallsInScene > 0 || status.IsGameOver);
        Assert.NotEmpty(contacts);
        return (summary, bodies, contacts);
    }

    private readonly record struct BodyState(int X, int Y, int Angle, int VelocityX, int VelocityY, int Spin, bool Enabled, bool Awake);
}
