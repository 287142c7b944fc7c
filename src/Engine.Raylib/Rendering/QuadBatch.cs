namespace Ostravel.Engine.Raylib;

/// <summary>
/// Collects quads that share a texture and hands them to the graphics layer in one go. A batch is sent
/// (flushed) when the texture changes, when it is full, or at the end of the frame, so the number of draw
/// calls depends on texture changes and on the capacity, not on how many balls and blocks there are.
/// </summary>
public sealed class QuadBatch
{
    /// <summary>Quads per draw call: what the window's vertex buffer holds, so thousands of balls still take one call.</summary>
    public const int DefaultCapacity = RlglQuadSink.BufferQuads;

    private readonly IQuadSink sink;
    private readonly Quad[] quads;
    private int count;
    private uint texture;

    public QuadBatch(IQuadSink sink, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        this.sink = sink;
        quads = new Quad[capacity];
    }

    public int Capacity => quads.Length;

    /// <summary>Quads waiting to be sent.</summary>
    public int Pending => count;

    /// <summary>Batches sent since <see cref="BeginFrame"/>.</summary>
    public int Flushes { get; private set; }

    /// <summary>Quads added since <see cref="BeginFrame"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>Batches the last finished frame sent: its draw calls.</summary>
    public int LastFrameFlushes { get; private set; }

    public int LastFrameQuads { get; private set; }

    public void BeginFrame()
    {
        count = 0;
        Flushes = 0;
        Quads = 0;
    }

    /// <summary>Sends what is pending and keeps the frame's counts as the last frame's.</summary>
    public void EndFrame()
    {
        Flush();
        LastFrameFlushes = Flushes;
        LastFrameQuads = Quads;
    }

    /// <summary>Room for one quad drawn with the texture; the caller fills in its corners.</summary>
    public ref Quad Add(uint textureId)
    {
        if (count > 0 && (textureId != texture || count == quads.Length))
            Flush();
        texture = textureId;
        Quads++;
        return ref quads[count++];
    }

    /// <summary>Sends the pending quads now, as one draw call; nothing pending, nothing sent.</summary>
    public void Flush()
    {
        if (count == 0)
            return;
        sink.Submit(texture, quads.AsSpan(0, count));
        count = 0;
        Flushes++;
    }
}
