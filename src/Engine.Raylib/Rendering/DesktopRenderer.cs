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
    private readonly QuadBatch batch;
    private readonly SceneDrawer world;
    private readonly ScreenDrawContext screen;
    private Texture2D atlasTexture;
    private bool disposed;

    internal DesktopRenderer(Log log)
    {
        Log = log;
        atlasTexture = LoadAtlas();
        batch = new QuadBatch(new RlglQuadSink());
        var shapes = new ShapeWriter(batch, new ShapeAtlas(atlasTexture.Id));
        world = new SceneDrawer(shapes);
        screen = new ScreenDrawContext(shapes, NullTextRenderer.Instance);
    }

    private Log Log { get; }

    /// <summary>Drawn over the world each frame, in order: this is where the UI toolkit's draw list goes.</summary>
    public List<IScreenLayer> Layers { get; } = new();

    /// <summary>Sets shaped text for the screen layers; none draws no text.</summary>
    public ITextRenderer Text
    {
        get => screen.Text;
        set => screen.Text = value ?? NullTextRenderer.Instance;
    }

    /// <summary>Draw calls (batch flushes) the last frame took.</summary>
    public int LastFrameDrawCalls => batch.LastFrameFlushes;

    /// <summary>Quads the last frame drew.</summary>
    public int LastFrameQuads => batch.LastFrameQuads;

    public int LastFrameSprites => world.SpritesDrawn;

    public int LastFrameLines => world.LinesDrawn;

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
        // Nothing spills into the bars, whatever leaves the view.
        Rl.BeginScissorMode((int)MathF.Floor(viewport.X), (int)MathF.Floor(viewport.Y), (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));
        // Mirrored objects turn their quads around; nothing here has a back to hide.
        Rlgl.DisableBackfaceCulling();
        batch.BeginFrame();
        world.Draw(runtime);
        screen.Viewport = viewport;
        for (var i = 0; i < Layers.Count; i++)
            Layers[i].Draw(screen);
        batch.EndFrame();
        Rlgl.EnableBackfaceCulling();
        Rl.EndScissorMode();
        return screenshotPath != null && WriteScreenshot(screenshotPath);
    }

    /// <summary>Shows the drawn frame, reads the window's events and waits out the rest of the frame at the target rate.</summary>
    public void Present() => Rl.EndDrawing();

    private bool WriteScreenshot(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        // Read the frame before it is presented: the back buffer holds exactly what was drawn.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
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

    private static unsafe Texture2D LoadAtlas()
    {
        var pixels = new byte[ShapeAtlas.Size * ShapeAtlas.Size * 4];
        ShapeAtlas.FillPixels(pixels);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = ShapeAtlas.Size,
                Height = ShapeAtlas.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        // Balls are drawn far smaller than the disc: mipmaps keep their rims smooth.
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Rl.UnloadTexture(atlasTexture);
        atlasTexture = default;
    }
}
