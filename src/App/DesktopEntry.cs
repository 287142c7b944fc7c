using System.Text;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Puts the game in the desktop's menu and takes it out again: a desktop entry
/// (<c>applications/ostravel-bricks.desktop</c>) and the game's icon (<c>icons/hicolor/256x256/apps/ostravel-bricks.png</c>)
/// under the XDG data home (<c>$XDG_DATA_HOME</c>, by default <c>~/.local/share</c>). The entry starts the program
/// that wrote it.
/// </summary>
public static class DesktopEntry
{
    public const string Name = "ostravel-bricks";

    /// <summary>The two files, under a data home.</summary>
    public static (string Entry, string Icon) PathsUnder(string dataHome) =>
        (Path.Combine(dataHome, "applications", Name + ".desktop"),
         Path.Combine(dataHome, "icons", "hicolor", $"{GameIcon.Size}x{GameIcon.Size}", "apps", Name + ".png"));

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

    /// <summary>Writes the entry and the icon; the paths written.</summary>
    /// <exception cref="IOException">A file could not be written.</exception>
    public static (string Entry, string Icon) Install(string dataHome, IReadOnlyList<string> command)
    {
        var (entry, icon) = PathsUnder(dataHome);
        StoragePaths.EnsureDirectory(Path.GetDirectoryName(icon)!);
        var drawn = AtomicFile.NewTemporaryPathFor(icon) + ".png";
        try
        {
            if (!GameIcon.WritePng(drawn))
                throw new IOException($"Could not write the icon {icon}");
            File.Move(drawn, icon, overwrite: true);
        }
        finally
        {
            File.Delete(drawn);
        }
        AtomicFile.WriteAllText(entry, EntryText(command, icon));
        return (entry, icon);
    }

    /// <summary>Removes the entry and the icon, and the folders they leave empty; the paths that were there.</summary>
    public static IReadOnlyList<string> Uninstall(string dataHome)
    {
        var (entry, icon) = PathsUnder(dataHome);
        var removed = new List<string>();
        foreach (var file in new[] { entry, icon })
        {
            if (!File.Exists(file))
                continue;
            File.Delete(file);
            removed.Add(file);
            for (var folder = Path.GetDirectoryName(file); folder != null && folder.Length > dataHome.Length
                && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any(); folder = Path.GetDirectoryName(folder))
                Directory.Delete(folder);
        }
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

    /// <summary>The entry's text (freedesktop.org desktop entry, version 1.5).</summary>
    public static string EntryText(IReadOnlyList<string> command, string icon)
    {
        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Version=1.5\n");
        text.Append("Name=Ostravel Bricks\n");
        text.Append("Comment=Break the numbered blocks before they reach the red line\n");
        text.Append("Exec=").Append(string.Join(' ', command.Select(QuoteArgument))).Append('\n');
        text.Append("Icon=").Append(icon).Append('\n');
        text.Append("Terminal=false\n");
        text.Append("Categories=Game;ArcadeGame;\n");
        text.Append("StartupWMClass=Ostravel Bricks\n");
        return text.ToString();
    }

    /// <summary>One argument of the Exec key: quoted when it needs to be, with what the quoting reserves escaped.</summary>
    public static string QuoteArgument(string argument)
    {
        // A field code's percent sign is doubled everywhere; inside quotes ", `, $ and \ take a backslash.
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
}
