namespace Ostravel.Engine;

/// <summary>A replay file that cannot be played: damaged, cut short, of another format, or not a replay at all.
/// The message is one line that says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
