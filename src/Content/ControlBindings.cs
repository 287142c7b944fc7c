using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Which keys and pad buttons stand for each of the game's actions, and whether an action is held or went down or
/// up this frame through any of them. Every key or button belongs to one action at most. The player's changes
/// (the Controls page) are kept as preferences, one entry per action.
/// </summary>
public sealed class ControlBindings : Component
{
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private readonly Key[][] keys = new Key[ActionCount][];
    private readonly PadButton[][] buttons = new PadButton[ActionCount][];

    public ControlBindings() => ResetToDefaults();

    // The player's own keys, kept from an earlier run.
    protected override void OnCreate() => Load(Runtime.Preferences, Runtime.Log);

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

    /// <summary>How many keys an action can have, and how many pad buttons.</summary>
    public const int KeySlots = 2;
    public const int ButtonSlots = 2;

    /// <summary>The preference an action's keys and buttons are kept under.</summary>
    public static string PreferenceKey(GameAction action) => "Controls." + action;

    /// <summary>Tab walks the screen's controls: no action can have it.</summary>
    public static bool CanBind(Key key) => key != Key.Tab;

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot. A key that was another action's trades places with what the
    /// slot held (that action gets it, or loses the key when the slot was empty). Refused when it would leave the
    /// other action with no key at all: a player without a mouse must keep a way to confirm and to go back.
    /// </summary>
    public Rebinding Rebind(GameAction action, int slot, Key key) => Put(keys, action, slot, key, KeySlots);

    /// <summary>As <see cref="Rebind(GameAction, int, Key)"/>, for a pad button.</summary>
    public Rebinding Rebind(GameAction action, int slot, PadButton button) => Put(buttons, action, slot, button, ButtonSlots);

    private static Rebinding Put<T>(T[][] table, GameAction action, int slot, T value, int slots) where T : struct, Enum
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, slots);
        var mine = new List<T>(table[(int)action]);
        T? old = slot < mine.Count ? mine[slot] : null;
        GameAction? traded = null;
        foreach (var other in Actions)
        {
            var theirs = table[(int)other];
            var at = Array.IndexOf(theirs, value);
            if (at < 0)
                continue;
            if (other == action)
            {
                // Already this action's, in its other slot: the two slots trade.
                if (old is { } mineBefore)
                    mine[at] = mineBefore;
                else
                    mine.RemoveAt(at);
                break;
            }
            var gives = old is { } given && Array.IndexOf(theirs, given) < 0;
            if (!gives && theirs.Length == 1)
                return new Rebinding(false, null, other);
            var list = new List<T>(theirs);
            if (gives)
                list[at] = old!.Value;
            else
                list.RemoveAt(at);
            table[(int)other] = list.ToArray();
            traded = other;
            break;
        }
        if (slot < mine.Count)
            mine[slot] = value;
        else
            mine.Add(value);
        table[(int)action] = mine.ToArray();
        return new Rebinding(true, traded, null);
    }

    /// <summary>
    /// Reads every action's keys and buttons kept as preferences. An entry that cannot be read, or that claims a key
    /// an earlier action kept, falls back to its action's defaults with one log line; defaults give way to kept keys.
    /// </summary>
    public void Load(PreferenceStore preferences, Log log)
    {
        ResetToDefaults();
        var kept = new bool[ActionCount];
        foreach (var action in Actions)
        {
            var name = PreferenceKey(action);
            if (!preferences.HasKey(name))
                continue;
            var text = preferences.GetString(name);
            if (TryParse(text, out var stored, out var storedButtons) && !ClashesWithKept(action, stored, storedButtons, kept))
            {
                keys[(int)action] = stored;
                buttons[(int)action] = storedButtons;
                kept[(int)action] = true;
                continue;
            }
            log.Line($"The kept controls for {action} (\"{LogText.OneLine(text)}\") cannot be used; it has its default keys");
        }
        foreach (var action in Actions)
        {
            if (kept[(int)action])
                continue;
            keys[(int)action] = Array.FindAll(keys[(int)action], k => !IsKeptElsewhere(action, k, kept));
            buttons[(int)action] = Array.FindAll(buttons[(int)action], b => !IsKeptElsewhere(action, b, kept));
        }
    }

    /// <summary>Keeps every action's keys and buttons as preferences (written to disk by the caller's save).</summary>
    public void Save(PreferenceStore preferences)
    {
        foreach (var action in Actions)
            preferences.SetString(PreferenceKey(action), Format(action));
    }

    /// <summary>Every action back to the keys it came with; the kept entries go.</summary>
    public void Reset(PreferenceStore preferences)
    {
        ResetToDefaults();
        foreach (var action in Actions)
            preferences.DeleteKey(PreferenceKey(action));
    }

    /// <summary>An action's keys and buttons as kept: the keys' names, a bar, the buttons' names.</summary>
    public string Format(GameAction action) =>
        string.Join(' ', keys[(int)action]) + " | " + string.Join(' ', buttons[(int)action]);

    private static bool TryParse(string text, out Key[] parsedKeys, out PadButton[] parsedButtons)
    {
        parsedKeys = [];
        parsedButtons = [];
        var parts = text.Split('|');
        if (parts.Length != 2)
            return false;
        return TryNames(parts[0], KeySlots, out parsedKeys) && TryNames(parts[1], ButtonSlots, out parsedButtons)
            && Array.TrueForAll(parsedKeys, CanBind);
    }

    // Names only, never numbers: a number would name a key that a later version has moved.
    private static bool TryNames<T>(string text, int most, out T[] values) where T : struct, Enum
    {
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        values = new T[names.Length];
        if (names.Length > most)
            return false;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i].Length == 0 || !char.IsLetter(names[i][0]) || !Enum.TryParse(names[i], ignoreCase: false, out values[i]) || !Enum.IsDefined(values[i]))
                return false;
            if (Array.IndexOf(values, values[i], 0, i) >= 0)
                return false;
        }
        return true;
    }

    private bool ClashesWithKept(GameAction action, Key[] wanted, PadButton[] wantedButtons, bool[] kept)
    {
        foreach (var other in Actions)
        {
            if (other == action || !kept[(int)other])
                continue;
            if (Array.Exists(wanted, k => Array.IndexOf(keys[(int)other], k) >= 0)
                || Array.Exists(wantedButtons, b => Array.IndexOf(buttons[(int)other], b) >= 0))
                return true;
        }
        return false;
    }

    private bool IsKeptElsewhere(GameAction action, Key key, bool[] kept) =>
        Actions.Any(other => other != action && kept[(int)other] && Array.IndexOf(keys[(int)other], key) >= 0);

    private bool IsKeptElsewhere(GameAction action, PadButton button, bool[] kept) =>
        Actions.Any(other => other != action && kept[(int)other] && Array.IndexOf(buttons[(int)other], button) >= 0);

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
