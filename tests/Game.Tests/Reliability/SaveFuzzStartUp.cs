using System.Numerics;
using System.Text;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;
using Ostravel.PowerUps;
using Ostravel.Saving;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// One start of the real game over a given save file, judged as a player would: the game either restores the
/// match the file holds, whole and consistent, or says in one log line that the file is damaged, keeps it
/// byte for byte as <c>save0001.sav.corrupt</c> and starts a fresh match. Either way no counter is negative,
/// every body is at a finite place, and the match that follows plays and saves a file the next start reads.
/// Any other outcome throws, naming what is wrong.
/// </summary>
public static class SaveFuzzStartUp
{
    public const string SaveFileName = SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav";

    /// <summary>No body of the game ever goes further from the middle of the field than this, in world units.</summary>
    public const float FieldReach = 1000f;

    public enum Outcome
    {
        Restored,
        SetAside,
    }

    /// <param name="Reason">The log line's account of the damage, for a file set aside.</param>
    public readonly record struct Result(Outcome Outcome, long StartUpBytes, string Reason = "");

    /// <summary>
    /// Starts the game over <paramref name="file"/> in <paramref name="dataDirectory"/> (which keeps only its
    /// preferences between cases). With <paramref name="play"/>, a restored match is then played for half a
    /// second, saved on leaving, and started once more from that save.
    /// </summary>
    public static Result Run(string dataDirectory, byte[] file, bool play)
    {
        Tidy(dataDirectory);
        File.WriteAllBytes(Path.Combine(dataDirectory, SaveFileName), file);
        return StartOver(dataDirectory, play);
    }

    /// <summary>The same for whatever save file is already in <paramref name="dataDirectory"/>.</summary>
    public static Result StartOver(string dataDirectory, bool play)
    {
        var path = Path.Combine(dataDirectory, SaveFileName);
        var length = new FileInfo(path).Length;
        // A file too large to read is compared by its length alone when it is found kept aside.
        var file = length <= 64 * 1024 * 1024 ? File.ReadAllBytes(path) : null;
        Outcome outcome;
        long allocated;
        var reason = "";
        using (var match = new GameplayMatch(seed: 1, dataDirectory: dataDirectory))
        {
            match.Host.Log.ClearRecent();
            var before = GC.GetAllocatedBytesForCurrentThread();
            match.Step();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var damaged = match.Host.Log.Recent.Where(l => l.Contains("is damaged", StringComparison.Ordinal)).ToList();
            Assert.True(damaged.Count <= 1, $"{damaged.Count} lines about one damaged file:\n{string.Join('\n', damaged)}");
            CheckStartedAndPaused(match);
            if (damaged.Count == 1)
            {
                outcome = Outcome.SetAside;
                reason = damaged[0];
                Assert.Contains(path, damaged[0]);
                Assert.False(File.Exists(path), "The damaged file is still where the next start would read it.");
                var kept = path + ".corrupt";
                Assert.True(File.Exists(kept), "The damaged file was not kept aside.");
                Assert.Equal(length, new FileInfo(kept).Length);
                Assert.True(file == null || file.AsSpan().SequenceEqual(File.ReadAllBytes(kept)), "The file kept aside is not the damaged file as it was.");
                CheckFresh(match);
            }
            else
            {
                outcome = Outcome.Restored;
                Assert.True(File.Exists(path), "The save file vanished without a word.");
                Assert.NotNull(file);
                CheckRestored(match, SaveFileFormat.Read(Encoding.UTF8.GetString(file.AsSpan().StartsWith("\uFEFF"u8) ? file[3..] : file)));
            }
            CheckConsistent(match, "after start-up");

            if (play && outcome == Outcome.Restored)
            {
                match.GameLoop.StartGame();
                for (var i = 0; i < 25; i++)
                {
                    if (match.GameStatus.AmountOfBallsInScene == 0)
                        match.GameLoop.InstantiateReserveBall();
                    match.LaunchRestingBalls();
                    match.Step();
                }
                CheckConsistent(match, "after half a second of play");
                if (!match.GameStatus.IsGameOver)
                    match.Host.SendToBackground();
            }
        }

        if (play && outcome == Outcome.Restored && File.Exists(path))
        {
            // What the game wrote after restoring the file is a save the game reads back.
            using var next = new GameplayMatch(seed: 1, dataDirectory: dataDirectory);
            next.Host.Log.ClearRecent();
            next.Step();
            Assert.False(next.Host.Log.Contains("is damaged"), "The game's own save after a restore did not read back: " +
                string.Join('\n', next.Host.Log.Recent));
            CheckConsistent(next, "restored from the game's own save");
        }
        return new Result(outcome, allocated, reason);
    }

