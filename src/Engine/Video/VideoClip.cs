namespace Ostravel.Engine;

/// <summary>
/// A short clip made of recorded frames of shapes (the game records its own playfield), played by a
/// <see cref="VideoPlayer"/>; no video files are involved.
/// </summary>
public sealed class VideoClip
{
    private readonly List<VideoShape[]> frames = new();

    public VideoClip(string name, float frameRate, float aspect)
    {
        Name = name;
        FrameRate = frameRate > 0f ? frameRate : 30f;
        Aspect = aspect > 0f ? aspect : 9f / 16f;
    }

    public string Name { get; }

    public float FrameRate { get; }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; }

    public int FrameCount => frames.Count;

    public float Length => frames.Count / FrameRate;

    public ReadOnlySpan<VideoShape> GetFrame(int index) =>
        frames.Count == 0 ? ReadOnlySpan<VideoShape>.Empty : frames[Math.Clamp(index, 0, frames.Count - 1)];

    public void AddFrame(VideoShape[] shapes) => frames.Add(shapes);
}
