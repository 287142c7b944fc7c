namespace Ostravel.Engine.Raylib;

/// <summary>How <see cref="GlyphAtlas.CopyRegion"/> writes the atlas's coverage values for a texture upload.</summary>
public enum AtlasPixelFormat
{
    /// <summary>One byte a pixel: the coverage itself.</summary>
    Alpha,

    /// <summary>Two bytes a pixel: white, then the coverage as alpha (raylib's grey-alpha textures).</summary>
    WhiteAlpha,

    /// <summary>Four bytes a pixel: white RGB, then the coverage as alpha.</summary>
    WhiteRgba,
}
