namespace Ostravel.Engine.Raylib;

/// <summary>
/// Four corners of a textured, coloured quad, named as they sit when it is not turned: top left, bottom
/// left, bottom right, top right (the order the graphics layer takes them in).
/// </summary>
public struct Quad
{
    public QuadVertex TopLeft;
    public QuadVertex BottomLeft;
    public QuadVertex BottomRight;
    public QuadVertex TopRight;
}
