/*
 * Checks how a video clip's frame lands in the window when the UI layer draws it. The test builds
 * a canvas, a faded group and a video box, gives the player a clip of one frame, then steps the
 * host before drawing through a recording sink. Shapes are found again by colour and compared with
 * places worked out by hand. It runs at full, half and zero opacity.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>A video player's frame drawn by the UI layer inside its rectangle, under its panel group.</summary>
public class VideoDrawingTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_frame_fills_the_picture_inside_the_rectangle_in_the_clips_proportions_faded_by_the_group(float opacity)
    {
        // 540 × 960 window: the 1080 × 1920 canvas at half scale.
        using var host = new HeadlessHost(540, 960);
        var canvas = UiFixture.Canvas(host);
        var tab = canvas.SceneObject.CreateChild("Tab");
        tab.AddComponent<UIRect>();
        UiFixture.Group(tab, opacity);
        // 600 × 800 units for a picture half as wide as tall: 400 × 800 in the middle, 200 × 400 pixels.
        var video = UiFixture.Box(tab, "Video", new Vector2(540f, 960f), new Vector2(600f, 800f), image: false);
        var player = video.AddComponent<VideoPlayer>();
        // The 0.5 is the picture's width over its height. It differs from the box's 600:800, so
        // stretching the picture to fill the box would fail.
        var clip = new VideoClip("clip", 10f, 0.5f);
        clip.AddFrame(
        [
            new VideoShape(SpriteShape.Box, new Vector2(0.25f, 0.5f), new Vector2(0.1f, 0.05f), 0f, Red, 0),
            new VideoShape(SpriteShape.Circle, new Vector2(0.5f, 1.2f), new Vector2(0.05f, 0.05f), 0f, Blue, 0),
            new VideoShape(SpriteShape.Box, Vector2.Zero, new Vector2(0.01f, 0f), 0f, Green, int.MaxValue) { IsSegment = true, End = Vector2.One },
        ]);
        player.Clip = clip;
        host.Step();

        var sink = new RecordingQuadSink();
        var batch = new QuadBatch(sink);
        var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), NullTextRenderer.Instance)
        {
            Viewport = new ScreenRect(0f, 0f, 540f, 960f),
        };
        var layer = new UILayer(host.Runtime);
        // Clears the sink first, so the lookups below see one frame only.
        void Draw()
        {
            sink.Clear();
            batch.BeginFrame();
            layer.Draw(context);
            batch.EndFrame();
        }
        Draw();

        // Matches the faded colour, so a shape drawn without the group's opacity is not found.
        List<Quad> In(Color color) => sink.Quads.Where(q => DrawingRig.ColorOf(q) == Rgba32.From(color.WithAlpha(opacity))).ToList();
        if (opacity == 0f)
        {
            Assert.Empty(sink.Quads);
            return;
        }
        var box = Assert.Single(In(Red));
        // The 200 × 400 picture is centred in the window, so it starts at (170, 280). The box's
        // position (0.25, 0.5) adds 50 and 200 pixels.
        Assert.Equal(new Vector2(170f + 50f, 280f + 200f), DrawingRig.Centre(box), new Vector2Comparer(0.01f));
        // Both sides scale by 400 pixels: 0.1 becomes 40 and 0.05 becomes 20.
        Assert.Equal(40f, box.TopRight.X - box.TopLeft.X, 0.01f);
        Assert.Equal(20f, MathF.Abs(box.BottomLeft.Y - box.TopLeft.Y), 0.01f);
        // The segment runs corner to corner; the circle below the picture stays out.
        var segment = In(Green);
        Assert.NotEmpty(segment);
        // Averages the centres, so the check holds however many quads the segment takes.
        Assert.Equal(new Vector2(270f, 480f), segment.Select(DrawingRig.Centre).Aggregate(Vector2.Zero, (a, b) => a + b) / segment.Count, new Vector2Comparer(0.5f));
        Assert.Empty(In(Blue));

        // Later frames draw without allocating.
        Draw();
        Assert.Equal(0, AllocationMeter.SteadyBytes(Draw));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
