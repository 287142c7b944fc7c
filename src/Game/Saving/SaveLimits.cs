using System.Numerics;

namespace Ostravel.Saving;

/// <summary>
/// The ranges a saved value must lie in to be restored. They are far wider than any match reaches, and narrow
/// enough that nothing restored can make a counter negative or overflow it, put a body where the physics
/// loses it, or stop a clock. A value outside them comes from a damaged file, never from the game.
/// </summary>
public static class SaveLimits
{
    /// <summary>
    /// Most items in one saved array: balls, blocks, pickups or launch directions. A match of three thousand balls is
    /// about as many as the game plays at a frame rate anyone can play at (the demo's <c>--balls</c> stops there);
    /// more than that leaves room for every pickup, and a save of more would restore a match nobody can play.
    /// </summary>
    public const int MostItems = 4_000;

    /// <summary>Most balls the demo player keeps in play besides the player's.</summary>
    public const int MostDemoBalls = 3_000;

    /// <summary>Largest count a match keeps: reserve balls, damage, health; a match of weeks stays far below it.</summary>
    public const int MostCount = 1_000_000;

    /// <summary>Farthest a saved body may be from the middle of the field on either axis, in world units.</summary>
    public const float FarthestPlace = 1000f;

    /// <summary>Fastest a saved ball may move on either axis, in world units a second.</summary>
    public const float FastestSpeed = 1000f;

    public static string? Count(string name, int value, int least = 0, int most = MostCount) =>
        value >= least && value <= most ? null : $"\"{name}\" is {value}, outside {least}..{most}";

    public static string? Place(string name, Vector3 position) =>
        Within(position, FarthestPlace) ? null : $"\"{name}\" is {position}, not a place on the field";

    /// <summary>A place across the field; null (a save that does not keep it) is no problem.</summary>
    public static string? Across(string name, float? x) =>
        x is not { } value || MathF.Abs(value) <= FarthestPlace ? null : $"\"{name}\" is {value}, not a place on the field";

    public static string? Speed(string name, Vector3 velocity) =>
        Within(velocity, FastestSpeed) ? null : $"\"{name}\" is {velocity}, not a speed a ball has";

    /// <summary>A span of game time: 0 or more, finite unless <paramref name="neverIsAllowed"/> lets positive infinity through.</summary>
    public static string? Seconds(string name, float value, bool neverIsAllowed = false) =>
        value >= 0f && (float.IsFinite(value) || neverIsAllowed) ? null : $"\"{name}\" is {value} seconds";

    public static string? Defined<T>(string name, T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? null : $"\"{name}\" is {value}, which the game does not know";

    // NaN fails every comparison, so it is never within.
    private static bool Within(Vector3 value, float reach) =>
        MathF.Abs(value.X) <= reach && MathF.Abs(value.Y) <= reach && MathF.Abs(value.Z) <= reach;
}
