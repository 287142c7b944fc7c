/*
 * Translates game keys to raylib keyboard codes through a table built once and indexed by the
 * enum's numeric value. DesktopInput walks it from 0 to Count − 1, to poll each key or to build
 * the reverse table, where a keyboard key shared by two game keys would reach only the later one.
 */
using Raylib_cs;

namespace Ostravel.Engine.Raylib;

/// <summary>Which keyboard key stands for each of the game's keys.</summary>
public static class KeyMap
{
    /// <summary>
    /// Filled during type initialization, so an exception in Build surfaces as a
    /// TypeInitializationException when the class is used.
    /// </summary>
    private static readonly KeyboardKey[] Keys = Build();

    /// <summary>The game's keys, in the order of the <see cref="Key"/> enum.</summary>
    public static int Count => Keys.Length;

    public static KeyboardKey ToKeyboard(Key key) => Keys[(int)key];

    private static KeyboardKey[] Build()
    {
        // The length is the number of enum values, so they must run from 0 without gaps: values 0,
        // 1 and 3 give length 3, and writing index 3 throws.
        var keys = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach (var key in Enum.GetValues<Key>())
        {
            // A Key added without a case here throws instead of silently keeping the array's
            // default code.
            keys[(int)key] = key switch
            {
                Key.Escape => KeyboardKey.Escape,
                Key.M => KeyboardKey.M,
                Key.F11 => KeyboardKey.F11,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.A => KeyboardKey.A,
                Key.D => KeyboardKey.D,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.W => KeyboardKey.W,
                Key.S => KeyboardKey.S,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.Z => KeyboardKey.Z,
                Key.X => KeyboardKey.X,
                Key.Slash => KeyboardKey.Slash,
                Key.Period => KeyboardKey.Period,
                Key.Comma => KeyboardKey.Comma,
                Key.Tab => KeyboardKey.Tab,
                Key.P => KeyboardKey.P,
                Key.Backspace => KeyboardKey.Backspace,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.Q => KeyboardKey.Q,
                Key.E => KeyboardKey.E,
                Key.K => KeyboardKey.K,
                Key.L => KeyboardKey.L,
                _ => throw new InvalidOperationException($"No keyboard key for {key}."),
            };
        }
        return keys;
    }
}
