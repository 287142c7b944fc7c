namespace Ostravel.Engine;

/// <summary>
/// Finds the helper programs the game starts (the link opener, fontconfig's matcher, systemd's tools) by an
/// absolute path: only absolute entries of PATH are searched, so nothing is ever run from whatever directory
/// the game was started in, and a name with a slash in it is never taken as a path.
/// </summary>
public static class ProgramPath
{
    /// <summary>The full path of an executable <paramref name="program"/> on PATH, or null.</summary>
    public static string? Find(string program) => Find(program, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>The same over a given search path (entries separated as on PATH).</summary>
    public static string? Find(string program, string? searchPath)
    {
        if (string.IsNullOrEmpty(program) || program.Contains('/') || program.Contains('\\') || program is "." or "..")
            return null;
        if (string.IsNullOrEmpty(searchPath))
            return null;
        foreach (var directory in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry (".", "bin") would find programs in whatever directory the game was started from.
            if (!Path.IsPathFullyQualified(directory))
                continue;
            var candidate = Path.Combine(directory, program);
            if (IsExecutableFile(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            if (OperatingSystem.IsWindows())
                return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
