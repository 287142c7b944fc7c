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

    public readonly record struct Expected(Shape Shape, SaveRecordKind? Kind = null)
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
        ["Ostravel.Core.GameStatus"] = new(Shape.Record, GameStatus.GameStatusSaveRecord.Kind),
        ["Ostravel.GameManagement.GameLoopManager"] = new(Shape.Records, GameLoopManager.BallSaveRecord.Kind),
        ["Ostravel.GameManagement.WaveManager"] = new(Shape.Record, WaveManager.WaveManagerSaveRecord.Kind),
        ["Ostravel.Scoring.ScoreSystem"] = new(Shape.Int),
        ["Ostravel.GameManagement.PerksManager"] = new(Shape.Bool),
    };

    private static readonly Dictionary<string, SaveRecordKind> byName = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    private static readonly Dictionary<Type, SaveRecordKind> byType = kinds.ToDictionary(k => k.RecordType);

    public static IReadOnlyList<SaveRecordKind> All => kinds;

    public static SaveRecordKind? ForName(string name) => byName.GetValueOrDefault(name);

    public static SaveRecordKind ForType(Type type) =>
        byType.GetValueOrDefault(type) ?? throw new InvalidOperationException($"{type.FullName} is not a kind of record the save file holds.");

    /// <summary>What the entry of a saved component type must hold, if the game knows that component.</summary>
    public static bool TryGetExpected(string componentTypeName, out Expected expected) =>
        components.TryGetValue(componentTypeName, out expected);
}
