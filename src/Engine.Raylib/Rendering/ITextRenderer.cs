namespace Ostravel.Engine.Raylib;

/// <summary>
/// Draws shaped text (Persian joins, right-to-left order) from a glyph atlas. Glyph quads go into the
/// frame's <see cref="QuadBatch"/> with the atlas texture, so text keeps its place in the draw order and
/// its draw calls are counted with the rest.
/// </summary>
public interface ITextRenderer
{
    /// <summary>
    /// Sets <paramref name="text"/> inside <paramref name="bounds"/> (window pixels) and adds its glyphs to the batch.
    /// The text is a string, not a span: a label that keeps its string keeps its layout, found again without allocating.
    /// </summary>
    void DrawText(QuadBatch batch, string text, ScreenRect bounds, in TextStyle style);
}
