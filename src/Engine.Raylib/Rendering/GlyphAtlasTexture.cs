using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The glyph atlas as a raylib texture, white with the coverage as alpha. A grown atlas gets a new texture of its
/// size; otherwise only the dirty region goes up, through one staging buffer that is kept between uploads.
/// </summary>
public sealed class GlyphAtlasTexture : IGlyphTexture
{
    private const AtlasPixelFormat Format = AtlasPixelFormat.WhiteAlpha;

    private Texture2D texture;
    private byte[] staging = [];

    public uint TextureId => texture.Id;

    /// <summary>Bytes sent by the last upload, for the log and for checks that only the dirty part goes up.</summary>
    public int LastUploadBytes { get; private set; }

    public void Upload(GlyphAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (texture.Id == 0 || texture.Width != atlas.Width || texture.Height != atlas.Height)
            Recreate(atlas);
        else if (atlas.IsDirty)
            UpdateRegion(atlas, atlas.DirtyRegion);
        atlas.MarkClean();
    }

    // A new texture of the atlas's size, made empty: only what has glyphs goes up (at the first frame a few shelves of
    // a million pixels, whose whole copy took that frame about 3 ms). Nothing outside the glyphs' cells is ever drawn
    // from, and each cell carries its clear padding up with it.
    private unsafe void Recreate(GlyphAtlas atlas)
    {
        if (texture.Id != 0)
            Rl.UnloadTexture(texture);
        var image = new Raylib_cs.Image
        {
            Data = null,
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        LastUploadBytes = 0;
        if (atlas.IsDirty)
            UpdateRegion(atlas, atlas.DirtyRegion);
    }

    private unsafe void UpdateRegion(GlyphAtlas atlas, System.Drawing.Rectangle region)
    {
        var bytes = region.Width * region.Height * GlyphAtlas.BytesPerPixel(Format);
        EnsureStaging(bytes);
        atlas.CopyRegion(region, staging, Format);
        fixed (byte* data = staging)
            Rl.UpdateTextureRec(texture, new Rectangle(region.X, region.Y, region.Width, region.Height), data);
        LastUploadBytes = bytes;
    }

    private void EnsureStaging(int bytes)
    {
        if (staging.Length < bytes)
            staging = new byte[bytes];
    }

    public void Dispose()
    {
        if (texture.Id != 0)
            Rl.UnloadTexture(texture);
        texture = default;
    }
}
