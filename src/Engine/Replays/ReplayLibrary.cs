using System.Globalization;

namespace Ostravel.Engine;

/// <summary>
/// The replays a player saved, in <c>replays/</c> in the data directory, each named as the game names it (by the
/// time of the save and the score, say) for the player's eye only: what the list and the pruning go by is
/// written inside each file when it is saved (<see cref="SavedSetting"/>): its place in the order of saves, the
/// instant and the score. A name says nothing, so a clock set back or a move west never makes the new file the
/// oldest, and a file named for the future holds nothing. Only regular files that open as replays are listed; any
/// other replay put in the folder (one from <c>--record</c>, or from before saves were marked) lists by its file's
/// time, with no score, and is never deleted. Saving one keeps the best score and the last ten of the game's own
/// and deletes the rest of them, never the one just saved. A replay picked to be watched waits here until the
/// window takes it.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";

    /// <summary>How many of the latest are kept besides the best.</summary>
    public const int KeptLatest = 10;

    /// <summary>
    /// The setting a saved replay carries: "number instant score", the number one more than any in the folder at
    /// the save, the instant in UTC ("2026-12-25T14:34:31Z").
    /// </summary>
    public const string SavedSetting = "saved";

    private const string InstantFormat = "yyyy-MM-ddTHH:mm:ssZ";

    private readonly Runtime runtime;
    // What each file held when last read, by its full path, so that a list opens only files that changed.
    private Dictionary<string, Reading> readings = new(StringComparer.Ordinal);
    private string? watchRequested;

    internal ReplayLibrary(Runtime runtime) => this.runtime = runtime;

    public string Folder => Path.Combine(runtime.Storage.DataDirectory, FolderName);

    /// <summary>
    /// Saves the match being played, from its scene load up to now, under the name the game gives it, then keeps
    /// only the best and the last ten. Returns the file, or null when there is no replay of it or it could not be
    /// written (one log line says why).
    /// </summary>
    /// <param name="score">The match's score, kept in the file: the best one is never pruned.</param>
    /// <param name="name">The file's name without its ending, from the local time of the save and the score; a
    /// name taken already gets a number after it.</param>
    public string? Save(int score, Func<DateTime, int, string> name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clock = runtime.Clock;
        var now = clock.LocalNow;
        var instant = TruncatedToSeconds(clock.UtcNow);
        score = Math.Max(0, score);
        if (runtime.Recorder.TakeMatchReplay() is not { } replay)
        {
            runtime.Log.Line("Could not save the replay: recording had stopped before this match began");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var number = NextNumber(List());
            var marked = replay.WithSetting(SavedSetting, string.Create(CultureInfo.InvariantCulture,
                $"{number} {instant.ToString(InstantFormat, CultureInfo.InvariantCulture)} {score}"));
            var stem = name(now, score);
            var path = Path.Combine(Folder, stem + Replay.Extension);
            for (var n = 2; Path.Exists(path) || IsLink(path); n++)
                path = Path.Combine(Folder, $"{stem} ({n}){Replay.Extension}");
            marked.Save(path);
            runtime.Log.Line("Replay saved as " + path);
            Prune(Path.GetFullPath(path));
            return path;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not save the replay in {Folder}: {LogText.OneLine(error.Message)}");
            return null;
        }
    }

    /// <summary>
    /// The saved replays: the game's own by the order they were saved in, the latest first, then any other replay
    /// by its file's time; files that are not replays are left out. The best score of the game's own is marked.
    /// </summary>
    public IReadOnlyList<SavedReplay> List()
    {
        var found = new List<SavedReplay>();
        var seen = new Dictionary<string, Reading>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(Folder))
            {
                foreach (var path in Directory.EnumerateFiles(Folder, "*" + Replay.Extension))
                {
                    if (Read(Path.GetFullPath(path), seen) is { } saved)
                        found.Add(saved);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not list the replays in {Folder}: {LogText.OneLine(error.Message)}");
        }
        readings = seen;
        found.Sort(Latest);
        var best = -1;
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].Score is { } score && (best < 0 || score > found[best].Score))
                best = i;
        }
        if (best >= 0)
            found[best] = found[best] with { IsBest = true };
        return found;
    }

    /// <summary>
    /// Opens one of the folder's replays to be watched; null with the replay, or why it cannot be read, in a few
    /// words. A file that has become something other than a regular file since the list is never opened.
    /// </summary>
    public string? Open(string path, out Replay? replay)
    {
        replay = null;
        if (FileKind.NotRegular(path) is { } other)
            return "it is " + other + ", not a file";
        if (FileBehind(path) == null)
            return IsLink(path) ? "it is a link to a file that is not there" : "it is not there any more";
        try
        {
            replay = Replay.Load(path);
            return null;
        }
        catch (ReplayFileException problem)
        {
            return problem.Message;
        }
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

    // The game's own, newest save first; then the others, newest file first; a name only settles a tie.
    private static int Latest(SavedReplay a, SavedReplay b)
    {
        if (a.Number.HasValue != b.Number.HasValue)
            return a.Number.HasValue ? -1 : 1;
        if (a.Number != b.Number)
            return b.Number!.Value.CompareTo(a.Number!.Value);
        if (a.Saved != b.Saved)
            return b.Saved.CompareTo(a.Saved);
        return string.CompareOrdinal(b.Path, a.Path);
    }

    private static int NextNumber(IReadOnlyList<SavedReplay> saved)
    {
        var highest = 0;
        foreach (var replay in saved)
        {
            if (replay.Number is { } number && number > highest)
                highest = number;
        }
        return highest == int.MaxValue ? highest : highest + 1;
    }

    private void Prune(string justSaved)
    {
        var saved = List();
        var own = 0;
        foreach (var replay in saved)
        {
            // Not saved here: the player's own file, never ours to delete.
            if (replay.Number == null)
                continue;
            own++;
            if (own <= KeptLatest || replay.IsBest || string.Equals(Path.GetFullPath(replay.Path), justSaved, StringComparison.Ordinal))
                continue;
            try
            {
                File.Delete(replay.Path);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Line($"Could not delete the old replay {replay.Path}: {LogText.OneLine(error.Message)}");
            }
        }
    }

    // One file of the folder as a saved replay, or null when it is not one; read again only when it changed.
    private SavedReplay? Read(string path, Dictionary<string, Reading> seen)
    {
        // Never opened: a named pipe waits for a writer for good, a device never ends.
        if (FileKind.NotRegular(path) != null)
            return null;
        if (FileBehind(path) is not { } file)
            return null;
        var stamp = (file.Length, file.LastWriteTimeUtc);
        if (!readings.TryGetValue(path, out var reading) || reading.Stamp != stamp)
            reading = new Reading(stamp, ReadMark(path, file.LastWriteTimeUtc));
        seen[path] = reading;
        if (reading.Mark is not { } mark)
            return null;
        return new SavedReplay(path, ToLocal(mark.Instant), mark.Score) { Number = mark.Number };
    }

    // What the file says of its save; a replay without a readable mark goes by its file's time.
    private Mark? ReadMark(string path, DateTime written)
    {
        // The start of the file alone: a folder of large replays lists at once; the one tapped is read whole.
        IReadOnlyDictionary<string, string> settings;
        try
        {
            settings = Replay.ReadSettings(path);
        }
        catch (ReplayFileException problem)
        {
            runtime.Log.Line($"Left out of the replays: {Path.GetFileName(path)}, as {LogText.OneLine(problem.Message)}");
            return null;
        }
        if (settings.TryGetValue(SavedSetting, out var text) && ParseMark(text) is { } mark)
            return mark;
        return new Mark(null, DateTime.SpecifyKind(TruncatedToSeconds(written), DateTimeKind.Utc), null);
    }

    private static Mark? ParseMark(string text)
    {
        var parts = text.Split(' ');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1
            || !DateTime.TryParseExact(parts[1], InstantFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var instant)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            return null;
        }
        return new Mark(number, instant, score);
    }

    // The instant on the player's clock as it stands now: after a move west a replay shows the time it was saved there.
    private DateTime ToLocal(DateTime utc)
    {
        var clock = runtime.Clock;
        var offset = TimeSpan.FromMinutes(Math.Round((clock.LocalNow - clock.UtcNow).TotalMinutes));
        var local = utc.Ticks + offset.Ticks;
        return local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks ? utc : new DateTime(local, DateTimeKind.Local);
    }

    private static DateTime TruncatedToSeconds(DateTime time) => new(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind);

    // The file a path names, through its links; null when nothing is there (a link that leads nowhere included).
    private static FileInfo? FileBehind(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.LinkTarget != null)
                file = file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file;
            return file.Exists && file.LinkTarget == null ? file : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private readonly record struct Reading((long Length, DateTime Written) Stamp, Mark? Mark);

    // Null number and score: a replay the game did not save here.
    private readonly record struct Mark(int? Number, DateTime Instant, int? Score);
}
