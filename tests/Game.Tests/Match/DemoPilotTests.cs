using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Match;

/// <summary>The demo player plays as a good player would: it aims at the blocks and keeps every ball off a vertical loop.</summary>
public class DemoPilotTests
{
    private static (GameplayMatch Match, DemoPilot Pilot) Piloted(int seed, string? wavesFolder = null)
    {
        var match = new GameplayMatch(seed, wavesFolder: wavesFolder);
        var pilot = match.Host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        match.StepUntil(match.GameLoop.IsGameStarted, maxSeconds: 10f);
        return (match, pilot);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_ball_is_slung_at_the_lowest_strongest_block(int seed)
    {
        var (match, _) = Piloted(seed);
        using (match)
        {
            var ball = match.Balls.Single();
            match.StepUntil(() => match.Blocks.Count > 0, maxSeconds: 1f);
            var lowest = match.Blocks.Min(b => b.Transform.Position.Y);
            var target = match.Blocks.Where(b => b.Transform.Position.Y <= lowest + 0.5f).MaxBy(b => b.CurrentHealthAmount)!;
            var from = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
            var to = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);

            match.StepUntil(() => ball.IsBallLaunched, maxSeconds: 2f);

            // Heading for the block: the sinking block moves a little while the pull is drawn.
            var velocity = ball.CurrentVelocity;
            var missed = MathF.Abs(MathF.Atan2(velocity.X, velocity.Y) - MathF.Atan2(to.X - from.X, to.Y - from.Y)) * 180f / MathF.PI;
            Assert.True(missed < 3f, $"launched at {velocity}, {missed:0.0}° off the block at {to}");
        }
    }

    [Fact]
    public void Over_three_minutes_no_ball_bounces_straight_up_and_down_for_long()
    {
        // On the brief wave's few balls: the pilot meets one falling ball at a time, so among the shipped waves'
        // many a ball sent straight up may fall past before its turn comes.
        var (match, _) = Piloted(seed: 5, BriefWaves.Folder);
        using (match)
        {
            var straightFor = new Dictionary<BallMover, float>();
            var longest = 0f;
            for (var frame = 0; frame < 3 * 60 * 50 && !match.GameStatus.IsGameOver; frame++)
            {
                match.Step();
                foreach (var ball in match.Balls.Where(b => b.IsBallLaunched))
                {
                    var straight = MathF.Abs(ball.CurrentVelocity.X) < 0.5f;
                    straightFor[ball] = straight ? straightFor.GetValueOrDefault(ball) + GameplayMatch.FrameTime : 0f;
                    longest = MathF.Max(longest, straightFor[ball]);
                }
            }
            // A ball sent straight up by a block's edge comes down once and is met off the platform's centre.
            Assert.True(longest < 3f, $"a ball went straight up and down for {longest:0.0} s");
        }
    }
}
