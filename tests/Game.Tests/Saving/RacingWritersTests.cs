using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Reliability;

namespace Ostravel.Game.Tests.Saving;

/// <summary>
/// Two processes writing the same save and preferences as fast as they can (what the one-game lock of the app
/// prevents, and what a careless copy of the game or a tool may still do): neither takes the other's file under
/// way for damage, neither loses a write to the other's temporary file, and the best score kept is the higher.
/// </summary>
public class RacingWritersTests
{
    [Fact]
    public void Two_matches_saving_over_one_another_set_no_good_save_aside_lose_no_write_and_keep_the_higher_best_score()
    {
        using var data = new TemporaryDirectory();
        var lines = new[] { new BlockingCollection<string>(), new BlockingCollection<string>() };
        var errors = new ConcurrentQueue<string>();
        var children = new List<Process>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                var child = CrashKillChild.Start(data.Path, seed: 11 + i, lines[i]);
                child.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data != null)
                        errors.Enqueue(e.Data);
                };
                child.BeginErrorReadLine();
                children.Add(child);
            }
            // Until both have written their best score many times over the other's.
            var clock = Stopwatch.StartNew();
            while (lines.Any(l => l.Count(x => x.StartsWith("prefd ", StringComparison.Ordinal)) < 10))
            {
                Assert.True(children.All(c => !c.HasExited), "A match ended by itself: " + string.Join(" | ", errors));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"Step \"both write their best score ten times\" did not happen within {clock.ElapsedMilliseconds} ms.");
                Thread.Sleep(20);
            }
        }
        finally
        {
            foreach (var child in children)
            {
                child.Kill();
                child.WaitForExit();
                child.Dispose();
            }
        }

        Assert.True(errors.IsEmpty, "A writer complained:\n" + string.Join("\n", errors));
        Assert.Empty(Directory.EnumerateFiles(data.Path, "*.corrupt*", SearchOption.AllDirectories));
        Assert.All(lines, said => Assert.DoesNotContain(said, l => l.StartsWith("start ", StringComparison.Ordinal) && l.EndsWith(" 1", StringComparison.Ordinal)));
        var written = lines.Select(said => said.Where(l => l.StartsWith("prefd ", StringComparison.Ordinal)).Max(Score)).Max();
        var begun = lines.Select(said => said.Where(l => l.StartsWith("pref ", StringComparison.Ordinal)).Max(Score)).Max();
        var store = new PreferenceStore(Path.Combine(data.Path, StoragePaths.ConfigFolderName, PreferenceStore.FileName), new Log());
        Assert.InRange(store.GetInt(SavingWrapper.HIGHEST_SCORE_KEY), written, begun);
    }

    private static int Score(string line) => int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
}
