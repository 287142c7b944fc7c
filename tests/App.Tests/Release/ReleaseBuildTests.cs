/*
 * Checks finished release builds by reading their files and, for Linux, also by running the
 * program. The ReleaseBuilds object handed to the constructor locates each system's build, and the
 * tests share no other state, so they can run in any order. Executable headers are read at fixed
 * offsets as little-endian numbers, while the icon and the PNGs in it are big-endian. The macOS
 * test gets its values from InfoPlistKeys and IcnsPictures, which assert the structure while they
 * parse, so a malformed file fails there before its values are compared.
 */
using System.Buffers.Binary;
using System.Runtime.Versioning;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Ostravel.App.Tests;

/// <summary>
/// What the release script makes, read as each system's loader and a player would meet it: the Windows
/// program's PE header, the macOS bundle's Info.plist, icon and executable, the Linux executable, and in every
/// build raylib's library, the waves and no symbols.
/// </summary>
[Trait("Category", "Release")]
[Collection(ReleaseBuildsCollection.Name)]
[UnsupportedOSPlatform("windows")]
public sealed class ReleaseBuildTests(ReleaseBuilds builds)
{
    private const string Bundle = "Ostravel Bricks.app";

    [Theory]
    [InlineData("win-x64", "raylib.dll", "")]
    [InlineData("osx-x64", "libraylib.dylib", Bundle + "/Contents/MacOS")]
    [InlineData("osx-arm64", "libraylib.dylib", Bundle + "/Contents/MacOS")]
    public void TheProgramSitsBesideRaylibAndTheWavesWithNoSymbols(string system, string raylib, string programFolder)
    {
        var folder = builds.Path(system, programFolder);
        Assert.True(File.Exists(Path.Combine(folder, raylib)), $"no {raylib} in {folder}");
        // GetFiles throws when the folder is missing, so an absent Waves folder fails the test
        // just as an empty one does.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, "Waves"), "*.json"));
        Assert.True(File.Exists(Path.Combine(folder, "Fonts", "Vazirmatn-Regular.ttf")) && File.Exists(Path.Combine(folder, "Fonts", "Vazirmatn-Bold.ttf")),
            $"{system} carries no font of its own");
        // The search starts at the build's root, not the program's folder, so symbols anywhere in
        // a macOS bundle count too.
        Assert.Empty(Directory.GetFiles(builds.Path(system), "*.pdb", SearchOption.AllDirectories));
    }

