using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.GameManagement;
using Ostravel.Saving;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// The game killed outright (SIGKILL) at random moments while it saves as fast as it can, hundreds of times over
/// the same data directories: after every kill the save is the last one completed or the one under way, whole,
/// never anything else; the preferences hold the last high score written or the one under way; and the next start,
/// a new process over whatever the kill left (a temporary file included), restores that save without a word of damage.
/// </summary>
public class CrashKillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_save_killed_at_any_moment_is_the_previous_or_the_next_whole_save_and_the_next_start_restores_it()
    {
        var kills = SaveFuzzScale.Cases(200, least: 200);
        var lanes = Math.Min(SaveFuzzScale.Parallelism, 4);
        var tally = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var faults = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            using var data = new TemporaryDirectory();
            var random = new Random(7_000 + lane);
            var share = kills / lanes + (lane < kills % lanes ? 1 : 0);
            for (var kill = 0; kill < share && faults.IsEmpty; kill++)
            {
                try
                {
                    foreach (var what in KillOnce(data.Path, seed: lane * 1000 + kill, random))
                        tally.AddOrUpdate(what, 1, (_, n) => n + 1);
                }
                catch (Exception error)
                {
                    faults.Enqueue($"lane {lane}, kill {kill}: {error.Message}");
                }
            }
            if (faults.IsEmpty)
            {
                // And a start of the game in this process reads what the last kill left.
                try
                {
                    StartsWithoutDamage(data.Path);
                }
                catch (Exception error)
                {
                    faults.Enqueue($"lane {lane}, the last start: {error.Message}");
                }
            }
        });

        output.WriteLine($"{tally.GetValueOrDefault("kills")} kills in {clock.Elapsed.TotalSeconds:F1} s, {lanes} side by side: " +
            string.Join(", ", tally.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Value} {t.Key}")));
        Assert.True(faults.IsEmpty, string.Join('\n', faults));
        Assert.Equal(kills, tally.GetValueOrDefault("kills"));
        // Kills must land inside saves often, or this proves little about them.
        Assert.True(tally.GetValueOrDefault("killed while saving") >= kills / 10, "Too few kills landed inside a save.");
    }

    /// <summary>Starts the child over the data directory, kills it at a random moment and judges what is left; names what happened.</summary>
    private static List<string> KillOnce(string dataDirectory, int seed, Random random)
    {
        var savePath = Path.Combine(dataDirectory, SaveFuzzStartUp.SaveFileName);
        var before = File.Exists(savePath) ? File.ReadAllBytes(savePath) : null;
        var highScoreBefore = ReadHighScore(dataDirectory);
        var happened = new List<string> { "kills" };
        var leftBefore = AtomicFile.TemporaryFilesOf(savePath).Count > 0
            || AtomicFile.TemporaryFilesOf(Path.Combine(dataDirectory, StoragePaths.ConfigFolderName, PreferenceStore.FileName)).Count > 0;

        var lines = new BlockingCollection<string>();
        using var child = CrashKillChild.Start(dataDirectory, seed, lines);
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lines.Add("stderr " + e.Data);
        };
        child.BeginErrorReadLine();

        // One kill in ten at any moment of the start; the rest once the start is over, at any moment of the saving.
        if (random.Next(10) == 0)
        {
            Thread.Sleep(random.Next(0, 400));
        }
        else
        {
            var deadline = Stopwatch.StartNew();
            while (!lines.Any(l => l.StartsWith("start ", StringComparison.Ordinal)))
            {
                Assert.False(child.HasExited, "The child ended by itself: " + string.Join(" | ", lines));
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "The child never finished its start.");
                Thread.Sleep(2);
            }
            Thread.Sleep(random.Next(0, 120));
        }
        Assert.False(child.HasExited, "The child ended by itself: " + string.Join(" | ", lines));
        child.Kill();
        child.WaitForExit();
        lines.CompleteAdding();
        var said = lines.ToList();
        Assert.DoesNotContain(said, l => l.StartsWith("stderr ", StringComparison.Ordinal) || l == "over");

        // The start restored the save that was there, whole.
        var start = said.FirstOrDefault(l => l.StartsWith("start ", StringComparison.Ordinal));
        if (start != null)
        {
            happened.Add("starts checked");
            if (leftBefore)
                happened.Add("starts over a temporary file left by a kill");
            CheckStart(start, before);
        }

        // The save: the last one completed, or the one under way, whole.
        var completed = said.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
        var previous = completed != null ? completed.Split(' ')[2] : before == null ? null : Hash(before);
        var begun = said.LastOrDefault(l => l.StartsWith("saving ", StringComparison.Ordinal));
        var underWay = begun != null && (completed == null || Number(begun, 1) > Number(completed, 1)) ? begun : null;
        var now = File.Exists(savePath) ? File.ReadAllBytes(savePath) : null;
        if (underWay != null)
            happened.Add("killed while saving");
        if (AtomicFile.TemporaryFilesOf(savePath).Count > 0)
            happened.Add("temporary save files left");
        if (now == null)
        {
            Assert.True(previous == null, "The save is gone.");
            happened.Add("no save yet");
        }
        else if (Hash(now) == previous)
        {
            happened.Add("previous saves kept");
        }
        else
        {
            Assert.True(underWay != null, "The save changed, but no save was under way.");
            var clock = BitConverter.Int32BitsToSingle(Number(underWay!, 2));
            Assert.True(TryClock(now, out var saved), "The save under way was left damaged.");
            Assert.True(saved.Equals(clock), $"The save holds a match at {saved} s, neither the previous one nor the one saved at {clock} s.");
            happened.Add("next saves taken");
        }

        // The preferences: the best of what was there and the last high score written, or of the one under way
        // (a best score is never lowered).
        var written = said.LastOrDefault(l => l.StartsWith("prefd ", StringComparison.Ordinal));
        var writing = said.LastOrDefault(l => l.StartsWith("pref ", StringComparison.Ordinal));
        var highScore = ReadHighScore(dataDirectory);
        var expected = Math.Max(highScoreBefore, written != null ? Number(written, 1) : 0);
        if (highScore != expected)
        {
            Assert.True(writing != null && Math.Max(highScoreBefore, Number(writing, 1)) == highScore,
                $"The high score reads {highScore}, neither {expected} nor the one being written.");
            happened.Add("next high scores taken");
        }
        return happened;
    }

    /// <summary>What the child's start restored is what the file held: its clock, balls, blocks and score, and no damage.</summary>
    private static void CheckStart(string start, byte[]? file)
    {
        var parts = start.Split(' ');
        Assert.True(parts[5] == "0", "The start found the save damaged.");
        if (file == null)
        {
            Assert.Equal("start 0 1 0 0 0", start);
            return;
        }
        var state = SaveFileFormat.Read(Encoding.UTF8.GetString(file));
        var status = (GameStatus.GameStatusSaveRecord)Component(state, GameplayScene.GameStatusEntityID, "Ostravel.Core.GameStatus");
        var balls = (GameLoopManager.BallSaveRecord[])Component(state, GameplayScene.GameLoopEntityID, "Ostravel.GameManagement.GameLoopManager");
        var waves = (WaveManager.WaveManagerSaveRecord)Component(state, GameplayScene.WavesEntityID, "Ostravel.GameManagement.WaveManager");
        var score = (int)Component(state, GameplayScene.ScoreEntityID, "Ostravel.Scoring.ScoreSystem");
        Assert.Equal(
            string.Create(CultureInfo.InvariantCulture, $"start {BitConverter.SingleToInt32Bits(status.TimeSinceStartOfGame)} {balls.Length} {waves.BlockSaveInfos.Length} {score} 0"),
            start);
    }

    private static void StartsWithoutDamage(string dataDirectory)
    {
        using var match = new GameplayMatch(seed: 1, dataDirectory: dataDirectory);
        match.Host.Log.ClearRecent();
        match.Step();
        Assert.False(match.Host.Log.Contains("is damaged"), string.Join('\n', match.Host.Log.Recent));
        Assert.False(AtomicFile.TemporaryFilesOf(match.SaveFilePath).Count > 0, "A temporary file outlived the start.");
        SaveFuzzStartUp.CheckConsistent(match, "after the last kill");
    }

    /// <summary>The high score in the preferences, read from a copy so that the reading tidies nothing the next start should meet.</summary>
    private static int ReadHighScore(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, StoragePaths.ConfigFolderName, PreferenceStore.FileName);
        if (!File.Exists(path))
            return 0;
        using var scratch = new TemporaryDirectory();
        var copy = scratch.File(PreferenceStore.FileName);
        File.Copy(path, copy);
        var log = new Log();
        var store = new PreferenceStore(copy, log);
        Assert.True(log.LinesWritten == 0, "The preferences were left damaged: " + string.Join(" | ", log.Recent));
        return store.GetInt(SavingWrapper.HIGHEST_SCORE_KEY, 0);
    }

    private static bool TryClock(byte[] file, out float clock)
    {
        clock = float.NaN;
        try
        {
            var state = SaveFileFormat.Read(Encoding.UTF8.GetString(file));
            clock = ((GameStatus.GameStatusSaveRecord)Component(state, GameplayScene.GameStatusEntityID, "Ostravel.Core.GameStatus")).TimeSinceStartOfGame;
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static object Component(Dictionary<string, object> state, string entity, string component) =>
        ((Dictionary<string, object>)state[entity])[component];

    private static int Number(string line, int part) => int.Parse(line.Split(' ')[part], CultureInfo.InvariantCulture);

    private static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));
}
