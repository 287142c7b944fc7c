using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Plays one-shots on the sound card through raylib. Each clip becomes a sound the first time it plays,
/// with a few aliases sharing its samples so that rapid repeats overlap; everything is freed on
/// <see cref="Dispose"/>, which also closes the device (or <see cref="CloseWithin"/>, which bounds the wait).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>One-shots of the same clip that can sound at once.</summary>
    public const int VoicesPerClip = 4;

    public const string NoDeviceMessage = "No audio device: sound is off";

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly AudioThreads threads;
    private readonly SoundHeartbeat heartbeat;
    private volatile bool disposed;

    private RaylibAudioDevice(AudioThreads threads, SoundHeartbeat heartbeat)
    {
        this.threads = threads;
        this.heartbeat = heartbeat;
    }

    public string Name => "raylib";

    /// <summary>Clips turned into sounds so far.</summary>
    public int LoadedClips => clips.Count;

    /// <summary>
    /// Opens the sound card. Without one, logs one line and returns the null device, so the game plays on
    /// in silence (and tests can still see what it played).
    /// </summary>
    public static IAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (TryOpen() is { } device)
            return device;
        log.Line(NoDeviceMessage);
        return new NullAudioDevice();
    }

    /// <summary>Opens the sound card; null, saying nothing, when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // raylib and ALSA report a missing card in many lines of their own; one of ours says it.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        var before = AudioThreads.Now();
        using (AlsaErrorSilencer.Silence())
            Rl.InitAudioDevice();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Rl.IsAudioDeviceReady())
            return null;
        return new RaylibAudioDevice(AudioThreads.StartedSince(before), SoundHeartbeat.Load());
    }

    /// <summary>
    /// Whether the device has stopped taking samples (see <see cref="SoundHeartbeat"/>); called once a frame with
    /// the seconds on a steady clock.
    /// </summary>
    public bool Stalled(double now) => !disposed && heartbeat.Stalled(now);

    /// <summary>
    /// Frees the sounds and closes the device on a thread of its own, waiting at most <paramref name="budget"/>: a
    /// device whose sound server has gone can wait for ever in its close, and a quit must not. False when the close
    /// had not ended by then; it is then left to finish, or to end with the process.
    /// </summary>
    public bool CloseWithin(TimeSpan budget)
    {
        if (disposed)
            return true;
        var closer = new Thread(Dispose) { IsBackground = true, Name = "Sound device close" };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        closer.Start();
        // A close waits for the device's thread; nudged, a thread stuck on a lost server sees the close and ends.
        while (!closer.Join(TimeSpan.FromMilliseconds(50)))
        {
            if (clock.Elapsed >= budget)
                return false;
            threads.Nudge();
        }
        return true;
    }

    public void Play(AudioClip clip, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clip.SampleCount == 0 || !(gain > 0f))
            return;
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = ClipVoices.Load(clip);
            clips.Add(clip, voices);
        }
        voices.Play(MathF.Min(gain, 1f));
    }

    public void Update() { }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voices in clips.Values)
            voices.Unload();
        clips.Clear();
        heartbeat.Unload();
        Rl.CloseAudioDevice();
        threads.Dispose();
    }

    /// <summary>A clip's sound and its aliases: voice 0 is the sound itself.</summary>
    private sealed class ClipVoices : IVoiceProbe
    {
        private readonly Sound[] voices;
        private readonly VoicePool pool;

        private ClipVoices(Sound[] voices)
        {
            this.voices = voices;
            pool = new VoicePool(voices.Length);
        }

        public static unsafe ClipVoices Load(AudioClip clip)
        {
            var pcm = PcmConversion.ToPcm16(clip);
            Sound sound;
            fixed (short* data = pcm)
            {
                // The sound copies the samples into the card's format; the buffer is ours to drop after.
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Rl.LoadSoundFromWave(wave);
            }
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (var i = 1; i < voices.Length; i++)
                voices[i] = Rl.LoadSoundAlias(sound);
            return new ClipVoices(voices);
        }

        public bool IsPlaying(int voice) => Rl.IsSoundPlaying(voices[voice]);

        public void Play(float gain)
        {
            var voice = voices[pool.Pick(this)];
            Rl.SetSoundVolume(voice, gain);
            Rl.PlaySound(voice);
        }

        public void Unload()
        {
            // Aliases first: they share the sound's buffer.
            for (var i = voices.Length - 1; i > 0; i--)
                Rl.UnloadSoundAlias(voices[i]);
            Rl.UnloadSound(voices[0]);
        }
    }
}
