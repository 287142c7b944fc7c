using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// What the game's own files are called, handed to the engine where it makes them: a player's existing locks and
/// replays keep their names, so these never change.
/// </summary>
public static class GameFiles
{
    /// <summary>The game's name where a player reads it (a refused second start says it).</summary>
    public const string GameName = "Ostravel Bricks";

    /// <summary>
    /// The game's folders: <c>ostravel-bricks</c> on Linux (and where earlier builds put it everywhere), the game's
    /// name on Windows and macOS, and <c>OSTRAVEL_DATA_DIR</c> to move them as <c>--data-dir</c> does.
    /// </summary>
    public static readonly StorageNames Storage = new("ostravel-bricks", GameName, "OSTRAVEL_DATA_DIR");

    /// <summary>The lock in the data directory that keeps a second game off the same files.</summary>
    public const string LockFileName = "ostravel-bricks.lock";

    /// <summary>The log's file in the data directory.</summary>
    public const string LogFileName = "ostravel-bricks.log";

    /// <summary>Where a run that logged a failure keeps its replay, beside the log.</summary>
    public const string FailedRunReplayFileName = "ostravel-bricks" + Replay.Extension;

    private const string ReplayDateFormat = "yyyy-MM-dd HH-mm-ss";

    /// <summary>
    /// A saved replay's file name without its ending, for the player's eye only: the local time of the save and
    /// the score ("2026-12-25 18-04-31 score 1250").
    /// </summary>
    public static string ReplayName(DateTime localTime, int score) =>
        string.Create(CultureInfo.InvariantCulture, $"{localTime.ToString(ReplayDateFormat, CultureInfo.InvariantCulture)} score {score}");
}
