/*
 * Checks that sounds overlap, that interface sounds play at time scale zero and that a null clip
 * is skipped, by counting what the audio output recorded.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class AudioManagerTests
{
    [Fact]
    public void Gameplay_and_interface_sounds_overlap_and_interface_sounds_play_while_paused()
    {
        var field = TestPlayfield.Load();
        field.Step();
        var click = AudioClip.Tone("click", 1200f, 0.03f);

        field.AudioManager.PlayGamePlaySFX(TestPlayfield.HitClips[0]);
        field.AudioManager.PlayGamePlaySFX(TestPlayfield.HitClips[0]);
        field.Time.TimeScale = 0f;
        field.AudioManager.PlayUISFX(click);
        field.AudioManager.PlayUISFX(null);

        Assert.Equal(2, field.Audio.Count(TestPlayfield.HitClips[0]));
        Assert.Equal(1, field.Audio.Count(click));
        // Two hits and one click make three; the null clip adds no entry.
        Assert.Equal(3, field.Audio.Played.Count);
    }
}
