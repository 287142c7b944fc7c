namespace Ostravel.Engine.Raylib;

/// <summary>
/// Puts a frame together in one batch: the world through the main camera, its labels, then the screen layers in the
/// order they were added (the UI's draw list goes here), text included. It knows nothing of the window:
/// the batch's sink does the drawing, so the same frame can be checked without one.
/// </summary>
public sealed class FrameComposer
{
    private readonly QuadBatch batch;
    private readonly SceneDrawer world;
    private readonly ScreenDrawContext screen;

    public FrameComposer(IQuadSink sink, ShapeAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(sink);
        batch = new QuadBatch(sink);
        var shapes = new ShapeWriter(batch, atlas);
        world = new SceneDrawer(shapes);
        screen = new ScreenDrawContext(shapes, NullTextRenderer.Instance);
    }

    public QuadBatch Batch => batch;

    public SceneDrawer World => world;

    /// <summary>Drawn over the world each frame, in order.</summary>
    public List<IScreenLayer> Layers { get; } = new();

    /// <summary>Drawn after every layer: what covers the whole game (the rewarded video).</summary>
    public IScreenLayer? Overlay { get; set; }

    /// <summary>Sets shaped text for the screen layers; none draws no text.</summary>
    public ITextRenderer Text
    {
        get => screen.Text;
        set => screen.Text = value ?? NullTextRenderer.Instance;
    }

    /// <summary>Draws the world and the layers and sends the last batch.</summary>
    public void Compose(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        batch.BeginFrame();
        world.Draw(runtime);
        world.DrawLabels(screen.Text, batch);
        screen.Viewport = ScreenRect.FromViewport(runtime.Screen.Viewport);
        for (var i = 0; i < Layers.Count; i++)
            Layers[i].Draw(screen);
        Overlay?.Draw(screen);
        batch.EndFrame();
    }
}
