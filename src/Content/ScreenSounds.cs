using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>The sounds of the menus, the guides and the HUD, synthesised once at start.</summary>
public static class ScreenSounds
{
    public static AudioClip Click { get; } = AudioClip.Tone("ui click", 1200f, 0.03f, 0.3f, Waveform.Square, decay: 60f);

    /// <summary>
    /// Three rising notes, C, E and G at 523, 659 and 784 Hz, the last held twice as long.
    /// </summary>
    public static AudioClip ReviveChance { get; } = AudioClip.Sequence("revive chance",
        AudioClip.Tone("revive c", 523f, 0.1f, 0.35f, Waveform.Sine, decay: 8f),
        AudioClip.Tone("revive e", 659f, 0.1f, 0.35f, Waveform.Sine, decay: 8f),
        AudioClip.Tone("revive g", 784f, 0.2f, 0.35f, Waveform.Sine, decay: 6f));

    /// <summary>
    /// The same three notes an octave lower and falling, G to C, so it answers the revive sound.
    /// </summary>
    public static AudioClip GameOver { get; } = AudioClip.Sequence("game over",
        AudioClip.Tone("over g", 392f, 0.15f, 0.35f, Waveform.Triangle, decay: 6f),
        AudioClip.Tone("over e", 330f, 0.15f, 0.35f, Waveform.Triangle, decay: 6f),
        AudioClip.Tone("over c", 262f, 0.3f, 0.35f, Waveform.Triangle, decay: 4f));

    public static AudioClip Heartbeat { get; } = AudioClip.Sequence("heartbeat",
        AudioClip.Tone("beat one", 70f, 0.08f, 0.5f, Waveform.Sine, decay: 30f),
        AudioClip.Silence("beat gap", 0.08f),
        AudioClip.Tone("beat two", 60f, 0.1f, 0.45f, Waveform.Sine, decay: 25f));

    /// <summary>The match has just gone past the best score: two quick high notes, quiet under play.</summary>
    public static AudioClip BestPassed { get; } = AudioClip.Sequence("best passed",
        AudioClip.Tone("best e", 1319f, 0.06f, 0.25f, Waveform.Sine, decay: 20f),
        AudioClip.Tone("best g", 1568f, 0.1f, 0.25f, Waveform.Sine, decay: 14f));

    /// <summary>A new best score on the game-over tab: a rising run that lands high.</summary>
    public static AudioClip NewBest { get; } = AudioClip.Sequence("new best",
        AudioClip.Tone("new c", 523f, 0.08f, 0.35f, Waveform.Sine, decay: 8f),
        AudioClip.Tone("new e", 659f, 0.08f, 0.35f, Waveform.Sine, decay: 8f),
        AudioClip.Tone("new g", 784f, 0.08f, 0.35f, Waveform.Sine, decay: 8f),
        AudioClip.Tone("new c2", 1047f, 0.3f, 0.35f, Waveform.Sine, decay: 5f));
}
