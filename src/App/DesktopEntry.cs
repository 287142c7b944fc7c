using System.Text;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Puts the game in the desktop's menu and takes it out again: a desktop entry
/// (<c>applications/ostravel-bricks.desktop</c>) and the game's icon in the hicolor theme at every size of
/// <see cref="GameIcon.Sizes"/> (<c>icons/hicolor/NxN/apps/ostravel-bricks.png</c>) under the XDG data home
/// (<c>$XDG_DATA_HOME</c>, by default <c>~/.local/share</c>). The entry names the icon by name, for the theme to
/// pick the size, and starts the program that wrote it. Beside them goes the game's AppStream description
/// (<c>metainfo/io.github.ostravel.bricks.metainfo.xml</c>), which software centres list the game by.
/// <para>
/// The entry is its own record of the install: a marker line says the game wrote it, and it keeps the SHA-256 of
/// each icon's bytes, of the description's, and the folders the install made. Uninstalling removes only an entry
/// holding the marker, only icons and a description whose bytes are the ones recorded (or the ones this build
/// writes), and only the recorded folders, when
/// empty. Anything else at those paths is someone else's: an install leaves it and says so, an uninstall leaves it.
/// </para>
/// </summary>
public static class DesktopEntry
{
    public const string Name = "ostravel-bricks";

    /// <summary>The game's name in Persian, as the menu shows it to a Persian desktop.</summary>
    public const string PersianName = "آجرشکن استراول";

    /// <summary>The game's id in software centres, which names its description's file.</summary>
    public const string AppStreamId = "io.github.ostravel.bricks";

    /// <summary>The line that marks an entry as the game's own.</summary>
    public const string MarkerLine = "X-Ostravel-Bricks-Installed-By=ostravel-bricks --install";

    private const string IconHashKey = "X-Ostravel-Bricks-Icon-SHA256";
    private const string MadeFoldersKey = "X-Ostravel-Bricks-Made-Folders";
    private const string MetainfoHashKey = "X-Ostravel-Bricks-Metainfo-SHA256";

    // Far more than the game's own entry, icon and description take: anything bigger is not theirs, and is never read whole.
    private const long MostEntryBytes = 64 * 1024;
    private const long MostIconBytes = 4 * 1024 * 1024;
    private const long MostMetainfoBytes = 256 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // The size the builds before the icon theme's other sizes wrote, and recorded a bare hash of.
    private const int EarlierBuildsIconSize = 256;

    /// <summary>The entry and its 256-pixel icon (the one every build has written), under a data home.</summary>
    public static (string Entry, string Icon) PathsUnder(string dataHome) => (EntryPath(dataHome), IconPath(dataHome, EarlierBuildsIconSize));

    /// <summary>The entry's path under a data home.</summary>
    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", Name + ".desktop");

