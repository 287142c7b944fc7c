namespace Ostravel.Engine.Raylib;

/// <summary>
/// One laid-out line: the characters it holds (<see cref="Start"/>, <see cref="Length"/>, trailing spaces not
/// counted), its left edge and width (pixels, relative to the layout's origin), its baseline, and its quads
/// (<see cref="FirstQuad"/>, <see cref="QuadCount"/> into <see cref="TextLayout.Quads"/>).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Width, float Baseline, int FirstQuad, int QuadCount)
{
    public float Right => X + Width;
}
