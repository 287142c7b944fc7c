using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.Core;
using Ostravel.GameManagement;

namespace Ostravel.App.Tests.Pictures;

/// <summary>
/// The real gameplay scene drawn without a window: the window's own frame (world, labels, UI, rewarded video) goes
/// into a recording sink and is painted on the processor, so a test reads the pixels a player would see and knows
/// which of them each label drew.
/// </summary>
public sealed class ScreenPicture : IDisposable
{
    public const uint ShapeTexture = 7;
    public const uint GlyphTexture = 1;

    private readonly RecordingQuadSink sink = new();
    private readonly FrameComposer composer;
    private readonly ShapedTextRenderer shaped;
    private readonly LabelRecorder labels;
    private readonly List<uint> textures = new();
    private readonly OverlayRecorder overlay;
    private readonly OverlayRecorder ui;

    /// <param name="language">"en" or "fa".</param>
    /// <param name="screen">A name of <see cref="ScreenShowcase.Names"/>, or null for the field as a match waits to start.</param>
    public ScreenPicture(string language, string? screen, int width = 405, int height = 720, int seed = 1)
    {
        Data = new TemporaryDirectory();
        Host = new HeadlessHost(width, height, seed, Data.Path);
        Host.Runtime.Preferences.SetString(ScreenLanguage.PreferenceKey, language);
        if (screen != null)
            ScreenShowcase.Prepare(Host.Runtime, screen);
        else
            Host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        Host.LoadScene(GameplayScene.Register(Host));
        if (screen != null)
            Host.Runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = screen;
        composer = new FrameComposer(sink, new ShapeAtlas(ShapeTexture));
        shaped = ShapedTextRenderer.Open(bundled: BundledFonts.BesideApp);
        labels = new LabelRecorder(new AtlasTextRenderer(shaped, new HeadlessGlyphTexture(GlyphTexture), ownsText: false), composer.Batch);
        composer.Text = labels;
        ui = new OverlayRecorder(new UILayer(Host.Runtime), composer.Batch);
        composer.Layers.Add(ui);
        overlay = new OverlayRecorder(new RewardedVideoOverlay(Host.Runtime), composer.Batch);
        composer.Overlay = overlay;
        Raster = new SoftwareRaster(width, height, ShapeTexture, shaped.Atlas, GlyphTexture);
    }

    public TemporaryDirectory Data { get; }

    /// <summary>The first quad the UI drew: the world and its labels (the blocks' numbers) come before it.</summary>
    public int UiFirstQuad => ui.First;

    /// <summary>True when the last frame's rewarded video covered the game: nothing under it is seen.</summary>
    public bool VideoCovers => overlay.Drew;

    /// <summary>The first quad the rewarded video drew.</summary>
    public int VideoFirstQuad => overlay.First;

    public HeadlessHost Host { get; }

    public SoftwareRaster Raster { get; }

    public IReadOnlyList<Quad> Quads => sink.Quads;

    /// <summary>The labels of the last frame, in the order they were drawn.</summary>
    public IReadOnlyList<DrawnLabel> Labels => labels.Drawn;

    /// <summary>Draws the scene's current frame (twice: glyphs new to the atlas settle on the first) and paints it.</summary>
    public void Compose()
    {
        Draw();
        Raster.Clear();
        Raster.Paint(sink.Quads, textures);
    }

    /// <summary>Draws the scene's current frame into quads, without painting them.</summary>
    public void Draw()
    {
        for (var pass = 0; pass < 2; pass++)
        {
            sink.Clear();
            labels.Drawn.Clear();
            composer.Compose(Host.Runtime);
        }
        textures.Clear();
        foreach (var (texture, count) in sink.Calls)
            for (var i = 0; i < count; i++)
                textures.Add(texture);
    }

    /// <summary>The box the label's glyphs cover, window pixels.</summary>
    public ScreenRect GlyphBox(DrawnLabel label)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = label.FirstQuad; i < label.FirstQuad + label.QuadCount; i++)
        {
            var q = sink.Quads[i];
            x0 = MathF.Min(x0, q.TopLeft.X);
            y0 = MathF.Min(y0, q.TopLeft.Y);
            x1 = MathF.Max(x1, q.BottomRight.X);
            y1 = MathF.Max(y1, q.BottomRight.Y);
        }
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Paints the frame again into <paramref name="into"/> inside a clip, leaving out the quads <paramref name="skip"/> names: what lies behind them.</summary>
    public void PaintWithout(SoftwareRaster into, (int X0, int Y0, int X1, int Y1) clip, Func<int, bool> skip)
    {
        int x0 = Math.Max(clip.X0, 0), x1 = Math.Min(clip.X1, into.Width);
        if (x1 <= x0)
            return;
        for (var y = Math.Max(clip.Y0, 0); y < Math.Min(clip.Y1, into.Height); y++)
            Array.Clear(into.Pixels, (y * into.Width + x0) * 3, (x1 - x0) * 3);
        into.Paint(sink.Quads, textures, clip, skip);
    }

    /// <summary>A canvas rectangle in window pixels.</summary>
    public ScreenRect ToWindow(CanvasRect rect)
    {
        var r = Host.Runtime.UI.CanvasToScreen(rect);
        return new ScreenRect(r.X, r.Y, r.Z, r.W);
    }

    public SoftwareRaster NewRaster() => new(Raster.Width, Raster.Height, ShapeTexture, shaped.Atlas, GlyphTexture);

    public void Dispose()
    {
        Host.Dispose();
        shaped.Dispose();
        Data.Dispose();
    }

    /// <summary>One label as the frame drew it: its text, where, its style, and its glyphs' quads.</summary>
    public sealed record DrawnLabel(string Text, ScreenRect Bounds, TextStyle Style, int FirstQuad, int QuadCount)
    {
        public bool Owns(int quad) => quad >= FirstQuad && quad < FirstQuad + QuadCount;
    }

    /// <summary>Draws a layer and notes where its quads begin.</summary>
    private sealed class OverlayRecorder(IScreenLayer layer, QuadBatch batch) : IScreenLayer
    {
        public int First { get; private set; }

        public bool Drew { get; private set; }

        public void Draw(ScreenDrawContext context)
        {
            First = batch.Quads;
            layer.Draw(context);
            Drew = batch.Quads > First;
        }
    }

    /// <summary>Passes labels on to the real text renderer and notes which quads each one added.</summary>
    private sealed class LabelRecorder(AtlasTextRenderer text, QuadBatch batch) : ITextRenderer
    {
        public List<DrawnLabel> Drawn { get; } = new();

        public void DrawText(QuadBatch into, string value, ScreenRect bounds, in TextStyle style)
        {
            var first = batch.Quads;
            text.DrawText(into, value, bounds, in style);
            if (batch.Quads > first)
                Drawn.Add(new DrawnLabel(value, bounds, style, first, batch.Quads - first));
        }
    }
}
