using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Which keys and pad buttons stand for each of the game's actions, and whether an action is held or went down or
/// up this frame through any of them. Every key or button belongs to one action at most.
/// </summary>
public sealed class ControlBindings : Component
{
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private readonly Key[][] keys = new Key[ActionCount][];
    private readonly PadButton[][] buttons = new PadButton[ActionCount][];

    public ControlBindings() => ResetToDefaults();

    /// <summary>The game's actions, in the Controls page's order.</summary>
    public static IReadOnlyList<GameAction> Actions { get; } = Enum.GetValues<GameAction>();

    /// <summary>The keys an action has out of the box.</summary>
    public static Key[] DefaultKeys(GameAction action) => action switch
    {
        GameAction.Left => [Key.Left, Key.A],
        GameAction.Right => [Key.Right, Key.D],
        GameAction.Up => [Key.Up, Key.W],
        GameAction.Down => [Key.Down, Key.S],
        GameAction.Confirm => [Key.Space, Key.Enter],
        GameAction.Back => [Key.Escape, Key.Backspace],
        GameAction.Pause => [Key.P],
        GameAction.LeftPin => [Key.LeftShift, Key.Z],
        GameAction.RightPin => [Key.RightShift, Key.Slash],
        GameAction.Mute => [Key.M],
        GameAction.FullScreen => [Key.F11],
        _ => [],
    };

    /// <summary>The pad buttons an action has out of the box.</summary>
    public static PadButton[] DefaultButtons(GameAction action) => action switch
    {
        GameAction.Left => [PadButton.DpadLeft],
        GameAction.Right => [PadButton.DpadRight],
        GameAction.Up => [PadButton.DpadUp],
        GameAction.Down => [PadButton.DpadDown],
        GameAction.Confirm => [PadButton.South],
        GameAction.Back => [PadButton.East, PadButton.Back],
        GameAction.Pause => [PadButton.Start],
        GameAction.LeftPin => [PadButton.LeftShoulder, PadButton.LeftTrigger],
        GameAction.RightPin => [PadButton.RightShoulder, PadButton.RightTrigger],
        _ => [],
    };

    public IReadOnlyList<Key> KeysOf(GameAction action) => keys[(int)action];

    public IReadOnlyList<PadButton> ButtonsOf(GameAction action) => buttons[(int)action];

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            keys[(int)action] = DefaultKeys(action);
            buttons[(int)action] = DefaultButtons(action);
        }
    }

    /// <summary>Gives an action its keys; a key that was another action's is taken from it.</summary>
    public void SetKeys(GameAction action, Key[] newKeys)
    {
        foreach (var other in Actions)
        {
            if (other != action && Array.Exists(keys[(int)other], k => Array.IndexOf(newKeys, k) >= 0))
                keys[(int)other] = Array.FindAll(keys[(int)other], k => Array.IndexOf(newKeys, k) < 0);
        }
        keys[(int)action] = (Key[])newKeys.Clone();
    }

    /// <summary>Gives an action its pad buttons; a button that was another action's is taken from it.</summary>
    public void SetButtons(GameAction action, PadButton[] newButtons)
    {
        foreach (var other in Actions)
        {
            if (other != action && Array.Exists(buttons[(int)other], b => Array.IndexOf(newButtons, b) >= 0))
                buttons[(int)other] = Array.FindAll(buttons[(int)other], b => Array.IndexOf(newButtons, b) < 0);
        }
        buttons[(int)action] = (PadButton[])newButtons.Clone();
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var action in Actions)
        {
            if (Array.IndexOf(keys[(int)action], key) >= 0)
                return action;
        }
        return null;
    }

    /// <summary>The action a pad button is bound to, or null.</summary>
    public GameAction? ActionOf(PadButton button)
    {
        foreach (var action in Actions)
        {
            if (Array.IndexOf(buttons[(int)action], button) >= 0)
                return action;
        }
        return null;
    }

    public bool IsHeld(GameAction action)
    {
        var keyboard = Runtime.Keys;
        foreach (var key in keys[(int)action])
        {
            if (keyboard.IsHeld(key))
                return true;
        }
        var pad = Runtime.Pad;
        foreach (var button in buttons[(int)action])
        {
            if (pad.IsHeld(button))
                return true;
        }
        return false;
    }

    public bool WasPressed(GameAction action)
    {
        var keyboard = Runtime.Keys;
        foreach (var key in keys[(int)action])
        {
            if (keyboard.WasPressed(key))
                return true;
        }
        var pad = Runtime.Pad;
        foreach (var button in buttons[(int)action])
        {
            if (pad.WasPressed(button))
                return true;
        }
        return false;
    }

    /// <summary>True when a key or button of the action went down or came up this frame.</summary>
    public bool Changed(GameAction action)
    {
        var keyboard = Runtime.Keys;
        foreach (var key in keys[(int)action])
        {
            if (keyboard.WasPressed(key) || keyboard.WasReleased(key))
                return true;
        }
        var pad = Runtime.Pad;
        foreach (var button in buttons[(int)action])
        {
            if (pad.WasPressed(button) || pad.WasReleased(button))
                return true;
        }
        return false;
    }
}
