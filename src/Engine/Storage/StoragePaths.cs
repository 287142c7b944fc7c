namespace Ostravel.Engine;

/// <summary>
/// Where the game keeps its files: a data directory (saved match, notifications, log) and a config
/// directory (preferences). By default these follow the XDG base directories,
/// <c>$XDG_DATA_HOME/ostravel-bricks</c> and <c>$XDG_CONFIG_HOME/ostravel-bricks</c>. An override
/// (<c>--data-dir DIR</c> or <c>OSTRAVEL_DATA_DIR</c>) moves both: data lives in DIR, config in DIR/config.
/// Nothing is created until a file is asked for.
/// </summary>
public sealed class StoragePaths
{
    public const string FolderName = "ostravel-bricks";

    /// <summary>Environment variable that moves both directories, as <c>--data-dir</c> does.</summary>
    public const string OverrideVariable = "OSTRAVEL_DATA_DIR";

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

    private StoragePaths(string dataDirectory, string configDirectory)
    {
        DataDirectory = dataDirectory;
        ConfigDirectory = configDirectory;
    }

    public string DataDirectory { get; }

    public string ConfigDirectory { get; }

    /// <summary>True when an explicit directory or <see cref="OverrideVariable"/> chose the place.</summary>
    public bool IsOverridden { get; }

    /// <summary>
    /// The explicit directory when given (the command line wins), else <see cref="OverrideVariable"/>, else the
    /// XDG directories. <paramref name="environment"/> reads a variable; the process environment by default.
    /// </summary>
    public static StoragePaths Resolve(string? dataDirectory = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirectory))
            return new StoragePaths(dataDirectory);
        var read = environment ?? Environment.GetEnvironmentVariable;
        var overridden = read(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return new StoragePaths(overridden);
        var data = BaseDirectory(read, "XDG_DATA_HOME", Path.Combine(".local", "share"), environment == null);
        var config = BaseDirectory(read, "XDG_CONFIG_HOME", ".config", environment == null);
        return new StoragePaths(Path.Combine(data, FolderName), Path.Combine(config, FolderName));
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

    private static string BaseDirectory(Func<string, string?> read, string variable, string underHome, bool processEnvironment)
    {
        // XDG says a relative value is invalid and is to be ignored.
        var value = read(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            return value;
        var home = read("HOME");
        if (string.IsNullOrWhiteSpace(home) && processEnvironment)
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"Cannot find a place for the game's files: HOME is not set. Set HOME, {variable} or {OverrideVariable}, or pass --data-dir.");
        return Path.Combine(home, underHome);
    }

    private static string CheckFileName(string fileName)
    {
        // Files live directly in the directory: a name must not climb out of it.
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\0']) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return fileName;
    }
}
