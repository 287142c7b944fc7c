namespace Ostravel.Engine;

/// <summary>What came to the game from outside between two frames, as a recording keeps it.</summary>
public enum ReplayEvent : byte
{
    /// <summary>The application came back from the background (the pause hook with false).</summary>
    Resumed,

    /// <summary>The application went to the background (the pause hook with true).</summary>
    Paused,

    FocusLost,

    FocusGained,

    Quit,

    /// <summary>The player closed the rewarded video on screen.</summary>
    VideoClosed,
}
