using HarfBuzzSharp;
using StbTrueTypeSharp;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// One font file in memory, opened twice over the same bytes: by HarfBuzz for shaping and by stb_truetype
/// for rasterising glyphs by the indices HarfBuzz gives. Metrics are in font units (<see cref="UnitsPerEm"/>
/// to the em); the shaper works in those units too, so one shaping serves every pixel size.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private readonly HarfBuzzSharp.Font font;
    private readonly StbTrueType.stbtt_fontinfo rasterFont;
    private bool disposed;

    private FontFace(string path, int faceIndex, byte[] bytes, StbTrueType.stbtt_fontinfo rasterFont)
    {
        Path = path;
        FaceIndex = faceIndex;
        this.rasterFont = rasterFont;
        blob = CopyToBlob(bytes);
        blob.MakeImmutable();
        face = new Face(blob, faceIndex);
        font = new HarfBuzzSharp.Font(face);
        // Shaping in font units keeps results independent of the pixel size.
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        UnitsPerEm = face.UnitsPerEm;
        if (font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender;
            Descender = extents.Descender;
            LineGap = extents.LineGap;
        }
        else
        {
            Ascender = (int)(UnitsPerEm * 0.8f);
            Descender = -(int)(UnitsPerEm * 0.2f);
        }
    }

    public string Path { get; }

    /// <summary>The face inside a font collection file; 0 for a plain font file.</summary>
    public int FaceIndex { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, font units, negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    internal HarfBuzzSharp.Font ShapingFont
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return font;
        }
    }

    internal StbTrueType.stbtt_fontinfo RasterFont
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return rasterFont;
        }
    }

    /// <summary>The largest font file read: well above the largest faces with every script (about 30 MB).</summary>
    public const int MostFileBytes = 64 * 1024 * 1024;

    /// <summary>Opens a font file; an unreadable or damaged file throws an <see cref="IOException"/> or <see cref="InvalidDataException"/> saying which.</summary>
    public static FontFace Load(string path, int faceIndex = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(faceIndex);
        byte[] bytes;
        try
        {
            // Only a regular file of a font's size: a pipe would wait forever, a device never end.
            bytes = AtomicFile.ReadAllBytes(path, MostFileBytes);
        }
        catch (InvalidDataException tooLarge)
        {
            throw new IOException(tooLarge.Message, tooLarge);
        }
        var rasterFont = OpenRasterFont(bytes, faceIndex)
            ?? throw new InvalidDataException($"{path} is not a font file stb_truetype can read (face {faceIndex}).");
        return new FontFace(path, faceIndex, bytes, rasterFont);
    }

    /// <summary>Scale from font units to pixels for a font size of <paramref name="pixelSize"/> pixels to the em.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The glyph a character maps to without shaping; 0 when the font has none.</summary>
    public int GlyphFor(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(RasterFont, codepoint);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        font.Dispose();
        face.Dispose();
        blob.Dispose();
        rasterFont.Dispose();
    }

    // HarfBuzz copies the bytes before the constructor returns. (Blob.FromStream hands HarfBuzz a pointer into
    // a managed array that is no longer pinned afterwards: once the collector moves it, shaping reads garbage.)
    private static unsafe Blob CopyToBlob(byte[] bytes)
    {
        fixed (byte* data = bytes)
            return new Blob((IntPtr)data, bytes.Length, MemoryMode.Duplicate);
    }

    private static unsafe StbTrueType.stbtt_fontinfo? OpenRasterFont(byte[] bytes, int faceIndex)
    {
        // stb_truetype trusts the table directory it reads; check it fits the file before handing it over.
        var offset = FaceOffset(bytes, faceIndex);
        if (offset < 0 || !HasTables(bytes, offset))
            return null;
        return StbTrueType.CreateFont(bytes, offset);
    }

    private static int FaceOffset(ReadOnlySpan<byte> bytes, int faceIndex)
    {
        if (bytes.Length < 12)
            return -1;
        var tag = ReadUInt32(bytes, 0);
        if (tag == 0x74746366) // 'ttcf': a collection, one offset per face
        {
            var faces = ReadUInt32(bytes, 8);
            if ((uint)faceIndex >= faces || 12 + 4L * (faceIndex + 1) > bytes.Length)
                return -1;
            var face = ReadUInt32(bytes, 12 + 4 * faceIndex);
            return face <= bytes.Length - 12 ? (int)face : -1;
        }
        return faceIndex == 0 ? 0 : -1;
    }

    private static bool HasTables(ReadOnlySpan<byte> bytes, int offset)
    {
        var version = ReadUInt32(bytes, offset);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            return false;
        var count = (bytes[offset + 4] << 8) | bytes[offset + 5];
        if (offset + 12L + 16L * count > bytes.Length)
            return false;
        var found = 0;
        for (var i = 0; i < count; i++)
        {
            var record = offset + 12 + 16 * i;
            var start = (long)ReadUInt32(bytes, record + 8);
            var length = (long)ReadUInt32(bytes, record + 12);
            if (start + length > bytes.Length)
                return false;
            found |= ReadUInt32(bytes, record) switch
            {
                0x636D6170 => 1, // cmap
                0x68656164 => 2, // head
                0x68686561 => 4, // hhea
                0x686D7478 => 8, // hmtx
                _ => 0,
            };
        }
        return found == 15;
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> bytes, int at) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(at, 4));
}
