using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Sends a batch of quads to the graphics card as they are, in one upload and one draw call: the quads' corners
/// (<see cref="QuadVertex"/>: position, texture coordinates, colour) go into a vertex buffer of our own, drawn with
/// raylib's default shader through a fixed index buffer (two triangles a quad). Batches take turns along the buffer,
/// so a batch never overwrites one the card may still be drawing within the frame.
/// </summary>
internal sealed unsafe class RlglQuadSink : IQuadSink, IDisposable
{
    /// <summary>Quads the vertex buffer holds: the most that 16-bit indices reach (65,536 corners).</summary>
    public const int BufferQuads = 16384;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint vertexArray;
    private readonly uint vertices;
    private readonly uint indices;
    private readonly int mvpLocation;
    private readonly int tintLocation;
    private readonly int textureLocation;
    private int next;
    private bool disposed;

    /// <summary>
    /// Stopwatch ticks spent handing batches to the graphics library (the upload and the draw call) so far. A software
    /// renderer does its vertex work inside the draw call, so this is drawing that is not the game's own.
    /// </summary>
    public long GraphicsTicks { get; private set; }

    public RlglQuadSink()
    {
        var locations = Rlgl.GetShaderLocsDefault();
        mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];
        tintLocation = locations[(int)ShaderLocationIndex.ColorDiffuse];
        textureLocation = locations[(int)ShaderLocationIndex.MapDiffuse];

        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        vertices = Rlgl.LoadVertexBuffer(null, BufferQuads * sizeof(Quad), true);
        var stride = sizeof(QuadVertex);
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, stride, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.X)));
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.U)));
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.Color)));

        // Corners come top left, bottom left, bottom right, top right: triangles 0-1-2 and 0-2-3.
        var order = new ushort[BufferQuads * 6];
        for (var q = 0; q < BufferQuads; q++)
        {
            var corner = (ushort)(q * 4);
            var at = q * 6;
            order[at] = corner;
            order[at + 1] = (ushort)(corner + 1);
            order[at + 2] = (ushort)(corner + 2);
            order[at + 3] = corner;
            order[at + 4] = (ushort)(corner + 2);
            order[at + 5] = (ushort)(corner + 3);
        }
        fixed (ushort* data = order)
            indices = Rlgl.LoadVertexBufferElement(data, order.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Submit(uint textureId, ReadOnlySpan<Quad> quads)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Send(textureId, quads);
        GraphicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Send(uint textureId, ReadOnlySpan<Quad> quads)
    {
        // What raylib itself holds (its own shapes, a scissor change) is drawn first, so the order on screen stays.
        Rlgl.DrawRenderBatchActive();
        while (quads.Length > 0)
        {
            var count = Math.Min(quads.Length, BufferQuads);
            Draw(textureId, quads[..count]);
            quads = quads[count..];
        }
    }

    private void Draw(uint textureId, ReadOnlySpan<Quad> quads)
    {
        if (next + quads.Length > BufferQuads)
            next = 0;
        fixed (Quad* data = quads)
            Rlgl.UpdateVertexBuffer(vertices, data, quads.Length * sizeof(Quad), next * sizeof(Quad));

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(mvpLocation, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = System.Numerics.Vector4.One;
        Rlgl.SetUniform(tintLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(textureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(vertexArray);
        // Offsets count indices; the indices already point at the batch's own corners.
        Rlgl.DrawVertexArrayElements(next * 6, quads.Length * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        next += quads.Length;
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(vertices);
        Rlgl.UnloadVertexBuffer(indices);
    }
}
