using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Ostravel.Engine;

/// <summary>
/// A recorded run, or the part of one from a scene load on: the version that played it, the seed, the settings that
/// changed play, the files it started from, where the engine stood when it started (for one that starts mid-run),
/// and its frames. On disk it is a line naming the format, the format's version, the body's length, and the
/// body compressed with a checksum over it. Reading checks the whole file, every frame included, before anything plays:
/// a file that is damaged, cut short, of another format version or not a replay is a <see cref="ReplayFileException"/>
/// whose message says why in one line. Nothing in the file names a type; settings are texts under known names.
/// </summary>
public sealed class Replay
{
    /// <summary>The first bytes of every replay file.</summary>
    public const string Magic = "ostravel-bricks-replay\n";

    public const int FormatVersion = 2;

    /// <summary>The file name ending replays are saved under.</summary>
    public const string Extension = ".replay";

    // What a recording can reach, and so what a replay file may hold; anything past these is refused before it is
    // unpacked or played. Each bound also bounds the memory a hostile file can cost: the file and its unpacked body
    // together stay under a hundred megabytes.

    /// <summary>
    /// Most bytes of unpacked frames: where the recorder stops (<see cref="ReplayRecorder.MostBytes"/>). A frame of a
    /// finger moving costs about ten bytes, a frame of nothing new none: eleven hours of dragging without a pause.
    /// </summary>
    public const int MostFrameBytes = 24 * 1024 * 1024;

    /// <summary>
    /// Most bytes of the files a replay carries together: a save and the preferences at the most the game reads
    /// of each (<see cref="StateFile.MostFileBytes"/>, <see cref="PreferenceStore.MostFileBytes"/>).
    /// </summary>
    public const int MostCarriedBytes = StateFile.MostFileBytes + PreferenceStore.MostFileBytes;

    /// <summary>Most bytes of the unpacked body: the frames, the carried files and a header of short texts.</summary>
    public const int MostBodyBytes = MostFrameBytes + MostCarriedBytes + 1024 * 1024;

    /// <summary>No replay file larger than this is read: a body that does not pack at all, and a little over.</summary>
    public const int MostFileBytes = MostBodyBytes + 64 * 1024;

    /// <summary>
    /// Most frames: a day of play at 240 frames a second, where the recorder stops. A match of hours at the window's
    /// rate stays far below it; a frame of nothing new costs no bytes, so only this bounds a long idle replay.
    /// </summary>
    public const int MostFrames = 24 * 60 * 60 * 240;

    /// <summary>
    /// Longest frame time a replay file may hold, in seconds. The window never measures a frame longer than a tenth
    /// of a second and a headless run steps a sixtieth; a frame longer than this was never played by the game.
    /// </summary>
    public const float MostFrameTime = 0.5f;

    private readonly byte[] frames;
    private readonly int framesStart;

    private Replay(string version, int seed, IReadOnlyDictionary<string, string> settings, IReadOnlyDictionary<string, byte[]> files,
        ReplayStartState? start, int frameCount, byte[] frames, int framesStart, bool fromFile = false)
    {
        Version = version;
        Seed = seed;
        Settings = settings;
        Files = files;
        Start = start;
        FrameCount = frameCount;
        this.frames = frames;
        this.framesStart = framesStart;
        Check(fromFile);
    }

    /// <summary>The version of the game that recorded it.</summary>
    public string Version { get; }

    public int Seed { get; }

    public IReadOnlyDictionary<string, string> Settings { get; }

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public int FrameCount { get; }

    /// <summary>True for a replay that starts at a scene load past the run's start (a match after a restart).</summary>
    public bool StartsMidRun => Start != null;

    /// <summary>Where the engine stood at the replay's start; null for one from the run's start.</summary>
    internal ReplayStartState? Start { get; }

    /// <summary>The screen size of the first frame.</summary>
    public (int Width, int Height) FirstScreen { get; private set; }

    /// <summary>Real seconds the recorded frames took together.</summary>
    public double Duration { get; private set; }

    internal static Replay FromRecording(string version, int seed, Dictionary<string, string> settings, Dictionary<string, byte[]> files,
        int frameCount, byte[] frames, ReplayStartState? start = null) => new(version, seed, settings, files, start, frameCount, frames, 0);

    /// <summary>A decoder at the first frame.</summary>
    internal ReplayFrameDecoder Decode() => new(frames, framesStart, KeyInput.Count);

    // ---- writing -----------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        var body = new ReplayBuffer();
        WriteText(body, Version);
        body.WriteVarInt(Seed);
        body.WriteVarUInt((uint)Settings.Count);
        foreach (var (name, value) in Settings.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            WriteText(body, name);
            WriteText(body, value);
        }
        body.WriteVarUInt((uint)Files.Count);
        foreach (var (name, content) in Files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            WriteText(body, name);
            body.WriteVarUInt((uint)content.Length);
            foreach (var b in content)
                body.WriteByte(b);
        }
        body.WriteByte(Start == null ? (byte)0 : (byte)1);
        Start?.Write(body);
        body.WriteVarUInt((uint)FrameCount);
        for (var i = framesStart; i < frames.Length; i++)
            body.WriteByte(frames[i]);
        var plain = body.ToArray();

