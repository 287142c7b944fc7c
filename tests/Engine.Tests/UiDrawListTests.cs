/*
 * Checks the draw list that the UI system builds for a frame: which entries it holds, in what
 * order, and with what colour, rectangle, fill and scale. Each test builds a scene in a
 * HeadlessHost through UiFixture, asks for the list through DrawList and compares the entries with
 * values worked out by hand. Positions given to UiFixture.Box are centres measured from the
 * parent's top-left corner, with y pointing down. The host is disposed at the end of each test, so
 * no scene state is carried over.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class UiDrawListTests
{
    /// <summary>
    /// Builds into a fresh list on each call, so a list taken before a scene change can't be
    /// mistaken for the one after it.
    /// </summary>
    private static List<UIDrawEntry> DrawList(HeadlessHost host)
    {
        var entries = new List<UIDrawEntry>();
        host.Runtime.UI.BuildDrawList(entries);
        return entries;
    }

    private static IEnumerable<string> Names(List<UIDrawEntry> entries) => entries.Select(e => e.Source.SceneObject.Name);

    [Fact]
    public void Entries_come_bottom_first_canvases_by_sort_order_then_parents_before_children_in_sibling_order()
    {
        using var host = new HeadlessHost();
        var top = UiFixture.Canvas(host, "Top", sortOrder: 5).SceneObject;
        var bottom = UiFixture.Canvas(host, "Bottom", sortOrder: -1).SceneObject;
        var tieFirst = UiFixture.Canvas(host, "Tie first", sortOrder: 5).SceneObject;
        UiFixture.Box(top, "Top panel", Vector2.Zero, Vector2.One);
        var panel = UiFixture.Box(bottom, "Panel", Vector2.Zero, Vector2.One);
        var a = UiFixture.Box(panel, "A", Vector2.Zero, Vector2.One);
        UiFixture.Box(a, "A child", Vector2.Zero, Vector2.One);
        // The holder has no image and gets no entry, yet its child still draws at the holder's
        // place among the siblings, between A and C.
        UiFixture.Box(panel.CreateChild("Holder"), "B in holder", Vector2.Zero, Vector2.One);
        UiFixture.Box(panel, "C", Vector2.Zero, Vector2.One);
        // A canvas nested in another one sorts by its own order: 10 puts its panel after the tied
        // canvases at 5, not inside Bottom at -1.
        var nested = panel.CreateChild("Nested");
        nested.AddComponent<UICanvas>().SortOrder = 10;
        UiFixture.Box(nested, "Nested panel", Vector2.Zero, Vector2.One);
        UiFixture.Box(tieFirst, "Tie panel", Vector2.Zero, Vector2.One);

        // Equal orders: the canvas enabled later is on top.
        Assert.Equal(["Panel", "A", "A child", "B in holder", "C", "Top panel", "Tie panel", "Nested panel"], Names(DrawList(host)));

        // Order -2 falls below Bottom's -1, so the next list starts with this canvas. The Canvases
        // collection is not re-sorted by this and still reads in the order the canvases were made.
        top.GetComponent<UICanvas>()!.SortOrder = -2;
        Assert.Equal("Top panel", Names(DrawList(host)).First());
        Assert.Equal(["Top", "Bottom", "Tie first", "Nested"], host.Runtime.UI.Canvases.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Colours_carry_the_product_of_the_group_opacities_and_invisible_things_are_left_out()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var menu = canvas.CreateChild("Menu");
        UiFixture.Group(menu, opacity: 0.5f);
        var tab = UiFixture.Box(menu, "Tab", new Vector2(540f, 960f), new Vector2(600f, 600f));
        UiFixture.Group(tab, opacity: 0.5f);
        tab.GetComponent<Image>()!.Color = new Color(1f, 0f, 0f, 0.8f);
        UiFixture.Box(tab, "Icon", Vector2.Zero, Vector2.One);
        var hidden = UiFixture.Box(menu, "Hidden tab", Vector2.Zero, Vector2.One);
        UiFixture.Group(hidden, opacity: 0f);
        UiFixture.Box(hidden, "Inside hidden", Vector2.Zero, Vector2.One);
        // An inactive object, a disabled image and a fully clear colour each keep an entry out of
        // the list, as does the zero-opacity group above with its child.
        UiFixture.Box(menu, "Inactive", Vector2.Zero, Vector2.One).SetActive(false);
        UiFixture.Box(menu, "Disabled image", Vector2.Zero, Vector2.One).GetComponent<Image>()!.Enabled = false;
        UiFixture.Box(menu, "Clear image", Vector2.Zero, Vector2.One).GetComponent<Image>()!.Color = Color.Clear;
        var button = UiFixture.Button(menu, "Off button", Vector2.Zero, Vector2.One, new List<string>());
        // Switching a button off does not hide it. It stays in the list and takes its disabled
        // tint.
        button.Interactable = false;

        var entries = DrawList(host);

        Assert.Equal(["Tab", "Icon", "Off button"], Names(entries));
        // Alpha is 0.8 of the image times 0.5 of the tab's own group times 0.5 of the menu's
        // group, which gives 0.2. Red, green and blue are untouched by opacity.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), entries[0].Color);
        Assert.Equal(new CanvasRect(240f, 660f, 600f, 600f), entries[0].Rect);
        // The icon has no group of its own and inherits both factors: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, entries[1].Color.A);
        var tint = button.DisabledColor;
        Assert.Equal(new Color(tint.R, tint.G, tint.B, tint.A * 0.5f), entries[2].Color);

        // The menu fading out takes everything with it.
        menu.GetComponent<PanelGroup>()!.Opacity = 0f;
        Assert.Empty(DrawList(host));
    }

    // method, origin, amount on a 200 x 100 rectangle at (100, 50) -> the filled part
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0.25f, 100f, 50f, 50f, 100f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 250f, 50f, 50f, 100f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, 0.3f, 100f, 120f, 200f, 30f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 0.3f, 100f, 50f, 200f, 30f)]
    [InlineData(ImageFillMethod.Radial, ImageFillOrigin.Top, 0.3f, 100f, 50f, 200f, 100f)]
    public void Linear_fills_cut_the_rectangle_from_their_origin(ImageFillMethod method, ImageFillOrigin origin, float amount,
        float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        // Centre (200, 100) with size 200 x 100 spans x 100..300 and y 50..150. A vertical fill of
        // 0.3 from the bottom is 30 high and so starts at y 150 - 30 = 120.
        var image = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Bar", new Vector2(200f, 100f), new Vector2(200f, 100f)).GetComponent<Image>()!;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var entry = Assert.Single(DrawList(host));

        Assert.Equal((method, origin, amount), (entry.FillMethod, entry.FillOrigin, entry.FillAmount));
        // A radial fill leaves this rectangle whole, since its amount is carried by the sweep
        // angle instead.
        var filled = entry.FilledRect;
        // Products such as 0.3 * 100 are not exact in float, so the sides are rounded to three
        // decimals before the exact comparison.
        Assert.Equal(new CanvasRect(x, y, width, height), new CanvasRect(MathF.Round(filled.X, 3), MathF.Round(filled.Y, 3), MathF.Round(filled.Width, 3), MathF.Round(filled.Height, 3)));
    }

    /// <summary>
    /// Angles start at 0 on the right edge and grow clockwise: bottom 90, left 180, top 270. The
    /// sweep is the amount times 360, negated when counterclockwise, so half a turn that way is
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(ImageFillOrigin.Right, false, 0.5f, 0f, -180f)]
    [InlineData(ImageFillOrigin.Bottom, true, 1f, 90f, 360f)]
    [InlineData(ImageFillOrigin.Left, true, 0f, 180f, 0f)]
    public void A_radial_fill_sweeps_from_its_origin_edge_in_its_direction(ImageFillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        using var host = new HeadlessHost();
        var ring = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Ring", new Vector2(540f, 960f), new Vector2(300f, 300f)).GetComponent<Image>()!;
        ring.Shape = SpriteShape.Circle;
        ring.FillMethod = ImageFillMethod.Radial;
        ring.FillOrigin = origin;
        ring.FillClockwise = clockwise;
        ring.FillAmount = amount;

        var entry = Assert.Single(DrawList(host));

        Assert.Equal((SpriteShape.Circle, start, sweep), (entry.Shape, entry.RadialStartDegrees, entry.RadialSweepDegrees));
    }

    // seconds into a half-second pulse to 1.5 times the size and half the opacity -> the look drawn
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 1.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    public void An_animation_look_grows_and_fades_its_subtree_about_its_centre_while_touches_keep_to_the_layout(float seconds, float scale, float alpha)
    {
        // 1/64 is exact in binary, so 16 frames make exactly 0.25 seconds and the peak of the
        // pulse is hit without rounding drift.
        const float frameTime = 1f / 64f;
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        // The counter fills (100, 50)..(300, 150); its badge (140, 70)..(160, 80).
        var counter = UiFixture.Box(canvas, "Counter", new Vector2(200f, 100f), new Vector2(200f, 100f));
        var animator = counter.AddComponent<AnimationController>();
        animator.Effects.Add(AnimationEffect.Pulse("beat", duration: 0.5f, peakScale: 1.5f, peakAlpha: 0.5f));
        UiFixture.Box(counter, "Badge", new Vector2(50f, 25f), new Vector2(20f, 10f));
        animator.SetTrigger("beat");
        // This step takes up the trigger and leaves the pulse at its start, which is why the row
        // for 0 seconds expects the plain look. The seconds are counted from here.
        host.Step(1, frameTime);
        host.StepSeconds(seconds, frameTime);

        var entries = DrawList(host);

        var centre = new Vector2(200f, 100f);
        // Scales about the counter's centre for the badge as well, not about the badge's own. At
        // scale 1.5 the counter becomes (50, 25) with size 300 x 150, and the badge (110, 55) with
        // size 30 x 15.
        CanvasRect About(float x, float y, float width, float height) =>
            new(centre.X + (x - centre.X) * scale, centre.Y + (y - centre.Y) * scale, width * scale, height * scale);
        AssertRect(About(100f, 50f, 200f, 100f), entries[0].Rect);
        AssertRect(About(140f, 70f, 20f, 10f), entries[1].Rect);
        Assert.All(entries, entry => Assert.Equal(scale, entry.Scale, 1e-3f));
        Assert.All(entries, entry => Assert.Equal(alpha, entry.Color.A, 1e-3f));
        Assert.Equal(counter, host.Runtime.UI.HitTest(new Vector2(295f, 145f)));
        // At the peak the drawn counter reaches x 350 and y 175, so this point lies on the picture
        // but outside the layout rectangle, and must miss.
        Assert.Null(host.Runtime.UI.HitTest(new Vector2(320f, 160f)));
    }

    private static void AssertRect(CanvasRect expected, CanvasRect actual)
    {
        // Allows under 0.01 canvas unit per side, because the animated scale is compared after
        // float arithmetic.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"Expected {expected}, drawn at {actual}.");
    }
}
