using System.Drawing;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What the window calls to draw text, without knowing anything of shaping: one font in a regular and, when it has
/// one, a bold face, the glyph atlas both share and a cache of laid-out labels. Each frame, for each label: <see cref="Prepare"/> (free when nothing changed);
/// then, once, upload <see cref="Atlas"/> if it is dirty; then draw every quad of each layout from the atlas
/// texture at <see cref="TextLayout.OriginIn"/> of the label's rectangle and vertical alignment, tinted with the label's colour.
/// Should <see cref="GlyphAtlas.Generation"/> move while the frame's labels are prepared (the atlas was full at
/// its largest and started again), prepare them once more before drawing: the earlier ones point at cleared
/// pixels. Main thread only.
/// </summary>
public sealed class ShapedTextRenderer : IDisposable
{
    private readonly TextShaper shaper;
    private readonly TextShaper? boldShaper;
    private readonly TextLayouter layouter;
    private readonly TextLayouter? boldLayouter;
    private readonly TextLayoutCache cache;
    private readonly bool ownsFont;
    private bool disposed;

    /// <param name="font">The regular face.</param>
    /// <param name="boldFont">The bold face; null: bold labels are set in the regular one.</param>
    /// <param name="atlasSize">The atlas's first size, pixels a side.</param>
    /// <param name="maxAtlasSize">The most it grows to.</param>
    /// <param name="cacheCapacity">The most layouts kept.</param>
    public ShapedTextRenderer(FontFace font, FontFace? boldFont = null, int atlasSize = 1024, int maxAtlasSize = 4096, int cacheCapacity = 256)
        : this(font, boldFont, ownsFont: false, atlasSize, maxAtlasSize, cacheCapacity)
    {
    }

    private ShapedTextRenderer(FontFace font, FontFace? boldFont, bool ownsFont, int atlasSize, int maxAtlasSize, int cacheCapacity)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        BoldFont = boldFont ?? font;
        this.ownsFont = ownsFont;
        shaper = new TextShaper(font);
        Atlas = new GlyphAtlas(font, atlasSize, maxAtlasSize);
        layouter = new TextLayouter(shaper, Atlas);
        if (boldFont is not null && boldFont != font)
        {
            boldShaper = new TextShaper(boldFont);
            boldLayouter = new TextLayouter(boldShaper, Atlas);
        }
        cache = new TextLayoutCache(layouter, boldLayouter, cacheCapacity);
    }

    public FontFace Font { get; }

    /// <summary>The face bold labels are set in: the font's bold one, or <see cref="Font"/> itself when it has none.</summary>
    public FontFace BoldFont { get; }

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
            if (boldLayouter is not null)
                boldLayouter.LineSpacing = value;
            cache.Clear();
        }
    }

    /// <summary>
    /// Finds the font (<see cref="FontLocator"/>: the settings' path first, then the game's own, then the system's)
    /// and opens it, with its bold face when it has one.
    /// </summary>
    /// <param name="settingsFontPath">The font path from the settings, or null for none.</param>
    /// <param name="matcher">Asks the system for fonts; by default fontconfig's fc-match.</param>
    /// <param name="bundled">The game's own font; by default <see cref="BundledFonts.BesideApp"/>.</param>
    /// <exception cref="FontNotFoundException">No font with Persian letters; its message says what was tried.</exception>
    public static ShapedTextRenderer Open(string? settingsFontPath = null, IFontMatcher? matcher = null, BundledFonts? bundled = null)
    {
        var located = new FontLocator(matcher, bundled ?? BundledFonts.BesideApp).Locate(settingsFontPath);
        var font = FontFace.Load(located.Path, located.FaceIndex);
        FontFace? bold = null;
        try
        {
            if (located.BoldPath is { } boldPath)
                bold = FontFace.Load(boldPath, located.BoldFaceIndex);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Checked a moment ago and gone since: bold labels are set in the regular face.
        }
        return new ShapedTextRenderer(font, bold, ownsFont: true, 1024, 4096, 256) { Located = located };
    }

    /// <summary>
    /// The layout of a label: <paramref name="text"/> at <paramref name="pixelSize"/> pixels to the em in
    /// <paramref name="rect"/> (only its width shapes the layout; its place and height come in through
    /// <see cref="TextLayout.OriginIn"/>). <paramref name="rightToLeft"/> is the paragraph direction: true for
    /// Persian texts, false for English ones; it decides which edge <paramref name="alignment"/>'s start is.
    /// <paramref name="bold"/> sets it in <see cref="BoldFont"/>.
    /// </summary>
    public TextLayout Prepare(string? text, float pixelSize, RectangleF rect, TextAlignment alignment, bool rightToLeft, bool bold = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return cache.Get(text ?? "", pixelSize, rect.Width, alignment, rightToLeft, bold);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        shaper.Dispose();
        boldShaper?.Dispose();
        if (!ownsFont)
            return;
        Font.Dispose();
        if (BoldFont != Font)
            BoldFont.Dispose();
    }
}
