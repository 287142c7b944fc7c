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

        public Rig()
        {
            Host = new HeadlessHost(540, 960);
            Canvas = UiFixture.Canvas(Host).SceneObject;
            batch = new QuadBatch(new RecordingQuadSink());
            context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), Text)
            {
                Viewport = new ScreenRect(0f, 0f, 540f, 960f),
            };
            layer = new UILayer(Host.Runtime);
        }

        public HeadlessHost Host { get; }

        public SceneObject Canvas { get; }

        public GlyphBoxes Text { get; } = new();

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
            Text.Drawn.Clear();
            batch.BeginFrame();
            layer.Draw(context);
            batch.EndFrame();
            return Assert.Single(Text.Drawn);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_pulsing_label_is_set_larger_about_its_centre_and_fainter_in_step_with_the_frame()
    {
        const float frameTime = 1f / 64f;
        using var rig = new Rig();
        var label = rig.Label("Counter", "x3", new Vector2(540f, 960f), new Vector2(400f, 100f));
        var animator = label.SceneObject.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Pulse("beat", duration: 0.5f, peakScale: 2f, peakAlpha: 0.5f));
        rig.Host.Step(1, frameTime);
        var resting = rig.DrawOnly();

        animator.SetTrigger("beat");
        rig.Host.Step(1, frameTime);
        rig.Host.StepSeconds(0.25f, frameTime);
        var peak = rig.DrawOnly();

        Assert.Equal((25f, new ScreenRect(170f, 455f, 200f, 50f), 1f), (resting.Style.FontSize, resting.Bounds, resting.Style.Color.A));
        Assert.Equal((50f, new ScreenRect(70f, 430f, 400f, 100f), 0.5f), (peak.Style.FontSize, peak.Bounds, peak.Style.Color.A));
        // Drawing again in the same frame sets it the same: the window does not move the pulse on.
        Assert.Equal(peak, rig.DrawOnly());
    }
}
