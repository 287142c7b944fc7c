using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Every sound of the gameplay scene, synthesised once at start: each event its own short sound, most of them in
/// a few pitches a little apart, so that repeats do not grate. Lists whose clip is drawn so that the last one
/// never plays (ball hits, wall bounces, pickups) carry a spare at the end. <see cref="Limits"/> keeps a busy
/// field from becoming a roar.
/// </summary>
public static class GameplaySounds
{
    // A few percent apart: heard as the same sound, never as the same sample.
    private static readonly float[] Pitches = [0.94f, 1f, 1.06f];

    /// <summary>A ball hitting a block: a short bright pluck.</summary>
    public static AudioClip[] BallHits { get; } = Varied(p => AudioClip.Tone($"ball hit {p:0.00}", 620f * p, 0.06f, 0.32f, Waveform.Triangle, decay: 40f));

    /// <summary>A ball off a wall, a pin or the platform: quieter and duller than a hit.</summary>
    public static AudioClip[] WallBounces { get; } = Varied(p => AudioClip.Tone($"wall bounce {p:0.00}", 300f * p, 0.04f, 0.14f, Waveform.Sine, decay: 60f));

    /// <summary>A block breaking: a burst of grit over a falling tone, in two pitches.</summary>
    public static AudioClip[] BlockDestroyed { get; } =
    [
        AudioClip.Sequence("block crunch",
            AudioClip.Noise("crunch burst", 0.05f, 0.34f, decay: 40f),
            AudioClip.Tone("crunch thud", 150f, 0.09f, 0.34f, Waveform.Sine, decay: 28f)),
        AudioClip.Sequence("block shatter",
            AudioClip.Noise("shatter burst", 0.04f, 0.3f, decay: 50f),
            AudioClip.Sweep("shatter fall", 900f, 260f, 0.1f, 0.26f)),
    ];

    /// <summary>A pickup taken: two rising notes.</summary>
    public static AudioClip[] Pickup { get; } =
    [
        AudioClip.Sequence("pickup chime",
            AudioClip.Tone("chime e", 659f, 0.07f, 0.4f, Waveform.Sine, decay: 12f),
            AudioClip.Tone("chime b", 988f, 0.12f, 0.4f, Waveform.Sine, decay: 12f)),
        AudioClip.Sequence("pickup sparkle",
            AudioClip.Tone("sparkle g", 784f, 0.06f, 0.4f, Waveform.Sine, decay: 14f),
            AudioClip.Tone("sparkle d", 1175f, 0.12f, 0.4f, Waveform.Sine, decay: 14f)),
        AudioClip.Sweep("pickup spare", 600f, 1400f, 0.15f, 0.35f),
    ];

    /// <summary>A ball lost past the platform: a soft falling note.</summary>
    public static AudioClip LostBall { get; } = AudioClip.Sweep("lost ball", 520f, 180f, 0.22f, 0.3f);

    /// <summary>A new row arriving at the top: barely there.</summary>
    public static AudioClip RowArrival { get; } = AudioClip.Tone("row arrival", 196f, 0.08f, 0.08f, Waveform.Sine, decay: 30f);

    public static AudioClip Warning { get; } = AudioClip.Sequence("red line warning",
        AudioClip.Tone("warning on", 440f, 0.12f, 0.3f, Waveform.Square),
        AudioClip.Silence("warning gap", 0.06f),
        AudioClip.Tone("warning off", 440f, 0.12f, 0.3f, Waveform.Square));

    /// <summary>Aiming begins.</summary>
    public static AudioClip WhooshIn { get; } = AudioClip.Sweep("aim whoosh in", 280f, 900f, 0.18f, 0.26f);

    /// <summary>The launch: the aim let go.</summary>
    public static AudioClip WhooshOut { get; } = AudioClip.Sweep("aim whoosh out", 900f, 280f, 0.18f, 0.3f);

    /// <summary>
    /// How many of each sound may sound at once; close repeats of one are ducked. Hits and bounces come by the
    /// dozen a second on a busy field, a row's blocks all arrive in one frame.
    /// </summary>
    public static VoiceLimiter Limits()
    {
        var limiter = new VoiceLimiter();
        limiter.Limit(BallHits, 4);
        limiter.Limit(WallBounces, 3);
        limiter.Limit(BlockDestroyed, 4);
        limiter.Limit(Pickup, 3);
        limiter.Limit([LostBall], 2);
        limiter.Limit([RowArrival], 1);
        limiter.Limit([Warning], 1);
        return limiter;
    }

    private static AudioClip[] Varied(Func<float, AudioClip> make)
    {
        var clips = new AudioClip[Pitches.Length];
        for (var i = 0; i < clips.Length; i++)
            clips[i] = make(Pitches[i]);
        return clips;
    }
}
