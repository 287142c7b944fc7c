/*
 * Decodes a byte span front to back through one cursor, so values must be read in the order they
 * were written. The number readers all go through ReadByte, which checks the end for them;
 * ReadBytes makes its own check.
 */
namespace Ostravel.Engine;

/// <summary>
/// Reads back what a <see cref="ReplayBuffer"/> wrote. Running past the end or meeting a number that does not fit
/// is a <see cref="ReplayFileException"/>, never an index error.
/// </summary>
internal ref struct ReplayReader
{
    private readonly ReadOnlySpan<byte> bytes;

    public ReplayReader(ReadOnlySpan<byte> bytes)
    {
        this.bytes = bytes;
        Position = 0;
    }

    /// <summary>
    /// Being a struct, a reader passed by value advances only the copy's position.
    /// </summary>
    public int Position { get; private set; }

    public bool AtEnd => Position >= bytes.Length;

    public byte ReadByte()
    {
        if (Position >= bytes.Length)
            throw new ReplayFileException("it ends in the middle of a frame");
        return bytes[Position++];
    }

    public uint ReadVarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte has room only for bits 28 to 31, so anything above 0x0F would
            // overflow 32 bits or continue further.
            if (shift == 28 && b > 0x0F)
                throw new ReplayFileException("a number is too long");
            // Low seven bits come first: AC 02 gives 44 + (2 << 7) = 300.
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw new ReplayFileException("a number is too long");
    }

    public int ReadVarInt()
    {
        var folded = ReadVarUInt();
        // The lowest bit holds the sign: 0, 1, 2, 3 become 0, -1, 1, -2.
        return (int)(folded >> 1) ^ -(int)(folded & 1);
    }

    /// <summary>A count from 0 to <paramref name="most"/>.</summary>
    public int ReadCount(int most, string what)
    {
        var count = ReadVarUInt();
        // Compared unsigned before the cast, so a huge count cannot turn negative and pass.
        if (count > (uint)most)
            throw new ReplayFileException($"{what} is {count}, more than {most}");
        return (int)count;
    }

    public float ReadSingle()
    {
        uint bits = ReadByte();
        bits |= (uint)ReadByte() << 8;
        bits |= (uint)ReadByte() << 16;
        bits |= (uint)ReadByte() << 24;
        return BitConverter.UInt32BitsToSingle(bits);
    }

    public double ReadDouble()
    {
        ulong bits = 0;
        for (var i = 0; i < 8; i++)
            bits |= (ulong)ReadByte() << (8 * i);
        return BitConverter.UInt64BitsToDouble(bits);
    }

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        // Subtracting avoids the overflow that Position + count could hit.
        if (count > bytes.Length - Position)
            throw new ReplayFileException("it ends in the middle of its header");
        var span = bytes.Slice(Position, count);
        Position += count;
        return span;
    }
}
