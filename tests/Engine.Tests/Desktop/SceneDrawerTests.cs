/*
 * Draws small scenes through the scene drawer, the shape writer and the quad batch into a
 * recording sink, then checks the quads that come out. A DrawingRig holds the host, scene, camera
 * and drawing chain of each test; its Draw runs one frame and returns that frame's quads, the
 * camera's background first, so the scene's own begin at index 1. Expected positions come from the
 * camera's and transforms' own conversions, while sizes are worked out in pixels per world unit.
 * Some tests bypass the scene and drive the batch or shape writer directly. The rest cover
 * animation and the cost of a frame.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class SceneDrawerTests
{
    /// <summary>
    /// Tolerance for positions and lengths in window pixels: a hundredth of one.
    /// </summary>
    private const float Pixel = 0.01f;

    /// <summary>
    /// The colours are pure and distinct, so a test can tell from a quad's colour alone which
    /// object it came from.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void Sprites_and_lines_draw_by_sorting_order_then_in_hierarchy_order()
    {
        using var rig = new DrawingRig();
        // Created first but expected last: its order of 1 outweighs its place in the hierarchy.
        rig.Sprite("over everything", Vector2.Zero, Red, order: 1);
        rig.Sprite("far back", Vector2.Zero, Green, order: -2);
        var parent = rig.Sprite("parent", Vector2.Zero, Blue);
        rig.Sprite("child", Vector2.Zero, Color.White, parent: parent.Transform);
        rig.Sprite("later root", Vector2.Zero, Yellow);
        var line = rig.Scene.CreateObject("guide").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        line.Color = Grey;
        var kept = rig.Sprite("kept", Vector2.Zero, Color.Black, order: -2);
        // A kept object is still sorted together with the scene's: its order of -2 places it right
        // after the green sprite and ahead of everything at 0.
        rig.Host.Runtime.Scenes.KeepAcrossLoads(kept.SceneObject);

        var colours = rig.Draw().Select(DrawingRig.ColorOf).ToList();

        // Each object here is one quad, so the list of colours is the drawing order. Among those
        // at order 0 a child follows its parent and precedes the next root, and the line takes its
        // turn like a sprite.
        Color[] expected = [rig.Camera.BackgroundColor, Green, Color.Black, Blue, Color.White, Yellow, Grey, Red];
        Assert.Equal(expected.Select(Rgba32.From), colours);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(500)]
    [InlineData(2000)] // sixteen thousand quads: still one batch
    public void Draw_calls_stay_at_one_however_many_balls_and_blocks_there_are(int pairs)
    {
        using var rig = new DrawingRig();
        for (var i = 0; i < pairs; i++)
        {
            // Balls and blocks differ in shape, colour and order, yet share one texture; a second
            // texture would split the batch.
            var ball = rig.Sprite($"ball {i}", new Vector2(i % 5, 0f), Color.White, SpriteShape.Circle, order: 2);
            ball.Size = new Vector2(0.3f, 0.3f);
            var block = rig.Sprite($"block {i}", new Vector2(i % 5, 2f), Red, SpriteShape.RoundedBox);
            block.CornerRadius = 0.1f;
        }
        var guide = rig.Scene.CreateObject("guide").AddComponent<LineRenderer>();
        guide.SetPositions([Vector3.Zero, Vector3.UnitY, Vector3.UnitX]);

        rig.Draw();

        // The background, a quad per ball, seven per rounded block, a quad per segment of the line.
        Assert.Equal(1 + pairs * (1 + 7) + 2, rig.Batch.LastFrameQuads);
        Assert.Equal(1, rig.Batch.LastFrameFlushes);
        Assert.All(rig.Sink.Calls, call => Assert.Equal(DrawingRig.Texture, call.Texture));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)] // more than an object keeps the places of: every component is looked at
    public void Sprites_added_to_an_object_already_drawn_are_drawn_from_the_next_frame(int added)
    {
        using var rig = new DrawingRig();
        var sprite = rig.Sprite("ball", Vector2.Zero, Color.White, SpriteShape.Circle);
        // Components drawing does not look at sit between them.
        sprite.SceneObject.AddComponent<AudioSource>();
        // This first frame matters: the object must have been drawn once with a single sprite
        // before more are added, or the test would not show that later additions are noticed.
        rig.Draw();
        Assert.Equal(1, rig.Drawer.SpritesDrawn);

        for (var i = 0; i < added; i++)
        {
            sprite.SceneObject.AddComponent<AudioSource>();
            var more = sprite.SceneObject.AddComponent<SpriteRenderer>();
            more.Color = Red;
        }
        rig.Draw();

        Assert.Equal(1 + added, rig.Drawer.SpritesDrawn);
        // The first sprite is white, so the red quads are exactly the added ones, one quad each.
        Assert.Equal(added, rig.Sink.Quads.Count(quad => DrawingRig.ColorOf(quad).Equals(Rgba32.From(Red))));
    }

    /// <summary>
    /// Ten quads at a capacity of four go out as 4, 4 and 2. In the second row texture 1 comes back
    /// after texture 2 and needs a call of its own, because quads are never reordered to join an
    /// earlier run. An empty frame sends no call at all.
    /// </summary>
    public static TheoryData<int, uint[], int[]> Batches => new()
    {
        // capacity, texture of each quad in turn, quads per draw call
        { 4, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], [4, 4, 2] },
        { 4, [1, 1, 2, 2, 1], [2, 2, 1] },
        { 8, [3], [1] },
        { 8, [], [] },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_is_sent_when_full_when_the_texture_changes_and_at_the_end_of_the_frame(int capacity, uint[] textures, int[] calls)
    {
        var sink = new RecordingQuadSink();
        var batch = new QuadBatch(sink, capacity);
        batch.BeginFrame();
        // The returned slot is left unfilled, as only the number of quads and their textures are
        // compared.
        foreach (var texture in textures)
            batch.Add(texture);
        batch.EndFrame();

        Assert.Equal(calls, sink.Calls.Select(c => c.Count));
        Assert.Equal(calls.Length, batch.LastFrameFlushes);
        Assert.Equal(textures.Length, batch.LastFrameQuads);
        // Nothing may stay behind after EndFrame, or it would leak into the next frame.
        Assert.Equal(0, batch.Pending);
    }

    [Fact]
    public void A_sprite_reaching_past_the_cameras_part_of_the_view_goes_under_the_band_around_it()
    {
        using var rig = new DrawingRig();
        // The camera draws into the lower 80 % of the view, as the game's does under its HUD band.
        rig.Camera.ViewportRect = new Vector4(0f, 0.2f, 1f, 0.8f);
        var field = rig.Camera.PixelViewport;
        var sprite = rig.Sprite("piece", Vector2.Zero, Red);
        // Centres the piece on the middle of the field's top edge, so that half of it reaches out
        // of the camera's part and has to be covered.
        sprite.Transform.Position = new Vector3(rig.Camera.ScreenToWorld(new Vector2(field.X + field.Z / 2f, field.Y)), 0f);

        var quads = rig.Draw();

        var piece = quads.FindIndex(q => DrawingRig.ColorOf(q) == Rgba32.From(Red));
        Assert.True(DrawingRig.Centre(quads[piece]).Y < field.Y + Pixel, "the piece should straddle the field's top edge");
        // Searching only after the piece proves that the band is painted over it. Single also
        // fails if two later quads start at the top of the view.
        var band = quads.Skip(piece + 1).Single(q => q.TopLeft.Y <= rig.Host.Runtime.Screen.Viewport.Y + Pixel);
        // The band ends exactly where the field starts: lower would hide part of the field, higher
        // would leave some of the piece showing.
        Assert.Equal(field.Y, band.BottomLeft.Y, 0.01f);
        Assert.Equal(rig.Host.Runtime.Screen.Viewport.Z, band.TopRight.X - band.TopLeft.X, 0.01f);
        Assert.NotEqual(Rgba32.From(rig.Camera.BackgroundColor), DrawingRig.ColorOf(band));
    }

    [Fact]
    public void A_turned_and_scaled_sprite_lands_where_the_camera_shows_its_corners()
    {
        using var rig = new DrawingRig();
        var parent = rig.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(0.5f, -1f, 0f);
        // The parent's uneven scale combined with a turned child makes the order of scaling and
        // turning matter. All four corners are therefore checked, not just the centre.
        parent.Transform.LocalRotation = 30f;
        parent.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        var sprite = rig.Sprite("turned", Vector2.Zero, Red, parent: parent.Transform);
        sprite.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        sprite.Transform.LocalRotation = 60f;
        sprite.Size = new Vector2(1f, 0.4f);

        var quad = rig.Draw()[1];

        // A size of 1 by 0.4 puts the corners at 0.5 and 0.2 from the centre. World y points up
        // and window y down, so the positive local y belongs to the top corners.
        AssertCorner(rig, sprite, new Vector2(-0.5f, 0.2f), quad.TopLeft);
        AssertCorner(rig, sprite, new Vector2(-0.5f, -0.2f), quad.BottomLeft);
        AssertCorner(rig, sprite, new Vector2(0.5f, -0.2f), quad.BottomRight);
        AssertCorner(rig, sprite, new Vector2(0.5f, 0.2f), quad.TopRight);
    }

    [Fact]
    public void A_circle_takes_the_smaller_side_as_its_diameter_and_the_whole_disc_of_the_texture()
    {
        using var rig = new DrawingRig();
        var ball = rig.Sprite("ball", new Vector2(1f, 1f), Color.White, SpriteShape.Circle);
        ball.Size = new Vector2(1f, 0.4f);

        var quad = rig.Draw()[1];

        // Viewport W is the view's height in pixels, so dividing by the camera's height in world
        // units gives pixels per unit.
        var pixels = rig.Host.Runtime.Screen.Viewport.W / rig.Camera.ViewHeight;
        Assert.Equal(0.4f * pixels, quad.TopRight.X - quad.TopLeft.X, Pixel);
        Assert.Equal(0.4f * pixels, quad.BottomLeft.Y - quad.TopLeft.Y, Pixel);
        AssertPoint(rig.Camera.WorldToScreen(new Vector2(1f, 1f)), DrawingRig.Centre(quad));
        var c = ShapeAtlas.Centre;
        var r = ShapeAtlas.Radius;
        // The texture coordinates span the disc from centre minus radius to centre plus radius, so
        // no part of the circle is cut off.
        Assert.Equal((c.X - r, c.Y - r), (quad.TopLeft.U, quad.TopLeft.V));
        Assert.Equal((c.X + r, c.Y + r), (quad.BottomRight.U, quad.BottomRight.V));
    }

    /// <summary>
    /// A radius of 0.1 gives four corners and three strips. A radius of 5 is clamped to 0.25, half
    /// the box's height, which leaves the middle strip no height and six quads. A radius of 0 is a
    /// plain quad.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 7)]
    [InlineData(0f, 1)]
    [InlineData(5f, 6)]
    public void A_rounded_box_fills_exactly_its_bounds_with_its_corners_clamped(float cornerRadius, int quads)
    {
        using var rig = new DrawingRig();
        var block = rig.Sprite("block", Vector2.Zero, Red, SpriteShape.RoundedBox);
        block.Size = new Vector2(1f, 0.5f);
        block.CornerRadius = cornerRadius;

        var drawn = rig.Draw().Skip(1).ToList();

        Assert.Equal(quads, drawn.Count);
        // The extremes over all pieces must equal the box's bounds, so no corner or strip may
        // stick out or fall short.
        var xs = drawn.SelectMany(Corners).Select(p => p.X).ToList();
        var ys = drawn.SelectMany(Corners).Select(p => p.Y).ToList();
        var topLeft = rig.Camera.WorldToScreen(new Vector2(-0.5f, 0.25f));
        var bottomRight = rig.Camera.WorldToScreen(new Vector2(0.5f, -0.25f));
        Assert.Equal(topLeft.X, xs.Min(), Pixel);
        Assert.Equal(bottomRight.X, xs.Max(), Pixel);
        Assert.Equal(topLeft.Y, ys.Min(), Pixel);
        Assert.Equal(bottomRight.Y, ys.Max(), Pixel);
        // Only the corners reach into the disc's rim; the rest is the opaque centre of the texture.
        var rimQuads = drawn.Count(q => q.TopLeft.U != q.BottomRight.U);
        Assert.Equal(cornerRadius > 0f ? 4 : 0, rimQuads);
    }

    [Fact]
    public void Hidden_sprites_are_not_drawn_and_without_a_camera_nothing_is()
    {
        using var rig = new DrawingRig();
        rig.Sprite("inactive", Vector2.Zero, Red).SceneObject.SetActive(false);
        rig.Sprite("disabled", Vector2.Zero, Red).Enabled = false;
        var hiddenParent = rig.Sprite("hidden parent", Vector2.Zero, Red);
        // Enabled itself, but hidden along with its parent.
        rig.Sprite("child of hidden", Vector2.Zero, Red, parent: hiddenParent.Transform);
        hiddenParent.SceneObject.SetActive(false);
        // A fully transparent sprite is left out altogether instead of costing a quad that shows
        // nothing.
        rig.Sprite("clear", Vector2.Zero, Color.Clear);
        rig.Sprite("destroyed", Vector2.Zero, Red).SceneObject.Destroy();
        rig.Sprite("seen", Vector2.Zero, Green);
        rig.Host.Step();

        Assert.Equal([Rgba32.From(rig.Camera.BackgroundColor), Rgba32.From(Green)], rig.Draw().Select(DrawingRig.ColorOf));

        rig.Camera.Enabled = false;
        // With the camera disabled even the background goes, and no draw call is made.
        Assert.Empty(rig.Draw());
        Assert.Equal(0, rig.Batch.LastFrameFlushes);
    }

    /// <summary>
    /// The view keeps 9 to 16 and is centred: a window 1000 wide leaves (1000 - 540) / 2 = 230 on
    /// either side. At 0 by 500 the width counts as 1, so the height is 16/9 = 1.78 and the top
    /// (500 - 1.78) / 2 = 249.11.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Windows => new()
    {
        // window width and height, expected viewport left, top, width, height
        { 540, 960, 0f, 0f, 540f, 960f },
        { 1000, 960, 230f, 0f, 540f, 960f },
        { 540, 1200, 0f, 120f, 540f, 960f },
        // No size at all is one pixel, so the view stays a sliver of it rather than nothing.
        { 0, 0, 0.21875f, 0f, 0.5625f, 1f },
        { 0, 500, 0f, 249.11111f, 1f, 1.7777778f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void After_a_resize_the_view_is_letterboxed_in_the_window_and_stays_finite_at_no_size(int width, int height, float left, float top, float viewWidth, float viewHeight)
    {
        using var rig = new DrawingRig();
        var sprite = rig.Sprite("ball", new Vector2(1f, -2f), Red, SpriteShape.Circle);
        // Draws once at the old size, so that anything kept from that frame would show up as a
        // wrong position after the resize.
        rig.Draw();

        rig.Host.Runtime.Screen.Resize(width, height);
        var quads = rig.Draw();

        // The background quad fills the camera's viewport, so its corners are the letterboxed
        // view.
        var background = quads[0];
        Assert.Equal(left, background.TopLeft.X, Pixel);
        Assert.Equal(top, background.TopLeft.Y, Pixel);
        Assert.Equal(left + viewWidth, background.BottomRight.X, Pixel);
        Assert.Equal(top + viewHeight, background.BottomRight.Y, Pixel);
        AssertPoint(rig.Camera.WorldToScreen(new Vector2(1f, -2f)), DrawingRig.Centre(quads[1]));
        Assert.All(quads.SelectMany(Corners), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        // A touch at the drawn ball reads back as the ball's world position.
        var world = rig.Camera.ScreenToWorld(DrawingRig.Centre(quads[1]));
        Assert.Equal(sprite.Transform.Position.X, world.X, 1e-3f);
        Assert.Equal(sprite.Transform.Position.Y, world.Y, 1e-3f);
    }

    [Fact]
    public void A_polyline_is_stroked_through_its_world_points_with_mitred_corners()
    {
        using var rig = new DrawingRig();
        var holder = rig.Scene.CreateObject("guide");
        // Moving and turning the holder shows that the points are taken in its local space and
        // carried into the world before stroking.
        holder.Transform.Position = new Vector3(0f, -4f, 0f);
        holder.Transform.LocalRotation = 90f;
        var line = holder.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 1f, 0f)]);
        line.Width = 0.1f;

        var quads = rig.Draw().Skip(1).ToList();

        Assert.Equal(2, quads.Count);
        var (first, second) = (quads[0], quads[1]);
        var pixels = rig.Host.Runtime.Screen.Viewport.W / rig.Camera.ViewHeight;
        // A segment's left edge lies at its start and its right edge at its end, so the middle of
        // each edge must fall on the line's own point.
        AssertPoint(rig.Camera.WorldToScreen(Flat(line.GetWorldPosition(0))), Midpoint(first.TopLeft, first.BottomLeft));
        AssertPoint(rig.Camera.WorldToScreen(Flat(line.GetWorldPosition(1))), Midpoint(first.BottomRight, first.TopRight));
        AssertPoint(rig.Camera.WorldToScreen(Flat(line.GetWorldPosition(2))), Midpoint(second.BottomRight, second.TopRight));
        Assert.Equal(0.1f * pixels, Vector2.Distance(Point(first.TopLeft), Point(first.BottomLeft)), Pixel);
        // A right-angled bend: the shared corner edge is the diagonal of the stroke's square there.
        Assert.Equal(0.1f * pixels * MathF.Sqrt(2f), Vector2.Distance(Point(first.TopRight), Point(first.BottomRight)), Pixel);
        // Compared without tolerance: both segments use the very same two corners, so no gap or
        // overlap can show at the bend.
        Assert.Equal(Point(first.TopRight), Point(second.TopLeft));
        Assert.Equal(Point(first.BottomRight), Point(second.BottomLeft));

        // One point makes no segment, and a width of zero nothing to see; either way only the
        // background is left.
        line.PositionCount = 1;
        Assert.Single(rig.Draw());
        line.PositionCount = 2;
        line.Width = 0f;
        Assert.Single(rig.Draw());
    }

    /// <summary>
    /// Repeated points are dropped before segments are made, which avoids a segment of no length
    /// that has no direction. Five points with two repeats thus give two quads, and two equal
    /// points give none.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Strokes => new()
    {
        // what the points do, the points in window pixels, quads drawn
        { "straight on", [new(0, 0), new(10, 0), new(20, 0)], 2 },
        { "repeated points count once", [new(0, 0), new(0, 0), new(10, 0), new(10, 0), new(10, 10)], 2 },
        { "turning straight back", [new(0, 0), new(10, 0), new(0, 0)], 2 },
        { "a hairpin", [new(0, 0), new(100, 0), new(0, 1)], 2 },
        { "all one point", [new(5, 5), new(5, 5)], 0 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_stays_finite_and_within_its_miter_limit_whatever_its_points_do(string story, Vector2[] points, int quads)
    {
        using var rig = new DrawingRig();
        rig.Batch.BeginFrame();
        // Goes to the shape writer directly, so the points are window pixels and no camera is
        // involved.
        rig.Shapes.Polyline(points, 2f, Rgba32.From(Color.White));
        rig.Batch.EndFrame();

        Assert.True(quads == rig.Sink.Quads.Count, story);
        foreach (var quad in rig.Sink.Quads)
        {
            foreach (var corner in Corners(quad))
            {
                Assert.True(float.IsFinite(corner.X) && float.IsFinite(corner.Y), story);
                var nearest = points.Min(p => Vector2.Distance(p, corner));
                // The factor 1 is half of the stroke's width of 2. The hairpin is what needs the
                // limit: its sides lie about 0.01 radians apart, and an unlimited miter would
                // reach some 200 pixels past the bend.
                Assert.True(nearest <= ShapeWriter.MiterLimit * 1f + 1e-3f, $"{story}: a corner reaches {nearest} px from the line.");
            }
        }
    }

    // However many dots a trail has, it is one quad: thousands of balls in play cost two quads each, not eight.
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void A_trail_draws_as_one_quad_from_its_object_to_its_tail_as_a_child_of_the_object_would_sit(int dots)
    {
        using var rig = new DrawingRig();
        var ball = rig.Scene.CreateObject("ball");
        // Position, turn and uneven scale are all set, so a tail placed without the object's full
        // transform would land elsewhere.
        ball.Transform.LocalPosition = new Vector3(0.5f, -1f, 0f);
        ball.Transform.LocalRotation = 30f;
        ball.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.SetDots(Enumerable.Range(0, dots).Select(i => 0.4f - 0.02f * i).ToArray());
        trail.Color = Red;
        trail.StartAlpha = 0.5f;
        // Records one more position than there are dots.
        for (var i = 0; i <= dots; i++)
            trail.Record(new Vector2(-0.6f + 0.1f * i, -0.2f + 0.05f * i));
        var quads = rig.Draw();

        Assert.Equal(2, quads.Count); // the camera's background, then the trail
        var quad = quads[1];
        // The tail is in the ball's local space. Giving it to a real child object lets the
        // transform hierarchy work out the expected world position independently of the drawer.
        var (tail, _, headColor, tailColor) = trail.Stroke();
        var end = rig.Scene.CreateObject("tail", ball.Transform);
        end.Transform.LocalPosition = new Vector3(tail, 0f);
        AssertPoint(rig.Camera.WorldToScreen(Flat(ball.Transform.Position)), Midpoint(quad.TopLeft, quad.BottomLeft));
        AssertPoint(rig.Camera.WorldToScreen(Flat(end.Transform.Position)), Midpoint(quad.BottomRight, quad.TopRight));
        // The fade is carried by the vertex colours: the head colour on the left edge, at the
        // object, and the tail colour on the right.
        Assert.Equal(Rgba32.From(headColor), quad.TopLeft.Color);
        Assert.Equal(Rgba32.From(tailColor), quad.TopRight.Color);
        Assert.Equal(1, rig.Drawer.SpritesDrawn);
    }

    [Fact]
    public void An_animation_controller_scales_and_tints_the_sprites_below_it_about_its_own_object()
    {
        using var rig = new DrawingRig();
        var holder = rig.Scene.CreateObject("holder");
        // The holder stands away from both the origin and the child, so scaling about the wrong
        // point would show in the child's position.
        holder.Transform.Position = new Vector3(1f, 1f, 0f);
        var animator = holder.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.PulseWhile("big", period: 1f, peakScale: 2f));
        animator.Effects.Add(AnimationEffect.FlashWhile("warn", Red));
        var child = rig.Sprite("child", new Vector2(2f, 1f), Blue, parent: holder.Transform);
        child.Size = new Vector2(0.5f, 0.5f);
        // Starts in the same place and colour as the child but outside the holder, and so must
        // stay untouched.
        var outside = rig.Sprite("outside", new Vector2(2f, 1f), Blue);

        animator.SetBool("big", true);
        animator.SetBool("warn", true);
        // The flags take effect at the end of the first frame; half a period later the pulse is at its peak.
        rig.Host.Step(1, 1f / 60f);
        rig.Host.Step(30, 1f / 60f);
        var quads = rig.Draw();

        var pixels = rig.Host.Runtime.Screen.Viewport.W / rig.Camera.ViewHeight;
        var grown = quads[1];
        // The child is 1 unit right of the holder at (1, 1). At the peak scale of 2 that becomes 2
        // units, so its centre moves from (2, 1) to (3, 1), and its width grows from 0.5 to 1.
        AssertPoint(rig.Camera.WorldToScreen(new Vector2(3f, 1f)), DrawingRig.Centre(grown));
        Assert.Equal(1f * pixels, grown.TopRight.X - grown.TopLeft.X, 0.05f);
        Assert.Equal(Rgba32.From(Red), DrawingRig.ColorOf(grown));
        Assert.Equal(Rgba32.From(Blue), DrawingRig.ColorOf(quads[2]));
        AssertPoint(rig.Camera.WorldToScreen(new Vector2(2f, 1f)), DrawingRig.Centre(quads[2]));
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.75f)]
    public void A_triggered_pulse_advances_in_the_frame_alike_with_the_window_drawing_and_without(float seconds)
    {
        // A power of two, so the times add up without rounding and the frame counts come out
        // whole: 0.125 seconds is 8 frames and 0.75 is 48.
        const float frameTime = 1f / 64f;
        using var headless = new HeadlessHost();
        var alone = Pulsing(headless.ActiveScene);
        using var rig = new DrawingRig();
        var drawn = Pulsing(rig.Scene);
        var sprite = drawn.GetComponent<SpriteRenderer>()!;

        alone.SetTrigger("hit");
        drawn.SetTrigger("hit");
        // The first frame takes up the trigger and starts the pulse at time zero. It is therefore
        // stepped apart from the loop, which counts the elapsed time.
        headless.Step(1, frameTime);
        rig.Host.Step(1, frameTime);
        Assert.False(alone.IsTriggerSet("hit"));
        Assert.False(drawn.IsTriggerSet("hit"));
        for (var frame = 0; frame < (int)(seconds / frameTime); frame++)
        {
            headless.Step(1, frameTime);
            rig.Host.Step(1, frameTime);
            // Drawing more than once a frame, or not at all, changes nothing.
            rig.Draw();
        }
        var quads = rig.Draw();

        // The pulse is half a sine wave over 0.5 seconds, rising 1 above the normal scale: 1.707
        // at 0.125, 2 at 0.25, 1.707 again at 0.375, and back to 1 by 0.75.
        var expected = seconds < 0.5f ? 1f + MathF.Sin(MathF.PI * seconds / 0.5f) : 1f;
        Assert.Equal(expected, alone.Look.Scale, 1e-3f);
        // Compared exactly: both hosts took the same steps, so drawing in between may not shift
        // the result by even a rounding error.
        Assert.Equal(alone.Look.Scale, drawn.Look.Scale);
        var pixels = rig.Host.Runtime.Screen.Viewport.W / rig.Camera.ViewHeight;
        Assert.Equal(sprite.Size.X * pixels * expected, quads[1].TopRight.X - quads[1].TopLeft.X, 0.05f);
    }

    /// <summary>
    /// Builds the same pulsing object in either scene. Sprite and controller share one object, so
    /// the pulse widens the sprite without moving its centre.
    /// </summary>
    private static AnimationController Pulsing(Scene scene)
    {
        var holder = scene.CreateObject("pulsing");
        holder.AddComponent<SpriteRenderer>().Color = Blue;
        var animator = holder.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Pulse("hit", duration: 0.5f, peakScale: 2f));
        return animator;
    }

    [Fact]
    public void Drawing_a_busy_scene_allocates_nothing_frame_after_frame()
    {
        using var rig = new DrawingRig();
        // A sink that kept its quads would grow its lists, and that growth would be counted as a
        // cost of drawing.
        rig.Sink.KeepQuads = false;
        for (var i = 0; i < 200; i++)
        {
            var ball = rig.Sprite($"ball {i}", new Vector2(i % 5, i % 7), Color.White, SpriteShape.Circle, order: i % 3);
            var animator = ball.SceneObject.AddComponent<AnimationController>();
            animator.Effects.Add(AnimationEffect.Pulse("glow", 0.5f, 1.5f, 0.5f));
            animator.Effects.Add(AnimationEffect.FlashWhile("shouldWarn", Red, 0.5f, 0.8f));
            rig.Sprite($"block {i}", new Vector2(i % 5, 3f), Blue, SpriteShape.RoundedBox).CornerRadius = 0.1f;
        }
        var guide = rig.Scene.CreateObject("guide").AddComponent<LineRenderer>();
        guide.SetPositions([Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One]);
        // Looked up once, outside the measured part, so the search and its list are not counted.
        var animators = rig.Host.FindAll<AnimationController>();
        // Each name's first use makes its entry; that is not a per-frame cost.
        foreach (var animator in animators)
        {
            animator.SetTrigger("glow");
            animator.SetBool("shouldWarn", true);
        }
        // Warm-up frames: one-time costs of the first frames are paid here, before the measuring
        // starts.
        for (var frame = 0; frame < 5; frame++)
        {
            rig.Host.Step();
            rig.Draw();
        }

        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                // Triggers and flags keep changing while memory is measured, so the cost of
                // starting and stopping effects is included, not just that of a scene at rest.
                animators[frame % animators.Count].SetTrigger("glow");
                animators[frame % animators.Count].SetBool("shouldWarn", frame % 2 == 0);
                rig.Host.Step();
                // The frame is spelled out instead of calling the rig's Draw, which hands back a
                // collection of quads that this test has no use for.
                rig.Batch.BeginFrame();
                rig.Drawer.Draw(rig.Host.Runtime);
                rig.Batch.EndFrame();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1, rig.Batch.LastFrameFlushes);
        // Counting without keeping still sees every frame's draw call.
        Assert.True(rig.Sink.CallCount >= 100);
        Assert.Empty(rig.Sink.Calls);
    }

    /// <summary>
    /// Takes a corner in the sprite's own space through its transform and then the camera, giving
    /// the pixel where that corner must be drawn.
    /// </summary>
    private static void AssertCorner(DrawingRig rig, SpriteRenderer sprite, Vector2 local, QuadVertex corner)
    {
        var world = sprite.Transform.TransformPoint(new Vector3(local, 0f));
        AssertPoint(rig.Camera.WorldToScreen(new Vector2(world.X, world.Y)), Point(corner));
    }

    /// <summary>
    /// Compares by distance, with 0.05 of a pixel allowed for the rounding that builds up over
    /// several conversions.
    /// </summary>
    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"Expected {expected}, drawn at {actual}.");
    }

    private static Vector2 Point(QuadVertex vertex) => new(vertex.X, vertex.Y);

    private static Vector2 Midpoint(QuadVertex a, QuadVertex b) => (Point(a) + Point(b)) / 2f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The corners run round the quad in the order in which it stores them.
    /// </summary>
    private static IEnumerable<Vector2> Corners(Quad quad) => [Point(quad.TopLeft), Point(quad.BottomLeft), Point(quad.BottomRight), Point(quad.TopRight)];
}
