namespace Ostravel.Engine.Raylib;

/// <summary>A change in whether the game is in front of the player.</summary>
public enum ApplicationTransition
{
    None,

    /// <summary>Minimised or lost focus: focus (false), then pause (true).</summary>
    ToBackground,

    /// <summary>Restored and focused again: pause (false), then focus (true).</summary>
    ToForeground,
}
