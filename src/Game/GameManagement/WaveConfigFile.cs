using System.Globalization;
using System.Text;
using System.Text.Json;
using Ostravel.Engine;
using Ostravel.PowerUps;

namespace Ostravel.GameManagement;

/// <summary>
/// Wave files: one JSON object per wave, its settings by name. A setting left out keeps its default; an
/// unknown name, a value of the wrong kind or settings that cannot work together stop the game at start
/// with one message naming the file, the setting and what was expected. Pickups are listed by their
/// resource path (or their identifier) and found in the resource store.
/// </summary>
public static class WaveConfigFile
{
    /// <summary>The name a new wave file gets, before a number is added to keep it free.</summary>
    public const string NewAssetName = "New Wave Config";

    public const string Extension = ".json";

    /// <summary>
    /// Most blocks or pickups a wave may ask for in one row. A row has five columns, and more than that many
    /// blocks are placed one to a column; the limit keeps a damaged file from asking for a billion pickups at once.
    /// </summary>
    public const int MostInRow = 100;

    /// <summary>Largest wave file read, 1 MiB; the shipped ones are a few hundred bytes.</summary>
    public const int MostFileBytes = 1024 * 1024;

    private static readonly string[] Settings =
    [
        nameof(WaveConfig.minBlocksInRow),
        nameof(WaveConfig.maxBlocksInRow),
        nameof(WaveConfig.powerUpSpawnChance),
        nameof(WaveConfig.minPowerUpsInRow),
        nameof(WaveConfig.maxPowerUpsInRow),
        nameof(WaveConfig.availablePowerUps),
        nameof(WaveConfig.waveDuration),
        nameof(WaveConfig.healthIncreaseSteps),
    ];

