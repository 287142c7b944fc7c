namespace Ostravel.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> on real time (screens with clips show while the game is paused): prepare,
/// play, pause and set the current frame. The window draws the current frame inside the player's rectangle.
/// </summary>
public sealed class VideoPlayer : Component, IUIGraphic
{
    private double time;

    private readonly LazyClip clip = new();

    /// <summary>The clip played; one given by <see cref="SetClipSource"/> is made the first time it is asked for.</summary>
    public VideoClip? Clip
    {
        get => clip.Value;
        set => clip.Value = value;
    }

    /// <summary>
    /// Where the clip comes from, asked only when the clip is first needed (shown, prepared, played): a clip that is
    /// costly to make, such as one the game records of itself, costs nothing on a start that never shows it.
    /// </summary>
    public void SetClipSource(Func<VideoClip?> source) => clip.SetSource(source);

    public bool IsLooping { get; set; } = true;

    UIDrawKind IUIGraphic.DrawKind => UIDrawKind.Video;

    /// <summary>Multiplies the shapes' colours; the panel groups' opacity comes on top.</summary>
    public Color Color { get; set; } = Color.White;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Raised once the clip is ready, in the frame after <see cref="Prepare"/>.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The frame on show, counting from 0.</summary>
    public long Frame
    {
        // A hair of tolerance: frame times summed as floats land just short of whole frames.
        get => Clip == null ? 0 : (long)(time * Clip.FrameRate + 1e-4);
        set => time = Clip == null ? 0 : Math.Max(0, value) / (double)Clip.FrameRate;
    }

    public ReadOnlySpan<VideoShape> CurrentShapes => Clip == null ? ReadOnlySpan<VideoShape>.Empty : Clip.GetFrame((int)Math.Min(Frame, int.MaxValue));

    /// <summary>
    /// Loads the clip ahead of playing; the clips are recorded in memory, so it is ready by the next frame. A clip
    /// still to come from its source stays to come: it is made when played or shown.
    /// </summary>
    public void Prepare()
    {
        if (IsPrepared || !clip.IsSet)
            return;
        var runtime = SceneObject.Runtime;
        if (runtime == null)
        {
            IsPrepared = true;
            return;
        }
        runtime.MainThread.Post(() =>
        {
            IsPrepared = true;
            PrepareCompleted?.Invoke(this);
        });
    }

    /// <summary>Plays from the current frame (preparing first if need be).</summary>
    public void Play()
    {
        Prepare();
        IsPlaying = Clip != null;
    }

    public void Pause() => IsPlaying = false;

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip == null || Clip.FrameCount == 0)
            return;
        time += Time.UnscaledDeltaTime;
        if (time < Clip.Length)
            return;
        if (IsLooping)
            time %= Clip.Length;
        else
        {
            time = Clip.Length - 0.5 / Clip.FrameRate;
            IsPlaying = false;
        }
    }
}
