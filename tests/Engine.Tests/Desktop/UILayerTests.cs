/*
 * Draws labels through a UILayer on a headless host and checks what reaches the text renderer:
 * which canvases are drawn, how a pulse changes size and opacity, the weight, and the edge a line
 * sits against. A test builds a Rig, places labels in canvas units, steps the host, then draws,
 * because drawing does not advance the animation. DrawOnly reads back the one recorded text
 * request; DrawShaped puts a real shaped renderer in its place for one draw and measures the glyph
 * quads left in the sink. Expected positions are in window pixels, half the canvas units.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>The UI draw list as the window's UI layer sets it, through a recording text renderer.</summary>
public class UILayerTests
{
    // 540 × 960 window: the 1080 × 1920 canvas at half scale.
    private sealed class Rig : IDisposable
    {
        private readonly QuadBatch batch;
        private readonly ScreenDrawContext context;
        private readonly UILayer layer;

        /// <summary>
        /// Null hides nothing: the layer then gets an empty list. Text and Sink are already set
        /// here, since property initialisers run before the constructor body.
        /// </summary>
        public Rig(int[]? hiddenCanvasOrders = null)
        {
            Host = new HeadlessHost(540, 960);
            Canvas = UiFixture.Canvas(Host).SceneObject;
            batch = new QuadBatch(Sink);
            context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), Text)
            {
                // Must match the host's window size above; the expected bounds in the tests are
                // pixels of this 540 × 960 window.
                Viewport = new ScreenRect(0f, 0f, 540f, 960f),
            };
            layer = new UILayer(Host.Runtime) { HiddenCanvasOrders = hiddenCanvasOrders ?? [] };
        }

        public HeadlessHost Host { get; }

        public SceneObject Canvas { get; }

        public GlyphBoxes Text { get; } = new();

        public RecordingQuadSink Sink { get; } = new();

        /// <summary>
        /// Centre, size and font size are in canvas units, so a size of 50 is set at 25 pixels.
        /// </summary>
        public TextLabel Label(string name, string text, Vector2 centre, Vector2 size, float fontSize = 50f)
        {
            var label = UiFixture.Box(Canvas, name, centre, size, image: false).AddComponent<TextLabel>();
            label.Text = text;
            label.FontSize = fontSize;
            return label;
        }

        /// <summary>Draws the UI once and returns what the text renderer was asked to set.</summary>
        public (string Text, ScreenRect Bounds, TextStyle Style) DrawOnly()
        {
            Draw();
            // Single fails on no request as well as on two, so a test calling this must leave
            // exactly one label to be drawn.
            return Assert.Single(Text.Drawn);
        }

        /// <summary>Draws the UI once with real shaped text and returns the glyphs' left and right edges in the window.</summary>
        public (float Left, float Right) DrawShaped(ShapedTextRenderer shaped)
        {
            // The caller opened the shaped renderer and disposes it itself, hence ownsText: false;
            // this wrapper lasts for one draw.
            using var atlasText = new AtlasTextRenderer(shaped, new HeadlessGlyphTexture(GlyphBoxes.Texture), ownsText: false);
            context.Text = atlasText;
            Draw();
            // Put back before the wrapper is disposed at the end of the method, so a later
            // DrawOnly records again.
            context.Text = Text;
            // Min and Max throw on an empty sequence; this reports a draw without glyphs as a
            // plain assertion failure.
            Assert.NotEmpty(Sink.Quads);
            return (Sink.Quads.Min(q => q.TopLeft.X), Sink.Quads.Max(q => q.TopRight.X));
        }

        private void Draw()
        {
            // Both recorders are emptied first, so what a caller reads afterwards comes from this
            // draw alone.
            Text.Drawn.Clear();
            Sink.Clear();
            batch.BeginFrame();
            layer.Draw(context);
            batch.EndFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_layer_leaves_out_the_canvases_it_is_told_to_and_draws_the_rest()
    {
        using var rig = new Rig(hiddenCanvasOrders: [7]);
        rig.Label("Score", "12", new Vector2(540f, 300f), new Vector2(400f, 100f));
        // Order 7 is the one the rig hides. Were this canvas drawn, "II" would be a second request
        // and Single in DrawOnly would fail.
        var controls = UiFixture.Canvas(rig.Host, "Controls", sortOrder: 7).SceneObject;
        UiFixture.Box(controls, "Pause", new Vector2(900f, 100f), new Vector2(100f, 100f), image: false).AddComponent<TextLabel>().Text = "II";
        rig.Host.Step(1);

        Assert.Equal("12", rig.DrawOnly().Text);
    }

    [Fact]
    public void A_pulsing_label_is_set_larger_about_its_centre_and_fainter_in_step_with_the_frame()
    {
        // A power of two, so frame times add up without rounding: 0.25 seconds is exactly 16
        // frames.
        const float frameTime = 1f / 64f;
        using var rig = new Rig();
        var label = rig.Label("Counter", "x3", new Vector2(540f, 960f), new Vector2(400f, 100f));
        var animator = label.SceneObject.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Pulse("beat", duration: 0.5f, peakScale: 2f, peakAlpha: 0.5f));
        rig.Host.Step(1, frameTime);
        var resting = rig.DrawOnly();

        animator.SetTrigger("beat");
        // One frame takes up the trigger; the 16 after it bring the 0.5-second pulse to its
        // middle, where the full scale and alpha are expected.
        rig.Host.Step(1, frameTime);
        rig.Host.StepSeconds(0.25f, frameTime);
        var peak = rig.DrawOnly();

        // Halved from canvas units, the centre is (270, 480) and the size 200 × 50, so the corner
        // is (270 - 100, 480 - 25) = (170, 455). At scale 2 the size is 400 × 100 about the same
        // centre, which gives (70, 430).
        Assert.Equal((25f, new ScreenRect(170f, 455f, 200f, 50f), 1f), (resting.Style.FontSize, resting.Bounds, resting.Style.Color.A));
        Assert.Equal((50f, new ScreenRect(70f, 430f, 400f, 100f), 0.5f), (peak.Style.FontSize, peak.Bounds, peak.Style.Color.A));
        // Drawing again in the same frame sets it the same: the window does not move the pulse on.
        Assert.Equal(peak, rig.DrawOnly());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_reaches_the_text_renderer_in_its_weight(bool bold)
    {
        using var rig = new Rig();
        rig.Label("Score", "120", new Vector2(540f, 960f), new Vector2(400f, 100f)).Bold = bold;
        rig.Host.Step();

        Assert.Equal(bold, rig.DrawOnly().Style.Bold);
    }

    // text, reads right to left, alignment -> the edge of the 400-pixel label its line sits against
    public static TheoryData<string, bool, TextAlignment, string> Alignments => new()
    {
        { "امتیاز شما", true, TextAlignment.Start, "right" },
        { "Your score", false, TextAlignment.Start, "left" },
        { "امتیاز شما", true, TextAlignment.End, "left" },
        { "Your score", false, TextAlignment.End, "right" },
        { "امتیاز شما", true, TextAlignment.Centre, "centre" },
        { "Your score", false, TextAlignment.Centre, "centre" },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void A_label_starts_at_the_edge_its_language_reads_from(string text, bool rightToLeft, TextAlignment alignment, string edge)
    {
        using var shaped = ShapedTextRenderer.Open();
        using var rig = new Rig();
        // 800 × 200 canvas units about the middle: 70..470 pixels across.
        var label = rig.Label("Title", text, new Vector2(540f, 960f), new Vector2(800f, 200f), fontSize: 60f);
        // Start and End follow the reading direction: Start with this set to true expects the
        // right edge, End the left.
        label.RightToLeft = rightToLeft;
        label.Alignment = alignment;
        rig.Host.Step();

        var (left, right) = rig.DrawShaped(shaped);

        // A glyph's side bearing keeps it a few pixels off the edge; the line is far shorter than the label.
        Assert.True(right - left is > 60f and < 300f, $"a line from {left} to {right}");
        // The line is under 300 pixels in a 400-pixel label, so one set against the wrong edge
        // misses its range by far. The centre is (70 + 470) / 2 = 270, give or take 4.
        switch (edge)
        {
            case "left":
                Assert.InRange(left, 68f, 74f);
                break;
            case "right":
                Assert.InRange(right, 466f, 472f);
                break;
            default:
                Assert.InRange((left + right) / 2f, 266f, 274f);
                break;
        }
    }
}
