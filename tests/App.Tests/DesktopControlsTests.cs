/*
 * Drives the real gameplay scene with simulated keys on a headless host and checks what the pins,
 * the sound controls and the screen request look like afterwards. The constructor builds the host
 * on a temporary data directory and Dispose tears both down. Tests press a key, step at least one
 * frame and only then read the state, and Tap wraps a whole press and release. The mute test runs
 * a second host, worked through the on-screen button, and takes its state as the expected one.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.MenuTabs;

namespace Ostravel.App.Tests;

/// <summary>The desktop keys on the real gameplay scene without a window: the pins, mute and full screen.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly TemporaryDirectory data = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no key, volume or preference carries
    /// over. The field initializer has already made the directory when this body runs.
    /// </summary>
    public DesktopControlsTests() => host = ReturningPlayer(data);

    /// <summary>The real scene for a player who has seen the tutorial: no prompt over it.</summary>
    private static HeadlessHost ReturningPlayer(TemporaryDirectory data)
    {
        var host = new HeadlessHost(dataDirectory: data.Path);
        // Must be stored before the scene loads, so that the scene already finds it when it
        // starts.
        host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        host.LoadScene(GameplayScene.Register(host));
        host.Step();
        return host;
    }

    public void Dispose()
    {
        // The host goes first because it works inside the directory that is removed next.
        host.Dispose();
        data.Dispose();
    }

    private GameLoopManager Loop => host.Find<GameLoopManager>();

    private PinHoldInput Pin(string binding) => host.FindAll<PinHoldInput>().Single(p => p.bindingName == binding);

    [Theory]
    [InlineData(Key.LeftShift, true, false)]
    [InlineData(Key.Z, true, false)]
    [InlineData(Key.RightShift, false, true)]
    [InlineData(Key.Slash, false, true)]
    [InlineData(Key.Left, false, false)]
    [InlineData(Key.Space, false, false)]
    public void Held_keys_hold_their_pins_and_letting_go_releases_them(Key key, bool left, bool right)
    {
        host.PressKey(key);
        host.Step();
        Assert.Equal((left, right), (Pin(GameplayScene.LeftPinBinding).isHeld, Pin(GameplayScene.RightPinBinding).isHeld));
        // Five more frames without a new press show that the pin stays held, not just on the frame
        // the key went down.
        host.Step(5);
        Assert.Equal((left, right), (Pin(GameplayScene.LeftPinBinding).isHeld, Pin(GameplayScene.RightPinBinding).isHeld));

        host.ReleaseKey(key);
        host.Step();
        Assert.False(Pin(GameplayScene.LeftPinBinding).isHeld);
        Assert.False(Pin(GameplayScene.RightPinBinding).isHeld);
    }

    [Fact]
    public void Both_pins_can_be_held_at_once_and_one_key_of_a_pair_keeps_it_held()
    {
        host.PressKey(Key.Z);
        host.PressKey(Key.LeftShift);
        host.PressKey(Key.Slash);
        host.Step();
        // Left Shift is still down, so the left pin must stay held although one of its two keys
        // has gone up.
        host.ReleaseKey(Key.Z);
        host.Step();

        Assert.True(Pin(GameplayScene.LeftPinBinding).isHeld);
        Assert.True(Pin(GameplayScene.RightPinBinding).isHeld);
    }

    /// <summary>
    /// Inactive objects are included because the menu is read here even in tests that never open
    /// it.
    /// </summary>
    private PauseMenuUI PauseMenu => host.FindAll<PauseMenuUI>(includeInactive: true).Single();

    private (float Slider, bool SoundOffIcon, float Volume) Sound()
    {
        var pause = PauseMenu;
        return (pause.masterAudioSlider.Value, pause.soundOffImage.SceneObject.ActiveSelf, host.Find<AudioManager>().GetNormalizedMasterVolume());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.0001f)] // a mute stored by an earlier run: not quite zero, so the first press mutes fully
    [InlineData(0f)]
    public void M_does_what_the_pause_tabs_mute_button_does(float startVolume)
    {
        host.Find<AudioManager>().ChangeMasterVolumeFromNormalizedValue(startVolume);
        using var other = new TemporaryDirectory();
        using var buttons = ReturningPlayer(other);
        buttons.Find<AudioManager>().ChangeMasterVolumeFromNormalizedValue(startVolume);
        buttons.Find<GameLoopManager>().StartGame();
        // Only this host opens the pause menu, as its button has to be on screen to be tapped. The
        // other host gets M with the menu closed, so its hidden slider and icon must keep up too.
        buttons.Find<GameKeyMap>().Back();
        buttons.StepSeconds(0.5f);

        for (var press = 1; press <= 3; press++)
        {
            Tap(Key.M);
            var mute = buttons.FindAll<Button>().Single(b => b.SceneObject.Name == GameplayScreens.MuteButton);
            buttons.TapCanvas(UIRect.RectOf(mute.SceneObject).Center);
            var pause = buttons.Find<PauseMenuUI>();
            var byButton = (pause.masterAudioSlider.Value, pause.soundOffImage.SceneObject.ActiveSelf, buttons.Find<AudioManager>().GetNormalizedMasterVolume());
            Assert.Equal(byButton, Sound());
        }
    }

    [Fact]
    public void The_open_pause_tab_follows_M()
    {
        Loop.StartGame();
        Tap(Key.Escape);
        host.StepSeconds(0.5f);

        Tap(Key.M);
        // The volume is left out while muted; after the second press all three values are
        // compared.
        Assert.Equal((0f, true), (Sound().Slider, Sound().SoundOffIcon));
        Tap(Key.M);
        Assert.Equal((1f, false, 1f), Sound());
    }

    [Fact]
    public void F11_asks_for_full_screen_and_again_for_the_window()
    {
        var screen = host.Runtime.Screen;
        Tap(Key.F11);
        Assert.True(screen.IsFullScreen);
        // Taking the change consumes it: the first call reports the wanted state, the second
        // returns false until F11 is pressed again.
        Assert.True(screen.TakeFullScreenChange(out var full) && full);
        Assert.False(screen.TakeFullScreenChange(out _));
        Tap(Key.F11);
        Assert.True(screen.TakeFullScreenChange(out full));
        Assert.False(full);
    }

    private void Tap(Key key)
    {
        host.PressKey(key);
        host.Step();
        // Without the release and its own frame, a second Tap of the same key would not be a new
        // press.
        host.ReleaseKey(key);
        host.Step();
    }
}
