namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// How long the long-play checks run: short enough for every build by default, their full length with
/// <c>OSTRAVEL_LONG_TESTS=1</c> in the environment.
/// </summary>
public static class LongRuns
{
    public const string Variable = "OSTRAVEL_LONG_TESTS";

    public static bool Full => Environment.GetEnvironmentVariable(Variable) is "1" or "true" or "yes";

    /// <summary>The full count with the variable set, the short one otherwise.</summary>
    public static int Pick(int everyBuild, int full) => Full ? full : everyBuild;
}
