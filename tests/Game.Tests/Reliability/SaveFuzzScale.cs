using System.Globalization;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// How many cases the damage and crash runs try. The everyday run is sized to keep the suite quick;
/// <c>OSTRAVEL_LONG_TESTS=1</c> runs ten times as many, and <c>OSTRAVEL_FUZZ_SCALE=F</c> multiplies by any factor F.
/// The seed of every case is printed with its failure, so a failure found by a long run replays alone.
/// </summary>
public static class SaveFuzzScale
{
    public const string LongVariable = "OSTRAVEL_LONG_TESTS";
    public const string ScaleVariable = "OSTRAVEL_FUZZ_SCALE";

    public static double Factor { get; } = Read();

    /// <summary>The everyday count scaled, never below <paramref name="least"/>.</summary>
    public static int Cases(int everyday, int least = 1) => Math.Max(least, (int)Math.Round(everyday * Factor));

    /// <summary>Shards that run side by side: half the cores, two at least and six at most.</summary>
    public static int Parallelism => Math.Clamp(Environment.ProcessorCount / 2, 2, 6);

    private static double Read()
    {
        var scale = Environment.GetEnvironmentVariable(ScaleVariable);
        if (!string.IsNullOrWhiteSpace(scale) && double.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out var factor) && factor > 0)
            return factor;
        return Environment.GetEnvironmentVariable(LongVariable) is "1" or "true" ? 10 : 1;
    }
}
