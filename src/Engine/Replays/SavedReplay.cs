namespace Ostravel.Engine;

/// <summary>A replay kept in the replays folder: its file, when it was saved and the score it was saved with.</summary>
public sealed record SavedReplay(string Path, DateTime Saved, int Score)
{
    /// <summary>True for the one with the best score, which is kept however old it is.</summary>
    public bool IsBest { get; init; }
}
