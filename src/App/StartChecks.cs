using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// What a command line names for the game to write, looked at before anything plays or is made, each refusal one
/// line: a <c>--record</c> file goes into a folder that is there, as a new file or over a regular one (a link, a
/// pipe or a device at the path is the player's and stays); a new wave file goes into a folder that is there; and
/// the data directory names no line break, which would end a line of every file that names it.
/// </summary>
public static class StartChecks
{
    /// <summary>Why the command line cannot be run as it is; null when it can.</summary>
    public static string? Problem(AppOptions options, Func<string, string?> environment)
    {
        if (options.RecordPath is { } record && RecordProblem(record) is { } recording)
            return recording;
        if (options.Mode == AppMode.NewWaveConfig && options.Folder is { } folder && WaveFolderProblem(folder) is { } waves)
            return waves;
        foreach (var directory in DataDirectories(options, environment))
        {
            if (directory.AsSpan().IndexOfAny('\n', '\r') >= 0)
                return $"The data directory {Shown(directory)} holds a line break, which the game's files cannot name: choose another with --data-dir or {GameFiles.Storage.OverrideVariable}.";
        }
        return null;
    }

    private static string? RecordProblem(string path)
    {
        if (path.Length == 0)
            return "--record needs a file name, not an empty one.";
        var full = Path.GetFullPath(path);
        if (FileKind.NotRegularItself(full) is { } other)
            return $"--record: {Shown(path)} is {other}, not a regular file: it is left as it is.";
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return Path.Exists(folder) ? $"--record: {Shown(folder)} is not a folder." : $"--record: the folder {Shown(folder)} does not exist.";
        return null;
    }

    private static string? WaveFolderProblem(string folder)
    {
        if (Directory.Exists(folder))
            return null;
        var what = FileKind.NotRegularItself(folder) ?? (Path.Exists(folder) ? "a file" : null);
        return what == null
            ? $"{AppOptions.NewWaveConfigCommand}: the folder {Shown(folder)} does not exist."
            : $"{AppOptions.NewWaveConfigCommand}: {Shown(folder)} is {what}, not a folder.";
    }

    /// <summary>The folders the run keeps its files in: none for a headless run of its own or a replay played headless.</summary>
    private static IEnumerable<string> DataDirectories(AppOptions options, Func<string, string?> environment)
    {
        switch (options.Mode)
        {
            case AppMode.Headless when options.ReplayPath == null:
                if (Program.HeadlessDataDirectory(options, environment) is { } headless)
                    yield return headless;
                break;
            case AppMode.Window or AppMode.ShowReminder:
                StoragePaths paths;
                try
                {
                    paths = StoragePaths.Resolve(options.DataDirectory, GameFiles.Storage, environment);
                }
                catch (InvalidOperationException)
                {
                    // No home to find them in: the start says so itself.
                    yield break;
                }
                yield return paths.DataDirectory;
                yield return paths.ConfigDirectory;
                break;
        }
    }

    // A name on one line: the line breaks and other control characters it holds shown as escapes.
    private static string Shown(string name) =>
        string.Concat(name.Select(c => char.IsControl(c) ? c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\x{(int)c:x2}" } : c.ToString()));
}
