using System.Buffers.Binary;

namespace Ostravel.MacBundle;

/// <summary>
/// An Apple icon file (.icns) of PNG entries: the "icns" header with the file's length, then one entry per
/// picture, each a four-letter type naming its size, the entry's length and the PNG bytes.
/// </summary>
public static class IcnsFile
{
    // The PNG-holding types by pixel size; Finder picks the one it needs (the @2x types share a size).
    private static readonly (int Size, string Type)[] Types =
    [
        (16, "icp4"), (32, "icp5"), (32, "ic11"), (64, "icp6"), (64, "ic12"), (128, "ic07"),
        (256, "ic08"), (256, "ic13"), (512, "ic09"), (512, "ic14"), (1024, "ic10"),
    ];

    /// <summary>The file's bytes for PNG pictures by size; a size with no icns type is refused.</summary>
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var (size, png) in pictures)
        {
            var types = Types.Where(t => t.Size == size).Select(t => t.Type).ToList();
            if (types.Count == 0)
                throw new ArgumentException($"An icns file has no picture of {size} px.", nameof(pictures));
            entries.AddRange(types.Select(type => (type, png)));
        }
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        WriteHeader(file, 0, "icns", length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            WriteHeader(file, at, type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    private static void WriteHeader(byte[] file, int at, string type, int length)
    {
        for (var i = 0; i < 4; i++)
            file[at + i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), length);
    }
}
