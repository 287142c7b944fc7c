namespace Ostravel.Engine;

/// <summary>One one-shot the null device was asked to play; <see cref="Index"/> counts every play since the device was made.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Gain, long Index);
