namespace Ostravel.Engine.Raylib;

/// <summary>Where a <see cref="QuadBatch"/> sends a full or finished batch: one call here is one draw call.</summary>
public interface IQuadSink
{
    void Submit(uint textureId, ReadOnlySpan<Quad> quads);
}
