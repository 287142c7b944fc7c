using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Every sound of the gameplay scene, synthesised once at start. Lists whose clip is drawn so that the last
/// one never plays (ball hits, pickups) carry a spare at the end.
/// </summary>
public static class GameplaySounds
{
    public static AudioClip[] BallHits { get; } =
    [
        AudioClip.Tone("ball hit low", 520f, 0.06f, 0.35f, Waveform.Triangle, decay: 40f),
        AudioClip.Tone("ball hit high", 660f, 0.06f, 0.35f, Waveform.Triangle, decay: 40f),
        AudioClip.Tone("ball hit spare", 780f, 0.06f, 0.35f, Waveform.Triangle, decay: 40f),
    ];

    public static AudioClip[] BlockDestroyed { get; } =
    [
        AudioClip.Sequence("block crunch",
            AudioClip.Noise("crunch burst", 0.08f, 0.45f, decay: 30f),
            AudioClip.Tone("crunch thud", 140f, 0.1f, 0.4f, Waveform.Sine, decay: 25f)),
        AudioClip.Sequence("block shatter",
            AudioClip.Noise("shatter burst", 0.05f, 0.4f, decay: 45f),
            AudioClip.Sweep("shatter fall", 900f, 250f, 0.12f, 0.3f)),
    ];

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

    public static AudioClip Warning { get; } = AudioClip.Sequence("red line warning",
        AudioClip.Tone("warning on", 440f, 0.12f, 0.35f, Waveform.Square),
        AudioClip.Silence("warning gap", 0.06f),
        AudioClip.Tone("warning off", 440f, 0.12f, 0.35f, Waveform.Square));

    public static AudioClip WhooshIn { get; } = AudioClip.Sweep("aim whoosh in", 280f, 900f, 0.18f, 0.3f);

    public static AudioClip WhooshOut { get; } = AudioClip.Sweep("aim whoosh out", 900f, 280f, 0.18f, 0.3f);
}
