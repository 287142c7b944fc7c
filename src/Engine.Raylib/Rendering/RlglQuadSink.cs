using Raylib_cs;

namespace Ostravel.Engine.Raylib;

/// <summary>Sends a batch of quads to raylib's immediate mode as one textured draw call.</summary>
internal sealed class RlglQuadSink : IQuadSink
{
    public void Submit(uint textureId, ReadOnlySpan<Quad> quads)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var quad = ref quads[i];
            Vertex(in quad.TopLeft);
            Vertex(in quad.BottomLeft);
            Vertex(in quad.BottomRight);
            Vertex(in quad.TopRight);
        }
        Rlgl.End();
        // The batch is ours to send: raylib draws what it holds now, as one call.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in QuadVertex vertex)
    {
        Rlgl.Color4ub(vertex.Color.R, vertex.Color.G, vertex.Color.B, vertex.Color.A);
        Rlgl.TexCoord2f(vertex.U, vertex.V);
        Rlgl.Vertex2f(vertex.X, vertex.Y);
    }
}
