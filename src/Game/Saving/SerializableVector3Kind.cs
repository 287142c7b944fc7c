namespace Ostravel.Saving;

/// <summary>How a <see cref="SerializableVector3"/> stands in the save file on its own.</summary>
internal static class SerializableVector3Kind
{
    public static readonly SaveRecordKind<SerializableVector3> Kind = new(
        nameof(SerializableVector3),
        static (fields, v) =>
        {
            fields.Float("x", v.x);
            fields.Float("y", v.y);
            fields.Float("z", v.z);
        },
        static fields => new SerializableVector3(fields.Float("x"), fields.Float("y"), fields.Float("z")));
}
