using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The Controls page, opened from the settings over them: a row for every action with its two keys and its pad
/// buttons. Pressing a key's box (tap, or Enter with the ring on it) waits for the next key, which takes that box;
/// a key that was another action's trades places with the one it replaces, and the page says with which action (a
/// key that is another action's last is refused, and the page says so);
/// Tab cannot be bound (it walks the controls) and Escape stops the wait. The pad's box waits for a pad button in
/// the same way. Every change is kept as a preference at once; "Reset to defaults" brings the game's own keys back.
/// While the page waits for a key, no other key does anything. The page closes with the settings.
/// </summary>
public sealed class ControlsPage : Component
{
    public ScreenLanguage language = null!;
    public SceneObject panel = null!;
    public TabShortcuts tabShortcuts = null!;
    public Button back = null!;
    public TextLabel message = null!;

    /// <summary>Each action's key boxes, slot by slot (action × <see cref="ControlBindings.KeySlots"/>), and their captions.</summary>
    public Button[] keyBoxes = [];
    public TextLabel[] keyCaptions = [];

    /// <summary>Each action's pad box and its caption.</summary>
    public Button[] padBoxes = [];
    public TextLabel[] padCaptions = [];

    private ControlBindings? bindings;
    private Button? tabBack;
    private Button[] tabPrimary = [];
    private GameAction listeningFor;
    private int listeningSlot;
    private bool listeningForPad;
    private int listeningSince = -1;
    private int tookKeysAt = -1;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();

    public bool IsOpen => panel.ActiveSelf;

    /// <summary>True while the page waits for the key or pad button a box is to take.</summary>
    public bool IsListening => listeningSince >= 0;

    /// <summary>True while the page waits for a key, and in the frame it took one: nothing else answers keys then.</summary>
    public bool IsTakingKeys => IsActiveAndEnabled && IsOpen && (IsListening || tookKeysAt == Time.FrameCount);

    private ControlBindings Bindings => bindings ??= Runtime.FindFirst<ControlBindings>()!;

    protected override void OnFirstFrame() => language.OnSwitch(_ => Refresh());

    // The settings went (closed, a match ending, hidden under another tab): the page goes with it, and gives the tab its keys back.
    protected override void OnDisable() => Close();

    public void Open()
    {
        if (IsOpen)
            return;
        tabBack = tabShortcuts.back;
        tabPrimary = tabShortcuts.primary;
        tabShortcuts.back = back;
        tabShortcuts.primary = [];
        message.Text = "";
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        StopListening();
        tabShortcuts.back = tabBack;
        tabShortcuts.primary = tabPrimary;
        panel.SetActive(false);
    }

    /// <summary>Waits for the key (or, for the pad box, the pad button) the action's box is to take.</summary>
    public void Listen(GameAction action, int slot, bool pad)
    {
        listeningFor = action;
        listeningSlot = slot;
        listeningForPad = pad;
        // The press that opened the wait (Enter, say) is not the key it waits for.
        listeningSince = Time.FrameCount;
        message.Text = "";
        Refresh();
    }

    /// <summary>Every action back to the game's own keys and buttons.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        Bindings.Reset(Runtime.Preferences);
        Runtime.Preferences.Save();
        message.Text = language.Texts.ControlsReset;
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!IsListening || Time.FrameCount <= listeningSince || !IsOpen)
            return;
        var keys = Runtime.Keys;
        if (keys.WasPressed(Key.Escape))
        {
            StopListening();
            tookKeysAt = Time.FrameCount;
            Refresh();
            return;
        }
        if (listeningForPad)
        {
            foreach (var button in AllButtons)
            {
                if (Runtime.Pad.WasPressed(button))
                {
                    Take(Bindings.Rebind(listeningFor, 0, button));
                    return;
                }
            }
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!keys.WasPressed(key))
                continue;
            if (!ControlBindings.CanBind(key))
            {
                message.Text = language.Texts.TabCannotBeBound;
                return;
            }
            Take(Bindings.Rebind(listeningFor, listeningSlot, key));
            return;
        }
    }

    private void Take(Rebinding rebinding)
    {
        StopListening();
        tookKeysAt = Time.FrameCount;
        var texts = language.Texts;
        if (rebinding.Done)
        {
            Bindings.Save(Runtime.Preferences);
            Runtime.Preferences.Save();
        }
        message.RightToLeft = texts.RightToLeft;
        message.Text = rebinding.LastKeyOf is { } last ? texts.ControlRefusedLastKey + texts.ActionNames[(int)last]
            : rebinding.TradedWith is { } other ? texts.ControlSwapped + texts.ActionNames[(int)other] : "";
        Refresh();
    }

    private void StopListening() => listeningSince = -1;

    /// <summary>Writes every box's caption from the bindings, the waiting one asking for its key.</summary>
    public void Refresh()
    {
        if (bindings == null && Runtime.FindFirst<ControlBindings>() == null)
            return;
        var texts = language.Texts;
        foreach (var action in ControlBindings.Actions)
        {
            var keys = Bindings.KeysOf(action);
            for (var slot = 0; slot < ControlBindings.KeySlots; slot++)
            {
                var caption = keyCaptions[(int)action * ControlBindings.KeySlots + slot];
                caption.RightToLeft = false;
                caption.Text = IsListening && !listeningForPad && listeningFor == action && listeningSlot == slot ? "…"
                    : slot < keys.Count ? ControlNames.Of(keys[slot]) : ControlNames.Nothing;
            }
            var buttons = Bindings.ButtonsOf(action);
            var pad = padCaptions[(int)action];
            pad.RightToLeft = false;
            pad.Text = IsListening && listeningForPad && listeningFor == action ? "…"
                : buttons.Count == 0 ? ControlNames.Nothing : string.Join(" ", buttons.Select(ControlNames.Of));
        }
        if (IsListening)
        {
            message.RightToLeft = texts.RightToLeft;
            message.Text = listeningForPad ? texts.PressAPadButton : texts.PressAKey;
        }
    }
}
