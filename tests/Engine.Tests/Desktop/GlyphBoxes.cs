using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>Stands in for the shaped-text renderer: keeps what it was asked to draw, one quad per character from its own texture.</summary>
public sealed class GlyphBoxes : ITextRenderer
{
    public const uint Texture = 9;

    public List<(string Text, ScreenRect Bounds, TextStyle Style)> Drawn { get; } = new();

    public void DrawText(QuadBatch batch, string text, ScreenRect bounds, in TextStyle style)
    {
        Drawn.Add((text, bounds, style));
        for (var i = 0; i < text.Length; i++)
        {
            ref var quad = ref batch.Add(Texture);
            quad.TopLeft = new QuadVertex(bounds.X + i, bounds.Y, 0f, 0f, Rgba32.From(style.Color));
        }
    }
}
