namespace Ostravel.Engine;

/// <summary>
/// The keyboard as the game sees it: which keys are held, and which went down or up this frame. Backends
/// report presses and releases as they happen; at the start of each frame they take effect, in order, so a
/// key pressed and released between two frames is still seen as pressed once.
/// </summary>
public sealed class KeyInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>How many keys the game knows.</summary>
    internal static int Count => KeyCount;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly List<(Key key, bool down)> queued = new();

    /// <summary>True while the key is down.</summary>
    public bool IsHeld(Key key) => held[Index(key)];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => pressed[Index(key)];

    /// <summary>True in the frame the key came up.</summary>
    public bool WasReleased(Key key) => released[Index(key)];

    // ---- reported by the backend ---------------------------------------------------------------

    public void Press(Key key) => queued.Add((Checked(key), true));

    public void Release(Key key) => queued.Add((Checked(key), false));

    /// <summary>Releases every held key, for when the window loses focus and would never hear the key come up.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (held[i])
                queued.Add(((Key)i, false));
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        for (var i = 0; i < queued.Count; i++)
        {
            var (key, down) = queued[i];
            var index = (int)key;
            if (down && !held[index])
            {
                held[index] = true;
                pressed[index] = true;
            }
            else if (!down && held[index])
            {
                held[index] = false;
                released[index] = true;
            }
        }
        queued.Clear();
    }

    /// <summary>The keys that went down, came up and are held this frame, one bit per key.</summary>
    internal (uint Pressed, uint Released, uint Held) Masks()
    {
        uint down = 0, up = 0, holding = 0;
        for (var i = 0; i < KeyCount; i++)
        {
            if (pressed[i])
                down |= 1u << i;
            if (released[i])
                up |= 1u << i;
            if (held[i])
                holding |= 1u << i;
        }
        return (down, up, holding);
    }

    /// <summary>Begins a frame with recorded keys in place of what the backend reported.</summary>
    internal void BeginReplayedFrame(uint down, uint up, uint holding)
    {
        queued.Clear();
        for (var i = 0; i < KeyCount; i++)
        {
            pressed[i] = (down & (1u << i)) != 0;
            released[i] = (up & (1u << i)) != 0;
            held[i] = (holding & (1u << i)) != 0;
        }
    }

    private static int Index(Key key) => (int)Checked(key);

    private static Key Checked(Key key)
    {
        if ((uint)key >= (uint)KeyCount)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the game knows.");
        return key;
    }
}
