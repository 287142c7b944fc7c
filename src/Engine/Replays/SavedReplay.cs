namespace Ostravel.Engine;

/// <summary>
/// A replay in the replays folder: its file, when it was saved (on the player's clock as it stands now) and the
/// score it was saved with, as the file says; a replay the game did not save there has its file's time and no score.
/// </summary>
public sealed record SavedReplay(string Path, DateTime Saved, int? Score)
{
    /// <summary>Its place in the order the game saved its replays in (higher is later); null for a replay it did not save.</summary>
    public int? Number { get; init; }

    /// <summary>True for the one with the best score, which is kept however old it is.</summary>
    public bool IsBest { get; init; }
}
