using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>Keeps every quad a batch sends, and one entry per draw call.</summary>
public sealed class RecordingQuadSink : IQuadSink
{
    public List<Quad> Quads { get; } = new();

    public List<(uint Texture, int Count)> Calls { get; } = new();

    /// <summary>When false, only the calls are counted (for allocation checks).</summary>
    public bool KeepQuads { get; set; } = true;

    public void Submit(uint textureId, ReadOnlySpan<Quad> quads)
    {
        if (KeepQuads)
        {
            Calls.Add((textureId, quads.Length));
            foreach (var quad in quads)
                Quads.Add(quad);
        }
    }

    public void Clear()
    {
        Quads.Clear();
        Calls.Clear();
    }
}
