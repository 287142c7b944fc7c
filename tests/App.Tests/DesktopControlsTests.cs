using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.App.Tests;

/// <summary>The tap that starts the match and the keys, on the real gameplay scene without a window.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly TemporaryDirectory data = new();
    private readonly HeadlessHost host;

    public DesktopControlsTests()
    {
        host = new HeadlessHost(dataDirectory: data.Path);
        host.LoadScene(GameplayScene.Register(host));
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private GameLoopManager Loop => host.Find<GameLoopManager>();

    private PinHoldInput Pin(string binding) => host.FindAll<PinHoldInput>().Single(p => p.bindingName == binding);

    [Theory]
    [InlineData(0f, 0f, true)]    // a tap in the middle of the playfield
    [InlineData(0f, 0.2f, true)]  // a little wobble is still a tap
    [InlineData(1.5f, 0f, false)] // a drag across the field is not
    public void A_tap_on_the_playfield_starts_the_match_and_a_drag_does_not(float moveX, float moveY, bool starts)
    {
        var paused = host.Find<PauseSystem>();
        Assert.False(Loop.IsGameStarted());
        Assert.True(paused.IsGamePaused);

        host.TouchBeginAtWorld(3, Vector2.Zero);
        host.Step();
        host.TouchMoveToWorld(3, new Vector2(moveX, moveY));
        host.Step();
        host.TouchEndAtWorld(3, new Vector2(moveX, moveY));
        host.Step();

        Assert.Equal(starts, Loop.IsGameStarted());
        Assert.Equal(!starts, paused.IsGamePaused);
    }

    [Fact]
    public void Once_started_a_later_tap_changes_nothing()
    {
        Loop.StartGame();
        host.Step();
        var time = host.Time.TimeScale;

        host.TouchBeginAtWorld(3, Vector2.Zero);
        host.Step();
        host.TouchEndAtWorld(3, Vector2.Zero);
        host.Step();

        Assert.True(Loop.IsGameStarted());
        Assert.Equal(time, host.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.Left, true, false)]
    [InlineData(Key.A, true, false)]
    [InlineData(Key.Right, false, true)]
    [InlineData(Key.D, false, true)]
    [InlineData(Key.Space, false, false)]
    public void Held_keys_hold_their_pins_and_letting_go_releases_them(Key key, bool left, bool right)
    {
        host.PressKey(key);
        host.Step();
        Assert.Equal((left, right), (Pin(GameplayScene.LeftPinBinding).isHeld, Pin(GameplayScene.RightPinBinding).isHeld));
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
        host.PressKey(Key.A);
        host.PressKey(Key.Left);
        host.PressKey(Key.D);
        host.Step();
        host.ReleaseKey(Key.A);
        host.Step();

        Assert.True(Pin(GameplayScene.LeftPinBinding).isHeld);
        Assert.True(Pin(GameplayScene.RightPinBinding).isHeld);
    }

    [Fact]
    public void M_mutes_and_brings_back_the_volume_there_was()
    {
        var audio = host.Find<AudioManager>();
        audio.ChangeMasterVolumeFromNormalizedValue(0.5f);
        var before = audio.CurrentMasterVolume;

        Tap(Key.M);
        Assert.True(host.Find<DesktopControls>().IsMuted);
        Assert.Equal(0.0001f, audio.GetNormalizedMasterVolume(), 4);
        Assert.True(audio.audioMixer.MasterGain < 0.001f);

        Tap(Key.M);
        Assert.False(host.Find<DesktopControls>().IsMuted);
        Assert.Equal(before, audio.CurrentMasterVolume, 3);
        Assert.Equal(0.5f, audio.GetNormalizedMasterVolume(), 3);
    }

    [Fact]
    public void Unmuting_a_game_that_was_silent_already_brings_full_sound()
    {
        var audio = host.Find<AudioManager>();
        audio.ChangeMasterVolumeFromNormalizedValue(0f);

        Tap(Key.M);
        Tap(Key.M);

        Assert.Equal(1f, audio.GetNormalizedMasterVolume(), 3);
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_started_match_only()
    {
        var pause = host.Find<PauseSystem>();
        Tap(Key.Escape);
        Assert.True(pause.IsGamePaused);
        Assert.False(Loop.IsGameStarted());

        Loop.StartGame();
        host.Step();
        Tap(Key.Escape);
        Assert.True(pause.IsGamePaused);
        Assert.Equal(0f, host.Time.TimeScale);
        Tap(Key.Escape);
        Assert.False(pause.IsGamePaused);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    private void Tap(Key key)
    {
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.Step();
    }
}
