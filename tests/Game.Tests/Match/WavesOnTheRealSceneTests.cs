/*
 * Plays matches on wave files written into a temporary directory, testing the path from JSON
 * settings to rows of blocks and pickups. Wave builds the text of a file, each test writes the
 * files it needs, and GameplayMatch reads the folder while it is being constructed, so the files
 * must be there first. Two tests then start the match and step it frame by frame, while the third
 * expects the construction itself to fail.
 */
using Ostravel.Engine;
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.PowerUps;

namespace Ostravel.Game.Tests.Match;

/// <summary>The real scene with wave files written for the test.</summary>
public class WavesOnTheRealSceneTests
{
    /// <summary>
    /// The same number goes in as minimum and maximum, so the block and pickup counts of a row are
    /// fixed, not drawn. With $$ only doubled braces are filled in, which leaves the single braces
    /// of the JSON alone.
    /// </summary>
    private static string Wave(int blocks, float duration, int steps = 1, int chance = 0, int pickups = 0, string pickup = "PowerUps/Extra Ball") =>
        $$"""
        {
          "minBlocksInRow": {{blocks}}, "maxBlocksInRow": {{blocks}},
          "powerUpSpawnChance": {{chance}}, "minPowerUpsInRow": {{pickups}}, "maxPowerUpsInRow": {{pickups}},
          "availablePowerUps": ["{{pickup}}"],
          "waveDuration": {{duration}}, "healthIncreaseSteps": {{steps}}
        }
        """;

    [Fact]
    public void Waves_follow_each_other_with_game_time_and_each_row_follows_the_wave_it_was_spawned_in()
    {
        using var waves = new TemporaryDirectory();
        // Two waves of 5 s put the change to the third at 10 s of game time, well inside the 17 s
        // played.
        waves.Write("Wave 1.json", Wave(blocks: 1, duration: 5));
        waves.Write("Wave 2.json", Wave(blocks: 2, duration: 5));
        // "Wave 10" comes last: the numbers in file names count as numbers.
        waves.Write("Wave 10.json", Wave(blocks: 3, duration: 1000));
        using var match = new GameplayMatch(seed: 2, wavesFolder: waves.Path);
        match.StartUpAndStart();
        // A row is the blocks that were not there a frame ago: a broken block comes back in a later row as the same object.
        var before = new HashSet<Health>();
        var rows = new List<(int Blocks, int Health, int Wave)>();

        for (var frame = 0; frame < 17f / GameplayMatch.FrameTime; frame++)
        {
            match.Step();
            var blocks = match.Blocks;
            var fresh = blocks.Where(block => !before.Contains(block)).ToList();
            before = [.. blocks];
            // The wave index is read in the very frame the row appears, before a later wave change
            // can blur which wave the row belongs to.
            if (fresh.Count > 0)
                rows.Add((fresh.Count, fresh[0].CurrentHealthAmount, match.Waves.ActiveWaveIndex));
            if (frame == 100)
            {
                // Paused for a while: neither clock moves.
                match.Pause.PauseGame();
                // 20 s would outlast both short waves together, so a wave clock that ran on during
                // the pause would show up as wrong indices in the rows.
                match.StepSeconds(20f);
                match.Pause.ResumeGame();
            }
        }

        // Health rises by one with each row and carries on across wave changes, while the block
        // count follows the wave.
        Assert.Equal([(1, 1, 0), (1, 2, 0), (2, 3, 1), (3, 4, 2), (3, 5, 2)], rows);
        Assert.Equal(["Wave 1", "Wave 2", "Wave 10"], match.Waves.availableWaveConfigs.Select(w => w.ToString()));
    }

    [Fact]
    public void A_ball_taking_a_pickup_in_a_gap_releases_three_moving_balls()
    {
        using var waves = new TemporaryDirectory();
        waves.Write("Wave 1.json", Wave(blocks: 2, duration: 1000, chance: 100, pickups: 1, pickup: GameplayTemplates.TripleBallID));
        using var match = new GameplayMatch(seed: 4, wavesFolder: waves.Path);
        match.StartUpAndStart();
        match.Step();
        var pickup = Assert.Single(match.PowerUps);
        Assert.Equal(GameplayTemplates.TripleBallID, pickup.GetPowerUpID());
        var ball = Assert.Single(match.Balls);

        // Aimed by hand at where the pickup will be when the ball gets there.
        var from = ball.Transform.Position;
        var to = pickup.Transform.Position - new Vector3(0f, 0.2f, 0f);
        var direction = new Vector2(to.X - from.X, to.Y - from.Y);
        // Speed here is |x| + |y|, so the direction is scaled to a sum of 1: (1, 4) becomes (0.2,
        // 0.8), and at a total speed of 10 that gives (2, 8).
        direction /= MathF.Abs(direction.X) + MathF.Abs(direction.Y);
        ball.GetComponent<BallController>()!.LaunchBall(direction * ball.BaseTotalSpeed);
        match.StepUntil(() => pickup.IsDestroyed, maxSeconds: 2f);

        var released = match.Balls.Where(b => b != ball).ToList();
        Assert.Equal(3, released.Count);
        Assert.All(released, b =>
        {
            Assert.True(b.IsBallLaunched);
            Assert.Equal(10f, VectorAssert.TotalSpeed(b.CurrentVelocity), 1e-3f);
        });
        Assert.Equal(4, match.GameStatus.AmountOfBallsInScene);
        Assert.Equal(0, match.GameStatus.AmountOfUnlaunchedBalls);
        Assert.Equal(1, match.Audio.Played.Count(p => GameplaySounds.Pickup[..^1].Contains(p.Clip)));
        Assert.DoesNotContain(match.Audio.Played, p => p.Clip == GameplaySounds.Pickup[^1]);
    }

    [Fact]
    public void A_malformed_wave_file_stops_the_start_with_one_message_naming_the_file_and_the_setting()
    {
        using var waves = new TemporaryDirectory();
        waves.Write("Wave 1.json", Wave(blocks: 1, duration: 5));
        // The replaced text must match what Wave writes to the letter; otherwise nothing is
        // replaced, the file stays valid and no exception comes.
        waves.Write("Wave 3.json", Wave(blocks: 1, duration: 5).Replace("\"maxBlocksInRow\": 1", "\"maxBlocksInRow\": \"five\""));

        var error = Assert.Throws<InvalidDataException>(() => new GameplayMatch(wavesFolder: waves.Path));

        Assert.Equal("Wave 3.json: \"maxBlocksInRow\" must be an integer, found \"five\"", error.Message);
    }
}
