/*
 * Takes a packed replay apart into public fields a test can edit, and packs them again. `Of` steps
 * over the leading magic, two numbers and checksum, unpacks the Brotli body and reads it front to
 * back with one moving index. `PlainBody` writes the same fields in the same order, so a change to
 * the layout must be made in both. `ToBytes` wraps that body, or the override in `Body`, and
 * computes the checksum afresh, so an edited file still carries a matching one.
 */
using System.IO.Compression;
using System.Text;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// A replay file taken apart as it lies on disk, to be changed and put together again the way a hostile or careless
/// hand would: the header's texts and files, the frame count and the frame stream, the body's claimed length. Only
/// for a replay from a run's start (no start state).
/// </summary>
public sealed class ReplayFileParts
{
    public string Version = "";
    public int Seed;
    public List<(string Name, string Value)> Settings = [];
    public List<(string Name, byte[] Content)> Files = [];
    public uint FrameCount;
    public byte[] Frames = [];

    /// <summary>The length the file says its body unpacks to; null says the truth.</summary>
    public uint? ClaimedLength;

    /// <summary>The body as it is packed in the file; null packs the header and frames above.</summary>
    public byte[]? Body;

    public static ReplayFileParts Of(byte[] file)
    {
        var at = Replay.Magic.Length;
        ReadVarUInt(file, ref at);
        ReadVarUInt(file, ref at);
        // The checksum is stepped over, not compared; `ToBytes` makes a new one.
        at += sizeof(ulong);
        using var unpack = new BrotliStream(new MemoryStream(file, at, file.Length - at), CompressionMode.Decompress);
        var plain = new MemoryStream();
        unpack.CopyTo(plain);
        var body = plain.ToArray();
        var p = 0;
        var parts = new ReplayFileParts { Version = ReadText(body, ref p) };
        var folded = ReadVarUInt(body, ref p);
        // Undoes the zigzag folding that keeps small negative seeds short: 5 gives 2 ^ -1 = -3,
        // and 4 gives 2.
        parts.Seed = (int)(folded >> 1) ^ -(int)(folded & 1);
        for (var n = ReadVarUInt(body, ref p); n > 0; n--)
            parts.Settings.Add((ReadText(body, ref p), ReadText(body, ref p)));
        for (var n = ReadVarUInt(body, ref p); n > 0; n--)
        {
            var name = ReadText(body, ref p);
            var length = (int)ReadVarUInt(body, ref p);
            parts.Files.Add((name, body[p..(p + length)]));
            p += length;
        }
        // This byte is zero when no start state follows; anything else would shift all later
        // reads, so it throws.
        if (body[p++] != 0)
            throw new InvalidOperationException("Only a replay from a run's start is taken apart here.");
        parts.FrameCount = ReadVarUInt(body, ref p);
        // The frames carry no byte length and take the whole rest, so `FrameCount` can be changed
        // without touching them.
        parts.Frames = body[p..];
        return parts;
    }

    /// <summary>Sets a setting, replacing one of the same name.</summary>
    public ReplayFileParts With(string name, string value)
    {
        Settings.RemoveAll(s => s.Name == name);
        Settings.Add((name, value));
        // Ordinal order makes the written order independent of culture and of the order of the
        // calls.
        Settings.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return this;
    }

    public byte[] PlainBody()
    {
        var body = new MemoryStream();
        WriteText(body, Version);
        // Zigzag, the inverse of the step in `Of`: -3 gives -6 ^ -1 = 5.
        WriteVarUInt(body, (uint)((Seed << 1) ^ (Seed >> 31)));
        WriteVarUInt(body, (uint)Settings.Count);
        foreach (var (name, value) in Settings)
        {
            WriteText(body, name);
            WriteText(body, value);
        }
        WriteVarUInt(body, (uint)Files.Count);
        foreach (var (name, content) in Files)
        {
            WriteText(body, name);
            WriteVarUInt(body, (uint)content.Length);
            body.Write(content);
        }
        body.WriteByte(0);
        WriteVarUInt(body, FrameCount);
        body.Write(Frames);
        return body.ToArray();
    }

    public byte[] ToBytes()
    {
        // A set `Body` wins, and edits to the header fields and frames then have no effect.
        var plain = Body ?? PlainBody();
        var packed = new MemoryStream();
        // Disposing the packer writes its last block, so it must end before `ToArray`; `leaveOpen`
        // keeps the memory stream usable.
        using (var pack = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            pack.Write(plain);
        var compressed = packed.ToArray();
        var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes(Replay.Magic));
        WriteVarUInt(file, Replay.FormatVersion);
        WriteVarUInt(file, ClaimedLength ?? (uint)plain.Length);
        // Covers only the compressed bytes, so a false `ClaimedLength` leaves the checksum
        // matching.
        file.Write(BitConverter.GetBytes(Checksum(compressed)));
        file.Write(compressed);
        return file.ToArray();
    }

    public void Save(string path) => File.WriteAllBytes(path, ToBytes());

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the high bit set on all but the last: 300
    /// becomes 0xAC 0x02, and zero is a single 0x00.
    /// </summary>
    public static void WriteVarUInt(Stream into, uint value)
    {
        while (value >= 0x80)
        {
            into.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        into.WriteByte((byte)value);
    }

    private static void WriteText(Stream into, string text)
    {
        // The length prefix counts UTF-8 bytes, not characters: "é" is written with length 2.
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteVarUInt(into, (uint)bytes.Length);
        into.Write(bytes);
    }

    /// <summary>
    /// Leaves `at` just past the number, where the next field starts: 0xAC 0x02 gives 44 + (2
    /// &lt;&lt; 7) = 300.
    /// </summary>
    private static uint ReadVarUInt(byte[] bytes, ref int at)
    {
        uint value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
    }

    private static string ReadText(byte[] bytes, ref int at)
    {
        var length = (int)ReadVarUInt(bytes, ref at);
        var text = Encoding.UTF8.GetString(bytes, at, length);
        at += length;
        return text;
    }

    /// <summary>
    /// 64-bit FNV-1a: the XOR comes before the multiplication, which relies on wrapping at 64 bits.
    /// </summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
