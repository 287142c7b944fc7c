using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Finds functions inside the loaded raylib library that it does not export, by their names in the library file's
/// symbol table (ELF, as on Linux): an exported function's address in memory, less its place in the file, is where
/// the file was loaded, and every other function lies at the same distance from its own place.
/// </summary>
internal static class RaylibSymbols
{
    private const string Anchor = "PollInputEvents";
    private const uint SymbolTable = 2;

    /// <summary>The addresses of the named functions, in order; null when the library or any name cannot be found.</summary>
    public static IntPtr[]? Find(params string[] names)
    {
        try
        {
            var path = LoadedLibraryPath();
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
                return null;
            var values = SymbolValues(File.ReadAllBytes(path), [Anchor, .. names]);
            if (values == null)
                return null;
            var found = new IntPtr[names.Length];
            for (var i = 0; i < names.Length; i++)
                found[i] = (IntPtr)((long)anchor - (long)values[0] + (long)values[i + 1]);
            return found;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static string? LoadedLibraryPath()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal))
                return line[at..];
            if (at >= 0 && line.AsSpan(at).Contains("/libraylib.so.", StringComparison.Ordinal))
                return line[at..];
        }
        return null;
    }

    /// <summary>The values (file addresses) of the named symbols in an ELF64 little-endian file's symbol table.</summary>
    public static ulong[]? SymbolValues(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
            return null;
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice(sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                continue;
            var symbolsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var symbolsSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var strings = elf.Slice(sectionsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize, sectionSize);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
            var values = new ulong[names.Length];
            var left = names.Length;
            for (var offset = 0; offset + entrySize <= symbolsSize && left > 0; offset += entrySize)
            {
                var symbol = elf.Slice(symbolsAt + offset, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                    continue;
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = elf[nameAt..].IndexOf((byte)0);
                var name = elf.Slice(nameAt, end);
                for (var n = 0; n < names.Length; n++)
                {
                    if (values[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        values[n] = value;
                        left--;
                    }
                }
            }
            return left == 0 ? values : null;
        }
        return null;
    }
}
