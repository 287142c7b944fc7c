using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>The UI's icons as the window draws them: shapes of the one shape texture, inside the icon's square.</summary>
public class IconPainterTests
{
    public static TheoryData<IconShape, float> Icons()
    {
        var data = new TheoryData<IconShape, float>();
        foreach (var shape in Enum.GetValues<IconShape>())
        {
            // At the smallest size an icon is used at (48 canvas units, 24 pixels in a half-size window) and large.
            data.Add(shape, 24f);
            data.Add(shape, 120f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_is_drawn_inside_its_square_in_the_frame_s_one_batch(IconShape shape, float size)
    {
        var sink = new RecordingQuadSink();
        var batch = new QuadBatch(sink);
        var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), new NullTextRenderer());
        // A wide rectangle: the icon keeps to the square in its middle.
        var rect = new ScreenRect(100f, 200f, size * 2f, size);
        batch.BeginFrame();
        context.FillRect(new ScreenRect(0f, 0f, 10f, 10f), Color.White);
        IconPainter.Draw(context, shape, rect, Color.White);
        batch.EndFrame();

        var call = Assert.Single(sink.Calls);
        Assert.Equal(DrawingRig.Texture, call.Texture);
        var icon = sink.Quads.Skip(1).ToList();
        Assert.NotEmpty(icon);
        var square = new ScreenRect(rect.Centre.X - size / 2f, rect.Y, size, size);
        foreach (var quad in icon)
        {
            foreach (var corner in new[] { quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight })
            {
                Assert.InRange(corner.X, square.X - 0.5f, square.Right + 0.5f);
                Assert.InRange(corner.Y, square.Y - 0.5f, square.Bottom + 0.5f);
            }
        }
    }

    [Fact]
    public void Sound_on_and_sound_off_differ_only_right_of_the_speaker()
    {
        List<Quad> Drawn(IconShape shape)
        {
            var sink = new RecordingQuadSink();
            var batch = new QuadBatch(sink);
            var context = new ScreenDrawContext(new ShapeWriter(batch, new ShapeAtlas(DrawingRig.Texture)), new NullTextRenderer());
            batch.BeginFrame();
            IconPainter.Draw(context, shape, new ScreenRect(0f, 0f, 100f, 100f), Color.White);
            batch.EndFrame();
            return sink.Quads;
        }
        var on = Drawn(IconShape.SoundOn);
        var off = Drawn(IconShape.SoundOff);
        // The speaker is the same; the waves and the cross sit in the icon's right half.
        Assert.Equal(on.Where(q => DrawingRig.Centre(q).X < 50f).Select(DrawingRig.Centre), off.Where(q => DrawingRig.Centre(q).X < 50f).Select(DrawingRig.Centre));
        Assert.NotEqual(on.Where(q => DrawingRig.Centre(q).X >= 50f).Select(DrawingRig.Centre), off.Where(q => DrawingRig.Centre(q).X >= 50f).Select(DrawingRig.Centre));
    }
}
