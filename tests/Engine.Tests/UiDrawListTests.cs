using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class UiDrawListTests
{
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
        UiFixture.Box(panel.CreateChild("Holder"), "B in holder", Vector2.Zero, Vector2.One);
        UiFixture.Box(panel, "C", Vector2.Zero, Vector2.One);
        var nested = panel.CreateChild("Nested");
        nested.AddComponent<UICanvas>().SortOrder = 10;
        UiFixture.Box(nested, "Nested panel", Vector2.Zero, Vector2.One);
        UiFixture.Box(tieFirst, "Tie panel", Vector2.Zero, Vector2.One);

        // Equal orders: the canvas enabled later is on top.
        Assert.Equal(["Panel", "A", "A child", "B in holder", "C", "Top panel", "Tie panel", "Nested panel"], Names(DrawList(host)));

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
        UiFixture.Box(menu, "Inactive", Vector2.Zero, Vector2.One).SetActive(false);
        UiFixture.Box(menu, "Disabled image", Vector2.Zero, Vector2.One).GetComponent<Image>()!.Enabled = false;
        UiFixture.Box(menu, "Clear image", Vector2.Zero, Vector2.One).GetComponent<Image>()!.Color = Color.Clear;
        var button = UiFixture.Button(menu, "Off button", Vector2.Zero, Vector2.One, new List<string>());
        button.Interactable = false;

        var entries = DrawList(host);

        Assert.Equal(["Tab", "Icon", "Off button"], Names(entries));
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), entries[0].Color);
        Assert.Equal(new CanvasRect(240f, 660f, 600f, 600f), entries[0].Rect);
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
        var image = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Bar", new Vector2(200f, 100f), new Vector2(200f, 100f)).GetComponent<Image>()!;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var entry = Assert.Single(DrawList(host));

        Assert.Equal((method, origin, amount), (entry.FillMethod, entry.FillOrigin, entry.FillAmount));
        var filled = entry.FilledRect;
        Assert.Equal(new CanvasRect(x, y, width, height), new CanvasRect(MathF.Round(filled.X, 3), MathF.Round(filled.Y, 3), MathF.Round(filled.Width, 3), MathF.Round(filled.Height, 3)));
    }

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
}
