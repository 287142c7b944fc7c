namespace Ostravel.Engine;

/// <summary>A directory the game's files go into cannot be made: every file in it fails for this one reason.</summary>
public sealed class DirectoryUnavailableException(string directory, string blockedAt, Exception inner)
    : IOException($"Cannot create the directory {directory}: {inner.Message}", inner)
{
    public string DirectoryPath { get; } = directory;

    /// <summary>The directory, or the file standing in the way of it or of a folder above it: one cause for all below.</summary>
    public string BlockedAt { get; } = blockedAt;
}
