/*
 * Tests how a stack places its children along a row or a column, mirrors them for right-to-left
 * reading, treats hidden ones and measures itself. The row tests share a helper that builds a
 * 600-wide row at the canvas's left edge, so a child's canvas position is also its position in the
 * row. Most expected numbers come from the two children's combined length of 100 + 20 + 150 = 270.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>Rows and columns: children one after another with a gap, inside the padding, aligned by reading order.</summary>
public class UiStackTests
{
    // A 600 x 200 row at the canvas's top-left holding boxes 100 and 150 wide, 20 apart.
    private static (UIStack Stack, UIRect First, UIRect Second) Row(HeadlessHost host)
    {
        var canvas = UiFixture.Canvas(host).SceneObject;
        var row = canvas.CreateChild("Row");
        row.AddComponent<UIRect>().AnchorTo(Vector2.Zero, Vector2.Zero, new Vector2(600f, 200f));
        var stack = row.AddComponent<UIStack>();
        stack.Axis = LayoutAxis.Row;
        stack.Spacing = 20f;
        // The zero position is only a starting value, as the stack places the boxes; their sizes
        // are what it works from.
        var first = UiFixture.Box(row, "First", Vector2.Zero, new Vector2(100f, 50f)).GetComponent<UIRect>()!;
        var second = UiFixture.Box(row, "Second", Vector2.Zero, new Vector2(150f, 80f)).GetComponent<UIRect>()!;
        return (stack, first, second);
    }

    // alignment, right to left, padding at the start and the end -> left edges of the first and second child
    [Theory]
    [InlineData(LayoutAlignment.Start, false, 0f, 0f, 0f, 120f)]
    [InlineData(LayoutAlignment.Start, true, 0f, 0f, 500f, 330f)]
    [InlineData(LayoutAlignment.Center, false, 0f, 0f, 165f, 285f)]
    [InlineData(LayoutAlignment.Center, true, 0f, 0f, 335f, 165f)]
    [InlineData(LayoutAlignment.End, false, 0f, 0f, 330f, 450f)]
    [InlineData(LayoutAlignment.End, true, 0f, 0f, 170f, 0f)]
    [InlineData(LayoutAlignment.Start, false, 40f, 10f, 40f, 160f)]
    [InlineData(LayoutAlignment.Start, true, 40f, 10f, 460f, 290f)]
    [InlineData(LayoutAlignment.End, false, 40f, 10f, 320f, 440f)]
    public void A_row_reads_from_its_start_edge_which_is_the_right_one_right_to_left(LayoutAlignment alignment, bool rightToLeft, float start, float end, float firstLeft, float secondLeft)
    {
        using var host = new HeadlessHost();
        var (stack, first, second) = Row(host);
        stack.Alignment = alignment;
        stack.PaddingStart = start;
        stack.PaddingEnd = end;
        stack.RightToLeft = rightToLeft;

        // No Layout call comes before the reads, so the settings must take effect without one.
        // Centred, the row starts at (600 - 270) / 2 = 165. Start padding follows the reading
        // direction: right to left with 40, the first child ends at 560 and so begins at 460, and
        // the second begins at 460 - 20 - 150 = 290.
        Assert.Equal(firstLeft, first.Rect.Left, 0.01f);
        Assert.Equal(secondLeft, second.Rect.Left, 0.01f);
        // Children keep their sizes and sit across the row's middle by default.
        Assert.Equal(new Vector2(100f, 50f), first.Rect.Size);
        Assert.Equal(100f, first.Rect.Center.Y, 0.01f);
        Assert.Equal(100f, second.Rect.Center.Y, 0.01f);
    }

    [Fact]
    public void Switching_the_direction_mirrors_the_row_and_back()
    {
        using var host = new HeadlessHost();
        var (stack, first, second) = Row(host);
        stack.Layout();
        var leftToRight = (first.Rect, second.Rect);
        stack.RightToLeft = true;
        // Mirroring swaps a child's distance from the left edge with its distance from the right:
        // the first ran from 0 to 100, so it now begins at 600 - 100 = 500.
        Assert.Equal(600f - leftToRight.Item1.Right, first.Rect.Left, 0.01f);
        Assert.Equal(600f - leftToRight.Item2.Right, second.Rect.Left, 0.01f);
        stack.RightToLeft = false;
        // The return trip is compared without a tolerance, so switching back and forth must not
        // let positions drift.
        Assert.Equal(leftToRight, (first.Rect, second.Rect));
    }

    [Theory]
    [InlineData(LayoutAlignment.Start, false, 10f, 10f)]
    [InlineData(LayoutAlignment.Start, true, 490f, 440f)]
    [InlineData(LayoutAlignment.End, false, 490f, 440f)]
    [InlineData(LayoutAlignment.End, true, 10f, 10f)]
    public void A_column_runs_down_from_its_top_and_aligns_across_by_reading_order(LayoutAlignment cross, bool rightToLeft, float firstLeft, float secondLeft)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var column = canvas.CreateChild("Column");
        column.AddComponent<UIRect>().AnchorTo(Vector2.Zero, new Vector2(0f, 100f), new Vector2(600f, 1000f));
        // Axis is left unset here, so the test also relies on a new stack being a column.
        var stack = column.AddComponent<UIStack>();
        stack.Spacing = 30f;
        stack.PaddingTop = 5f;
        stack.PaddingStart = 10f;
        stack.PaddingEnd = 10f;
        stack.CrossAlignment = cross;
        var first = UiFixture.Box(column, "First", Vector2.Zero, new Vector2(100f, 50f)).GetComponent<UIRect>()!;
        var second = UiFixture.Box(column, "Second", Vector2.Zero, new Vector2(150f, 80f)).GetComponent<UIRect>()!;
        stack.RightToLeft = rightToLeft;

        // The column's own top at 100 plus the padding of 5.
        Assert.Equal(105f, first.Rect.Top, 0.01f);
        Assert.Equal(105f + 50f + 30f, second.Rect.Top, 0.01f);
        // Each child is aligned by its own width, so at the right edge the left sides differ: 600
        // - 10 - 100 = 490 and 600 - 10 - 150 = 440.
        Assert.Equal(firstLeft, first.Rect.Left, 0.01f);
        Assert.Equal(secondLeft, second.Rect.Left, 0.01f);
    }

    [Fact]
    public void Hidden_children_keep_their_place_unless_the_stack_closes_up_around_them_and_a_fitted_stack_measures_what_shows()
    {
        using var host = new HeadlessHost();
        var (stack, first, second) = Row(host);
        first.SceneObject.SetActive(false);
        stack.Layout();
        // The hidden first child still takes up its 100 and the gap of 20.
        Assert.Equal(120f, second.Rect.Left, 0.01f);

        stack.SkipHidden = true;
        stack.Layout();
        Assert.Equal(0f, second.Rect.Left, 0.01f);
        // With hidden children skipped, neither the first child's width nor the gap beside it
        // counts, which leaves the second child's size alone.
        Assert.Equal(new Vector2(150f, 80f), stack.Measure());

        first.SceneObject.SetActive(true);
        stack.PaddingTop = 4f;
        stack.PaddingBottom = 6f;
        stack.FitToChildren();
        // Lengths and gaps add up along the row, while across it the tallest child counts, 80,
        // plus the top and bottom padding of 4 + 6. The fit replaces the row's earlier size of 600
        // x 200.
        Assert.Equal(new Vector2(100f + 20f + 150f, 80f + 10f), UIRect.RectOf(stack.SceneObject).Size);
    }
}
