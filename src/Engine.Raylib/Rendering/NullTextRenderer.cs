namespace Ostravel.Engine.Raylib;

/// <summary>Draws no text: what the window shows until a text renderer with fonts is set.</summary>
public sealed class NullTextRenderer : ITextRenderer
{
    public static readonly NullTextRenderer Instance = new();

    public void DrawText(QuadBatch batch, string text, ScreenRect bounds, in TextStyle style) { }
}
