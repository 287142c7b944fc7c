using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Draws a frame in the window: black bars, the camera's view letterboxed between them, the world's
/// sprites and lines, then the screen layers (the UI), all through one batch over one shape texture. Made
/// by <see cref="DesktopHost"/> once the window is open.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private readonly FrameComposer composer;
    private readonly RlglQuadSink sink;
    private Texture2D atlasTexture;
    private bool disposed;

    internal DesktopRenderer(Log log)
    {
        Log = log;
        atlasTexture = LoadAtlas();
        sink = new RlglQuadSink();
        composer = new FrameComposer(sink, new ShapeAtlas(atlasTexture.Id));
    }

    private Log Log { get; }

    /// <summary>Drawn over the world each frame, in order: this is where the UI toolkit's draw list goes.</summary>
    public List<IScreenLayer> Layers => composer.Layers;

    /// <summary>Drawn after every layer, over the whole game.</summary>
    public IScreenLayer? Overlay
    {
        get => composer.Overlay;
        set => composer.Overlay = value;
    }

    /// <summary>Sets shaped text for the screen layers; none draws no text.</summary>
    public ITextRenderer Text
    {
        get => composer.Text;
        set => composer.Text = value;
    }

    /// <summary>How a runtime's screen of another size sits in the window; null when the screen is the window.</summary>
    public ScreenFit? View { get; set; }

    /// <summary>Draw calls (batch flushes) the last frame took.</summary>
    public int LastFrameDrawCalls => composer.Batch.LastFrameFlushes;

    /// <summary>Stopwatch ticks spent inside the graphics library's uploads and draw calls so far (see <see cref="RlglQuadSink.GraphicsTicks"/>).</summary>
    public long GraphicsTicks => sink.GraphicsTicks;

    /// <summary>Quads the last frame drew.</summary>
    public int LastFrameQuads => composer.Batch.LastFrameQuads;

    public int LastFrameSprites => composer.World.SpritesDrawn;

    public int LastFrameLines => composer.World.LinesDrawn;

    /// <summary>Draws and presents one frame; with a path, also writes it there as a PNG and reports whether that worked.</summary>
    public bool DrawFrame(Runtime runtime, string? screenshotPath = null)
    {
        var written = Draw(runtime, screenshotPath);
        Present();
        return written;
    }

    /// <summary>Draws a frame without presenting it (see <see cref="Present"/>).</summary>
    public bool Draw(Runtime runtime, string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var viewport = ScreenRect.FromViewport(runtime.Screen.Viewport);
        if (View is { } view)
        {
            // A screen of another size than the window's: everything drawn is moved and scaled into it.
            Rlgl.Translatef(view.Offset.X, view.Offset.Y, 0f);
            Rlgl.Scalef(view.Scale, view.Scale, 1f);
            viewport = view.ToWindow(viewport with { Height = viewport.Height + view.Below });
        }
        // Nothing spills into the bars, whatever leaves the view.
        Rl.BeginScissorMode((int)MathF.Floor(viewport.X), (int)MathF.Floor(viewport.Y), (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
        // Mirrored objects turn their quads around; nothing here has a back to hide.
        Rlgl.DisableBackfaceCulling();
        composer.Compose(runtime);
        Rlgl.EnableBackfaceCulling();
        Rl.EndScissorMode();
        return screenshotPath != null && WriteScreenshot(screenshotPath);
    }

    /// <summary>Shows the drawn frame, reads the window's events and waits out the rest of the frame at the target rate.</summary>
    public void Present() => Rl.EndDrawing();

    private bool WriteScreenshot(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            if (!string.IsNullOrEmpty(directory))
                StoragePaths.EnsureDirectory(directory);
        }
        catch (IOException error)
        {
            Log.Line($"Could not write the screenshot to {path}: {error.Message.ReplaceLineEndings(" ")}");
            return false;
        }
        // Read the frame before it is presented: the back buffer holds exactly what was drawn.
        Rlgl.DrawRenderBatchActive();
        var image = ReadFramebuffer();
        try
        {
            bool ok = Rl.ExportImage(image, path);
            Log.Line(ok ? $"Screenshot written to {path}" : $"Could not write the screenshot to {path}");
            return ok;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>The drawn frame at the framebuffer's size (see <see cref="ScreenshotSize"/>), top row first.</summary>
    private static unsafe Raylib_cs.Image ReadFramebuffer()
    {
        var (width, height) = ScreenshotSize.Of(Rl.GetRenderWidth(), Rl.GetRenderHeight(), Rl.GetScreenWidth(), Rl.GetScreenHeight());
        // raylib's buffer, freed by UnloadImage as its own captures are.
        return new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private static unsafe Texture2D LoadAtlas()
    {
        // Balls are drawn far smaller than the disc: mipmaps keep their rims smooth. They come made, with the texture.
        var pixels = ShapeAtlas.MipChain;
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = ShapeAtlas.Size,
                Height = ShapeAtlas.Size,
                Mipmaps = ShapeAtlas.MipLevels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        sink.Dispose();
        Rl.UnloadTexture(atlasTexture);
        atlasTexture = default;
    }
}
