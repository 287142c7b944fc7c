namespace Ostravel.Engine;

/// <summary>
/// What a game's folders are called, as the game names them (<see cref="StoragePaths"/>): a player's files stay
/// where earlier builds put them only while these never change.
/// </summary>
/// <param name="FolderName">The folder's name on Linux, and where earlier builds put it on every system.</param>
/// <param name="SystemFolderName">The folder's name on Windows and macOS: the name the player sees the game by.</param>
/// <param name="OverrideVariable">The environment variable that moves both directories, as <c>--data-dir</c> does.</param>
public sealed record StorageNames(string FolderName, string SystemFolderName, string OverrideVariable);
