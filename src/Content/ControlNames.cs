/*
 * Turns a bound key or pad button into the short caption that the Controls page writes in its
 * boxes, by fixed lookups that keep no state; the page itself picks the dash when a box has no
 * binding.
 */
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>Keys and pad buttons as their caps read, the same in every language: keyboards and pads print Latin.</summary>
public static class ControlNames
{
    /// <summary>
    /// A key without an arm here reads as its enum member's name, so renaming a member of Key
    /// changes what the player sees.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.Slash => "/",
        Key.Period => ".",
        Key.Comma => ",",
        Key.Backspace => "Bksp",
        _ => key.ToString(),
    };

    /// <summary>
    /// Face buttons are named by position and captioned by letter, so South reads "A". The Controls
    /// page joins an action's captions with a space, so a caption containing one would look like
    /// two buttons.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DpadUp => "D-Up",
        PadButton.DpadDown => "D-Down",
        PadButton.DpadLeft => "D-Left",
        PadButton.DpadRight => "D-Right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        _ => button.ToString(),
    };

    /// <summary>None bound: a dash.</summary>
    public const string Nothing = "—";
}
