/*
 * Builds four short clips from plain tones and silence. Static initialisers make them, so nothing
 * has to be called first and each read returns the same shared clip.
 */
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
}
