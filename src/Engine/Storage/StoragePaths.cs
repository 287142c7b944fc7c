namespace Ostravel.Engine;

/// <summary>
/// Where the game keeps its files: a data directory (saved match, notifications, log, replays) and a config
/// directory (preferences), in each system's own places under the folder names the game gives
/// (<see cref="Resolve(string?, StorageNames, HostSystem, Func{string, string?}, string?, Func{string, bool})"/>):
/// the XDG base directories on Linux, <c>%LOCALAPPDATA%</c> and <c>%APPDATA%</c> on Windows, Application Support on
/// macOS. An override (<c>--data-dir DIR</c> or the game's <see cref="StorageNames.OverrideVariable"/>) moves both on
/// every system: data lives in DIR, config in DIR/config. Nothing is created until a file is asked for.
/// </summary>
public sealed class StoragePaths
{
    /// <summary>The config directory's name inside an overriding data directory.</summary>
    public const string ConfigFolderName = "config";

    /// <summary>Keeps everything in <paramref name="dataDirectory"/> (config in its <c>config</c> folder).</summary>
    public StoragePaths(string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory))
            throw new ArgumentException("The data directory must not be empty.", nameof(dataDirectory));
        DataDirectory = Path.GetFullPath(dataDirectory);
        ConfigDirectory = Path.Combine(DataDirectory, ConfigFolderName);
        IsOverridden = true;
    }

    private StoragePaths(string dataDirectory, string configDirectory, bool overridden = false)
    {
        DataDirectory = dataDirectory;
        ConfigDirectory = configDirectory;
        IsOverridden = overridden;
    }

    public string DataDirectory { get; }

    public string ConfigDirectory { get; }

    /// <summary>True when an explicit directory or the game's <see cref="StorageNames.OverrideVariable"/> chose the place.</summary>
    public bool IsOverridden { get; }

    /// <summary>
    /// The explicit directory when given (the command line wins), else the game's override variable, else the
    /// running system's own places. <paramref name="environment"/> reads a variable; the process environment by
    /// default, which alone also falls back on the user's profile folder when HOME is not set.
    /// </summary>
    public static StoragePaths Resolve(string? dataDirectory, StorageNames names, Func<string, string?>? environment = null) =>
        Resolve(dataDirectory, names, CurrentSystem, environment ?? Environment.GetEnvironmentVariable,
            environment == null ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : null, Directory.Exists);

    /// <summary>The system this process runs on.</summary>
    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// Where the game's files go on <paramref name="system"/>, from nothing but what is passed in, so every system's
    /// rules can be checked anywhere:
    /// <list type="bullet">
    /// <item>an explicit directory, else the override variable: data in it, config in its <c>config</c> folder;</item>
    /// <item>Linux: the folder name under <c>$XDG_DATA_HOME</c> and <c>$XDG_CONFIG_HOME</c> (defaults
    /// <c>~/.local/share</c> and <c>~/.config</c>);</item>
    /// <item>Windows: the system folder name under <c>%LOCALAPPDATA%</c> for data, under <c>%APPDATA%</c> for preferences;</item>
    /// <item>macOS: both in the system folder name under <c>~/Library/Application Support</c>.</item>
    /// </list>
    /// On Windows and macOS the folders earlier builds used there (Linux's, under the home folder) are kept while
    /// they are there and the system's own data folder is not: a player's save and best score stay where they are.
    /// </summary>
    /// <param name="dataDirectory">The folder <c>--data-dir</c> names, or null.</param>
    /// <param name="names">The game's folder names and override variable.</param>
    /// <param name="system">Whose rules to follow.</param>
    /// <param name="environment">Reads a variable (HOME, the XDG variables, APPDATA, LOCALAPPDATA, USERPROFILE).</param>
    /// <param name="homeFolder">The user's home as the system knows it, for when the environment names none; may be null.</param>
    /// <param name="directoryExists">Says whether a folder is there (only asked on Windows and macOS, about earlier builds' folders).</param>
    /// <exception cref="InvalidOperationException">No variable and no home folder gives a place.</exception>
    public static StoragePaths Resolve(string? dataDirectory, StorageNames names, HostSystem system, Func<string, string?> environment,
        string? homeFolder, Func<string, bool> directoryExists)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(directoryExists);
        var chosen = !string.IsNullOrWhiteSpace(dataDirectory) ? dataDirectory : environment(names.OverrideVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            // Another system's rooted path means nothing to this one's Path: it is taken as it is.
            return system == CurrentSystem || !IsRooted(system, chosen)
                ? new StoragePaths(chosen)
                : new StoragePaths(chosen, Join(system, chosen, ConfigFolderName), overridden: true);
        }
        return system switch
        {
            HostSystem.Windows => OnWindows(names, environment, homeFolder, directoryExists),
            HostSystem.MacOS => OnMacOS(names, environment, homeFolder, directoryExists),
            _ => OnLinux(names, environment, homeFolder),
        };
    }

    /// <summary>The path of a file in the data directory, made or not: the write that needs it makes it.</summary>
    public string DataPathOf(string fileName) => Path.Combine(DataDirectory, CheckFileName(fileName));

    /// <summary>The path of a file in the config directory, made or not.</summary>
    public string ConfigPathOf(string fileName) => Path.Combine(ConfigDirectory, CheckFileName(fileName));

    /// <summary>The path of a file in the data directory, which is created if it is missing.</summary>
    public string DataFile(string fileName) => Path.Combine(EnsureDataDirectory(), CheckFileName(fileName));

    /// <summary>The path of a file in the config directory, which is created if it is missing.</summary>
    public string ConfigFile(string fileName) => Path.Combine(EnsureConfigDirectory(), CheckFileName(fileName));

    public string EnsureDataDirectory() => EnsureDirectory(DataDirectory);

    public string EnsureConfigDirectory() => EnsureDirectory(ConfigDirectory);

    public override string ToString() => $"data {DataDirectory}, config {ConfigDirectory}";

    /// <summary>Creates a directory (private to the user, as XDG asks) or says plainly which one could not be made.</summary>
    public static string EnsureDirectory(string directory)
    {
        if (Directory.Exists(directory))
            return directory;
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(directory);
            else
                Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A file standing where a folder on the way should be blocks every directory below it alike.
            var blocked = directory;
            for (var up = Path.GetDirectoryName(directory); up != null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                    blocked = up;
                if (Path.Exists(up))
                    break;
            }
            throw new DirectoryUnavailableException(directory, blocked, error);
        }
        return directory;
    }

    private static StoragePaths OnLinux(StorageNames names, Func<string, string?> environment, string? homeFolder) =>
        new(Join(HostSystem.Linux, BaseDirectory(names, environment, homeFolder, "XDG_DATA_HOME", ".local/share"), names.FolderName),
            Join(HostSystem.Linux, BaseDirectory(names, environment, homeFolder, "XDG_CONFIG_HOME", ".config"), names.FolderName));

    private static StoragePaths OnWindows(StorageNames names, Func<string, string?> environment, string? homeFolder, Func<string, bool> directoryExists)
    {
        const HostSystem Windows = HostSystem.Windows;
        var profile = Rooted(Windows, environment("USERPROFILE")) ?? Rooted(Windows, homeFolder);
        // Windows always sets both; the profile's own folders are what they stand for.
        string Under(string variable, string inProfile) => Rooted(Windows, environment(variable))
            ?? (profile != null ? Join(Windows, Join(Windows, profile, "AppData"), inProfile) : throw new InvalidOperationException(
                $"Cannot find a place for the game's files: {variable} and USERPROFILE are not set. Set them or {names.OverrideVariable}, or pass --data-dir."));
        var own = new StoragePaths(Join(Windows, Under("LOCALAPPDATA", "Local"), names.SystemFolderName),
            Join(Windows, Under("APPDATA", "Roaming"), names.SystemFolderName));
        // Earlier builds knew only Linux's rules: with no HOME, as Windows has none, they went under the profile.
        return EarlierOrOwn(names, Windows, own, environment, Rooted(Windows, environment("HOME")) ?? profile, directoryExists);
    }

    private static StoragePaths OnMacOS(StorageNames names, Func<string, string?> environment, string? homeFolder, Func<string, bool> directoryExists)
    {
        const HostSystem MacOS = HostSystem.MacOS;
        var home = Rooted(MacOS, environment("HOME")) ?? Rooted(MacOS, homeFolder)
            ?? throw new InvalidOperationException(
                $"Cannot find a place for the game's files: HOME is not set. Set HOME or {names.OverrideVariable}, or pass --data-dir.");
        // One folder, preferences and all: the place a Mac keeps an application's own files.
        var folder = Join(MacOS, Join(MacOS, Join(MacOS, home, "Library"), "Application Support"), names.SystemFolderName);
        return EarlierOrOwn(names, MacOS, new StoragePaths(folder, folder), environment, home, directoryExists);
    }

    /// <summary>The earlier builds' folders while they are there and the system's own data folder is not; else the own ones.</summary>
    private static StoragePaths EarlierOrOwn(StorageNames names, HostSystem system, StoragePaths own, Func<string, string?> environment, string? home,
        Func<string, bool> directoryExists)
    {
        if (home == null || directoryExists(own.DataDirectory))
            return own;
        string Earlier(string variable, string underHome) =>
            Join(system, Rooted(system, environment(variable)) ?? Join(system, home, underHome), names.FolderName);
        var earlier = new StoragePaths(Earlier("XDG_DATA_HOME", system == HostSystem.Windows ? ".local\\share" : ".local/share"), Earlier("XDG_CONFIG_HOME", ".config"));
        return directoryExists(earlier.DataDirectory) || directoryExists(earlier.ConfigDirectory) ? earlier : own;
    }

    private static string BaseDirectory(StorageNames names, Func<string, string?> environment, string? homeFolder, string variable, string underHome)
    {
        // XDG says a relative value is invalid and is to be ignored.
        if (Rooted(HostSystem.Linux, environment(variable)) is { } set)
            return set;
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = homeFolder;
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"Cannot find a place for the game's files: HOME is not set. Set HOME, {variable} or {names.OverrideVariable}, or pass --data-dir.");
        return Join(HostSystem.Linux, home, underHome);
    }

    /// <summary>The value when it is a full path on <paramref name="system"/>; null when it is unset, blank or relative.</summary>
    private static string? Rooted(HostSystem system, string? value) =>
        !string.IsNullOrWhiteSpace(value) && IsRooted(system, value) ? value : null;

    private static bool IsRooted(HostSystem system, string path) => system == HostSystem.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    /// <summary>Path.Combine by the rules of <paramref name="system"/>, whichever system runs this.</summary>
    private static string Join(HostSystem system, string folder, string name)
    {
        if (system == CurrentSystem)
            return Path.Combine(folder, name);
        var separator = system == HostSystem.Windows ? '\\' : '/';
        return folder.EndsWith(separator) || (system == HostSystem.Windows && folder.EndsWith('/')) ? folder + name : folder + separator + name;
    }

    private static string CheckFileName(string fileName)
    {
        // Files live directly in the directory: a name must not climb out of it (on Windows by a backslash too).
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\0', Path.DirectorySeparatorChar]) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return fileName;
    }
}