    /// <summary>Every wave file of the folder, in the order of their names (numbers counted as numbers: "Wave 2" before "Wave 10").</summary>
    /// <param name="folder">Where the wave files are.</param>
    /// <param name="resources">Where the pickups they name are found.</param>
    /// <param name="columns">The columns of a row: no wave may ask for more blocks in a row.</param>
    /// <exception cref="InvalidDataException">The folder is missing or holds no wave, or a file is malformed.</exception>
    public static WaveConfig[] LoadFolder(string folder, ResourceStore resources, int columns = MostInRow)
    {
        if (!Directory.Exists(folder))
            throw new InvalidDataException($"There is no wave folder at {folder}");
        var files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, NaturalOrder.Instance);
        if (files.Length == 0)
            throw new InvalidDataException($"The wave folder {folder} holds no {Extension} wave files");
        var waves = new WaveConfig[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            waves[i] = Read(files[i], resources);
            if (waves[i].maxBlocksInRow > columns)
            {
                throw new InvalidDataException(
                    $"{Path.GetFileName(files[i])}: \"{nameof(WaveConfig.maxBlocksInRow)}\" asks for {waves[i].maxBlocksInRow} blocks in a row, but a row has {columns} columns");
            }
        }
        return waves;
    }

    /// <summary>Reads one wave file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is malformed; the message names it.</exception>
    public static WaveConfig Read(string path, ResourceStore resources)
    {
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            // A wave is a few lines; a file of any size must not be read whole into memory to find that out, and
            // only a regular file is read at all (a pipe would wait forever, a device never end).
            FileKind.RequireRegular(path);
            var length = new FileInfo(path).Length;
            if (length > MostFileBytes)
                throw new InvalidDataException($"{fileName}: holds {length} bytes, more than the {MostFileBytes} a wave file may have");
            var bytes = AtomicFile.ReadAllBytes(path, MostFileBytes);
            text = Encoding.UTF8.GetString(AtomicFile.StripByteOrderMark(bytes));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{fileName}: cannot be read ({error.Message})", error);
        }
        return Parse(fileName, text, resources);
    }

    /// <summary>Reads a wave from its text; <paramref name="fileName"/> only names it in messages.</summary>
    /// <exception cref="InvalidDataException">The text is malformed; the message names the file and the setting.</exception>
    public static WaveConfig Parse(string fileName, string json, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(resources);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException error)
        {
            // The parser's message may quote lines of the file; the error stays on one line.
            throw new InvalidDataException($"{fileName}: not valid JSON ({Shown(error.Message, most: 300)})", error);
        }
        using (document)
        {
            try
            {
                return ReadWave(fileName, document.RootElement, resources);
            }
            catch (InvalidOperationException)
            {
                // JSON escapes can spell half a surrogate pair, which is no text: reading such a name or string throws.
                throw new InvalidDataException($"{fileName}: holds a name or text that is not valid Unicode");
            }
        }
    }

    /// <summary>
    /// Writes a wave file with every setting at its default into <paramref name="folder"/>, which must be there (a
    /// mistyped name is no folder to make), as "New Wave Config.json", or "New Wave Config 1.json" and so on when
    /// that name is taken by anything at all, a link or a pipe too. Returns its path.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder is not there.</exception>
    public static string WriteNew(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"the folder {folder} does not exist");
        var bytes = DefaultsAsJson();
        for (var number = 0; ; number++)
        {
            var name = number == 0 ? NewAssetName : $"{NewAssetName} {number.ToString(CultureInfo.InvariantCulture)}";
            var path = Path.Combine(folder, name + Extension);
            try
            {
                // CreateNew never replaces a file, even one made a moment ago by someone else.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(bytes);
                return path;
            }
            catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget != null)
            {
            }
        }
    }

    private static byte[] DefaultsAsJson()
    {
        var defaults = new WaveConfig();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(WaveConfig.minBlocksInRow), defaults.minBlocksInRow);
            writer.WriteNumber(nameof(WaveConfig.maxBlocksInRow), defaults.maxBlocksInRow);
            writer.WriteNumber(nameof(WaveConfig.powerUpSpawnChance), defaults.powerUpSpawnChance);
            writer.WriteNumber(nameof(WaveConfig.minPowerUpsInRow), defaults.minPowerUpsInRow);
            writer.WriteNumber(nameof(WaveConfig.maxPowerUpsInRow), defaults.maxPowerUpsInRow);
            writer.WriteStartArray(nameof(WaveConfig.availablePowerUps));
            writer.WriteEndArray();
            writer.WriteNumber(nameof(WaveConfig.waveDuration), defaults.waveDuration);
            writer.WriteNumber(nameof(WaveConfig.healthIncreaseSteps), defaults.healthIncreaseSteps);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static WaveConfig ReadWave(string fileName, JsonElement root, ResourceStore resources)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{fileName}: expected an object of wave settings, found {Describe(root)}");

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (Array.IndexOf(Settings, property.Name) < 0)
                throw new InvalidDataException($"{fileName}: \"{Shown(property.Name)}\" is not a wave setting (the settings are {string.Join(", ", Settings)})");
            if (!seen.Add(property.Name))
                throw new InvalidDataException($"{fileName}: \"{Shown(property.Name)}\" is given twice");
        }

        var wave = new WaveConfig { name = Path.GetFileNameWithoutExtension(fileName) };
        wave.minBlocksInRow = Count(fileName, root, nameof(WaveConfig.minBlocksInRow), wave.minBlocksInRow);
        wave.maxBlocksInRow = Count(fileName, root, nameof(WaveConfig.maxBlocksInRow), wave.maxBlocksInRow);
        wave.powerUpSpawnChance = Integer(fileName, root, nameof(WaveConfig.powerUpSpawnChance), wave.powerUpSpawnChance);
        if (wave.powerUpSpawnChance is < 0 or > 100)
            throw new InvalidDataException($"{fileName}: \"{nameof(WaveConfig.powerUpSpawnChance)}\" must be a percentage from 0 to 100, found {wave.powerUpSpawnChance}");
        wave.minPowerUpsInRow = Count(fileName, root, nameof(WaveConfig.minPowerUpsInRow), wave.minPowerUpsInRow);
        wave.maxPowerUpsInRow = Count(fileName, root, nameof(WaveConfig.maxPowerUpsInRow), wave.maxPowerUpsInRow);
        wave.availablePowerUps = PowerUps(fileName, root, resources);
        wave.waveDuration = Seconds(fileName, root, nameof(WaveConfig.waveDuration), wave.waveDuration);
        wave.healthIncreaseSteps = Integer(fileName, root, nameof(WaveConfig.healthIncreaseSteps), wave.healthIncreaseSteps);

        NotAbove(fileName, nameof(WaveConfig.minBlocksInRow), wave.minBlocksInRow, nameof(WaveConfig.maxBlocksInRow), wave.maxBlocksInRow);
        NotAbove(fileName, nameof(WaveConfig.minPowerUpsInRow), wave.minPowerUpsInRow, nameof(WaveConfig.maxPowerUpsInRow), wave.maxPowerUpsInRow);
        // Even a chance of 0 passes one row in 101, so any row that may hold a pickup needs one to choose from.
        if (wave.maxPowerUpsInRow > 0 && wave.availablePowerUps.Length == 0)
            throw new InvalidDataException($"{fileName}: \"{nameof(WaveConfig.availablePowerUps)}\" must list at least one pickup when \"{nameof(WaveConfig.maxPowerUpsInRow)}\" is {wave.maxPowerUpsInRow}");
        return wave;
    }

    private static int Integer(string fileName, JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw new InvalidDataException($"{fileName}: \"{name}\" must be an integer, found {Describe(value)}");
        return number;
    }

    private static int Count(string fileName, JsonElement root, string name, int fallback)
    {
        var count = Integer(fileName, root, name, fallback);
        if (count < 0)
            throw new InvalidDataException($"{fileName}: \"{name}\" must be 0 or more, found {count}");
        if (count > MostInRow)
            throw new InvalidDataException($"{fileName}: \"{name}\" must be at most {MostInRow}, found {count}");
        return count;
    }

    private static float Seconds(string fileName, JsonElement root, string name, float fallback)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var seconds) || !float.IsFinite(seconds))
            throw new InvalidDataException($"{fileName}: \"{name}\" must be a number of seconds, found {Describe(value)}");
        if (seconds < 0f)
            throw new InvalidDataException($"{fileName}: \"{name}\" must be 0 or more seconds, found {value.GetRawText()}");
        return seconds;
    }

    private static Template[] PowerUps(string fileName, JsonElement root, ResourceStore resources)
    {
        const string name = nameof(WaveConfig.availablePowerUps);
        if (!root.TryGetProperty(name, out var value))
            return [];
        if (value.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{fileName}: \"{name}\" must be a list of pickups, found {Describe(value)}");
        var templates = new Template[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{fileName}: \"{name}\"[{i}] must be a pickup's resource path, found {Describe(item)}");
            var listed = item.GetString()!;
            templates[i] = FindPowerUp(resources, listed)
                ?? throw new InvalidDataException($"{fileName}: \"{name}\"[{i}] names \"{Shown(listed)}\", which is no pickup in the resources");
            i++;
        }
        return templates;
    }

    private static Template? FindPowerUp(ResourceStore resources, string listed)
    {
        Template? byPath = null;
        try
        {
            byPath = resources.Load(listed);
        }
        catch (ArgumentException)
        {
            // Not a well-formed path; it may still be a pickup's identifier.
        }
        if (byPath != null)
            return byPath.Prototype.GetComponent<PowerUp>() != null ? byPath : null;
        return PowerUp.GetPowerUpFromID(resources, listed);
    }

    private static void NotAbove(string fileName, string lowName, int low, string highName, int high)
    {
        if (low > high)
            throw new InvalidDataException($"{fileName}: \"{lowName}\" ({low}) must not be more than \"{highName}\" ({high})");
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "\"" + Shown(value.GetString()!) + "\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Text from the file as a message shows it: on one line (breaks as spaces, other controls as '?') and not too long to read.</summary>
    private static string Shown(string text, int most = 60)
    {
        var shown = text.Length <= most ? text : text[..(most - 3)] + "...";
        if (shown.AsSpan().IndexOfAnyInRange('\u0000', '\u001f') < 0 && !shown.Contains('\u007f') && !shown.Contains('\u2028') && !shown.Contains('\u2029'))
            return shown;
        var chars = shown.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is '\n' or '\r' or '\u2028' or '\u2029')
                chars[i] = ' ';
            else if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return new string(chars);
    }

    /// <summary>File names compared with their runs of digits as numbers.</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            var x = Path.GetFileName(a ?? "");
            var y = Path.GetFileName(b ?? "");
            int i = 0, j = 0;
            while (i < x.Length && j < y.Length)
            {
                if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
                {
                    var startI = i;
                    var startJ = j;
                    while (i < x.Length && char.IsAsciiDigit(x[i]))
                        i++;
                    while (j < y.Length && char.IsAsciiDigit(y[j]))
                        j++;
                    var byNumber = CompareDigits(x.AsSpan(startI, i - startI), y.AsSpan(startJ, j - startJ));
                    if (byNumber != 0)
                        return byNumber;
                    continue;
                }
                var byChar = x[i].CompareTo(y[j]);
                if (byChar != 0)
                    return byChar;
                i++;
                j++;
            }
            var byLength = (x.Length - i).CompareTo(y.Length - j);
            return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
        }

        private static int CompareDigits(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
        {
            a = a.TrimStart('0');
            b = b.TrimStart('0');
            if (a.Length != b.Length)
                return a.Length.CompareTo(b.Length);
            return a.SequenceCompareTo(b);
        }
    }
}