        var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes(Magic));
        var head = new ReplayBuffer();
        head.WriteVarUInt(FormatVersion);
        head.WriteVarUInt((uint)plain.Length);
        file.Write(head.ToArray());
        var packed = new MemoryStream();
        using (var compressor = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            compressor.Write(plain);
        var compressed = packed.ToArray();
        file.Write(BitConverter.GetBytes(Checksum(compressed)));
        file.Write(compressed);
        return file.ToArray();
    }

    /// <summary>The same replay with one setting added or changed: the replays folder marks those it saves with one.</summary>
    internal Replay WithSetting(string name, string value)
    {
        ReplayHeaderRules.CheckSetting(name, value);
        var settings = new Dictionary<string, string>(Settings, StringComparer.Ordinal) { [name] = value };
        return new Replay(Version, Seed, settings, Files, Start, FrameCount, frames, framesStart);
    }

    /// <summary>Writes the file whole or not at all (see <see cref="AtomicFile"/>).</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, ToBytes());

    private static void WriteText(ReplayBuffer into, string text) => into.WriteText(text);

    // ---- reading -----------------------------------------------------------------------------

    /// <summary>Reads and checks a replay file.</summary>
    /// <exception cref="ReplayFileException">The file is missing, unreadable, damaged or not a replay this game reads.</exception>
    public static Replay Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            throw new ReplayFileException("no file is named");
        return FromBytes(ReplayFileRead.ReadAll(path, MostFileBytes));
    }

    // A file's version, seed and settings fit in its first few dozen kilobytes, packed or not.
    private const int HeaderBytes = 64 * 1024;

    /// <summary>
    /// The settings of a replay file, read from its start alone: enough to list it without reading, unpacking or
    /// checking the rest, so a folder of large files lists quickly. Watching it reads and checks it whole.
    /// </summary>
    /// <exception cref="ReplayFileException">The file is missing, unreadable, or its start is not one of this game's replays.</exception>
    public static IReadOnlyDictionary<string, string> ReadSettings(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            throw new ReplayFileException("no file is named");
        var bytes = ReplayFileRead.ReadStart(path, MostFileBytes, HeaderBytes);
        var compressed = Body(bytes, checkWhole: false, out var length);
        var plain = new byte[Math.Min(length, HeaderBytes)];
        using (var decoder = new BrotliDecoder())
        {
            var status = decoder.Decompress(compressed, plain, out _, out var written);
            if (status == System.Buffers.OperationStatus.InvalidData)
                throw new ReplayFileException("it is damaged (its body does not unpack)");
            plain = plain[..written];
        }
        var reader = new ReplayReader(plain);
        ReadText(ref reader, ReplayHeaderRules.MostVersionLength, "its version");
        reader.ReadVarInt();
        return ReadSettings(ref reader);
    }

    /// <inheritdoc cref="Load"/>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        var compressed = Body(bytes, checkWhole: true, out var length);
        return Parse(Decompress(compressed, (int)length));
    }

    // The length the body unpacks to and the packed body, after the magic, the format and (for a whole file) the checksum.
    private static ReadOnlySpan<byte> Body(ReadOnlySpan<byte> bytes, bool checkWhole, out uint length)
    {
        var magic = Encoding.ASCII.GetBytes(Magic);
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
            throw new ReplayFileException("it is not a replay of this game");
        var reader = new ReplayReader(bytes[magic.Length..]);
        uint format;
        length = 0;
        try
        {
            format = reader.ReadVarUInt();
            if (format != FormatVersion)
                throw new ReplayFileException($"it is a replay of format version {format}; this game reads version {FormatVersion}");
            length = reader.ReadVarUInt();
            if (length > MostBodyBytes)
                throw new ReplayFileException($"it claims {length} bytes unpacked, more than the {MostBodyBytes} a recording reaches");
        }
        catch (ReplayFileException) when (reader.AtEnd)
        {
            throw new ReplayFileException("it is cut short");
        }
        var rest = bytes[(magic.Length + reader.Position)..];
        if (rest.Length < sizeof(ulong))
            throw new ReplayFileException("it is cut short");
        var checksum = BitConverter.ToUInt64(rest);
        var compressed = rest[sizeof(ulong)..];
        if (checkWhole && Checksum(compressed) != checksum)
            throw new ReplayFileException("it is damaged or cut short (its checksum does not match)");
        return compressed;
    }

    private static byte[] Decompress(ReadOnlySpan<byte> compressed, int length)
    {
        var plain = new byte[length];
        using var decoder = new BrotliDecoder();
        var status = decoder.Decompress(compressed, plain, out var consumed, out var written);
        if (status == System.Buffers.OperationStatus.NeedMoreData)
            throw new ReplayFileException("it is cut short");
        if (status == System.Buffers.OperationStatus.DestinationTooSmall)
            throw new ReplayFileException("it is damaged (more data than it says)");
        if (status != System.Buffers.OperationStatus.Done)
            throw new ReplayFileException("it is damaged (its body does not unpack)");
        if (written != length)
            throw new ReplayFileException("it is cut short");
        if (consumed != compressed.Length)
            throw new ReplayFileException("it is damaged (more data than it says)");
        return plain;
    }

    private static Replay Parse(byte[] plain)
    {
        var reader = new ReplayReader(plain);
        var version = ReadText(ref reader, ReplayHeaderRules.MostVersionLength, "its version");
        var seed = reader.ReadVarInt();
        var settings = ReadSettings(ref reader);
        var fileCount = reader.ReadCount(ReplayHeaderRules.MostFiles, "its count of files");
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var carried = 0;
        for (var i = 0; i < fileCount; i++)
        {
            var name = ReadName(ref reader, "a file");
            var length = reader.ReadCount(ReplayHeaderRules.MostFileBytes, $"file \"{name}\"'s length");
            carried += length;
            if (carried > MostCarriedBytes)
                throw new ReplayFileException($"the files it carries hold more than the {MostCarriedBytes} bytes a recording keeps");
            if (!files.TryAdd(name, reader.ReadBytes(length).ToArray()))
                throw new ReplayFileException($"file \"{name}\" is there twice");
        }
        var start = reader.ReadByte() switch
        {
            0 => null,
            1 => ReplayStartState.Read(ref reader),
            var other => throw new ReplayFileException($"its start is marked {other}, which no recording writes"),
        };
        var frameCount = reader.ReadCount(MostFrames, "its count of frames");
        if (plain.Length - reader.Position > MostFrameBytes + 1024)
            throw new ReplayFileException($"its frames hold more than the {MostFrameBytes} bytes a recording reaches");
        return new Replay(version, seed, settings, files, start, frameCount, plain, reader.Position, fromFile: true);
    }

    private static Dictionary<string, string> ReadSettings(ref ReplayReader reader)
    {
        var settingCount = reader.ReadCount(ReplayHeaderRules.MostSettings, "its count of settings");
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < settingCount; i++)
        {
            var name = ReadName(ref reader, "a setting");
            var value = ReadText(ref reader, ReplayHeaderRules.MostValueLength, $"setting \"{name}\"");
            if (!settings.TryAdd(name, value))
                throw new ReplayFileException($"setting \"{name}\" is there twice");
        }
        return settings;
    }

    internal static string ReadText(ref ReplayReader reader, int mostCharacters, string what)
    {
        var length = reader.ReadCount(mostCharacters * 4, what + "'s length");
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(reader.ReadBytes(length));
            if (text.Length > mostCharacters || text.Any(char.IsControl))
                throw new ReplayFileException($"{what} is not a short line of text");
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFileException($"{what} is not text");
        }
    }

    private static string ReadName(ref ReplayReader reader, string what)
    {
        var name = ReadText(ref reader, ReplayHeaderRules.MostNameLength, what + "'s name");
        if (!ReplayHeaderRules.IsName(name))
            throw new ReplayFileException($"{what} is named \"{name}\", not a name a recording writes");
        return name;
    }

    /// <summary>
    /// Plays every frame through the decoder: a file that fails here never starts playing. A run of quiet frames is
    /// passed over whole, so that the check costs the bytes of the file, not its count of frames. A file's frame times
    /// must be ones the game runs; a run of the engine's own may have stepped any.
    /// </summary>
    private void Check(bool fromFile)
    {
        var decoder = Decode();
        var duration = 0.0;
        while (decoder.Next())
        {
            if (decoder.Frame == 1)
                FirstScreen = (decoder.ScreenWidth, decoder.ScreenHeight);
            var frameTime = decoder.FrameTime;
            if (fromFile && float.IsFinite(frameTime) && frameTime > MostFrameTime)
                throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture,
                    $"frame {decoder.Frame} takes {frameTime:G4} s, longer than the {MostFrameTime} s the game ever runs a frame"));
            var frames = 1 + (long)decoder.QuietLeft;
            if (decoder.Frame - 1 + frames > FrameCount)
                throw new ReplayFileException($"it holds more frames than the {FrameCount} it says");
            decoder.SkipQuiet();
            if (float.IsFinite(frameTime) && frameTime > 0f)
                duration += frameTime * (double)frames;
        }
        if (decoder.Frame != FrameCount)
            throw new ReplayFileException($"it holds {decoder.Frame} frames but says {FrameCount}");
        Duration = duration;
    }

    // FNV-1a over the body: enough to tell a damaged file from a whole one.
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
