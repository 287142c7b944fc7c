using System.Globalization;
using System.Text.RegularExpressions;

namespace Ostravel.Engine;

/// <summary>
/// The replays a player saved, in <c>replays/</c> in the data directory, each named by its date and score
/// ("2026-12-25 18-04-31 score 1250.replay"). Saving one keeps the best score and the last ten and deletes the
/// rest. A replay picked to be watched waits here until the window takes it.
/// </summary>
public sealed partial class ReplayLibrary
{
    public const string FolderName = "replays";

    /// <summary>How many of the latest are kept besides the best.</summary>
    public const int KeptLatest = 10;

    private const string DateFormat = "yyyy-MM-dd HH-mm-ss";

    private readonly Runtime runtime;
    private string? watchRequested;

    internal ReplayLibrary(Runtime runtime) => this.runtime = runtime;

    public string Folder => Path.Combine(runtime.Storage.DataDirectory, FolderName);

    /// <summary>
    /// Saves the match being played, from its scene load up to now, under today's date and its score, then keeps
    /// only the best and the last ten. Returns the file, or null when there is no replay of it or it could not be
    /// written (one log line says why).
    /// </summary>
    public string? Save(int score)
    {
        var now = runtime.Clock.LocalNow;
        if (runtime.Recorder.TakeMatchReplay() is not { } replay)
        {
            runtime.Log.Line("Could not save the replay: recording had stopped before this match began");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var name = $"{now.ToString(DateFormat, CultureInfo.InvariantCulture)} score {Math.Max(0, score)}";
            var path = Path.Combine(Folder, name + Replay.Extension);
            for (var n = 2; File.Exists(path); n++)
                path = Path.Combine(Folder, $"{name} ({n}){Replay.Extension}");
            replay.Save(path);
            runtime.Log.Line("Replay saved as " + path);
            Prune();
            return path;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not save the replay in {Folder}: {LogText.OneLine(error.Message)}");
            return null;
        }
    }

    /// <summary>The saved replays, latest first; files not named as this game names them are left out.</summary>
    public IReadOnlyList<SavedReplay> List()
    {
        var found = new List<SavedReplay>();
        try
        {
            if (!Directory.Exists(Folder))
                return found;
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Replay.Extension))
            {
                if (Parse(path) is { } saved)
                    found.Add(saved);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not list the replays in {Folder}: {LogText.OneLine(error.Message)}");
        }
        found.Sort((a, b) => b.Saved != a.Saved ? b.Saved.CompareTo(a.Saved) : string.CompareOrdinal(b.Path, a.Path));
        var best = found.Count == 0 ? -1 : found.IndexOf(found.MaxBy(s => s.Score)!);
        if (best >= 0)
            found[best] = found[best] with { IsBest = true };
        return found;
    }

    /// <summary>Asks the window to show this replay; it takes the request before its next frame.</summary>
    public void RequestWatch(string path) => watchRequested = path;

    /// <summary>The replay asked to be shown, once; null when none is waiting.</summary>
    public string? TakeWatchRequest()
    {
        var path = watchRequested;
        watchRequested = null;
        return path;
    }

    private void Prune()
    {
        var saved = List();
        for (var i = 0; i < saved.Count; i++)
        {
            if (i < KeptLatest || saved[i].IsBest)
                continue;
            try
            {
                File.Delete(saved[i].Path);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Line($"Could not delete the old replay {saved[i].Path}: {LogText.OneLine(error.Message)}");
            }
        }
    }

    private static SavedReplay? Parse(string path)
    {
        var match = SavedName().Match(Path.GetFileName(path));
        if (!match.Success
            || !DateTime.TryParseExact(match.Groups["date"].Value, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var saved)
            || !int.TryParse(match.Groups["score"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            return null;
        }
        return new SavedReplay(path, saved, score);
    }

    [GeneratedRegex(@"^(?<date>\d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}) score (?<score>\d{1,9})( \(\d+\))?\.replay$")]
    private static partial Regex SavedName();
}
