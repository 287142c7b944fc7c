using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Match;

/// <summary>
/// Whole matches on the real scene with its shipped waves. The script plays like a careful player for 16 s
/// (launching resting balls, unsticking stuck ones, catching every ball), then lets every ball go, taking
/// each reserve ball as soon as it may, until the match is over.
/// </summary>
public class ScriptedMatchTests
{
    private sealed record Row(float Time, int Blocks, int Health);

    private sealed class BlockLife(Health block, int start)
    {
        public Health Block { get; } = block;

        public int Start { get; } = start;

        public bool Ended { get; set; }
    }

    private sealed record Outcome(
        int Score,
        int HealthTaken,
        List<Row> Rows,
        int ReserveBallsTaken,
        int MostBallsInPlay,
        int GameOvers,
        int FramesPlayed,
        float EndedAt,
        bool SavedMidMatch,
        GameplayMatch Match);

    private static Outcome PlayScriptedMatch(int seed, int storedHighScore = 0)
    {
        var match = new GameplayMatch(seed, wavesFolder: BriefWaves.Folder);
        if (storedHighScore > 0)
            match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, storedHighScore);
        match.StartUpAndStart();
        match.Pilot = GameplayMatch.Autopilot.Catch;
        var status = match.GameStatus;
        var gameOvers = 0;
        status.onGameOver += () => gameOvers++;
        // A broken block rests in its template and may come back in a later row: each time it comes is a life of its own.
        var lives = new List<BlockLife>();
        var present = new Dictionary<Health, BlockLife>();
        var rows = new List<Row>();
        var reserveTaken = 0;
        var mostBalls = 0;
        var savedMidMatch = false;

        while (!status.IsGameOver && match.Frames < 5000)
        {
            if (status.AmountOfBallsInScene == 0 && status.CurrentAmountOfReserveBalls > 0)
            {
                match.GameLoop.InstantiateReserveBall();
                reserveTaken++;
            }
            match.LaunchRestingBalls();
            match.UnstickBalls();
            if (status.TimeSinceStartOfGame > 16f)
                match.Pilot = GameplayMatch.Autopilot.Miss;
            if (!savedMidMatch && status.TimeSinceStartOfGame > 10f)
            {
                // The player answers a call: the match is saved, and carries on when they come back.
                match.Host.SendToBackground();
                savedMidMatch = File.Exists(match.SaveFilePath);
                match.Host.BringToForeground();
            }
            match.Step();

            var blocks = match.Blocks;
            foreach (var gone in present.Keys.Where(b => !blocks.Contains(b)).ToList())
            {
                present[gone].Ended = true;
                present.Remove(gone);
            }
            var newBlocks = blocks.Where(b => !present.ContainsKey(b)).ToList();
            foreach (var block in newBlocks)
            {
                var life = new BlockLife(block, block.CurrentHealthAmount);
                lives.Add(life);
                present[block] = life;
            }
            if (newBlocks.Count > 0)
                rows.Add(new Row(status.TimeSinceStartOfGame, newBlocks.Count, newBlocks.Max(b => b.CurrentHealthAmount)));
            mostBalls = Math.Max(mostBalls, status.AmountOfBallsInScene);
        }

