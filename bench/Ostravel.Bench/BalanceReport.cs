using System.Globalization;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.Saving;
using Ostravel.Scoring;

namespace Ostravel.Bench;

/// <summary>
/// How the waves ride: seeded matches of the real scene played headless by the demo player with no extra balls,
/// each from its start to its first end (no perks, no revive) or 40 minutes of game time. One row a match (its
/// length in game time, score, the last wave reached, how it ended), the medians, and the health that arrived per
/// second in each wave over all the matches.
/// </summary>
public static class BalanceReport
{
    public const float FrameTime = 0.02f;

    /// <summary>A match still going after this much game time is cut off and counts as never ending.</summary>
    public const float LongestMatchSeconds = 40f * 60f;

    public sealed record Match(int Seed, float Seconds, int Score, int LastWave, int Waves, string Ending, float[] HealthPerWave, float[] SecondsPerWave);

    /// <summary><c>--balance [matches] [waves folder]</c>: 20 matches and the shipped waves unless told otherwise.</summary>
    public static int FromArguments(string[] args)
    {
        var matches = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;
        Run(matches, args.Length > 2 ? args[2] : null);
        return 0;
    }

    /// <summary>Plays <paramref name="matches"/> matches from seed 1 on and prints the table.</summary>
    public static void Run(int matches, string? wavesFolder = null)
    {
        var results = new Match[matches];
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(6, Environment.ProcessorCount) },
            i => results[i] = Play(i + 1, wavesFolder));
        Print(results, Console.Out);
    }

    /// <summary>One match with the demo player, from the start guide to its first end.</summary>
    public static Match Play(int seed, string? wavesFolder = null)
    {
        using var host = new HeadlessHost(540, 960, seed);
        host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        // No video fills: the perks tab is passed by, and nothing comes between the match and its end.
        host.Runtime.RewardedVideos.SetAvailability(0f);
        host.LoadScene(GameplayScene.Register(host, wavesFolder));
        var pilot = host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        pilot.extraBalls = 0;
        var loop = host.Find<GameLoopManager>();
        host.StepUntil(loop.IsGameStarted, 3000, FrameTime);

        var status = host.Find<GameStatus>();
        var waves = host.Find<WaveManager>();
        var waveCount = waves.availableWaveConfigs.Length;
        var healthPerWave = new float[waveCount];
        var secondsPerWave = new float[waveCount];
        // A broken block rests in its template and comes back in a later row: a block counts each time it arrives.
        var inPlay = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var stillThere = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var ending = "still playing";
        status.onGameOver += () => ending = status.AmountOfBallsInScene == 0 && status.CurrentAmountOfReserveBalls == 0 ? "last ball" : "red line";
        while (!status.IsGameOver && status.TimeSinceStartOfGame < LongestMatchSeconds)
        {
            var wave = waves.ActiveWaveIndex;
            host.Step(1, FrameTime);
            secondsPerWave[wave] += host.Time.DeltaTime;
            var blocks = status.BlocksParent.Transform;
            stillThere.Clear();
            for (var i = 0; i < blocks.ChildCount; i++)
            {
                var block = blocks.GetChild(i).SceneObject;
                stillThere.Add(block);
                if (!inPlay.Contains(block))
                    healthPerWave[wave] += block.GetComponent<Health>()!.CurrentHealthAmount;
            }
            (inPlay, stillThere) = (stillThere, inPlay);
        }
        return new Match(seed, status.TimeSinceStartOfGame, host.Find<ScoreSystem>().CurrentScore, waves.ActiveWaveIndex + 1,
            waveCount, ending, healthPerWave, secondsPerWave);
    }

    public static void Print(IReadOnlyList<Match> matches, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("| seed | length | score | last wave | ended by |");
        output.WriteLine("|---:|---:|---:|---:|---|");
        foreach (var m in matches)
            output.WriteLine(string.Format(c, "| {0} | {1} | {2:N0} | {3} of {4} | {5} |", m.Seed, Clock(m.Seconds), m.Score, m.LastWave, m.Waves, m.Ending));
        if (matches.Count == 0)
            return;
        output.WriteLine(string.Format(c, "| median | {0} | {1:N0} | {2} | |",
            Clock(Median(matches.Select(m => m.Seconds))), Median(matches.Select(m => (float)m.Score)), Median(matches.Select(m => (float)m.LastWave))));
        var waves = matches[0].Waves;
        var reachedLast = matches.Count(m => m.LastWave == waves);
        output.WriteLine();
        output.WriteLine(string.Format(c, "{0} of {1} matches reached wave {2}; shortest {3}, longest {4}; ended by the red line {5}, by the last ball {6}, still playing {7}.",
            reachedLast, matches.Count, waves, Clock(matches.Min(m => m.Seconds)), Clock(matches.Max(m => m.Seconds)),
            matches.Count(m => m.Ending == "red line"), matches.Count(m => m.Ending == "last ball"), matches.Count(m => m.Ending == "still playing")));
        output.WriteLine();
        output.WriteLine("| wave | health arriving a second | game time played in it |");
        output.WriteLine("|---:|---:|---:|");
        for (var w = 0; w < waves; w++)
        {
            var health = matches.Sum(m => m.HealthPerWave[w]);
            var seconds = matches.Sum(m => m.SecondsPerWave[w]);
            output.WriteLine(string.Format(c, "| {0} | {1:0.0} | {2} |", w + 1, seconds > 0 ? health / seconds : 0f, Clock(seconds)));
        }
    }

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2f;
    }

    private static string Clock(float seconds)
    {
        var whole = (int)MathF.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
