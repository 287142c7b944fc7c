using System.Buffers.Binary;

namespace Ostravel.MacBundle;

/// <summary>
/// The oldest macOS a set of Mach-O files runs on: the highest minimum any of them was built for (the load
/// commands LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX), read from single- and multi-architecture files.
/// </summary>
public static class MachOMinimum
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOs = 0x24;

    /// <summary>The highest minimum among the folder's Mach-O files, as "major.minor"; null when none says.</summary>
    public static Version? Of(string folder)
    {
        Version? highest = null;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            foreach (var found in Read(File.ReadAllBytes(path)))
            {
                if (highest == null || found > highest)
                    highest = found;
            }
        }
        return highest;
    }

    private static IEnumerable<Version> Read(byte[] file)
    {
        if (file.Length < 32)
            yield break;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (var i = 0; i < count && 8 + i * 20 + 20 <= file.Length; i++)
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 8));
                var size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 12));
                if (offset >= 0 && size >= 0 && offset + (long)size <= file.Length)
                {
                    foreach (var found in ReadThin(file.AsSpan(offset, size).ToArray()))
                        yield return found;
                }
            }
            yield break;
        }
        foreach (var found in ReadThin(file))
            yield return found;
    }

    private static List<Version> ReadThin(byte[] file)
    {
        var found = new List<Version>();
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
            return found;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            // LC_BUILD_VERSION: platform, then the minimum; LC_VERSION_MIN_MACOSX: the minimum first.
            if (command == BuildVersion)
                found.Add(Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12))));
            else if (command == VersionMinMacOs)
                found.Add(Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8))));
            if (size < 8)
                break;
            at += size;
        }
        return found;
    }

    // Packed as xxxx.yy.zz in nibbles: 12.0.0 is 0x000C0000.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
