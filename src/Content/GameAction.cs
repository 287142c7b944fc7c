namespace Ostravel.Content;

/// <summary>What a key or a pad button can be bound to; the order is the Controls page's.</summary>
public enum GameAction
{
    /// <summary>Moves the platform left; while aiming, turns the aim left.</summary>
    Left,

    /// <summary>Moves the platform right; while aiming, turns the aim right.</summary>
    Right,

    /// <summary>Takes hold of the resting ball to aim; while aiming, eases the pull.</summary>
    Up,

    /// <summary>Takes hold of the resting ball to aim; while aiming, pulls harder.</summary>
    Down,

    /// <summary>Launches the aimed ball, else presses the screen's primary control.</summary>
    Confirm,

    /// <summary>Lets go of the aim, else the way back (opening the pause tab in play).</summary>
    Back,

    Pause,

    LeftPin,

    RightPin,

    Mute,

    FullScreen,
}
