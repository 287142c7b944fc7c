namespace Ostravel.Engine;

/// <summary>
/// A growing run of bytes for a recording: whole chunks of <see cref="ChunkSize"/> bytes, so that writing a frame
/// allocates nothing and a long match adds a chunk now and then instead of copying what it has. Numbers go in as
/// variable-length integers: small ones, the common case, take one byte.
/// </summary>
public sealed class ReplayBuffer
{
    /// <summary>Bytes in one chunk: about a quarter of an hour of busy play.</summary>
    public const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> chunks = new();
    private byte[]? current;
    private int used;

    /// <summary>Bytes written so far.</summary>
    public long Length => (long)Math.Max(0, chunks.Count - 1) * ChunkSize + (current == null ? 0 : used);

    /// <summary>Bytes held in chunks, written or not.</summary>
    public long Capacity => (long)chunks.Count * ChunkSize;

    public void WriteByte(byte value)
    {
        if (current == null || used == ChunkSize)
            AddChunk();
        current![used++] = value;
    }

    /// <summary>An unsigned integer, seven bits a byte, the lowest first.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>A signed integer folded so that small magnitudes of either sign stay short.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    /// <summary>The four bytes of a float exactly, lowest first.</summary>
    public void WriteSingle(float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        WriteByte((byte)bits);
        WriteByte((byte)(bits >> 8));
        WriteByte((byte)(bits >> 16));
        WriteByte((byte)(bits >> 24));
    }

    /// <summary>The eight bytes of a double exactly, lowest first.</summary>
    public void WriteDouble(double value)
    {
        var bits = BitConverter.DoubleToUInt64Bits(value);
        for (var i = 0; i < 8; i++)
            WriteByte((byte)(bits >> (8 * i)));
    }

    /// <summary>A text as its UTF-8 length and bytes.</summary>
    public void WriteText(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        WriteVarUInt((uint)bytes.Length);
        foreach (var b in bytes)
            WriteByte(b);
    }

    /// <summary>All bytes written, in one array.</summary>
    public byte[] ToArray() => ToArray(0);

    /// <summary>The bytes written from <paramref name="from"/> on, in one array.</summary>
    public byte[] ToArray(long from)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(from, Length);
        var all = new byte[Length - from];
        var at = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            long chunkStart = (long)i * ChunkSize;
            var count = i == chunks.Count - 1 ? used : ChunkSize;
            var skip = (int)Math.Clamp(from - chunkStart, 0, count);
            Array.Copy(chunks[i], skip, all, at, count - skip);
            at += count - skip;
        }
        return all;
    }

    private void AddChunk()
    {
        current = new byte[ChunkSize];
        chunks.Add(current);
        used = 0;
    }
}
