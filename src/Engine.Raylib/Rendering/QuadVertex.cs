namespace Ostravel.Engine.Raylib;

/// <summary>One corner of a quad: window position in pixels, texture coordinates, colour.</summary>
public struct QuadVertex
{
    public float X;
    public float Y;
    public float U;
    public float V;
    public Rgba32 Color;

    public QuadVertex(float x, float y, float u, float v, Rgba32 color)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        Color = color;
    }
}
