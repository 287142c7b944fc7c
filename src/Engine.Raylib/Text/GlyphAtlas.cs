using System.Drawing;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// One alpha bitmap holding every glyph drawn so far, rasterised by glyph index with stb_truetype and kept per
/// (face, glyph, pixel size): the regular and the bold face share it, so both go up in one texture. Glyphs are packed on shelves with a pixel of clear padding so that filtering never
/// bleeds one into the next. When the bitmap is full it doubles, keeping every glyph where it is, up to
/// <see cref="MaxSize"/>; past that it is cleared and <see cref="Generation"/> moves on, which tells cached
/// layouts to look their glyphs up again.
/// <para>
/// The window uploads it: after preparing the frame's labels, when <see cref="IsDirty"/>, copy
/// <see cref="DirtyRegion"/> (or the whole bitmap, when <see cref="Width"/> or <see cref="Height"/> changed) into
/// the texture and call <see cref="MarkClean"/>. Main thread only.
/// </para>
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Clear pixels around each glyph.</summary>
    public const int Padding = 1;

    private readonly FontFace font;
    private readonly Dictionary<(FontFace Face, int Glyph, float PixelSize), AtlasGlyph> glyphs = [];
    private readonly List<Shelf> shelves = [];
    private byte[] pixels;
    private int nextShelfY;
    private Rectangle dirty;

    public GlyphAtlas(FontFace font, int size = 1024, int maxSize = 4096)
    {
        this.font = font ?? throw new ArgumentNullException(nameof(font));
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, size);
        Width = Height = size;
        MaxSize = maxSize;
        pixels = new byte[size * size];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The largest the bitmap grows to before it is cleared instead.</summary>
    public int MaxSize { get; }

    /// <summary>Coverage values, one byte a pixel, row after row of <see cref="Width"/> bytes.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Moves on each time the atlas is cleared: source rectangles from before are no longer valid.</summary>
    public int Generation { get; private set; }

    /// <summary>Glyphs in the atlas now.</summary>
    public int Count => glyphs.Count;

    /// <summary>How many glyph bitmaps were rasterised since the atlas was made, blank ones included.</summary>
    public int RasterisedCount { get; private set; }

    public bool IsDirty => !dirty.IsEmpty;

    /// <summary>The part of the bitmap changed since the last <see cref="MarkClean"/>.</summary>
    public Rectangle DirtyRegion => dirty;

    /// <summary>Bytes a pixel in a copy of the given format.</summary>
    public static int BytesPerPixel(AtlasPixelFormat format) => format switch
    {
        AtlasPixelFormat.Alpha => 1,
        AtlasPixelFormat.WhiteAlpha => 2,
        AtlasPixelFormat.WhiteRgba => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>The atlas's own face: the one <see cref="Get(int, float)"/> draws from.</summary>
    public FontFace Font => font;

    /// <summary>The glyph of the atlas's own face at this pixel size, rasterised into the atlas the first time it is asked for.</summary>
    public AtlasGlyph Get(int glyphId, float pixelSize) => Get(font, glyphId, pixelSize);

    /// <summary>The glyph of <paramref name="face"/> (by the index that face's shaping gave) at this pixel size, rasterised the first time.</summary>
    public AtlasGlyph Get(FontFace face, int glyphId, float pixelSize)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (!float.IsFinite(pixelSize) || pixelSize <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "A pixel size is positive.");
        if (glyphs.TryGetValue((face, glyphId, pixelSize), out var known))
            return known;
        var glyph = Rasterise(face, glyphId, pixelSize);
        glyphs[(face, glyphId, pixelSize)] = glyph;
        return glyph;
    }

    public void MarkClean() => dirty = Rectangle.Empty;

    /// <summary>Copies a region of the bitmap, row after row, into <paramref name="destination"/> in the given format.</summary>
    public void CopyRegion(Rectangle region, Span<byte> destination, AtlasPixelFormat format = AtlasPixelFormat.Alpha)
    {
        if (region.X < 0 || region.Y < 0 || region.Right > Width || region.Bottom > Height || region.Width < 0 || region.Height < 0)
            throw new ArgumentOutOfRangeException(nameof(region), region, "The region lies outside the atlas.");
        var bytes = BytesPerPixel(format);
        if (destination.Length < region.Width * region.Height * bytes)
            throw new ArgumentException("The destination is too small for the region.", nameof(destination));
        var at = 0;
        for (var y = region.Y; y < region.Bottom; y++)
        {
            var row = pixels.AsSpan(y * Width + region.X, region.Width);
            if (format == AtlasPixelFormat.Alpha)
            {
                row.CopyTo(destination[at..]);
                at += row.Length;
                continue;
            }
            // White, then the coverage: written as whole pixels, since the first upload copies the whole atlas (a
            // million pixels) and a byte at a time it took the first frame about 10 ms.
            var into = destination.Slice(at, row.Length * bytes);
            if (format == AtlasPixelFormat.WhiteAlpha)
            {
                var pairs = MemoryMarshal.Cast<byte, ushort>(into);
                for (var i = 0; i < row.Length; i++)
                    pairs[i] = BitConverter.IsLittleEndian ? (ushort)(0x00FF | row[i] << 8) : (ushort)(0xFF00 | row[i]);
            }
            else
            {
                var quads = MemoryMarshal.Cast<byte, uint>(into);
                for (var i = 0; i < row.Length; i++)
                    quads[i] = BitConverter.IsLittleEndian ? 0x00FFFFFFu | (uint)row[i] << 24 : 0xFFFFFF00u | row[i];
            }
            at += into.Length;
        }
    }

    /// <summary>Empties the atlas; every glyph is rasterised again when next asked for.</summary>
    public void Clear()
    {
        glyphs.Clear();
        shelves.Clear();
        nextShelfY = 0;
        Array.Clear(pixels);
        Generation++;
        dirty = new Rectangle(0, 0, Width, Height);
    }

    private unsafe AtlasGlyph Rasterise(FontFace face, int glyphId, float pixelSize)
    {
        RasterisedCount++;
        var info = face.RasterFont;
        var scale = face.ScaleFor(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyphId, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0, height = y1 - y0;
        if (width <= 0 || height <= 0 || width + 2 * Padding > MaxSize || height + 2 * Padding > MaxSize)
            return new AtlasGlyph(Rectangle.Empty, x0, y0);

        var cell = Place(width + 2 * Padding, height + 2 * Padding);
        var source = new Rectangle(cell.X + Padding, cell.Y + Padding, width, height);
        fixed (byte* bitmap = pixels)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, bitmap + source.Y * Width + source.X, width, height, Width, scale, scale, glyphId);
        }
        dirty = dirty.IsEmpty ? cell : Rectangle.Union(dirty, cell);
        return new AtlasGlyph(source, x0, y0);
    }

    // Finds room for a cell: a shelf of about its height with space left, else a new shelf, else a bigger
    // bitmap, else a cleared one.
    private Rectangle Place(int width, int height)
    {
        while (true)
        {
            if (TryPlace(width, height, out var cell))
                return cell;
            if (Width < MaxSize)
                Grow();
            else
                Clear();
        }
    }

    private bool TryPlace(int width, int height, out Rectangle cell)
    {
        // A shelf much taller than the glyph would waste its height: such a shelf is only a last resort.
        var loose = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.Height < height || shelf.NextX + width > Width)
                continue;
            if (shelf.Height * 3 <= height * 4)
            {
                cell = Take(i, width);
                return true;
            }
            if (loose < 0)
                loose = i;
        }
        if (nextShelfY + height <= Height && width <= Width)
        {
            shelves.Add(new Shelf(nextShelfY, height, 0));
            nextShelfY += height;
            cell = Take(shelves.Count - 1, width);
            return true;
        }
        if (loose >= 0)
        {
            cell = Take(loose, width);
            return true;
        }
        cell = default;
        return false;
    }

    private Rectangle Take(int shelfIndex, int width)
    {
        var shelf = shelves[shelfIndex];
        shelves[shelfIndex] = shelf with { NextX = shelf.NextX + width };
        return new Rectangle(shelf.NextX, shelf.Y, width, shelf.Height);
    }

    private void Grow()
    {
        var size = Math.Min(Width * 2, MaxSize);
        var grown = new byte[size * size];
        for (var y = 0; y < Height; y++)
            pixels.AsSpan(y * Width, Width).CopyTo(grown.AsSpan(y * size));
        pixels = grown;
        Width = Height = size;
        // A new size means a new texture: the whole of it goes up.
        dirty = new Rectangle(0, 0, Width, Height);
    }

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
