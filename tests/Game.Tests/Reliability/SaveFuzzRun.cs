using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// Runs numbered damage cases side by side, each shard in a data directory of its own, and gathers what went
/// wrong with the case number, so that one failing case can be run alone with <c>OSTRAVEL_FUZZ_CASE=N</c>.
/// </summary>
public sealed class SaveFuzzRun
{
    public const string CaseVariable = "OSTRAVEL_FUZZ_CASE";

    private const int MostFaultsReported = 12;

    private readonly ConcurrentQueue<string> faults = new();
    private readonly ConcurrentDictionary<string, int> tallies = new(StringComparer.Ordinal);
    private int faulty;

    public int Cases { get; private set; }

    /// <summary>How many shards ran side by side.</summary>
    public int Shards { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public double CasesPerSecond => Cases / Math.Max(Elapsed.TotalSeconds, 1e-9);

    public int Faulty => faulty;

    public IReadOnlyDictionary<string, int> Tallies => tallies;

    /// <summary>
    /// Runs cases 0 to <paramref name="count"/> − 1 (or the one case named by <see cref="CaseVariable"/>):
    /// <paramref name="run"/> gets the case number and a data directory and returns the name of its outcome,
    /// or throws when the case went wrong; <paramref name="describe"/> says what the case did, for the report.
    /// </summary>
    public void Run(int count, Func<int, string, string> run, Func<int, string> describe)
    {
        var only = Environment.GetEnvironmentVariable(CaseVariable);
        var numbers = only != null && int.TryParse(only, NumberStyles.Integer, CultureInfo.InvariantCulture, out var single)
            ? [single]
            : Enumerable.Range(0, count).ToArray();
        var shards = Math.Min(SaveFuzzScale.Parallelism, numbers.Length);
        var clock = Stopwatch.StartNew();
        Parallel.For(0, shards, new ParallelOptions { MaxDegreeOfParallelism = shards }, shard =>
        {
            using var data = new Engine.TemporaryDirectory();
            for (var i = shard; i < numbers.Length && Volatile.Read(ref faulty) < MostFaultsReported; i += shards)
            {
                var number = numbers[i];
                try
                {
                    tallies.AddOrUpdate(run(number, data.Path), 1, (_, n) => n + 1);
                }
                catch (Exception error)
                {
                    Interlocked.Increment(ref faulty);
                    var message = error.Message.Length > 600 ? error.Message[..600] + "..." : error.Message;
                    faults.Enqueue($"case {number} ({describe(number)}):\n    {error.GetType().Name}: {message}\n    {FirstFrame(error)}");
                }
            }
        });
        Elapsed = clock.Elapsed;
        Cases = numbers.Length;
        Shards = shards;
    }

    public string Summary() =>
        $"{Cases} cases in {Elapsed.TotalSeconds:F1} s ({CasesPerSecond:F0} a second, {Shards} side by side): " +
        string.Join(", ", tallies.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Value} {t.Key}"));

    /// <summary>Fails with every fault gathered, each with its case number.</summary>
    public void AssertNoFault()
    {
        if (faulty == 0)
            return;
        Assert.Fail($"{faulty} of {Cases} cases went wrong (set {CaseVariable}=N to run one alone):\n" + string.Join("\n", faults));
    }

    private static string FirstFrame(Exception error)
    {
        // A failed check says what is wrong in its message; only an exception of the game's own needs its trace.
        if (error is Xunit.Sdk.XunitException)
            return "";
        var inner = error;
        while (inner.InnerException != null)
            inner = inner.InnerException;
        var trace = inner.StackTrace ?? "";
        var lines = trace.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.Contains("Xunit", StringComparison.Ordinal)).Take(4);
        return (inner == error ? "" : $"{inner.GetType().Name}: {inner.Message} ") + string.Join(" | ", lines);
    }
}
