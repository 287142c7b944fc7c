/*
 * Tests canvas layout on a headless host: how a rectangle is resolved from its anchors and parent,
 * how canvas coordinates map to the screen and the world, and how panel groups combine opacity and
 * input switches down the tree. Each test case builds its own host, hangs objects below a canvas
 * and reads the results from properties or static lookups, with no layout call in between. Canvas
 * coordinates run over 1080 x 1920 units with y pointing down. Two of the mapping tests also vary
 * the screen size, as bars appear when its shape differs from the canvas's.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class UiLayoutTests
{
    // anchor min, anchor max, pivot, anchored position, size delta -> rectangle on the 1080 x 1920 canvas
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)] // centred, fixed size
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 30f, 100f, 50f)] // top-left corner, y down
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 960f, 1840f, 100f, 50f)] // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)] // stretched over the canvas
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 1040f, 1820f)] // stretched less margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 200f, 0f, 10f, 1080f, 200f)] // a bar across the top
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 100f, 540f, 860f, 100f, 100f)] // pivot at its bottom-left
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 30f, 0f, 0f, 40f, 300f, 940f, 540f, 40f)] // half the width, moved right
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, -50f, 10f, 540f, 955f, 0f, 10f)] // a negative size reads as none
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        var rect = UiFixture.Canvas(host).SceneObject.CreateChild("Rect").AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        // Size is anchor span x parent size + size delta; the left edge is the point the pivot
        // picks in the anchor span, plus the position, less pivot x width. The vertical axis works
        // alike. Anchors 0.25 to 0.75 span 540 units: the pivot picks 540, the offset makes it
        // 570, and half the width off gives 300. A negative size becomes zero before the pivot is
        // applied, so a delta of -50 leaves the left edge at 540, not 565.
        Assert.Equal(new CanvasRect(x, y, width, height), rect.Rect);
    }

    [Fact]
    public void Nested_rectangles_lay_out_in_their_parents_and_objects_without_one_pass_the_parent_through()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var panel = UiFixture.Box(canvas, "Panel", new Vector2(540f, 960f), new Vector2(600f, 800f));
        var corner = panel.CreateChild("Corner").AddComponent<UIRect>();
        // The given point acts as anchor and pivot alike, so the offset runs between matching
        // corners: the panel's right edge at 840, less 10, less the width of 100, gives 730.
        corner.AnchorTo(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(100f, 50f));
        var inner = corner.SceneObject.CreateChild("Inner").AddComponent<UIRect>();
        inner.FillParent(5f, 5f, 5f, 5f);
        var holder = panel.CreateChild("Holder (no rectangle)");
        var label = holder.CreateChild("Label").AddComponent<UIRect>();
        // Margins go left, top, right, bottom. The holder has no rectangle, so the 700 comes off
        // the panel's height of 800 and leaves 100 at the panel's top.
        label.FillParent(0f, 0f, 0f, 700f);

        Assert.Equal(new CanvasRect(240f, 560f, 600f, 800f), UIRect.RectOf(panel));
        Assert.Equal(new CanvasRect(730f, 570f, 100f, 50f), corner.Rect);
        Assert.Equal(new CanvasRect(735f, 575f, 90f, 40f), inner.Rect);
        Assert.Equal(UIRect.RectOf(panel), UIRect.RectOf(holder));
        Assert.Equal(new CanvasRect(240f, 560f, 600f, 100f), label.Rect);
        Assert.Equal(UICanvas.ReferenceRect, UIRect.RectOf(canvas));

        // Moving the parent moves everything inside it; nothing is left cached.
        panel.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(340f, 960f);
        // The panel's centre went from 540 to 340, and the left edge two levels down follows by
        // the same 200, from 735 to 535.
        Assert.Equal(new CanvasRect(535f, 575f, 90f, 40f), inner.Rect);
    }

    [Fact]
    public void Helpers_place_common_layouts_and_set_size_keeps_the_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var rect = canvas.CreateChild("Rect").AddComponent<UIRect>();
        Assert.Equal(UICanvas.ReferenceRect, rect.Rect); // a new rectangle fills its parent

        rect.FillParent(10f, 20f, 30f, 40f);
        Assert.Equal(new CanvasRect(10f, 20f, 1040f, 1860f), rect.Rect);

        rect.CenterAt(new Vector2(100f, 200f), new Vector2(50f, 60f));
        Assert.Equal(new CanvasRect(75f, 170f, 50f, 60f), rect.Rect);

        rect.AnchorTo(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(120f, 120f));
        // The offset is signed, so negative values move inwards from the bottom-right corner: 1080
        // - 16 - 120 = 944 and 1920 - 16 - 120 = 1784.
        Assert.Equal(new CanvasRect(944f, 1784f, 120f, 120f), rect.Rect);

        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        // The size asked for is the final one, not the delta. The anchors span the full 1080
        // across, so a width of 500 amounts to a delta of -580; vertically they coincide, and 80
        // is the delta itself.
        rect.SetSize(new Vector2(500f, 80f));
        Assert.Equal(new Vector2(500f, 80f), rect.Size);
        Assert.Equal(new Vector2(0f, 0.5f), rect.AnchorMin);
        Assert.Equal(new CanvasRect(290f, 920f, 500f, 80f), rect.Rect);
    }

    [Fact]
    public void Non_finite_layout_values_read_as_zero_so_a_bad_value_cannot_poison_the_tree()
    {
        using var host = new HeadlessHost();
        var rect = UiFixture.Canvas(host).SceneObject.CreateChild("Rect").AddComponent<UIRect>();
        rect.CenterAt(new Vector2(float.NaN, 100f), new Vector2(float.PositiveInfinity, 10f));

        // Each component is replaced separately: the NaN x and the infinite width become 0, while
        // y still comes out as 100 - 5 = 95.
        Assert.Equal(new CanvasRect(0f, 95f, 0f, 10f), rect.Rect);
    }

    // screen size -> viewport's top-left corner and pixels per canvas unit
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0.5f)] // the reference shape: no bars
    [InlineData(1920, 1080, 656.25f, 0f, 0.5625f)] // landscape window: bars left and right
    [InlineData(540, 1200, 0f, 120f, 0.5f)] // taller than the view: bars above and below
    public void The_canvas_fills_the_letterboxed_viewport_and_maps_both_ways(int width, int height, float left, float top, float scale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiFixture.Canvas(host);
        var ui = host.Runtime.UI;

        // The scale is the smaller of width / 1080 and height / 1920, and the spare pixels are
        // split evenly. At 1920 x 1080 that is 0.5625, which makes the view 607.5 pixels wide and
        // each bar (1920 - 607.5) / 2 = 656.25.
        Assert.Equal(scale, ui.PixelsPerCanvasUnit);
        Assert.Equal(new Vector2(left, top), canvas.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(left + 1080f * scale, top + 1920f * scale), canvas.CanvasToScreen(UICanvas.ReferenceSize));
        // The rectangle overload returns position and then size, so the last two components are
        // extents, not the far corner.
        Assert.Equal(new Vector4(host.Runtime.Screen.Viewport.X, host.Runtime.Screen.Viewport.Y, 1080f * scale, 1920f * scale),
            ui.CanvasToScreen(UICanvas.ReferenceRect));
        // The host's own mapping must agree exactly with the canvas's, or pixel positions taken
        // from one would miss what the other lays out.
        Assert.Equal(host.CanvasToScreen(new Vector2(300f, 1500f)), canvas.CanvasToScreen(new Vector2(300f, 1500f)));
        AssertNear(new Vector2(300f, 1500f), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(300f, 1500f))));
        // A point in a bar lies off the canvas.
        if (left > 0f)
            Assert.True(canvas.ScreenToCanvas(new Vector2(left / 2f, height / 2f)).X < 0f);
        // Points outside are extrapolated, not clamped to the edge: on the 540 x 1200 screen, y =
        // 60 maps to (60 - 120) / 0.5 = -120.
        if (top > 0f)
            Assert.True(canvas.ScreenToCanvas(new Vector2(width / 2f, top / 2f)).Y < 0f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    public void Canvas_and_playfield_line_up_at_192_canvas_units_to_a_world_unit(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        // Mapping to the world needs a camera in the scene; without one CanvasToWorld throws.
        host.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        var canvas = UiFixture.Canvas(host);

        AssertNear(Vector2.Zero, canvas.CanvasToWorld(new Vector2(540f, 960f)));
        // World y points up while canvas y points down, so going 192 units up the canvas adds 1 to
        // the world's y.
        AssertNear(new Vector2(1f, 1f), canvas.CanvasToWorld(new Vector2(540f + 192f, 960f - 192f)));
        // The canvas centre is the world's origin, which puts the top-left corner at -540 / 192 =
        // -2.8125 and 960 / 192 = 5, whatever the screen's shape.
        AssertNear(new Vector2(-2.8125f, 5f), canvas.CanvasToWorld(Vector2.Zero));
        AssertNear(new Vector2(1080f, 1920f), canvas.WorldToCanvas(new Vector2(2.8125f, -5f)));
    }

    [Fact]
    public void Mapping_to_the_world_without_a_camera_is_a_clear_error()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);

        var error = Assert.Throws<InvalidOperationException>(() => canvas.CanvasToWorld(Vector2.Zero));
        // The check is case-sensitive and covers one word, so the message may be reworded as long
        // as it still says "camera".
        Assert.Contains("camera", error.Message);
    }

    // outer group, inner group -> what the inner panel's subtree gets
    [Theory]
    [InlineData(0.5f, true, true, 0.5f, true, true, 0.25f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, 1f, false, true)] // an outer switch wins over an inner one
    [InlineData(1f, true, true, 0.8f, true, false, 0.8f, true, false)]
    [InlineData(0f, true, false, 1f, false, true, 0f, false, false)]
    public void Panel_groups_combine_down_the_tree(
        float outerOpacity, bool outerInteractable, bool outerBlocks,
        float innerOpacity, bool innerInteractable, bool innerBlocks,
        float opacity, bool interactable, bool blocks)
    {
        using var host = new HeadlessHost();
        var outer = UiFixture.Canvas(host).SceneObject.CreateChild("Outer");
        UiFixture.Group(outer, outerOpacity, outerInteractable, outerBlocks);
        var inner = outer.CreateChild("Inner");
        var innerGroup = UiFixture.Group(inner, innerOpacity, innerInteractable, innerBlocks);
        // Neither of these objects gets a group, so a lookup from the leaf has to climb past both
        // to find the inner one.
        var leaf = inner.CreateChild("Middle").CreateChild("Leaf");

        // Opacities multiply, 0.5 x 0.5 = 0.25, and a switch is on only if it is on in both
        // groups. In the last case each group turns off a different switch, so both end up off.
        Assert.Equal((opacity, interactable, blocks),
            (innerGroup.EffectiveOpacity, innerGroup.EffectiveInteractable, innerGroup.EffectiveBlocksInput));
        Assert.Equal((opacity, interactable, blocks),
            (PanelGroup.OpacityAt(leaf), PanelGroup.InteractableAt(leaf), PanelGroup.BlocksInputAt(leaf)));
        // Settings flow downwards only: the inner group leaves the outer one's values as they were
        // set.
        Assert.Equal((outerOpacity, outerInteractable, outerBlocks),
            (PanelGroup.OpacityAt(outer), PanelGroup.InteractableAt(outer), PanelGroup.BlocksInputAt(outer)));
    }

    // floor, opacity, blocks input -> drawn opacity (the opacity as set stays as it was)
    [Theory]
    [InlineData(0.6f, 0f, true, 0.6f)]
    [InlineData(0.6f, 0.5f, true, 0.8f)]
    [InlineData(0.6f, 1f, true, 1f)]
    [InlineData(0.6f, 0f, false, 0f)] // hidden once it lets touches through
    [InlineData(0.6f, 0.5f, false, 0.5f)]
    [InlineData(0f, 0.3f, true, 0.3f)]
    public void A_group_that_takes_touches_draws_no_fainter_than_its_floor(float floor, float opacity, bool blocks, float drawn)
    {
        using var host = new HeadlessHost();
        var panel = UiFixture.Canvas(host).SceneObject.CreateChild("Guide");
        var group = UiFixture.Group(panel, opacity, interactable: true, blocksInput: blocks);
        group.OpacityFloor = floor;
        var leaf = panel.CreateChild("Text");

        // The floor compresses the range instead of cutting it off: floor + (1 - floor) x opacity
        // gives 0.6 + 0.4 x 0.5 = 0.8, where a plain maximum would give 0.6. A group that lets
        // input through ignores its floor. Comparing to five decimals absorbs float rounding.
        Assert.Equal(drawn, PanelGroup.OpacityAt(leaf), 5);
        Assert.Equal(opacity, group.Opacity);
    }

    [Fact]
    public void A_disabled_group_has_no_effect_and_opacity_stays_within_0_and_1()
    {
        using var host = new HeadlessHost();
        var panel = UiFixture.Canvas(host).SceneObject.CreateChild("Panel");
        var group = UiFixture.Group(panel, 0.3f, interactable: false, blocksInput: false);
        group.Enabled = false;
        // These are the neutral values, the ones that change nothing when combined with other
        // groups.
        Assert.Equal((1f, true, true), (PanelGroup.OpacityAt(panel), PanelGroup.InteractableAt(panel), PanelGroup.BlocksInputAt(panel)));

        group.Opacity = 1.7f;
        Assert.Equal(1f, group.Opacity);
        group.Opacity = -0.2f;
        Assert.Equal(0f, group.Opacity);
        // NaN needs handling of its own, since an ordinary clamp such as Math.Clamp would hand it
        // back unchanged.
        group.Opacity = float.NaN;
        Assert.Equal(0f, group.Opacity);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // A NaN component fails the check too, because a comparison with NaN is false.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
