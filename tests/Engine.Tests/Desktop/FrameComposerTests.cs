/*
 * Composes whole frames, world first and screen layers on top, and counts the draw calls that
 * reach a recording sink. A small panel layer mixes shapes with a caption, because a caption drawn
 * from another texture is what forces the batch to break. One test uses a text renderer that
 * records and draws boxes, the other has none, so the same panel shows both the breaks and their
 * absence.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class FrameComposerTests
{
    private const uint ShapeTexture = 7;

    /// <summary>A panel with a caption, laid out on the 1080 × 1920 reference canvas.</summary>
    private sealed class Panel(Color color) : IScreenLayer
    {
        public ScreenRect Drawn { get; private set; }

        public void Draw(ScreenDrawContext context)
        {
            // The rectangle is kept so that a test can compare it with the bounds the caption
            // received.
            Drawn = context.CanvasToWindow(new ScreenRect(90f, 160f, 900f, 320f), new Vector2(1080f, 1920f));
            context.FillRoundedRect(Drawn, 12f, color);
            context.DrawText("امتیاز", Drawn, new TextStyle(48f, Color.White));
            // Coming after the caption, the circle needs the shape texture again, which adds a
            // second break to each panel that has text.
            context.FillCircle(Drawn.Centre, 10f, color);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public void Screen_layers_draw_over_the_world_in_one_batch_broken_only_where_text_changes_texture(int balls)
    {
        using var host = new HeadlessHost(1000, 960);
        host.ActiveScene.CreateObject("Main Camera").AddComponent<Camera>();
        for (var i = 0; i < balls; i++)
        {
            var ball = host.ActiveScene.CreateObject("ball").AddComponent<SpriteRenderer>();
            ball.Shape = SpriteShape.Circle;
        }
        var sink = new RecordingQuadSink();
        var composer = new FrameComposer(sink, new ShapeAtlas(ShapeTexture));
        var text = new GlyphBoxes();
        composer.Text = text;
        var back = new Panel(new Color(0.1f, 0.2f, 0.3f));
        var front = new Panel(new Color(0.9f, 0.8f, 0.7f));
        composer.Layers.Add(back);
        composer.Layers.Add(front);

        composer.Compose(host.Runtime);

        // World and the first panel; its caption; the rest of it and the second panel; that one's caption; its circle.
        Assert.Equal([ShapeTexture, GlyphBoxes.Texture, ShapeTexture, GlyphBoxes.Texture, ShapeTexture], sink.Calls.Select(c => c.Texture));
        Assert.Equal(5, composer.Batch.LastFrameFlushes);
        // One background quad, one per ball and seven for the rounded rectangle: 308 quads for 300
        // balls, still in a single call.
        Assert.Equal(1 + balls + 7, sink.Calls[0].Count);
        // The last quad is the front panel's circle, which shows that layers are drawn in list
        // order.
        Assert.Equal(Rgba32.From(new Color(0.9f, 0.8f, 0.7f)), DrawingRig.ColorOf(sink.Quads[^1]));
        // The canvas sits in the letterboxed view (540 wide, centred in 1000), scaled by 0.5.
        Assert.Equal(new ScreenRect(230f + 45f, 80f, 450f, 160f), back.Drawn);
        Assert.Equal([("امتیاز", back.Drawn, 48f), ("امتیاز", front.Drawn, 48f)], text.Drawn.Select(d => (d.Text, d.Bounds, d.Style.FontSize)));
    }

    [Fact]
    public void Without_a_text_renderer_text_draws_nothing_and_breaks_no_batch()
    {
        using var host = new HeadlessHost();
        host.ActiveScene.CreateObject("Main Camera").AddComponent<Camera>();
        var sink = new RecordingQuadSink();
        var composer = new FrameComposer(sink, new ShapeAtlas(ShapeTexture));
        composer.Layers.Add(new Panel(Color.White));
        composer.Text = null!;

        composer.Compose(host.Runtime);

        Assert.Same(NullTextRenderer.Instance, composer.Text);
        Assert.Single(sink.Calls);
        // Background, seven quads of rounded rectangle and the circle, with nothing from the
        // caption.
        Assert.Equal(1 + 7 + 1, sink.Quads.Count);
    }
}
