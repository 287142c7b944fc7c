using System.Drawing;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What the window calls to draw text, without knowing anything of shaping: one font, its glyph atlas and a
/// cache of laid-out labels. Each frame, for each label: <see cref="Prepare"/> (free when nothing changed);
/// then, once, upload <see cref="Atlas"/> if it is dirty; then draw every quad of each layout from the atlas
/// texture at <see cref="TextLayout.OriginIn"/> of the label's rectangle and vertical alignment, tinted with the label's colour.
/// Should <see cref="GlyphAtlas.Generation"/> move while the frame's labels are prepared (the atlas was full at
/// its largest and started again), prepare them once more before drawing: the earlier ones point at cleared
/// pixels. Main thread only.
/// </summary>
public sealed class ShapedTextRenderer : IDisposable
{
    private readonly TextShaper shaper;
    private readonly TextLayouter layouter;
    private readonly TextLayoutCache cache;
    private readonly bool ownsFont;
    private bool disposed;

    public ShapedTextRenderer(FontFace font, int atlasSize = 1024, int maxAtlasSize = 4096, int cacheCapacity = 256)
        : this(font, ownsFont: false, atlasSize, maxAtlasSize, cacheCapacity)
    {
    }

    private ShapedTextRenderer(FontFace font, bool ownsFont, int atlasSize, int maxAtlasSize, int cacheCapacity)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        this.ownsFont = ownsFont;
        shaper = new TextShaper(font);
        Atlas = new GlyphAtlas(font, atlasSize, maxAtlasSize);
        layouter = new TextLayouter(shaper, Atlas);
        cache = new TextLayoutCache(layouter, cacheCapacity);
    }

    public FontFace Font { get; }

    /// <summary>How the font was found, when the renderer found it itself (<see cref="Open"/>).</summary>
    public LocatedFont? Located { get; private init; }

    public GlyphAtlas Atlas { get; }

    public TextShaper Shaper => shaper;

    public TextLayoutCache Layouts => cache;

    /// <summary>Baseline distance as a share of the font's own line height; changing it drops the cached layouts.</summary>
    public float LineSpacing
    {
        get => layouter.LineSpacing;
        set
        {
            if (value == layouter.LineSpacing)
                return;
            layouter.LineSpacing = value;
            cache.Clear();
        }
    }

    /// <summary>
    /// Finds the font (<see cref="FontLocator"/>: the settings' path first, then the system's) and opens it.
    /// </summary>
    /// <exception cref="FontNotFoundException">No font with Persian letters; its message says what was tried.</exception>
    public static ShapedTextRenderer Open(string? settingsFontPath = null, IFontMatcher? matcher = null)
    {
        var located = new FontLocator(matcher).Locate(settingsFontPath);
        var font = FontFace.Load(located.Path, located.FaceIndex);
        return new ShapedTextRenderer(font, ownsFont: true, 1024, 4096, 256) { Located = located };
    }

    /// <summary>
    /// The layout of a label: <paramref name="text"/> at <paramref name="pixelSize"/> pixels to the em in
    /// <paramref name="rect"/> (only its width shapes the layout; its place and height come in through
    /// <see cref="TextLayout.OriginIn"/>). <paramref name="rightToLeft"/> is the paragraph direction: true for
    /// Persian texts, false for English ones; it decides which edge <paramref name="alignment"/>'s start is.
    /// </summary>
    public TextLayout Prepare(string? text, float pixelSize, RectangleF rect, TextAlignment alignment, bool rightToLeft)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.Get(text ?? "", pixelSize, rect.Width, alignment, rightToLeft);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        shaper.Dispose();
        if (ownsFont)
            Font.Dispose();
    }
}
