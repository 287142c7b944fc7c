namespace Ostravel.Engine;

/// <summary>
/// A clip held by what shows it, or the way to make it when it is first wanted: a clip that is costly to make,
/// such as one the game records of itself, costs nothing on a start that never shows it.
/// </summary>
public sealed class LazyClip
{
    private VideoClip? clip;
    private Func<VideoClip?>? source;

    /// <summary>The clip; one given by <see cref="SetSource"/> is made now, the first time it is asked for.</summary>
    public VideoClip? Value
    {
        get
        {
            if (source is { } make)
            {
                source = null;
                clip = make();
            }
            return clip;
        }
        set
        {
            source = null;
            clip = value;
        }
    }

    /// <summary>True when there is a clip, or a source to make one, without making it.</summary>
    public bool IsSet => clip != null || source != null;

    /// <summary>Where the clip comes from, asked only when it is first wanted.</summary>
    public void SetSource(Func<VideoClip?> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        clip = null;
        source = make;
    }
}
