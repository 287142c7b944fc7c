namespace Ostravel.Engine;

/// <summary>The keys the game listens to; the desktop backend reports them, the headless host injects them.</summary>
public enum Key
{
    Escape,
    M,
    F11,
    Left,
    Right,
    A,
    D,
    Space,
    Enter,
}
