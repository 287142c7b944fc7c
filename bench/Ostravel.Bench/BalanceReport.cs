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

    /// <summary>A player for the report: the built-in one (no model), or a person with a model's limits.</summary>
    public sealed record Player(string Name, PlayerModel? Model);

    /// <summary>
    /// <c>--balance [matches] [waves folder] [--player demo|person|novice|lagging-script|instant-script|all] [--wait SECONDS]</c>: 20 matches, the
    /// shipped waves and the built-in player unless told otherwise. <c>--wait</c> has the person let the first ball
    /// rest that long before the first launch; <c>all</c> plays the built-in player, the person, the novice and the
    /// person who waits 20 s, one table each, then a line each side by side.
    /// </summary>
    public static int FromArguments(string[] args)
    {
        var matches = 20;
        string? folder = null;
        var player = "demo";
        var wait = 0f;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--player" && i + 1 < args.Length)
                player = args[++i];
            else if (args[i] == "--wait" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 0f)
                (wait, i) = (w, i + 1);
            else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                matches = n;
            else
                folder = args[i];
        }
        var players = player == "all"
            ? new[] { Built(), Person(PlayerModel.Person, 0f), Person(PlayerModel.Novice, 0f), Person(PlayerModel.Person, 20f) }
            : player == "demo" ? new[] { Built() }
            : PlayerModel.Named(player) is { } model ? new[] { Person(model, wait) }
            : null;
        if (players == null)
        {
            Console.Error.WriteLine($"--player takes demo, person, novice, lagging-script, instant-script or all, not '{player}'.");
            return 2;
        }
        var tables = players.Select(p => (p, Run(matches, folder, p))).ToArray();
        if (tables.Length > 1)
            PrintSideBySide(tables, Console.Out);
        return 0;
    }

    private static Player Built() => new("built-in player", null);

    private static Player Person(PlayerModel model, float wait) =>
        wait > 0f ? new($"{model.Name}, first launch after {wait:0} s", model.WaitingFirst(wait)) : new(model.Name, model);

    /// <summary>Plays <paramref name="matches"/> matches from seed 1 on and prints the table.</summary>
    public static Match[] Run(int matches, string? wavesFolder = null, Player? player = null)
    {
        var results = new Match[matches];
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(6, Environment.ProcessorCount) },
            i => results[i] = Play(i + 1, wavesFolder, player?.Model));
        Console.Out.WriteLine($"**{player?.Name ?? "built-in player"}**");
        Console.Out.WriteLine();
        Print(results, Console.Out);
        Console.Out.WriteLine();
        return results;
    }

    /// <summary>One line a player: its median match, the 10th percentile, and how many reached the last wave.</summary>
    public static void PrintSideBySide(IReadOnlyList<(Player Player, Match[] Matches)> tables, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("| player | median match | 10th percentile | shortest | longest | median score | last wave reached | ended by the last ball |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (player, matches) in tables)
        {
            var waves = matches[0].Waves;
            output.WriteLine(string.Format(c, "| {0} | {1} | {2} | {3} | {4} | {5:N0} | {6} of {7} | {8} |", player.Name,
                Clock(Median(matches.Select(m => m.Seconds))), Clock(Percentile(matches.Select(m => m.Seconds), 0.1f)),
                Clock(matches.Min(m => m.Seconds)), Clock(matches.Max(m => m.Seconds)), Median(matches.Select(m => (float)m.Score)),
                matches.Count(m => m.LastWave == waves), matches.Length, matches.Count(m => m.Ending == "last ball")));
        }
    }

    /// <summary>One match, from the start guide to its first end: the built-in player, or a person of this model.</summary>
    public static Match Play(int seed, string? wavesFolder = null, PlayerModel? person = null)
    {
        using var host = new HeadlessHost(540, 960, seed);
        host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        // No video fills: the perks tab is passed by, and nothing comes between the match and its end.
        host.Runtime.RewardedVideos.SetAvailability(0f);
        host.LoadScene(GameplayScene.Register(host, wavesFolder));
        var pilot = host.Runtime.CreateObject("Demo Pilot").AddComponent<DemoPilot>();
        pilot.extraBalls = 0;
        pilot.person = person;
        pilot.personSeed = seed;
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
        output.WriteLine(string.Format(c, "| 10th percentile | {0} | {1:N0} | | |",
            Clock(Percentile(matches.Select(m => m.Seconds), 0.1f)), Percentile(matches.Select(m => (float)m.Score), 0.1f)));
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

    // The value a share p of the values lie below, between the two nearest ranks.
    private static float Percentile(IEnumerable<float> values, float p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = p * (sorted.Length - 1);
        var low = (int)MathF.Floor(rank);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }

    private static string Clock(float seconds)
    {
        var whole = (int)MathF.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
