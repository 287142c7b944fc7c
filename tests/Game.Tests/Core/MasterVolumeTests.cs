/*
 * Checks how a slider value becomes a mixer level, is stored and is read back. The level in
 * decibels is 20 · log10(value), with the value first limited to 0.0001–1, so it stays between −80
 * and 0. Reading back applies the inverse, 10^(decibels / 20). The stored preference holds
 * decibels, not the slider value. Playfields are disposed at the end of each test.
 */
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class MasterVolumeTests
{
    private static float MixerDecibels(TestPlayfield field)
    {
        Assert.True(field.Mixer.GetFloat(AudioMixer.MasterVolumeParameter, out var db));
        return db;
    }

    [Fact]
    public void A_first_run_applies_the_default_without_storing_it_and_reads_back_the_setting()
    {
        using var field = TestPlayfield.Load();
        field.Step();
        // The default setting of 0.8 gives 20 · log10(0.8) = −1.9382.
        Assert.Equal(-1.9382f, MixerDecibels(field), 3);
        // The default is worked out without being written, so a missing key keeps meaning that the
        // player has not chosen a volume.
        Assert.False(field.Host.Runtime.Preferences.HasKey(SavingWrapper.MASTER_VOLUME_KEY));
        Assert.Equal(0.8f, field.AudioManager.GetNormalizedMasterVolume(), 4);
        Assert.True(field.Host.Log.Contains("Loaded master volume is -1.9382"));
    }

    [Theory]
    [InlineData(0f, -80f, 0.0001f)]
    [InlineData(1.5f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(-3f, -80f, 0.0001f)]
    public void The_slider_sets_remembers_and_stores_decibels(float slider, float decibels, float readsBack)
    {
        using var field = TestPlayfield.Load();
        field.Step();
        field.AudioManager.ChangeMasterVolumeFromNormalizedValue(slider);

        Assert.Equal(decibels, MixerDecibels(field), 3);
        Assert.Equal(decibels, field.AudioManager.CurrentMasterVolume, 3);
        Assert.Equal(decibels, field.Host.Runtime.Preferences.GetFloat(SavingWrapper.MASTER_VOLUME_KEY), 3);
        // Values outside the range come back limited: 1.5 reads as 1, and both 0 and −3 read as
        // 0.0001, not 0.
        Assert.Equal(readsBack, field.AudioManager.GetNormalizedMasterVolume(), 5);
    }

    [Fact]
    public void A_muted_master_silences_both_sources()
    {
        using var field = TestPlayfield.Load();
        field.Step();
        field.AudioManager.ChangeMasterVolumeFromNormalizedValue(0f);
        field.AudioManager.PlayUISFX(TestPlayfield.HitClips[0]);
        field.AudioManager.PlayGamePlaySFX(TestPlayfield.HitClips[1]);
        // The gain is exactly zero at −80 decibels, although the formula alone would give 0.0001.
        Assert.All(field.Audio.Played, p => Assert.Equal(0f, p.Gain));

        field.AudioManager.ChangeMasterVolumeFromNormalizedValue(0.5f);
        // Later than a close repeat, which would be ducked.
        field.StepSeconds(0.2f);
        field.AudioManager.PlayGamePlaySFX(TestPlayfield.HitClips[1]);
        Assert.Equal(0.5f, field.Audio.Played[^1].Gain, 4);
    }

    [Fact]
    public void A_stored_volume_survives_a_restart_and_is_applied_before_the_first_frame_ends()
    {
        // Declared before the second playfield and therefore disposed after it, so the folder
        // outlives both runs.
        using var directory = new TemporaryDirectory();
        // The block disposes the first run before the second one opens the same folder.
        using (var first = TestPlayfield.Load(new PlayfieldSetup { DataDirectory = directory.Path }))
        {
            first.Step();
            first.AudioManager.ChangeMasterVolumeFromNormalizedValue(0.25f);
        }
        using var second = TestPlayfield.Load(new PlayfieldSetup { DataDirectory = directory.Path });
        second.Step();
        Assert.Equal(-12.0412f, MixerDecibels(second), 3);
        Assert.Equal(0.25f, second.AudioManager.GetNormalizedMasterVolume(), 4);
    }
}
