/*
 * Plays a first match over a temporary data directory, lets it save by going to the background or
 * quitting, and disposes it before a second match starts on the same directory. The directory is
 * thus what links the two runs, and what the second one shows must come from the save or from a
 * fresh start. Take turns a match into plain values, so the full restore can be compared after the
 * first match is gone. The other tests cover a match saved with its ball at rest, a save with a
 * wrong entry and a match that had already ended.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.PowerUps;

namespace Ostravel.Game.Tests.Match;

/// <summary>A match saved when the application goes to the background, and a second run over the same data directory.</summary>
public class SaveAndRestoreTests
{
    /// <summary>
    /// The tests compare it member by member: record equality would compare the lists by reference,
    /// while Assert.Equal on two lists compares their elements in order.
    /// </summary>
    private sealed record Snapshot(
        List<(Vector3 Position, Vector2 Velocity, bool Launched)> Balls,
        List<(Vector3 Position, int Health)> Blocks,
        List<(Vector3 Position, string ID)> PowerUps,
        (int Starting, int Current, int Damage, PlatformType Platform, float Clock, bool OverOnce) Status,
        (int Wave, int Health, int Step, float SinceRow, float SinceWave) Waves,
        int Score,
        bool PerksUsed);

    /// <summary>
    /// Copies values into new lists, so a snapshot stays as it was when the match moves on or is
    /// disposed. The order of the objects is kept and is therefore part of the later comparison. A
    /// platform other than the long one is reported as Default.
    /// </summary>
    private static Snapshot Take(GameplayMatch match)
    {
        var status = match.GameStatus;
        var waves = match.Waves;
        return new Snapshot(
            match.Balls.ConvertAll(b => (b.Transform.Position, b.CurrentVelocity, b.IsBallLaunched)),
            match.Blocks.ConvertAll(b => (b.Transform.Position, b.CurrentHealthAmount)),
            match.PowerUps.ConvertAll(p => (p.Transform.Position, p.GetPowerUpID())),
            (status.StartingAmountOfReserveBalls, status.CurrentAmountOfReserveBalls, status.CurrentBallDamageModifer, status.ActivePlatform == status.longPlatform ? PlatformType.Long : PlatformType.Default, status.TimeSinceStartOfGame, status.HasGameBeenOverOnce),
            (waves.ActiveWaveIndex, waves.CurrentStartingHealthPoints, waves.CurrentHealthIncreaseStep, waves.TimeSinceLastInstantiation, waves.TimeSinceStartOfWave),
            match.Score.CurrentScore,
            match.Perks.ArePerksUsed);
    }

    [Fact]
    public void A_match_saved_on_leaving_comes_back_whole_after_a_restart()
    {
        // Declared before both matches, so it is disposed after them and the files outlive each
        // run.
        using var data = new TemporaryDirectory();
        Snapshot saved = default!;
        using (var first = new GameplayMatch(seed: 37, dataDirectory: data.Path))
        {
            first.Steps.Step("a match with every perk plays a rally and is saved as the window is minimised", () =>
            {
                first.Step();
                // Set by hand, so the saved flag is true whatever the perk calls below do to it.
                first.Perks.ArePerksUsed = true;
                first.Perks.AddExtraReserveBalls(1);
                first.Perks.ChangeBallDamageModifier(2);
                first.Perks.ActivateLongPlatform();
                first.GameLoop.StartGame();
                first.Pilot = GameplayMatch.Autopilot.Catch;
                // Counts game time rather than frames. Resting balls are launched on each pass, so
                // that no ball is at rest when the save is taken.
                while (first.GameStatus.TimeSinceStartOfGame < 8.3f)
                {
                    first.LaunchRestingBalls();
                    first.Step();
                }
                // Sending the match to the background writes the save before the call returns. The
                // snapshot follows without a step in between, so file and snapshot describe the
                // same moment.
                first.Host.SendToBackground();
                saved = Take(first);
                Assert.True(File.Exists(first.SaveFilePath));
                // The seed gives a rally with a released ball, blocks of two rows and a pickup waiting.
                Assert.True(saved.Balls.Count >= 2);
                Assert.NotEmpty(saved.Blocks);
                Assert.NotEmpty(saved.PowerUps);
                Assert.All(saved.Balls, b => Assert.True(b.Launched));
            });
        }

        // A different seed from the first match: a field that matches the snapshot must have been
        // read from the save, not played again from the same random numbers.
        using var second = new GameplayMatch(seed: 77, dataDirectory: data.Path);
        var steps = second.Steps;
        steps.Step("the next start restores the field, the counters, the waves, the score and the perks as saved", () =>
        {
            second.Step();
            // The spawner's start-up clear ran before the restore, and nothing clears the restored field later.
            second.Step(2);
            // Taken three frames after the start and compared without tolerance, so it also shows
            // that the restored field stands still and that positions and speeds survive the file
            // exactly.
            var restored = Take(second);
            Assert.Equal(saved.Balls, restored.Balls);
            Assert.Equal(saved.Blocks, restored.Blocks);
            Assert.Equal(saved.PowerUps, restored.PowerUps);
            Assert.Equal(saved.Status, restored.Status);
            Assert.Equal(saved.Waves, restored.Waves);
            Assert.Equal(saved.Score, restored.Score);
            Assert.True(restored.PerksUsed);
        });

        steps.Step("none of the saved blocks had been hit: they come back whole, in the template's colour, beside the long platform", () =>
        {
            // The ratio is 1 only if the starting health comes back along with the current health;
            // restoring the current value alone could give the right number and the wrong ratio.
            Assert.All(second.Blocks, b => Assert.Equal(1f, b.CurrentToStartHealthRatio));
            Assert.All(second.Blocks, b => Assert.Equal(GameplayTemplates.BlockIntactColor, b.GetComponent<SpriteRenderer>()!.Color));
            Assert.True(second.GameStatus.longPlatform.ActiveSelf);
            Assert.False(second.GameStatus.defaultPlatform.ActiveSelf);
        });

        steps.Step("the balls counted themselves in; the match waits, paused, to be started again", () =>
        {
            // The count must equal the number of balls. If a saved count were restored on top of
            // the balls reporting themselves, two balls would show as four.
            Assert.Equal(saved.Balls.Count, second.GameStatus.AmountOfBallsInScene);
            Assert.Equal(0, second.GameStatus.AmountOfUnlaunchedBalls);
            Assert.False(second.GameStatus.IsGameStarted);
            Assert.Equal(0f, second.Time.TimeScale);
        });

        steps.Step("started again, the first ball goes on from where it was at the speed it had", () =>
        {
            second.GameLoop.StartGame();
            second.Step();
            var ball = second.Balls[0];
            // One frame of straight flight from the saved position: at a vertical speed of 6 and a
            // frame of 0.02 s that is 0.12, more than the tolerance of 0.05, so a ball left
            // standing would fail. It holds only if the ball meets nothing in that frame.
            var expected = saved.Balls[0].Position + new Vector3(saved.Balls[0].Velocity * GameplayMatch.FrameTime, 0f);
            Assert.Equal(expected.X, ball.Transform.Position.X, 0.05f);
            Assert.Equal(expected.Y, ball.Transform.Position.Y, 0.05f);
        });
    }

    [Fact]
    public void A_match_saved_before_its_first_launch_and_row_restores_its_resting_ball_and_gets_the_row_at_once()
    {
        using var data = new TemporaryDirectory();
        using (var first = new GameplayMatch(seed: 5, dataDirectory: data.Path))
        {
            first.Step();
            // Moves the platform away from the centre, so a ball put back at its default place
            // could not pass for a restored one.
            first.ActivePlatformMover.MoveToPosition(new Vector2(-1.5f, 0f));
            first.Step();
            first.GameLoop.StartGame();
            first.Step();
            Assert.NotEmpty(first.Blocks);
            first.Waves.ClearWave(); // as a revive leaves it
            first.Step();
            // Quitting saves as well, so this test covers the second way in which a save gets
            // written.
            first.Host.Quit();
        }

        using var second = new GameplayMatch(seed: 5, dataDirectory: data.Path);
        second.Step(3);

        var ball = Assert.Single(second.Balls);
        Assert.False(ball.IsBallLaunched);
        Assert.Equal(-1.5f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(GameplayLayout.BallRestY, ball.Transform.Position.Y, 1e-3f);
        // The restored ball has to count as unlaunched, matching its resting state.
        Assert.Equal(1, second.GameStatus.AmountOfUnlaunchedBalls);
        Assert.Empty(second.Blocks);

        second.GameLoop.StartGame();
        // The row timer goes on from the row that was cleared just before the save, so it stands
        // close to zero here. The field stays empty for 3.9 s, and the 0.2 s below carry the timer
        // past the 4 s interval.
        second.StepSeconds(3.9f);
        Assert.Empty(second.Blocks);
        second.StepSeconds(0.2f);
        Assert.NotEmpty(second.Blocks);
    }

    /// <summary>
    /// The first case puts a bare number in the place of a component's state, the second a
    /// well-formed record of another type. Both are valid JSON, so the refusal has to come from
    /// checking what the entry holds and not from a syntax error.
    /// </summary>
    [Theory]
    [InlineData("Ostravel.GameManagement.WaveManager", "{\"int\": 3}")]
    [InlineData("Ostravel.GameManagement.GameLoopManager", "{\"record\": \"BlockSaveInfo\", \"fields\": {\"position\": {\"x\": 0, \"y\": 0, \"z\": 0}, \"healthPoints\": 2}}")]
    public void A_save_whose_entry_is_not_what_its_component_hands_over_is_set_aside_for_a_fresh_match(string component, string entry)
    {
        using var data = new TemporaryDirectory();
        string path;
        using (var first = new GameplayMatch(seed: 5, dataDirectory: data.Path))
        {
            first.StartUpAndStart();
            first.StepSeconds(1f);
            first.Host.SendToBackground();
            // Read while the match is alive, because the file is edited after its disposal.
            path = first.SaveFilePath;
        }
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // The save holds a map of entities, each with a map from component name to state. Entities
        // whose state is not such a map become null and are skipped. Single fails if no entity, or
        // more than one, has the component, so the test cannot end up changing nothing.
        var entity = file["state"]!["map"]!.AsObject()
            .Select(e => e.Value!["map"] as System.Text.Json.Nodes.JsonObject)
            .Single(m => m != null && m.ContainsKey(component))!;
        // Only this one entry is changed, and the rest of the save stays usable. That the second
        // match is nevertheless entirely fresh shows that a save is taken whole or not at all.
        entity[component] = System.Text.Json.Nodes.JsonNode.Parse(entry);
        File.WriteAllText(path, file.ToJsonString());

        using var second = new GameplayMatch(seed: 5, dataDirectory: data.Path);
        second.Step();

        // The saved match had played for a second and had its first row, so an empty field and a
        // clock at zero mean that no part of it was restored.
        Assert.Empty(second.Blocks);
        Assert.Equal(0f, second.GameStatus.TimeSinceStartOfGame);
        Assert.False(second.Balls[0].IsBallLaunched);
        // The refused save is kept under a new name instead of being deleted.
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_finished_match_leaves_no_save_so_the_next_start_is_fresh()
    {
        using var data = new TemporaryDirectory();
        using (var first = new GameplayMatch(seed: 5, dataDirectory: data.Path))
        {
            first.StartUpAndStart();
            first.Step(10);
            // Writes a save while the match is still running, so that the game over below has one
            // to remove.
            first.Host.SendToBackground();
            first.Host.BringToForeground();
            first.GameStatus.ForceGameOver();
            // Quitting would normally save, but after a game over it must not write the file
            // again.
            first.Host.Quit();
            Assert.False(File.Exists(first.SaveFilePath));
        }

        using var second = new GameplayMatch(seed: 5, dataDirectory: data.Path);
        second.Step();

        // With no save to read, the second run has to start from zero, even though it uses the
        // same seed and directory.
        Assert.Equal(0f, second.GameStatus.TimeSinceStartOfGame);
        Assert.Empty(second.Blocks);
        Assert.False(second.Balls[0].IsBallLaunched);
        Assert.False(second.Perks.ArePerksUsed);
    }
}
