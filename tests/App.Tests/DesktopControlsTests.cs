using System.Numerics;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;

namespace Ostravel.App.Tests;

/// <summary>The desktop keys on the real gameplay scene without a window.</summary>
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

    private void Tap(Key key)
    {
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.Step();
    }
}
