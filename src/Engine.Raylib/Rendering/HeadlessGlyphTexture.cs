namespace Ostravel.Engine.Raylib;

/// <summary>
/// The glyph atlas without a graphics card: an upload only marks the atlas clean, and glyph quads name a fixed
/// texture. Text set through it lands exactly where the window would put it, so its drawing can be checked
/// without a window.
/// </summary>
public sealed class HeadlessGlyphTexture(uint textureId = 1) : IGlyphTexture
{
    public uint TextureId => textureId;

    /// <summary>How many times the atlas was sent up.</summary>
    public int Uploads { get; private set; }

    public void Upload(GlyphAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        atlas.MarkClean();
        Uploads++;
    }

    public void Dispose() { }
}
