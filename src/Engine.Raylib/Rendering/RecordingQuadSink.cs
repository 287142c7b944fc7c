namespace Ostravel.Engine.Raylib;

/// <summary>
/// A sink that keeps what a batch sends instead of drawing it: every quad, and one entry per draw call, so a frame
/// can be checked without a window. With <see cref="KeepQuads"/> off it only counts, and allocates nothing.
/// </summary>
public sealed class RecordingQuadSink : IQuadSink
{
    /// <summary>Every quad sent while <see cref="KeepQuads"/> was on, in order.</summary>
    public List<Quad> Quads { get; } = new();

    /// <summary>Each draw call's texture and quads, while <see cref="KeepQuads"/> was on.</summary>
    public List<(uint Texture, int Count)> Calls { get; } = new();

    /// <summary>When false, calls and quads are only counted (<see cref="CallCount"/>, <see cref="QuadCount"/>).</summary>
    public bool KeepQuads { get; set; } = true;

    /// <summary>Draw calls received since the last <see cref="Clear"/>, kept or not.</summary>
    public int CallCount { get; private set; }

    /// <summary>Quads received since the last <see cref="Clear"/>, kept or not.</summary>
    public long QuadCount { get; private set; }

    public void Submit(uint textureId, ReadOnlySpan<Quad> quads)
    {
        CallCount++;
        QuadCount += quads.Length;
        if (!KeepQuads)
            return;
        Calls.Add((textureId, quads.Length));
        foreach (var quad in quads)
            Quads.Add(quad);
    }

    public void Clear()
    {
        Quads.Clear();
        Calls.Clear();
        CallCount = 0;
        QuadCount = 0;
    }
}
