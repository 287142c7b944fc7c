using System.Drawing;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Shaped text in the window: lays labels out with <see cref="ShapedTextRenderer"/> (cached, so an unchanged label
/// costs a look-up), sends new glyphs to the atlas texture before any quad that needs them is drawn, and adds one
/// quad a glyph to the frame's batch. Quads already waiting in the batch go out first, so they are drawn from the
/// atlas as it was when they were laid out, even if it is cleared later in the frame.
/// </summary>
public sealed class AtlasTextRenderer : ITextRenderer, IDisposable
{
    private readonly ShapedTextRenderer text;
    private readonly IGlyphTexture texture;
    private readonly bool ownsText;

    public AtlasTextRenderer(ShapedTextRenderer text, IGlyphTexture texture, bool ownsText = true)
    {
        this.text = text ?? throw new ArgumentNullException(nameof(text));
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.ownsText = ownsText;
    }

    public ShapedTextRenderer Shaped => text;

    /// <summary>Labels drawn since the renderer was made, for checks.</summary>
    public long LabelsDrawn { get; private set; }

    public void DrawText(QuadBatch batch, string value, ScreenRect bounds, in TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (string.IsNullOrEmpty(value) || !(style.FontSize >= 1f) || style.Color.A <= 0f)
            return;
        var rect = new RectangleF(bounds.X, bounds.Y, style.Wrap ? bounds.Width : 0f, bounds.Height);
        var atlas = text.Atlas;
        var layout = text.Prepare(value, style.FontSize, rect, style.Alignment, style.RightToLeft, style.Bold);
        if (atlas.IsDirty || texture.TextureId == 0)
        {
            batch.Flush();
            texture.Upload(atlas);
        }
        var origin = layout.OriginIn(rect, style.VerticalAlignment);
        // A line that does not wrap is laid out about a point: the rectangle's centre or the edge it starts or ends at.
        if (!style.Wrap && bounds.Width > 0f)
            origin.X = MathF.Round(bounds.X + bounds.Width * style.Alignment.ShareFromLeft(style.RightToLeft));
        var color = Rgba32.From(style.Color);
        var id = texture.TextureId;
        float du = 1f / atlas.Width, dv = 1f / atlas.Height;
        var quads = layout.Quads;
        for (var i = 0; i < quads.Length; i++)
        {
            var glyph = quads[i];
            if (glyph.Source.IsEmpty)
                continue;
            var x0 = origin.X + glyph.Destination.X;
            var y0 = origin.Y + glyph.Destination.Y;
            var x1 = x0 + glyph.Destination.Width;
            var y1 = y0 + glyph.Destination.Height;
            var u0 = glyph.Source.X * du;
            var v0 = glyph.Source.Y * dv;
            var u1 = glyph.Source.Right * du;
            var v1 = glyph.Source.Bottom * dv;
            ref var quad = ref batch.Add(id);
            quad.TopLeft = new QuadVertex(x0, y0, u0, v0, color);
            quad.BottomLeft = new QuadVertex(x0, y1, u0, v1, color);
            quad.BottomRight = new QuadVertex(x1, y1, u1, v1, color);
            quad.TopRight = new QuadVertex(x1, y0, u1, v0, color);
        }
        LabelsDrawn++;
    }

    public void Dispose()
    {
        texture.Dispose();
        if (ownsText)
            text.Dispose();
    }
}
