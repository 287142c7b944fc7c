/*
 * Checks the way of a sound from synthesis to the output device. Playback tests take a host, a
 * source and a recording device from `Speaker`, play one-shots, step a frame, and compare the
 * clips and gains that the device has kept. The mixer, the voice limiter and the null device are
 * also tested alone, with gains and times worked out by hand. Clip tests read the samples
 * themselves, using `Make` to build the kinds under test and `Peak` and `Crossings` to measure
 * loudness and pitch.
 */
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// The length of 0.05 s matters to the voice limit tests, whose spacings are chosen to lie
    /// below or above it.
    /// </summary>
    private static readonly AudioClip Hit = AudioClip.Tone("hit", 660f, 0.05f);
    private static readonly AudioClip Click = AudioClip.Tone("click", 1200f, 0.02f, waveform: Waveform.Square);

    // ---- sources, mixer and device -------------------------------------------------------------

    [Fact]
    public void One_shots_in_the_same_frame_all_play_in_order()
    {
        var (host, speaker, device) = Speaker();
        var other = speaker.SceneObject.CreateChild("other").AddComponent<AudioSource>();
        other.Volume = 0.25f;
        speaker.GetComponent<PlainProbe>()!.OnFrameOnce = _ =>
        {
            speaker.PlayOneShot(Hit);
            speaker.PlayOneShot(Hit, 0.5f);
            other.PlayOneShot(Click);
        };

        host.Step();

        // The gain that reaches the device is the source's volume times that of the call: 1 × 0.5
        // for the second hit, 0.25 × 1 for the click. Two equal clips in one frame must stay two
        // plays and not be merged.
        Assert.Equal(
            [(Hit, 1f), (Hit, 0.5f), (Click, 0.25f)],
            device.Played.Select(p => (p.Clip, p.Gain)).ToArray());
        Assert.Equal(2, device.Count(Hit));
        Assert.Equal([0L, 1L, 2L], device.Played.Select(p => p.Index).ToArray());
    }

    [Fact]
    public void One_shots_play_while_the_game_is_paused()
    {
        var (host, speaker, device) = Speaker();
        // A time scale of 0 stops game time but not the frame hook, from which the click is still
        // played.
        host.Time.TimeScale = 0f;
        speaker.GetComponent<PlainProbe>()!.OnFrameOnce = _ => speaker.PlayOneShot(Click);

        host.Step();

        Assert.Equal(1, device.Count(Click));
    }

    [Fact]
    public void No_clip_or_a_quiet_source_plays_nothing()
    {
        var (host, speaker, device) = Speaker();

        speaker.PlayOneShot(null);
        speaker.PlayOneShot(null, 1f);
        speaker.Enabled = false;
        speaker.PlayOneShot(Hit);
        // Enabled again before the object is switched off, so that the last call is silenced by
        // the inactive object alone.
        speaker.Enabled = true;
        speaker.SceneObject.SetActive(false);
        speaker.PlayOneShot(Hit);
        host.Step();

        Assert.Empty(device.Played);
    }

    /// <summary>
    /// The gain is 10^(dB / 20), so -20 dB gives 0.1. At -80 dB and below it is silence, NaN is
    /// taken as silence too, and anything above +20 dB is held at a gain of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.02f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(60f, 10f)] // kept at +20 dB
    public void The_master_volume_in_decibels_scales_every_one_shot(float decibels, float expectedGain)
    {
        var (host, speaker, device) = Speaker();
        var mixer = new AudioMixer();
        // Must come before `SetFloat`, which returns false and changes nothing for a parameter
        // that has not been exposed.
        mixer.Expose(AudioMixer.MasterVolumeParameter, 0f);
        Assert.True(mixer.SetFloat(AudioMixer.MasterVolumeParameter, decibels));
        speaker.Mixer = mixer;
        speaker.Volume = 0.8f;

        speaker.PlayOneShot(Hit);
        host.Step();

        // At +60 dB this expects 0.8 × 10 = 8: the gain handed to the device is not limited to 1.
        Assert.Equal(0.8f * expectedGain, device.Played[0].Gain, 1e-3f);
    }

    [Fact]
    public void Only_exposed_mixer_parameters_can_be_set_or_read()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat(AudioMixer.MasterVolumeParameter, -80f));
        Assert.False(mixer.GetFloat(AudioMixer.MasterVolumeParameter, out _));
        Assert.Equal(1f, mixer.MasterGain); // an unexposed master leaves sound as it is

        mixer.Expose("musicVolume", -80f);
        // Exposing another parameter at -80 dB must not touch the master gain.
        Assert.Equal(1f, mixer.MasterGain);
        Assert.True(mixer.GetFloat("musicVolume", out var music));
        Assert.Equal(-80f, music);

        mixer.Expose(AudioMixer.MasterVolumeParameter, -12f);
        Assert.True(mixer.GetFloat(AudioMixer.MasterVolumeParameter, out var master));
        Assert.Equal(-12f, master);
        Assert.True(mixer.SetFloat(AudioMixer.MasterVolumeParameter, -300f));
        Assert.True(mixer.GetFloat(AudioMixer.MasterVolumeParameter, out master));
        // A value below the floor is stored as the floor, so reading it back gives
        // `SilenceDecibels` and not the -300 that was set.
        Assert.Equal(AudioMixer.SilenceDecibels, master);
        Assert.Equal(0f, mixer.MasterGain);
    }

    /// <summary>
    /// The way back from 10^(dB / 20) is 20 × log10(gain), so 0.5 gives -6.0206. Zero and negative
    /// gains have no finite logarithm and become the -80 dB floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void A_volume_slider_converts_to_decibels_and_back(float gain, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.GainToDecibels(gain), 1e-3f);
        // The floor converts back to exactly 0 and not 0.0001, and a negative gain also returns as
        // 0, which is why the expected value is cut off at 0.
        Assert.Equal(Math.Max(gain, 0f), AudioMixer.DecibelsToGain(AudioMixer.GainToDecibels(gain)), 1e-4f);
    }

    [Fact]
    public void The_null_device_keeps_only_the_most_recent_plays()
    {
        var device = new NullAudioDevice();
        var extra = 5;
        // Five plays more than fit, so those numbered 0 to 4 are dropped and the oldest one kept
        // has index 5.
        for (var i = 0; i < NullAudioDevice.DefaultCapacity + extra; i++)
            device.Play(i % 2 == 0 ? Hit : Click, 1f);

        Assert.Equal(NullAudioDevice.DefaultCapacity, device.Played.Count);
        Assert.Equal(extra, device.Played[0].Index);
        Assert.Equal(NullAudioDevice.DefaultCapacity + extra - 1, device.Played[^1].Index);
        // `Count` sees only the plays still kept. Hits and clicks alternate, so with an even
        // capacity exactly half of them are hits.
        Assert.Equal(NullAudioDevice.DefaultCapacity / 2, device.Count(Hit));
        Assert.Equal(NullAudioDevice.DefaultCapacity + extra, device.TotalPlayed);

        device.Clear();
        Assert.Empty(device.Played);
        device.Play(Hit, 0.5f);
        // Clearing empties the list but does not restart the numbering: the next index is the
        // number of plays made before.
        Assert.Equal(NullAudioDevice.DefaultCapacity + extra, Assert.Single(device.Played).Index);
    }

    // ---- synthesised clips ---------------------------------------------------------------------

    public static TheoryData<string, float> Synthesised => new()
    {
        { "sine tone", 0.3f },
        { "loud square", 0.2f },
        { "loud saw with decay", 0.25f },
        { "triangle", 0.1f },
        { "noise", 0.15f },
        { "loud noise", 0.5f },
        { "whoosh", 0.4f },
        { "falling sweep", 0.3f },
        { "sequence", 0.45f },
        { "very short", 0.003f },
    };

    [Theory]
    [MemberData(nameof(Synthesised))]
    public void Synthesised_clips_have_their_length_stay_in_range_and_start_and_end_silent(string kind, float seconds)
    {
        // Some kinds ask for volumes of 2, 3 or 5, which would leave the range of -1 to 1 if the
        // samples were not clipped.
        var clip = Make(kind, seconds);
        var samples = clip.Samples.Span;

        Assert.Equal(seconds, clip.Length, 1e-4f);
        Assert.Equal((int)Math.Round(seconds * AudioClip.DefaultSampleRate), clip.SampleCount);
        foreach (var sample in samples)
            Assert.InRange(sample, -1f, 1f);
        // A clip that began or ended away from zero would be heard as a click, so even the 3 ms
        // clip must reach zero at both ends.
        Assert.Equal(0f, samples[0], 1e-6f);
        Assert.Equal(0f, samples[^1], 1e-6f);
        // Without this, a clip of nothing but zeros would pass the checks above.
        Assert.True(Peak(samples) > 0.05f, $"{kind} is silent");
    }

    [Fact]
    public void A_tone_has_its_pitch_and_a_sweep_glides_to_its_own()
    {
        var tone = AudioClip.Tone("a", 440f, 1f);
        Assert.InRange(Crossings(tone.Samples.Span), 876, 884); // two zero crossings a cycle

        var whoosh = AudioClip.Sweep("whoosh", 200f, 1600f, 1f);
        var quarter = whoosh.SampleCount / 4;
        var early = Crossings(whoosh.Samples.Span[..quarter]);
        var late = Crossings(whoosh.Samples.Span[^quarter..]);
        // An even glide in pitch from 200 to 1600 Hz gives about 131 crossings in the first
        // quarter and 624 in the last, a ratio of 4.8. A glide linear in frequency would give
        // about 187 and 712, a ratio of 3.8, and fail.
        Assert.True(late > 4 * early, $"{early} crossings early, {late} late");
    }

    [Fact]
    public void Decay_fades_a_tone_away()
    {
        var ping = AudioClip.Tone("ping", 880f, 1f, volume: 0.8f, decay: 10f);
        var tenth = ping.SampleCount / 10;

        Assert.InRange(Peak(ping.Samples.Span[..tenth]), 0.5f, 0.8f);
        Assert.True(Peak(ping.Samples.Span[^tenth..]) < 0.001f);
        // The same tone without decay is still at full volume in its last tenth, so the silence
        // measured above comes from the decay and not from the short fade at the clip's end.
        Assert.InRange(Peak(AudioClip.Tone("held", 880f, 1f, volume: 0.8f).Samples.Span[^tenth..]), 0.79f, 0.8f);
    }

    [Fact]
    public void A_sequence_plays_its_parts_back_to_back()
    {
        var low = AudioClip.Tone("low", 300f, 0.1f);
        var gap = AudioClip.Silence("gap", 0.05f);
        var high = AudioClip.Tone("high", 600f, 0.1f);

        var jingle = AudioClip.Sequence("jingle", low, gap, high);

        Assert.Equal(0.25f, jingle.Length, 1e-4f);
        Assert.Equal([.. low.Samples.ToArray(), .. gap.Samples.ToArray(), .. high.Samples.ToArray()], jingle.Samples.ToArray());
        // A sequence of no parts is allowed and gives an empty clip.
        Assert.Equal(0, AudioClip.Sequence("nothing").SampleCount);
        // The constructor clips too: the sample 2 is stored as 1. The clip's other rate then makes
        // it unfit to be joined with `low`, since samples of two rates in one clip would play at a
        // wrong speed.
        var other = new AudioClip("other rate", [0f, 0.5f, 2f], sampleRate: 22050);
        Assert.Equal([0f, 0.5f, 1f], other.Samples.ToArray());
        Assert.Throws<ArgumentException>(() => AudioClip.Sequence("mixed", low, other));
    }

    /// <summary>
    /// Each row has one bad value. The parameters here are in the order seconds, frequency, volume,
    /// while `Tone` takes the frequency first. A volume above 1 is not among them, as it is clipped
    /// and not refused.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 440f, 0.5f)]
    [InlineData(float.NaN, 440f, 0.5f)]
    [InlineData(float.PositiveInfinity, 440f, 0.5f)]
    [InlineData(0.1f, -440f, 0.5f)]
    [InlineData(0.1f, 440f, -0.5f)]
    public void Impossible_clips_are_refused(float seconds, float frequency, float volume)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("bad", frequency, seconds, volume));
    }

    // ---- helpers -------------------------------------------------------------------------------

    // ---- voice limits --------------------------------------------------------------------------

    // Hit lasts 0.05 s: plays 0.01 s apart all overlap, plays 0.2 s apart never do.
    [Theory]
    [InlineData(6, 0.01, 3, new[] { 1f, 0.7f, 0.49f })]
    [InlineData(3, 0.2, 3, new[] { 1f, 1f, 1f })]
    [InlineData(8, 0.06, 3, new[] { 1f, 0.7f, 0.49f, 0.343f, 0.3f, 0.3f, 0.3f, 0.3f })]
    public void A_family_sounds_its_voices_at_most_and_close_repeats_are_ducked_down_to_a_floor(int plays, double apart, int voices, float[] heard)
    {
        // In the first case three plays are admitted at 1, 0.7 and 0.49, and the rest are refused
        // while three voices sound. In the last case, plays 0.06 s apart never overlap, so all
        // eight are admitted, but they are close enough to be ducked by 0.7 each time until 0.2401
        // is raised to the floor of 0.3. A gap of 0.2 s brings the gain back to 1.
        var limiter = new VoiceLimiter();
        var variant = AudioClip.Tone("hit variant", 700f, 0.05f);
        limiter.Limit([Hit, variant], voices);
        var gains = new List<float>();
        for (var i = 0; i < plays; i++)
        {
            // `Admit` lowers the gain it is given, so each play must begin with a fresh 1;
            // carrying it over would duck the plays twice.
            var gain = 1f;
            // The family's clips count together.
            if (limiter.Admit(i % 2 == 0 ? Hit : variant, i * apart, ref gain))
                gains.Add(gain);
        }
        // The lengths are compared as well, so a play wrongly admitted or refused fails here even
        // if the other gains match.
        Assert.Equal(heard, gains.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void A_source_s_limiter_holds_back_repeats_but_lets_other_sounds_through()
    {
        var (host, speaker, device) = Speaker();
        var limiter = new VoiceLimiter();
        limiter.Limit([Hit], 2);
        speaker.Limiter = limiter;
        speaker.GetComponent<PlainProbe>()!.OnFrameOnce = _ =>
        {
            for (var i = 0; i < 5; i++)
                speaker.PlayOneShot(Hit);
            speaker.PlayOneShot(Click);
            speaker.PlayOneShot(Click);
        };

        host.Step();

        // Two hits pass, the second ducked, and three are held back. The click belongs to no
        // limited family, so its repeat in the same frame keeps its full gain.
        Assert.Equal([(Hit, 1f), (Hit, 0.7f), (Click, 1f), (Click, 1f)], device.Played.Select(p => (p.Clip, MathF.Round(p.Gain, 3))).ToArray());
    }

    /// <summary>
    /// Builds an object with a probe and a source and only then puts it in the scene. The probe
    /// lets a test run code inside a frame. The type check makes sure that the host plays into the
    /// recording device which the tests read.
    /// </summary>
    private static (HeadlessHost host, AudioSource speaker, NullAudioDevice device) Speaker()
    {
        var host = new HeadlessHost();
        var speaker = Build.WithProbe<PlainProbe>("speaker", new List<string>(), out _);
        var source = speaker.AddComponent<AudioSource>();
        host.ActiveScene.Adopt(speaker);
        return (host, source, Assert.IsType<NullAudioDevice>(host.Runtime.Audio));
    }

    /// <summary>
    /// The sequence ignores `seconds`: its parts add up to 0.15 + 0.1 + 0.2 = 0.45 s, which must
    /// match the length given for it in the test data.
    /// </summary>
    private static AudioClip Make(string kind, float seconds) => kind switch
    {
        "sine tone" => AudioClip.Tone(kind, 440f, seconds),
        "loud square" => AudioClip.Tone(kind, 220f, seconds, volume: 3f, Waveform.Square),
        "loud saw with decay" => AudioClip.Tone(kind, 110f, seconds, volume: 2f, Waveform.Sawtooth, decay: 4f),
        "triangle" => AudioClip.Tone(kind, 330f, seconds, waveform: Waveform.Triangle),
        "noise" => AudioClip.Noise(kind, seconds, 0.5f, decay: 6f),
        "loud noise" => AudioClip.Noise(kind, seconds, 5f, 0f),
        "whoosh" => AudioClip.Sweep(kind, 150f, 2400f, seconds, 0.6f),
        "falling sweep" => AudioClip.Sweep(kind, 900f, 0f, seconds, 2f),
        "sequence" => AudioClip.Sequence(kind, AudioClip.Tone("a", 500f, 0.15f), AudioClip.Silence("rest", 0.1f), AudioClip.Noise("b", 0.2f)),
        "very short" => AudioClip.Tone(kind, 2000f, seconds, volume: 1f, Waveform.Square),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown clip kind."),
    };

    /// <summary>
    /// The largest absolute sample, or 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
            peak = MathF.Max(peak, MathF.Abs(sample));
        return peak;
    }

    /// <summary>
    /// Counts changes between negative and non-negative samples. Zero counts as non-negative, so
    /// -0.5, 0, 0.5 is one crossing and 0.5, 0, 0.5 is none.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f != samples[i] < 0f)
                crossings++;
        }
        return crossings;
    }
}
