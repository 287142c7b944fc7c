namespace Ostravel.Saving;

/// <summary>One kind of record the save file may hold: its name in the file and how its fields are written and read.</summary>
public abstract class SaveRecordKind
{
    private protected SaveRecordKind(string name) => Name = name;

    /// <summary>The name the file knows the record by.</summary>
    public string Name { get; }

    public abstract Type RecordType { get; }

    internal abstract void WriteValue(SaveFieldWriter fields, object record);

    internal abstract object ReadValue(SaveFieldReader fields);

    internal abstract Array ReadArray(System.Text.Json.JsonElement items, string where);

    internal abstract void WriteArray(System.Text.Json.Utf8JsonWriter writer, Array records);
}

/// <summary>A record kind for one .NET type; the file can only ever make this type through it.</summary>
public sealed class SaveRecordKind<T> : SaveRecordKind where T : class
{
    private readonly Action<SaveFieldWriter, T> write;
    private readonly Func<SaveFieldReader, T> read;

    public SaveRecordKind(string name, Action<SaveFieldWriter, T> write, Func<SaveFieldReader, T> read) : base(name)
    {
        this.write = write;
        this.read = read;
    }

    public override Type RecordType => typeof(T);

    public void WriteFields(SaveFieldWriter fields, T record) => write(fields, record);

    public T ReadFields(SaveFieldReader fields) => read(fields);

    internal override void WriteValue(SaveFieldWriter fields, object record) => write(fields, (T)record);

    internal override object ReadValue(SaveFieldReader fields) => read(fields);

    internal override Array ReadArray(System.Text.Json.JsonElement items, string where)
    {
        var result = new T[SaveFieldReader.Length(items, where)];
        var i = 0;
        foreach (var item in items.EnumerateArray())
        {
            result[i] = read(new SaveFieldReader(item, $"{where}[{i}]"));
            i++;
        }
        return result;
    }

    internal override void WriteArray(System.Text.Json.Utf8JsonWriter writer, Array records)
    {
        foreach (T record in records)
        {
            writer.WriteStartObject();
            write(new SaveFieldWriter(writer), record);
            writer.WriteEndObject();
        }
    }
}