    [Fact]
    public void TheWindowsProgramIsAWindowedX64Program()
    {
        var exe = File.ReadAllBytes(builds.Path("win-x64", "ostravel-bricks.exe"));
        // The DOS header keeps the offset of the PE signature at 0x3C, so every later read is
        // relative to that value.
        var pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(exe, pe, 4));
        // The machine field comes right after the 4-byte signature; 0x8664 means x64.
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));
        // The optional header follows the 4-byte signature and the 20-byte COFF header, hence 24.
        var optional = pe + 24;
        // 0x20B marks the 64-bit form of the optional header (PE32+).
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional)));
        // 2 is the Windows GUI subsystem (no console opened for it), 3 the console one.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional + 68)));
        // One mapping for code memory, which Wine can free (the doubly mapped kind ends the game under Wine).
        Assert.Contains("\"System.Runtime.EnableWriteXorExecute\": false", File.ReadAllText(builds.Path("win-x64", "ostravel-bricks.runtimeconfig.json")));
    }

    /// <summary>
    /// The cpu values are Mach-O's 64-bit flag 0x01000000 plus the processor family: 7 for x86, 12
    /// for ARM.
    /// </summary>
    [Theory]
    [InlineData("osx-x64", 0x01000007)]
    [InlineData("osx-arm64", 0x0100000C)]
    public void TheMacBundleNamesItsProgramAndIcon(string system, int cpu)
    {
        var keys = InfoPlistKeys(builds.Path(system, Bundle, "Contents", "Info.plist"));
        Assert.Equal("Ostravel Bricks", keys["CFBundleName"]);
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", keys["CFBundleIdentifier"]);
        Assert.Equal("APPL", keys["CFBundlePackageType"]);
        Assert.Matches(@"^\d+\.\d+\.\d+$", keys["CFBundleVersion"]);
        Assert.Equal(keys["CFBundleVersion"], keys["CFBundleShortVersionString"]);
        // Version.TryParse needs at least two parts: "11.0" passes, a bare "11" fails.
        Assert.True(Version.TryParse(keys["LSMinimumSystemVersion"], out var minimum) && minimum.Major >= 11, keys["LSMinimumSystemVersion"]);

        var program = File.ReadAllBytes(builds.Path(system, Bundle, "Contents", "MacOS", keys["CFBundleExecutable"]));
        // This magic belongs to a 64-bit Mach-O file for one processor; a universal binary starts
        // with another number and would fail here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(program));
        Assert.Equal(cpu, BinaryPrimitives.ReadInt32LittleEndian(program.AsSpan(4)));
        Assert.True(File.GetUnixFileMode(builds.Path(system, Bundle, "Contents", "MacOS", keys["CFBundleExecutable"])).HasFlag(UnixFileMode.UserExecute));

        var icon = keys["CFBundleIconFile"];
        Assert.EndsWith(".icns", icon);
        var pictures = IcnsPictures(File.ReadAllBytes(builds.Path(system, Bundle, "Contents", "Resources", icon)));
        Assert.Contains(pictures, p => p.Size >= 256);
    }

    [Fact]
    public void TheLinuxBuildIsOneExecutableBesideItsWavesAndFonts()
    {
        var folder = builds.Path("linux-x64");
        // Ordinal order puts capitals before lower case, which fixes the expected sequence; any
        // extra file or folder beside these three fails the test.
        Assert.Equal(["Fonts", "Waves", "ostravel-bricks"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var program = File.ReadAllBytes(Path.Combine(folder, "ostravel-bricks"));
        Assert.Equal("\x7F" + "ELF", Encoding.ASCII.GetString(program, 0, 4));
        Assert.True(File.GetUnixFileMode(Path.Combine(folder, "ostravel-bricks")).HasFlag(UnixFileMode.UserExecute));
        // The native libraries travel inside the single file, named in its bundle's manifest.
        Assert.True(program.AsSpan().IndexOf("libraylib.so"u8) >= 0, "raylib's library is not in the executable");
        var start = ReleaseRun.Of(Path.Combine(folder, "ostravel-bricks"), ["--headless", "--frames", "10", "--data-dir", Directory.CreateDirectory(Path.Combine(builds.Folder, "linux-data")).FullName], TimeSpan.FromMinutes(1));
        Assert.True(start.ExitCode == 0, start.ToString());
        Assert.StartsWith("After 10 frames:", start.LastLine);
    }

    private static Dictionary<string, string> InfoPlistKeys(string path)
    {
        // Property lists usually carry a DOCTYPE, which XmlReader rejects by default; Ignore skips
        // it without processing it.
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        // A dict's children alternate key and value, so the loop steps by two and reads the value
        // at i + 1.
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            keys[dict[i].Value] = dict[i + 1].Value;
        }
        // Checked here so that a missing key is reported by name, not as a failed lookup in the
        // caller.
        foreach (var key in new[] { "CFBundleName", "CFBundleIdentifier", "CFBundleVersion", "CFBundleShortVersionString", "LSMinimumSystemVersion", "CFBundleExecutable", "CFBundleIconFile" })
            Assert.True(keys.ContainsKey(key), $"Info.plist has no {key}");
        return keys;
    }

    // Each entry: a type, its length with its 8-byte head, a PNG of the type's size; they fill the file exactly.
    private static List<(string Type, int Size)> IcnsPictures(byte[] file)
    {
        // Types sharing a size differ in the display scale they serve: ic11 is 16 points at double
        // scale, so 32 pixels like icp5.
        var sizes = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic11"] = 32, ["icp6"] = 64, ["ic12"] = 64, ["ic07"] = 128,
            ["ic08"] = 256, ["ic13"] = 256, ["ic09"] = 512, ["ic14"] = 512, ["ic10"] = 1024,
        };
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        // The length in the header counts the whole file, its own 8 bytes included.
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var pictures = new List<(string, int)>();
        for (var at = 8; at < file.Length;)
        {
            var type = Encoding.ASCII.GetString(file, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // A length above 8 leaves room for data and moves the loop forward; a zero length
            // would otherwise repeat the same entry forever.
            Assert.True(length > 8 && at + length <= file.Length, $"entry {type} at {at} runs past the file");
            Assert.True(sizes.TryGetValue(type, out var size), $"entry {type} is not a PNG picture's type");
            var png = file.AsSpan(at + 8, length - 8);
            Assert.True(png.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), $"entry {type} holds no PNG");
            // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
            // name, so width lies at 16 and height at 20.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[20..]));
            pictures.Add((type, size));
            // The length includes the entry's head: an entry at 8 of length 1008 holds 1000 bytes
            // of PNG, and the next starts at 1016.
            at += length;
        }
        Assert.NotEmpty(pictures);
        return pictures;
    }
}
