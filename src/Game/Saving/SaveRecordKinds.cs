using Ostravel.Core;
using Ostravel.GameManagement;

namespace Ostravel.Saving;

/// <summary>
/// The closed set of records the save file may hold, and what each saved component hands over. A file
/// naming anything else is damaged; a component capturing anything else is a mistake in the game.
/// </summary>
public static class SaveRecordKinds
{
    /// <summary>What a saved component's entry must hold.</summary>
    public enum Shape
    {
        Int,
        Bool,
        Record,
        Records,
    }

    /// <param name="FindProblem">What makes a value of the right shape one the game could not have written, or null when it is fine.</param>
    public readonly record struct Expected(Shape Shape, SaveRecordKind? Kind = null, Func<object, string?>? FindProblem = null)
    {
        public bool Matches(object value) => Shape switch
        {
            Shape.Int => value is int,
            Shape.Bool => value is bool,
            Shape.Record => Kind!.RecordType == value.GetType(),
            _ => value is Array array && array.GetType().GetElementType() == Kind!.RecordType,
        };

        public override string ToString() => Shape switch
        {
            Shape.Record => $"a {Kind!.Name}",
            Shape.Records => $"an array of {Kind!.Name}",
            Shape.Int => "an integer",
            _ => "a bool",
        };
    }

    private static readonly SaveRecordKind[] kinds =
    [
        SerializableVector3Kind.Kind,
        GameStatus.GameStatusSaveRecord.Kind,
        GameLoopManager.BallSaveRecord.Kind,
        WaveManager.WaveManagerSaveRecord.Kind,
        WaveManager.BlockSaveInfo.Kind,
        WaveManager.PowerUpSaveInfo.Kind,
    ];

    private static readonly Dictionary<string, Expected> components = new(StringComparer.Ordinal)
    {
        ["Ostravel.Core.GameStatus"] = new(Shape.Record, GameStatus.GameStatusSaveRecord.Kind,
            static state => ((GameStatus.GameStatusSaveRecord)state).FindProblem()),
        ["Ostravel.GameManagement.GameLoopManager"] = new(Shape.Records, GameLoopManager.BallSaveRecord.Kind,
            static state => FirstProblem((GameLoopManager.BallSaveRecord[])state, static ball => ball.FindProblem())),
        ["Ostravel.GameManagement.WaveManager"] = new(Shape.Record, WaveManager.WaveManagerSaveRecord.Kind,
            static state => ((WaveManager.WaveManagerSaveRecord)state).FindProblem()),
        // A score only ever grows from 0.
        ["Ostravel.Scoring.ScoreSystem"] = new(Shape.Int, FindProblem: static state => SaveLimits.Count("score", (int)state, most: int.MaxValue)),
        ["Ostravel.GameManagement.PerksManager"] = new(Shape.Bool),
    };

    private static readonly Dictionary<string, SaveRecordKind> byName = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    private static readonly Dictionary<Type, SaveRecordKind> byType = kinds.ToDictionary(k => k.RecordType);

    public static IReadOnlyList<SaveRecordKind> All => kinds;

    public static SaveRecordKind? ForName(string name) => byName.GetValueOrDefault(name);

    public static SaveRecordKind ForType(Type type) =>
        byType.GetValueOrDefault(type) ?? throw new InvalidOperationException($"{type.FullName} is not a kind of record the save file holds.");

    /// <summary>The first problem of the records of an array, named by its place in the array.</summary>
    public static string? FirstProblem<T>(T[] records, Func<T, string?> findProblem)
    {
        for (var i = 0; i < records.Length; i++)
        {
            if (findProblem(records[i]) is { } problem)
                return $"[{i}]: {problem}";
        }
        return null;
    }

    /// <summary>What the entry of a saved component type must hold, if the game knows that component.</summary>
    public static bool TryGetExpected(string componentTypeName, out Expected expected) =>
        components.TryGetValue(componentTypeName, out expected);
}
