/*
 * Checks two parts of desktop playback that need no sound card: converting float samples to 16-bit
 * PCM, and choosing a voice for the next one-shot. The voice tests replace the real voices with
 * `Voices`, whose flags say which of them are sounding.
 */
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class DesktopAudioTests
{
    /// <summary>
    /// Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, which becomes 16384. Clipping is
    /// symmetric, so -32768 never appears, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(2f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(1e-6f, 0)]
    public void Float_samples_become_16_bit_pcm_rounded_and_clipped(float sample, short pcm)
    {
        var output = new short[1];
        PcmConversion.ToPcm16([sample], output);
        Assert.Equal(pcm, output[0]);
    }

    [Fact]
    public void A_whole_clip_converts_sample_for_sample_at_its_length()
    {
        var clip = AudioClip.Tone("ping", 880f, 0.05f, volume: 0.9f, decay: 10f);

        var pcm = PcmConversion.ToPcm16(clip);

        Assert.Equal(clip.SampleCount, pcm.Length);
        var samples = clip.Samples.Span;
        for (var i = 0; i < pcm.Length; i++)
            Assert.InRange(pcm[i] - samples[i] * 32767f, -0.5f, 0.5f);
        Assert.Throws<ArgumentException>(() => PcmConversion.ToPcm16(clip.Samples.Span, new short[pcm.Length - 1]));
    }

    /// <summary>
    /// Nothing here stops by itself: a voice sounds until the test clears its flag.
    /// </summary>
    private sealed class Voices(int count) : IVoiceProbe
    {
        public bool[] Playing { get; } = new bool[count];

        public bool IsPlaying(int voice) => Playing[voice];
    }

    [Fact]
    public void Rapid_one_shots_take_free_voices_first_then_the_longest_playing_one()
    {
        var pool = new VoicePool(3);
        var voices = new Voices(3);
        var picked = new List<int>();

        for (var shot = 0; shot < 3; shot++)
        {
            var voice = pool.Pick(voices);
            // `Pick` only chooses a voice, so the test must mark it as playing, as starting a
            // sound would.
            voices.Playing[voice] = true;
            picked.Add(voice);
        }
        // All three sound: the oldest is cut, then the next oldest.
        picked.Add(pool.Pick(voices));
        picked.Add(pool.Pick(voices));
        // The middle one finished: it is free again, ahead of any still sounding.
        voices.Playing[1] = false;
        picked.Add(pool.Pick(voices));
        voices.Playing[1] = true;
        picked.Add(pool.Pick(voices));

        // After the second pick of voice 1 the order from oldest is 2, 0, 1. Voice 1 then falls
        // free and is taken a third time, and once all sound again the oldest is 2.
        Assert.Equal([0, 1, 2, 0, 1, 1, 2], picked);
    }

    [Fact]
    public void A_pool_of_one_voice_always_hands_out_that_voice()
    {
        var pool = new VoicePool(1);
        // Sets an element of the array that the property already holds, so the only voice is busy
        // and both picks must cut it off.
        var voices = new Voices(1) { Playing = { [0] = true } };
        Assert.Equal(0, pool.Pick(voices));
        Assert.Equal(0, pool.Pick(voices));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VoicePool(0));
    }
}