    /// <summary>The icon's path at one size in the hicolor theme under a data home.</summary>
    public static string IconPath(string dataHome, int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png");

    /// <summary>The description's path under a data home, where AppStream looks for a user's own applications.</summary>
    public static string MetainfoPath(string dataHome) => Path.Combine(dataHome, "metainfo", AppStreamId + ".metainfo.xml");

    /// <summary>The game's AppStream description, as this build carries it.</summary>
    public static byte[] Metainfo()
    {
        using var stream = typeof(DesktopEntry).Assembly.GetManifestResourceStream("metainfo.xml")
            ?? throw new IOException("The game's AppStream description is missing from its build");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// Why <c>--install</c> or <c>--uninstall</c> has nothing to do on <paramref name="system"/>, in one line; null on
    /// Linux (and the other XDG desktops), whose menus are made of desktop entries.
    /// </summary>
    public static string? NotOn(HostSystem system, bool install) => system switch
    {
        HostSystem.Windows => $"{(install ? "--install" : "--uninstall")} is for Linux desktops, whose menus read desktop entries: on Windows start the game from its folder's .exe, nothing is {(install ? "installed" : "removed")}.",
        HostSystem.MacOS => $"{(install ? "--install" : "--uninstall")} is for Linux desktops, whose menus read desktop entries: on macOS {(install ? "drag the game's .app into Applications" : "drag the game's .app to the Bin")}, nothing is {(install ? "installed" : "removed")}.",
        _ => null,
    };

    /// <summary>The XDG data home: an absolute <c>$XDG_DATA_HOME</c>, else <c>$HOME/.local/share</c>.</summary>
    public static string DataHome(Func<string, string?> environment)
    {
        var set = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(set) && Path.IsPathRooted(set))
            return set;
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException("Cannot find the data home for the desktop entry: HOME is not set. Set HOME or XDG_DATA_HOME.");
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>
    /// Writes the entry, the icons and the description, and the folders they need; the entry's path and the icons'
    /// paths, smallest first.
    /// </summary>
    /// <exception cref="ArgumentException">The command or the data home holds a line break or another control character, which no entry can carry.</exception>
    /// <exception cref="IOException">A file could not be written, or one of someone else's stands at a path: it is left as it is.</exception>
    public static (string Entry, IReadOnlyList<string> Icons) Install(string dataHome, IReadOnlyList<string> command)
    {
        var home = Path.GetFullPath(dataHome);
        var entry = EntryPath(home);
        var icons = GameIcon.Sizes.Select(size => (Size: size, Path: IconPath(home, size))).ToList();
        var metainfo = MetainfoPath(home);
        var previous = ReadOwn(entry, IconPath(home, EarlierBuildsIconSize));
        // Folders made by an earlier install stay the install's to take away.
        var made = Missing(Path.GetDirectoryName(entry)!).Concat(icons.SelectMany(i => Missing(Path.GetDirectoryName(i.Path)!)))
            .Concat(Missing(Path.GetDirectoryName(metainfo)!))
            .Concat(previous?.MadeFolders.Where(Directory.Exists) ?? []).Distinct(StringComparer.Ordinal).ToList();
        var pngs = icons.Select(i => GameIcon.Png(i.Size) ?? throw new IOException($"Could not draw the icon {i.Path}")).ToList();
        var description = Metainfo();
        var text = EntryText(command, icons.Select((i, n) => (i.Size, Hash(pngs[n]))).ToList(), Hash(description), made);
        if (previous == null && IsThere(entry))
            throw new IOException($"{entry} is not the game's own desktop entry: it is left as it is (remove it to install)");
        for (var n = 0; n < icons.Count; n++)
        {
            if (IsThere(icons[n].Path) && !IsOwnFile(icons[n].Path, MostIconBytes, RecordedHash(previous, icons[n].Size), pngs[n]))
                throw new IOException($"{icons[n].Path} is not the game's own icon: it is left as it is (remove it to install)");
        }
        if (IsThere(metainfo) && !IsOwnFile(metainfo, MostMetainfoBytes, previous?.MetainfoHash, description))
            throw new IOException($"{metainfo} is not the game's own description: it is left as it is (remove it to install)");
        foreach (var folder in made.OrderBy(f => f.Length))
            StoragePaths.EnsureDirectory(folder);
        for (var n = 0; n < icons.Count; n++)
            AtomicFile.ReplaceRegularFile(icons[n].Path, pngs[n]);
        AtomicFile.ReplaceRegularFile(metainfo, description);
        AtomicFile.ReplaceRegularFile(entry, Utf8.GetBytes(text));
        return (entry, icons.Select(i => i.Path).ToList());
    }

    /// <summary>
    /// Removes the game's own entry and icons, and the folders its install made once they are empty; the paths
    /// removed. <paramref name="leftAlone"/> says, a line each, what stands at the paths and is not the game's.
    /// </summary>
    public static IReadOnlyList<string> Uninstall(string dataHome, out IReadOnlyList<string> leftAlone)
    {
        var home = Path.GetFullPath(dataHome);
        var entry = EntryPath(home);
        var own = ReadOwn(entry, IconPath(home, EarlierBuildsIconSize));
        var removed = new List<string>();
        var left = new List<string>();
        var icons = GameIcon.Sizes.Select(size => IconPath(home, size)).ToList();
        for (var n = 0; n < icons.Count; n++)
        {
            var icon = icons[n];
            if (!IsThere(icon))
                continue;
            if (IsOwnFile(icon, MostIconBytes, RecordedHash(own, GameIcon.Sizes[n]), GameIcon.Png(GameIcon.Sizes[n])))
            {
                File.Delete(icon);
                removed.Add(icon);
            }
            else
            {
                left.Add($"{icon} is not the game's own icon: left as it is");
            }
        }
        var metainfo = MetainfoPath(home);
        if (IsThere(metainfo))
        {
            if (IsOwnFile(metainfo, MostMetainfoBytes, own?.MetainfoHash, Metainfo()))
            {
                File.Delete(metainfo);
                removed.Add(metainfo);
            }
            else
            {
                left.Add($"{metainfo} is not the game's own description: left as it is");
            }
        }
        if (own is { } recorded)
        {
            File.Delete(entry);
            removed.Add(entry);
            // Deepest first, and only those on the way to the files: a folder someone made since stays with them.
            var onTheWay = Ancestors(entry).Concat(icons.SelectMany(Ancestors)).Concat(Ancestors(metainfo)).ToHashSet(StringComparer.Ordinal);
            foreach (var folder in recorded.MadeFolders.Where(onTheWay.Contains).OrderByDescending(f => f.Length))
            {
                if (FileKind.NotRegularItself(folder) == "a directory" && !Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
        }
        else if (IsThere(entry))
        {
            left.Add($"{entry} is not the game's own desktop entry: left as it is");
        }
        leftAlone = left;
        return removed;
    }

    /// <summary>The command that starts this program: the executable itself, or the dotnet host with the program's assembly.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            return [process, Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll")];
        return [process];
    }

    /// <summary>
    /// The entry's text (freedesktop.org desktop entry, version 1.4: the newest the common validators know, and all
    /// the entry needs), in English and Persian. Every value is written with the key-file escapes, the Exec key
    /// quoted first. The icon is named, not a path: the theme gives each place the size it shows.
    /// </summary>
    /// <exception cref="ArgumentException">A value holds a line break or another control character.</exception>
    public static string EntryText(IReadOnlyList<string> command, IReadOnlyList<(int Size, string Hash)> iconHashes, string metainfoHash, IReadOnlyList<string> madeFolders)
    {
        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Version=1.4\n");
        text.Append("Name=Ostravel Bricks\n");
        text.Append("Name[fa]=").Append(PersianName).Append('\n');
        text.Append("GenericName=Brick breaker\n");
        text.Append("GenericName[fa]=آجرشکن\n");
        text.Append("Comment=Break the numbered blocks before they reach the red line\n");
        text.Append("Comment[fa]=بلوک‌های شماره‌دار را پیش از رسیدن به خط قرمز بشکنید\n");
        text.Append("Keywords=bricks;blocks;breakout;ball;arcade;\n");
        text.Append("Keywords[fa]=آجر;بلوک;توپ;آجرشکن;بازی;\n");
        text.Append("TryExec=").Append(Escape(command[0])).Append('\n');
        text.Append("Exec=").Append(Escape(string.Join(' ', command.Select(QuoteArgument)))).Append('\n');
        text.Append("Icon=").Append(Name).Append('\n');
        text.Append("Terminal=false\n");
        text.Append("Categories=Game;ArcadeGame;\n");
        text.Append("StartupWMClass=Ostravel Bricks\n");
        text.Append(MarkerLine).Append('\n');
        text.Append(IconHashKey).Append('=').Append(string.Concat(iconHashes.Select(h => $"{h.Size}:{h.Hash};"))).Append('\n');
        text.Append(MetainfoHashKey).Append('=').Append(metainfoHash).Append('\n');
        text.Append(MadeFoldersKey).Append('=').Append(string.Concat(madeFolders.Select(f => Escape(f).Replace(";", "\\;", StringComparison.Ordinal) + ";"))).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// One argument of the Exec key: quoted when it holds a character the quoting reserves, with <c>"</c>, <c>`</c>,
    /// <c>$</c> and <c>\</c> escaped inside the quotes; a percent sign doubled (a literal one, not a field code).
    /// The key-file escapes come on top, for the whole value (<see cref="EntryText"/>).
    /// </summary>
    public static string QuoteArgument(string argument)
    {
        var escaped = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (escaped.Length > 0 && escaped.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@%".Contains(c)))
            return escaped;
        var quoted = new StringBuilder("\"");
        foreach (var c in escaped)
        {
            if (c is '"' or '`' or '$' or '\\')
                quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    // The key-file escapes of a string value. A line break has no place even escaped: launchers that read the
    // entry line by line, and what they run, split on it. The other control characters have no escape at all.
    private static string Escape(string value)
    {
        var text = new StringBuilder(value.Length + 8);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            text.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\r' => "\\r",
                ' ' when i == 0 => "\\s",
                _ when char.IsControl(c) => throw new ArgumentException(
                    $"The desktop entry cannot name {Shown(value)}: it holds {(c == '\n' ? "a line break" : $"the control character U+{(int)c:X4}")}. Move the game to another folder."),
                _ => c.ToString(),
            });
        }
        return text.ToString();
    }

    private static string Shown(string value) =>
        string.Concat(value.Select(c => char.IsControl(c) ? (c == '\n' ? "\\n" : $"\\x{(int)c:x2}") : c.ToString()));

    /// <summary>What the game's own entry records; null when there is none at the path, or it is someone else's.</summary>
    private static OwnEntry? ReadOwn(string entry, string icon)
    {
        if (FileKind.NotRegularItself(entry) != null)
            return null;
        byte[] bytes;
        try
        {
            if (!AtomicFile.TryReadAllBytes(entry, MostEntryBytes, out bytes))
                return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        var lines = Utf8.GetString(bytes).Split('\n');
        if (!lines.Contains(MarkerLine, StringComparer.Ordinal))
            return IsEarlierBuildsEntry(lines, icon) ? new OwnEntry("", null, []) : null;
        string? Value(string key) => lines.FirstOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal))?[(key.Length + 1)..];
        return new OwnEntry(Value(IconHashKey) ?? "", Value(MetainfoHashKey), SplitList(Value(MadeFoldersKey) ?? ""));
    }

    // What the builds before the marker wrote, line for line, with the icon at this very path: theirs to take away
    // (the folders they made were not written down, so those stay).
    private static readonly string[] EarlierBuildsLines =
    [
        "[Desktop Entry]", "Type=Application", "Version=1.5", "Name=Ostravel Bricks",
        "Comment=Break the numbered blocks before they reach the red line", "Terminal=false", "Categories=Game;ArcadeGame;",
        "StartupWMClass=Ostravel Bricks",
    ];

    private static bool IsEarlierBuildsEntry(string[] lines, string icon)
    {
        var kept = lines.Where(l => l.Length > 0).ToList();
        var exec = kept.Count(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        return kept.Count == EarlierBuildsLines.Length + 2 && exec == 1 && kept.Contains("Icon=" + icon, StringComparer.Ordinal)
            && EarlierBuildsLines.All(l => kept.Contains(l, StringComparer.Ordinal));
    }

    /// <summary>
    /// The hash an entry recorded for the icon of one size: from a list of <c>size:hash;</c> items, or, as entries
    /// of the builds with one icon wrote, a bare hash of the 256-pixel one.
    /// </summary>
    private static string? RecordedHash(OwnEntry? own, int size)
    {
        if (own is not { } entry || entry.IconHash.Length == 0)
            return null;
        if (!entry.IconHash.Contains(':', StringComparison.Ordinal))
            return size == EarlierBuildsIconSize ? entry.IconHash : null;
        var prefix = size.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":";
        return entry.IconHash.Split(';').FirstOrDefault(item => item.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];
    }

    /// <summary>What the game's own entry records of its install.</summary>
    private sealed record OwnEntry(string IconHash, string? MetainfoHash, List<string> MadeFolders);

    // The game's own when its bytes are the ones the entry recorded, or the ones this build writes.
    private static bool IsOwnFile(string path, long mostBytes, string? recordedHash, byte[]? drawn)
    {
        if (FileKind.NotRegularItself(path) != null)
            return false;
        byte[] bytes;
        try
        {
            if (!AtomicFile.TryReadAllBytes(path, mostBytes, out bytes))
                return false;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        var hash = Hash(bytes);
        return (recordedHash != null && hash == recordedHash) || (drawn != null && hash == Hash(drawn));
    }

    // A key-file list: items end at an unescaped ';', and the string escapes are undone in each.
    private static List<string> SplitList(string value)
    {
        var items = new List<string>();
        var item = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == ';')
            {
                items.Add(item.ToString());
                item.Clear();
            }
            else if (value[i] == '\\' && i + 1 < value.Length)
            {
                item.Append(value[++i] switch { 's' => ' ', 't' => '\t', 'r' => '\r', 'n' => '\n', var other => other });
            }
            else
            {
                item.Append(value[i]);
            }
        }
        return items;
    }

    private static bool IsThere(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>The folders an install would make on the way to <paramref name="folder"/>, it among them.</summary>
    private static IEnumerable<string> Missing(string folder)
    {
        for (var up = folder; up != null && !IsThere(up); up = Path.GetDirectoryName(up))
            yield return up;
    }

    private static IEnumerable<string> Ancestors(string file)
    {
        for (var up = Path.GetDirectoryName(file); up != null; up = Path.GetDirectoryName(up))
            yield return up;
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(Sha256.HashData(bytes));
}
