namespace Ostravel.Engine;

/// <summary>Where a key asks the focus to go: a way on the screen, or on or back in reading order.</summary>
public enum FocusMove
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}
