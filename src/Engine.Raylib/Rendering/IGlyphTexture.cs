namespace Ostravel.Engine.Raylib;

/// <summary>
/// Where the glyph atlas lives on the graphics card. <see cref="Upload"/> sends what changed (the dirty region, or
/// everything when the atlas grew) and leaves the atlas clean; <see cref="TextureId"/> is what glyph quads are drawn with.
/// </summary>
public interface IGlyphTexture : IDisposable
{
    uint TextureId { get; }

    void Upload(GlyphAtlas atlas);
}
