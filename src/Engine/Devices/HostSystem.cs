namespace Ostravel.Engine;

/// <summary>
/// The desktop system the game runs on, as far as its files and its place in the desktop go. Linux stands for
/// every system that follows the XDG base directories (the BSDs among them).
/// </summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
