namespace Ostravel.Engine;

/// <summary>The icons a <see cref="VectorIcon"/> draws, each made of flat shapes so that it reads at any size.</summary>
public enum IconShape
{
    /// <summary>A speaker with two waves: sound on.</summary>
    SoundOn,

    /// <summary>A speaker with a cross beside it: sound off.</summary>
    SoundOff,

    /// <summary>Two upright bars.</summary>
    Pause,

    /// <summary>A triangle pointing right: resume, play.</summary>
    Play,

    /// <summary>A diagonal cross.</summary>
    Close,
}