        // Health below zero takes nothing off, so a broken block gave all it had.
        var healthTaken = lives.Sum(life => life.Start - Math.Max(0, life.Ended || life.Block.IsDestroyed ? 0 : life.Block.CurrentHealthAmount));
        return new Outcome(match.Score.CurrentScore, healthTaken, rows, reserveTaken, mostBalls, gameOvers, match.Frames,
            status.TimeSinceStartOfGame, savedMidMatch, match);
    }

    [Fact]
    public void A_scripted_match_spawns_rising_rows_scores_every_health_point_taken_and_ends_once_its_balls_run_out()
    {
        var outcome = PlayScriptedMatch(seed: 1, storedHighScore: 3);
        using var match = outcome.Match;
        var status = match.GameStatus;

        // Rows: the first at once, then one every 4 s of game time (to the frame), health 1 for as many rows as the
        // first wave's step, then 2.
        var step = match.Waves.availableWaveConfigs[0].HealthIncreaseSteps;
        Assert.True(outcome.Rows.Count > step, $"only {outcome.Rows.Count} rows");
        Assert.Equal(0.02f, outcome.Rows[0].Time, 1e-4f);
        for (var i = 1; i < outcome.Rows.Count; i++)
            Assert.InRange(outcome.Rows[i].Time - outcome.Rows[i - 1].Time, 4f, 4.041f);
        Assert.Equal(Enumerable.Repeat(1, step).Append(2), outcome.Rows.Take(step + 1).Select(r => r.Health));
        Assert.All(outcome.Rows, r => Assert.InRange(r.Blocks, 1, 2));

        // Every health point taken off a block scored once (multiplier 1), and the balls did take some.
        Assert.True(outcome.Score > 3, $"score {outcome.Score}");
        Assert.Equal(outcome.HealthTaken, outcome.Score);
        Assert.True(outcome.MostBallsInPlay >= 2, "a pickup released a ball");

        // Every reserve ball was taken and lost through the dead zone; then the match ended, once.
        Assert.Equal(3, outcome.ReserveBallsTaken);
        Assert.Equal(0, status.CurrentAmountOfReserveBalls);
        Assert.Equal(0, status.AmountOfBallsInScene);
        Assert.Empty(match.Balls);
        Assert.Equal(1, outcome.GameOvers);
        Assert.True(status.IsGameOver);

        // Game over froze the game, dropped the save written mid-match and kept the strictly higher score.
        Assert.True(outcome.SavedMidMatch);
        Assert.False(File.Exists(match.SaveFilePath));
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.True(match.Pause.IsGamePaused);
        Assert.True(match.Host.Log.Contains("Player is dead"));
        Assert.Equal(outcome.Score, match.Score.GetHighestScore());

        var blocks = match.Blocks.ConvertAll(b => b.Transform.Position);
        match.StepSeconds(2f);
        Assert.Equal(blocks, match.Blocks.ConvertAll(b => b.Transform.Position));
        Assert.Equal(1, outcome.GameOvers);
    }

    [Fact]
    public void The_same_seed_replays_the_same_match()
    {
        var first = PlayScriptedMatch(seed: 7);
        var second = PlayScriptedMatch(seed: 7);
        first.Match.Dispose();
        second.Match.Dispose();

        Assert.True(first.Score > 0);
        Assert.Equal(first.Score, second.Score);
        Assert.Equal(first.FramesPlayed, second.FramesPlayed);
        Assert.Equal(first.Rows, second.Rows);
        Assert.Equal(first.MostBallsInPlay, second.MostBallsInPlay);
    }

    [Fact]
    public void A_block_reaching_the_red_line_ends_the_match_at_once_with_balls_and_reserve_left()
    {
        using var match = new GameplayMatch(seed: 3);
        match.StartUpAndStart();
        var gameOvers = 0;
        match.GameStatus.onGameOver += () => gameOvers++;

        // Nobody plays: the first row sinks from y = 4.5 until its lower edge meets the line's upper edge.
        match.StepUntil(() => match.GameStatus.IsGameOver, maxSeconds: 40f);

        Assert.InRange(match.GameStatus.TimeSinceStartOfGame, 28.4f, 28.8f);
        Assert.Equal(1, gameOvers);
        Assert.Equal(1, match.GameStatus.AmountOfBallsInScene);
        Assert.Equal(3, match.GameStatus.CurrentAmountOfReserveBalls);
        Assert.Equal(0f, match.Time.TimeScale);
        var lowest = match.Blocks.Min(b => b.Transform.Position.Y);
        Assert.InRange(lowest, -2.8f, -2.6f);
        // The line warned once a second from when the first block's centre came within 1 of it, 1.8 s before the end.
        var warnings = match.Audio.Played.Where(p => p.Clip == GameplaySounds.Warning).ToList();
        Assert.Equal(2, warnings.Count);

        match.StepSeconds(3f);
        Assert.Equal(1, gameOvers);
        // Over and paused: the line only resets, and stays quiet.
        Assert.Equal(warnings.Count, match.Audio.Played.Count(p => p.Clip == GameplaySounds.Warning));
    }
}