    /// <summary>Clears what a case leaves: the save, files kept aside and any temporary file.</summary>
    public static void Tidy(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory))
            return;
        foreach (var leftover in Directory.GetFiles(dataDirectory, SaveFileName + "*"))
            File.Delete(leftover);
    }

    private static void CheckStartedAndPaused(GameplayMatch match)
    {
        Assert.False(match.GameStatus.IsGameStarted, "The match started by itself.");
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.False(match.GameStatus.IsGameOver, "The match is over before it started.");
    }

    private static void CheckFresh(GameplayMatch match)
    {
        var status = match.GameStatus;
        var ball = Assert.Single(match.Balls);
        Assert.False(ball.IsBallLaunched);
        Assert.Empty(match.Blocks);
        Assert.Empty(match.PowerUps);
        Assert.Equal(status.BaseAmountOfReserveBalls, status.StartingAmountOfReserveBalls);
        Assert.Equal(status.BaseAmountOfReserveBalls, status.CurrentAmountOfReserveBalls);
        Assert.Equal(status.startingBallDamageModifier, status.CurrentBallDamageModifer);
        Assert.False(status.HasGameBeenOverOnce);
        Assert.Same(status.defaultPlatform, status.ActivePlatform);
        Assert.Equal(0f, status.TimeSinceStartOfGame);
        Assert.Equal(0, match.Score.CurrentScore);
        Assert.False(match.Perks.ArePerksUsed);
        Assert.Equal(0, match.Waves.ActiveWaveIndex);
        Assert.Equal(match.Waves.startingHealthPoints, match.Waves.CurrentStartingHealthPoints);
    }

    /// <summary>Everything the file says about the entities of the scene is what the scene now shows.</summary>
    private static void CheckRestored(GameplayMatch match, Dictionary<string, object> file)
    {
        var status = match.GameStatus;
        if (Entry(file, GameplayScene.GameStatusEntityID, typeof(GameStatus)) is GameStatus.GameStatusSaveRecord saved)
        {
            Assert.Equal(saved.HasGameBeenOverOnce, status.HasGameBeenOverOnce);
            Assert.Equal(saved.StartingAmountOfReserveBalls, status.StartingAmountOfReserveBalls);
            Assert.Equal(saved.CurrentAmountOfReserveBalls, status.CurrentAmountOfReserveBalls);
            Assert.Equal(saved.CurrentBallDamageModifier, status.CurrentBallDamageModifer);
            Assert.Same(saved.ActivePlatformType == PlatformType.Long ? status.longPlatform : status.defaultPlatform, status.ActivePlatform);
            // By value: the paused first frame adds its 0 s to the clock, which turns a saved -0 into 0.
            Assert.Equal(saved.TimeSinceStartOfGame, status.TimeSinceStartOfGame);
            if (saved.ActivePlatformX is { } platformX)
            {
                var reach = match.ActivePlatformMover.maxXMovement;
                Assert.Equal(Math.Clamp(platformX, -reach, reach), match.ActivePlatformMover.Transform.Position.X);
            }
        }

        var balls = match.Balls;
        if (Entry(file, GameplayScene.GameLoopEntityID, typeof(GameLoopManager)) is GameLoopManager.BallSaveRecord[] savedBalls)
        {
            Assert.Equal(savedBalls.Length, balls.Count);
            // A resting ball waits over the platform, wherever the file put it.
            var follow = balls.Count > 0 ? balls[0].GetComponent<Ostravel.Control.BallController>()!.MaxPlatformFollowRadius : 0f;
            var restingX = Math.Clamp(match.ActivePlatformMover.Transform.Position.X, -follow, follow);
            for (var i = 0; i < balls.Count; i++)
            {
                var expected = savedBalls[i].IsBallLaunched ? savedBalls[i].Position : savedBalls[i].Position with { X = restingX };
                Assert.Equal(expected, balls[i].Transform.Position);
                Assert.Equal(savedBalls[i].IsBallLaunched, balls[i].IsBallLaunched);
                if (savedBalls[i].IsBallLaunched)
                    Assert.Equal(new Vector2(savedBalls[i].Velocity.X, savedBalls[i].Velocity.Y), balls[i].CurrentVelocity);
            }
        }
        else
        {
            Assert.False(Assert.Single(balls).IsBallLaunched);
        }

        var waves = match.Waves;
        if (Entry(file, GameplayScene.WavesEntityID, typeof(WaveManager)) is WaveManager.WaveManagerSaveRecord savedWaves)
        {
            var blocks = match.Blocks;
            Assert.Equal(savedWaves.BlockSaveInfos.Length, blocks.Count);
            for (var i = 0; i < blocks.Count; i++)
            {
                Assert.Equal(savedWaves.BlockSaveInfos[i].Position, blocks[i].Transform.Position);
                Assert.Equal(savedWaves.BlockSaveInfos[i].HealthPoints, blocks[i].CurrentHealthAmount);
                var full = Math.Max(savedWaves.BlockSaveInfos[i].StartingHealthPoints ?? 0, savedWaves.BlockSaveInfos[i].HealthPoints);
                Assert.Equal((float)savedWaves.BlockSaveInfos[i].HealthPoints / full, blocks[i].CurrentToStartHealthRatio);
            }
            // A pickup whose kind the game no longer has is left out, with a line saying so.
            var known = savedWaves.PowerUpSaveInfos.Where(p => PowerUp.GetPowerUpFromID(match.Host.Runtime.Resources, p.PowerUpID) != null).ToList();
            var powerUps = match.PowerUps;
            Assert.Equal(known.Count, powerUps.Count);
            for (var i = 0; i < powerUps.Count; i++)
            {
                Assert.Equal(known[i].Position, powerUps[i].Transform.Position);
                Assert.Equal(known[i].PowerUpID, powerUps[i].GetPowerUpID());
            }
            var waveCount = waves.availableWaveConfigs.Length;
            var index = savedWaves.SavedActiveWaveConfigIndex;
            Assert.Equal(index >= 0 && index < waveCount ? index : waveCount - 1, waves.ActiveWaveIndex);
            Assert.Equal(savedWaves.SavedStartingHealthPoints, waves.CurrentStartingHealthPoints);
            Assert.Equal(savedWaves.SavedHealthIncreaseStep, waves.CurrentHealthIncreaseStep);
            Assert.Equal(BitConverter.SingleToInt32Bits(savedWaves.SavedTimeSinceLastInstantiation), BitConverter.SingleToInt32Bits(waves.TimeSinceLastInstantiation));
            Assert.Equal(BitConverter.SingleToInt32Bits(savedWaves.SavedTimeSinceStartOfWave), BitConverter.SingleToInt32Bits(waves.TimeSinceStartOfWave));
        }
        else
        {
            Assert.Empty(match.Blocks);
            Assert.Empty(match.PowerUps);
        }

        Assert.Equal(Entry(file, GameplayScene.ScoreEntityID, typeof(Ostravel.Scoring.ScoreSystem)) is int score ? score : 0, match.Score.CurrentScore);
        Assert.Equal(Entry(file, GameplayScene.PerksEntityID, typeof(PerksManager)) is true, match.Perks.ArePerksUsed);
    }

    /// <summary>What a player could never see in a match: negative counters, counters that disagree with the field, bodies nowhere.</summary>
    public static void CheckConsistent(GameplayMatch match, string when)
    {
        var status = match.GameStatus;
        var balls = match.Balls;
        Assert.True(status.CurrentAmountOfReserveBalls >= 0, $"{when}: {status.CurrentAmountOfReserveBalls} reserve balls");
        Assert.True(status.StartingAmountOfReserveBalls >= 0, $"{when}: a match of {status.StartingAmountOfReserveBalls} reserve balls");
        Assert.True(status.CurrentBallDamageModifer >= 1, $"{when}: balls deal {status.CurrentBallDamageModifer} damage");
        Assert.True(float.IsFinite(status.TimeSinceStartOfGame) && status.TimeSinceStartOfGame >= 0f, $"{when}: the match clock reads {status.TimeSinceStartOfGame}");
        Assert.True(status.defaultPlatform.ActiveSelf != status.longPlatform.ActiveSelf, $"{when}: not exactly one platform shows");
        Assert.Equal(balls.Count, status.AmountOfBallsInScene);
        Assert.Equal(balls.Count(b => !b.IsBallLaunched), status.AmountOfUnlaunchedBalls);
        foreach (var ball in balls)
        {
            CheckPlace(ball.Transform.Position, $"{when}: a ball");
            Assert.True(float.IsFinite(ball.CurrentVelocity.X) && float.IsFinite(ball.CurrentVelocity.Y), $"{when}: a ball moves at {ball.CurrentVelocity}");
        }
        foreach (var block in match.Blocks)
        {
            CheckPlace(block.Transform.Position, $"{when}: a block");
            Assert.True(block.CurrentHealthAmount >= 1, $"{when}: a block with {block.CurrentHealthAmount} health");
        }
        foreach (var powerUp in match.PowerUps)
            CheckPlace(powerUp.Transform.Position, $"{when}: a pickup");

        var waves = match.Waves;
        Assert.InRange(waves.ActiveWaveIndex, 0, waves.availableWaveConfigs.Length - 1);
        Assert.True(waves.CurrentStartingHealthPoints >= 1, $"{when}: new rows get {waves.CurrentStartingHealthPoints} health");
        Assert.True(waves.CurrentHealthIncreaseStep >= 0, $"{when}: health step {waves.CurrentHealthIncreaseStep}");
        Assert.True(waves.TimeSinceLastInstantiation >= 0f, $"{when}: {waves.TimeSinceLastInstantiation} s since the last row");
        Assert.True(float.IsFinite(waves.TimeSinceStartOfWave) && waves.TimeSinceStartOfWave >= 0f, $"{when}: {waves.TimeSinceStartOfWave} s into the wave");
        Assert.True(match.Score.CurrentScore >= 0, $"{when}: a score of {match.Score.CurrentScore}");
    }

    private static void CheckPlace(Vector3 position, string what) =>
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && MathF.Abs(position.X) <= FieldReach && MathF.Abs(position.Y) <= FieldReach,
            $"{what} at {position}");

    private static object? Entry(Dictionary<string, object> file, string entity, Type component) =>
        file.TryGetValue(entity, out var state) && state is Dictionary<string, object> map && map.TryGetValue(component.FullName!, out var value) ? value : null;
}
