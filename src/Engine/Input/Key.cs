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
    // Later keys go after these: a key's place is its bit in the replays already kept.
    Up,
    Down,
    W,
    S,
    LeftShift,
    RightShift,
    Z,
    X,
    Slash,
    Period,
    Comma,
    Tab,
    P,
    Backspace,
    LeftControl,
    RightControl,
    Q,
    E,
    K,
    L,
}
