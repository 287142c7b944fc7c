namespace Ostravel.Engine;

/// <summary>The wave shapes a synthesised tone can have.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}
