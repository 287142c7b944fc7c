/*
 * Drives the Controls page through a whole headless match, by taps, keys and a scripted pad, and
 * compares three views of each change: the bindings in force, the captions on the boxes and the
 * page's message. OnTheControlsPage walks from play through pause and settings to the open page,
 * and Rebind does one tap-then-press exchange there. Tests about keeping run two matches one after
 * the other on the same data directory, the first disposed before the second starts. Expected
 * messages come from the Persian texts, expected keys from the bindings' defaults or written-out
 * lists.
 */
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.Game.Tests.Control;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// The Controls page from the pause tab: every action with its keys and pad buttons, a box rebound by pressing a
/// key, a clash traded and said, Tab refused, the change kept across a restart, a damaged kept entry falling back
/// for its action alone, and the way back to the defaults.
/// </summary>
public class ControlsPageTests
{
    /// <summary>
    /// Keeps every log line from the start of a match, for tests that count lines rather than look
    /// for one.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public List<string> All { get; } = new();

        /// <summary>
        /// The span is only valid during the call, so the text is copied into a string before it is
        /// kept.
        /// </summary>
        public void Write(ReadOnlySpan<char> line) => All.Add(line.ToString());
    }

    /// <summary>
    /// Passing a data directory lets a later match on the same directory find what this one kept.
    /// The page is asserted open before it is handed over, so a broken way in fails here and not in
    /// the middle of a test. The caller disposes the match.
    /// </summary>
    private static GameplayMatch OnTheControlsPage(string? data = null)
    {
        var match = KeyboardPlayTests.StartedByThePlayer(dataDirectory: data);
        match.PressKey(Key.Escape);
        // Being the front tab is not enough: the tap that follows waits until the menu has
        // finished changing and the panel takes input.
        match.WaitUntil("the pause tab takes presses", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging
            && PanelGroup.InteractableAt(match.Menu().pauseTab.SceneObject), maxSeconds: 2f);
        match.Tap(GameplayScreens.PauseSettingsButton);
        var settings = SettingsScreen.TabOf(match.Menu());
        match.WaitUntil("the settings take presses", () => match.Menu().FrontTab == settings && !match.Menu().IsChanging
            && PanelGroup.InteractableAt(settings.SceneObject), maxSeconds: 2f);
        match.Tap(ControlsScreen.OpenButton);
        Assert.True(Page(match).IsOpen);
        return match;
    }

    /// <summary>
    /// Inactive objects are included so the page can still be asked for its state once it has
    /// closed; Single also fails if a scene ever holds two.
    /// </summary>
    private static ControlsPage Page(GameplayMatch match) => match.Host.FindAll<ControlsPage>(includeInactive: true).Single();

    private static ControlBindings Bindings(GameplayMatch match) => match.Host.Find<ControlBindings>();

    private static string Caption(GameplayMatch match, string box) => Screens.CaptionOf(match, box);

    /// <summary>
    /// Asserts the wait on both sides of the key press. It therefore suits keys that end the wait,
    /// including one refused because it is another action's only key, but not Tab, which leaves the
    /// page listening.
    /// </summary>
    private static void Rebind(GameplayMatch match, string box, Key key)
    {
        match.Tap(box);
        Assert.True(Page(match).IsListening);
        match.PressKey(key);
        Assert.False(Page(match).IsListening);
    }

    private static float PlatformX(GameplayMatch match) => match.GameStatus.ActivePlatform.Transform.Position.X;

    [Fact]
    public void Every_action_is_listed_with_its_keys_and_pad_buttons()
    {
        using var match = OnTheControlsPage();
        // The expected captions are worked out from the default tables, so changing a default
        // needs no change here. An action with a single key must show the "nothing" caption in its
        // second box, and the pad box joins all its buttons with spaces.
        foreach (var action in ControlBindings.Actions)
        {
            var keys = ControlBindings.DefaultKeys(action);
            Assert.Equal(keys.Length > 0 ? ControlNames.Of(keys[0]) : ControlNames.Nothing, Caption(match, ControlsScreen.KeyBoxName(action, 0)));
            Assert.Equal(keys.Length > 1 ? ControlNames.Of(keys[1]) : ControlNames.Nothing, Caption(match, ControlsScreen.KeyBoxName(action, 1)));
            var buttons = ControlBindings.DefaultButtons(action);
            Assert.Equal(buttons.Length > 0 ? string.Join(" ", buttons.Select(ControlNames.Of)) : ControlNames.Nothing, Caption(match, ControlsScreen.PadBoxName(action)));
        }
        // The names are looked up by the action's number, as the message checks below do, so each
        // language needs exactly one name per action.
        Assert.Equal(ScreenTexts.Persian.ActionNames.Length, ControlBindings.Actions.Count);
        Assert.Equal(ScreenTexts.English.ActionNames.Length, ControlBindings.Actions.Count);
    }

    [Fact]
    public void A_key_rebound_on_the_page_drives_its_action_after_a_restart_and_the_old_key_does_not()
    {
        using var data = new TemporaryDirectory();
        using (var match = OnTheControlsPage(data.Path))
        {
            Rebind(match, ControlsScreen.KeyBoxName(GameAction.Left, 0), Key.Q);
            Assert.Equal("Q", Caption(match, ControlsScreen.KeyBoxName(GameAction.Left, 0)));
            // Escape, once the key is taken, is back as before: the page closes.
            match.PressKey(Key.Escape);
            Assert.False(Page(match).IsOpen);
        }

        using var next = KeyboardPlayTests.StartedByThePlayer(dataDirectory: data.Path);
        // Only the first slot was rebound; the second must come back from the kept entry
        // unchanged.
        Assert.Equal([Key.Q, Key.A], Bindings(next).KeysOf(GameAction.Left));
        var before = PlatformX(next);
        // The old key is tried first and must leave the platform where it was, so the same
        // starting position serves for both keys.
        next.Host.PressKey(Key.Left);
        next.Step(10);
        next.Host.ReleaseKey(Key.Left);
        next.Step();
        Assert.Equal(before, PlatformX(next), 3);
        next.Host.PressKey(Key.Q);
        next.Step(10);
        next.Host.ReleaseKey(Key.Q);
        next.Step();
        // Left is towards smaller X, so the new key must have carried the platform more than 0.8
        // below where it stood.
        Assert.True(PlatformX(next) < before - 0.8f);
    }

    [Fact]
    public void From_the_keyboard_alone_the_ring_opens_the_page_and_Enter_on_a_box_waits_for_the_next_key()
    {
        using var match = KeyboardPlayTests.StartedByThePlayer();
        match.PressKey(Key.Escape);
        match.WaitUntil("the pause tab takes presses", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging
            && PanelGroup.InteractableAt(match.Menu().pauseTab.SceneObject), maxSeconds: 2f);
        // The count bounds the walk: if Tab never reaches the button, the loop ends and a later
        // check fails instead of the test hanging. With nothing focused the name is null, which
        // also counts as not there yet.
        for (var i = 0; i < 30 && match.Host.Runtime.UI.Focused?.SceneObject.Name != GameplayScreens.PauseSettingsButton; i++)
            match.PressKey(Key.Tab);
        match.PressKey(Key.Enter);
        var settings = SettingsScreen.TabOf(match.Menu());
        match.WaitUntil("the settings take presses", () => match.Menu().FrontTab == settings && !match.Menu().IsChanging
            && PanelGroup.InteractableAt(settings.SceneObject), maxSeconds: 2f);
        for (var i = 0; i < 30 && match.Host.Runtime.UI.Focused?.SceneObject.Name != ControlsScreen.OpenButton; i++)
            match.PressKey(Key.Tab);
        match.PressKey(Key.Enter);
        Assert.True(Page(match).IsOpen);

        // The page has just opened, so this arrow brings the ring to the first key box of Left,
        // and Enter then starts the wait on that box.
        match.PressKey(Key.Down);
        Assert.Equal(ControlsScreen.KeyBoxName(GameAction.Left, 0), match.Host.Runtime.UI.Focused?.SceneObject.Name);
        match.PressKey(Key.Enter);
        Assert.True(Page(match).IsListening);
        match.PressKey(Key.L);
        Assert.False(Page(match).IsListening);
        Assert.Equal([Key.L, Key.A], Bindings(match).KeysOf(GameAction.Left));
        match.PressKey(Key.Escape);
        Assert.False(Page(match).IsOpen);
    }

    [Fact]
    public void A_key_that_was_another_actions_trades_places_and_the_page_says_with_which()
    {
        using var match = OnTheControlsPage();
        // Left starts as Left, A and Right as Right, D. Putting D in Left's first slot hands the
        // displaced Left arrow to the slot D came from, giving D, A and Right, Left. Neither
        // action loses a key.
        Rebind(match, ControlsScreen.KeyBoxName(GameAction.Left, 0), Key.D);

        Assert.Equal([Key.D, Key.A], Bindings(match).KeysOf(GameAction.Left));
        Assert.Equal([Key.Right, Key.Left], Bindings(match).KeysOf(GameAction.Right));
        Assert.Equal("Left", Caption(match, ControlsScreen.KeyBoxName(GameAction.Right, 1)));
        Assert.Equal(ScreenTexts.Persian.ControlSwapped + ScreenTexts.Persian.ActionNames[(int)GameAction.Right], Page(match).message.Text);
    }

    [Fact]
    public void Another_actions_only_key_is_refused_and_the_page_says_whose_it_is()
    {
        using var match = OnTheControlsPage();
        // P is the only key Pause has, and Mute's second slot is empty, so there is nothing to
        // trade back. Taking it would leave Pause without a key; both actions must stay as they
        // were.
        Rebind(match, ControlsScreen.KeyBoxName(GameAction.Mute, 1), Key.P);

        Assert.Equal([Key.P], Bindings(match).KeysOf(GameAction.Pause));
        Assert.Equal([Key.M], Bindings(match).KeysOf(GameAction.Mute));
        Assert.Equal(ScreenTexts.Persian.ControlRefusedLastKey + ScreenTexts.Persian.ActionNames[(int)GameAction.Pause], Page(match).message.Text);
        Assert.Equal(ControlNames.Nothing, Caption(match, ControlsScreen.KeyBoxName(GameAction.Mute, 1)));
    }

    [Fact]
    public void An_actions_own_other_key_trades_slots_with_the_box()
    {
        using var match = OnTheControlsPage();
        // Left, A becomes A, Left. No other action is touched, so the page has nothing to say and
        // the message stays empty.
        Rebind(match, ControlsScreen.KeyBoxName(GameAction.Left, 0), Key.A);

        Assert.Equal([Key.A, Key.Left], Bindings(match).KeysOf(GameAction.Left));
        Assert.Equal("", Page(match).message.Text);
    }

    [Fact]
    public void Tab_is_refused_and_Escape_stops_the_wait_leaving_the_box_as_it_was()
    {
        using var match = OnTheControlsPage();
        var box = ControlsScreen.KeyBoxName(GameAction.Mute, 0);
        match.Tap(box);
        match.PressKey(Key.Tab);
        // A refused Tab does not end the wait, which is why Escape is still needed. That first
        // Escape stops only the listening and leaves the page open.
        Assert.True(Page(match).IsListening);
        Assert.Equal(ScreenTexts.Persian.TabCannotBeBound, Page(match).message.Text);

        match.PressKey(Key.Escape);
        Assert.False(Page(match).IsListening);
        Assert.True(Page(match).IsOpen);
        Assert.Equal("M", Caption(match, box));
    }

    [Fact]
    public void A_pad_box_takes_the_next_pad_button()
    {
        using var match = OnTheControlsPage();
        var pad = new ScriptedPadSource();
        match.Host.Runtime.Pad.Source = pad;
        // Connected and stepped before the box is tapped, so the match already knows the pad when
        // the wait begins.
        pad.Connect();
        match.Step();
        match.Tap(ControlsScreen.PadBoxName(GameAction.Pause));
        pad.Hold(PadButton.North);
        match.Step();
        pad.Release(PadButton.North);
        match.Step();

        Assert.Equal(PadButton.North, Bindings(match).ButtonsOf(GameAction.Pause)[0]);
        // A pad box lists its buttons together, so a caption of "Y" alone also shows that no
        // earlier button is left beside it.
        Assert.Equal("Y", Caption(match, ControlsScreen.PadBoxName(GameAction.Pause)));
    }

    [Fact]
    public void A_damaged_kept_entry_falls_back_to_its_actions_defaults_alone_with_one_log_line()
    {
        using var data = new TemporaryDirectory();
        using (var first = new GameplayMatch(dataDirectory: data.Path))
        {
            var preferences = first.Host.Runtime.Preferences;
            // An entry holds keys, a bar, then pad buttons. This one starts with a valid key name,
            // yet the whole entry must be dropped rather than read in part. The entry for Right
            // below is sound and must be used.
            preferences.SetString(ControlBindings.PreferenceKey(GameAction.Left), "Left 7 | Nowhere");
            preferences.SetString(ControlBindings.PreferenceKey(GameAction.Right), "K Right | DpadRight");
            preferences.Save();
        }

        var log = new Lines();
        // The sink is given at construction so that lines written while the match starts are
        // caught as well.
        using var match = KeyboardPlayTests.StartedByThePlayer(dataDirectory: data.Path, logSink: log);

        Assert.Equal(ControlBindings.DefaultKeys(GameAction.Left), Bindings(match).KeysOf(GameAction.Left));
        Assert.Equal([Key.K, Key.Right], Bindings(match).KeysOf(GameAction.Right));
        // One line in all: Right's sound entry must add none.
        Assert.Single(log.All, line => line.StartsWith("The kept controls for ", StringComparison.Ordinal));
        Assert.Contains(log.All, line => line.StartsWith("The kept controls for Left (\"Left 7 | Nowhere\")", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_to_defaults_brings_every_key_back_and_forgets_the_kept_ones()
    {
        using var match = OnTheControlsPage();
        Rebind(match, ControlsScreen.KeyBoxName(GameAction.Confirm, 1), Key.K);
        // Without this, finding no kept entry after the reset would prove nothing.
        Assert.True(match.Host.Runtime.Preferences.HasKey(ControlBindings.PreferenceKey(GameAction.Confirm)));

        match.Tap(ControlsScreen.ResetButton);

        // Goes through all actions, not just the rebound one, so a reset that disturbed another
        // action or wrote defaults out as kept entries would fail.
        foreach (var action in ControlBindings.Actions)
        {
            Assert.Equal(ControlBindings.DefaultKeys(action), Bindings(match).KeysOf(action));
            Assert.False(match.Host.Runtime.Preferences.HasKey(ControlBindings.PreferenceKey(action)));
        }
        Assert.Equal("Enter", Caption(match, ControlsScreen.KeyBoxName(GameAction.Confirm, 1)));
    }
}
