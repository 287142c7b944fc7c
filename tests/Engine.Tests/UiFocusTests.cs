/*
 * Checks keyboard focus through the calls a game would make on the host's UI: moving, setting and
 * pressing the focus, listing the controls that can take it, and building the draw list. Screen
 * makes a fresh host with four buttons and runs one frame; a test then moves the focus and
 * compares control names, so the names and positions in Screen are part of the expected values.
 * The slider test builds its own tree. The test that receives a host disposes it.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>
/// The keyboard focus over any screen built with the UI toolkit: which controls can take it, where the arrows and
/// Tab send it in either reading direction, what a press does, and the ring drawn around it.
/// </summary>
public class UiFocusTests
{
    private static readonly Vector2 Size = new(200f, 120f);

    /// <summary>A row of three buttons (A B C from the left) over one wide button D below the middle.</summary>
    private static (HeadlessHost Host, List<string> Clicks, Dictionary<string, Button> Buttons) Screen()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(host).SceneObject;
        // B sits ten units lower than A and C, yet the walks expect the three as one row, so
        // reading order tolerates a small difference in height. D is centred at x 560, closest to
        // B at 540, which is why Up from D is expected to reach B.
        var buttons = new Dictionary<string, Button>
        {
            ["A"] = UiFixture.Button(canvas, "A", new Vector2(240f, 600f), Size, clicks),
            ["B"] = UiFixture.Button(canvas, "B", new Vector2(540f, 610f), Size, clicks),
            ["C"] = UiFixture.Button(canvas, "C", new Vector2(840f, 600f), Size, clicks),
            ["D"] = UiFixture.Button(canvas, "D", new Vector2(560f, 1000f), new Vector2(600f, 120f), clicks),
        };
        host.Step();
        return (host, clicks, buttons);
    }

    private static string? FocusedName(HeadlessHost host) => host.Runtime.UI.Focused?.SceneObject.Name;

    /// <summary>
    /// A row holds the reading direction, the moves, and the name focused after each move. With
    /// nothing focused, the first move only lands on the first control in reading order, whichever
    /// way it points: Previous gives A, and the second Previous wraps to D. Arrows follow the
    /// screen in both directions, and with nothing further that way the focus stays, as on D.
    /// </summary>
    public static TheoryData<bool, FocusMove[], string[]> Walks => new()
    {
        { false, [FocusMove.Next, FocusMove.Next, FocusMove.Next, FocusMove.Next, FocusMove.Next], ["A", "B", "C", "D", "A"] },
        { true, [FocusMove.Next, FocusMove.Next, FocusMove.Next, FocusMove.Next], ["C", "B", "A", "D"] },
        { false, [FocusMove.Previous, FocusMove.Previous], ["A", "D"] },
        { false, [FocusMove.Right, FocusMove.Right, FocusMove.Right, FocusMove.Down, FocusMove.Up], ["A", "B", "C", "D", "B"] },
        { true, [FocusMove.Left, FocusMove.Left, FocusMove.Left, FocusMove.Right], ["C", "B", "A", "B"] },
        { false, [FocusMove.Up, FocusMove.Down, FocusMove.Down, FocusMove.Left], ["A", "D", "D", "D"] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Tab_goes_in_reading_order_and_the_arrows_to_the_nearest_control_that_way(bool rightToLeft, FocusMove[] moves, string[] expected)
    {
        var (host, _, _) = Screen();
        // A using declaration cannot deconstruct a tuple, so the host gets a second name to be
        // disposed by.
        using var _h = host;
        host.Runtime.UI.FocusRightToLeft = rightToLeft;

        // ToArray runs the moves here, once and in order; each starts from the focus the one
        // before it left.
        var seen = moves.Select(move => host.Runtime.UI.MoveFocus(move)?.SceneObject.Name).ToArray();

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_first_move_goes_to_the_control_asked_for_and_a_press_clicks_the_focused_one()
    {
        var (host, clicks, buttons) = Screen();
        using var _ = host;

        // The start control takes the focus itself; if Down were applied from it, D would be
        // focused.
        host.Runtime.UI.MoveFocus(FocusMove.Down, start: buttons["C"]);
        Assert.Equal("C", FocusedName(host));
        Assert.True(host.Runtime.UI.PressFocused());

        Assert.Equal(["C"], clicks);
    }

    [Fact]
    public void A_covered_hidden_or_disabled_control_takes_no_focus_and_loses_it()
    {
        var (host, _, buttons) = Screen();
        using var _ = host;
        var ui = host.Runtime.UI;
        buttons["B"].Interactable = false;
        buttons["C"].SceneObject.SetActive(false);
        // D spans x 260 to 860 and y 940 to 1060, and the cover x 210 to 910 and y 850 to 1150, so
        // D is wholly hidden. A, ending at y 660, stays clear.
        var cover = UiFixture.Box(UiFixture.Canvas(host, "Over", sortOrder: 5).SceneObject, "Cover", new Vector2(560f, 1000f), new Vector2(700f, 300f));

        var names = new List<Component>();
        ui.FindFocusable(names);
        Assert.Equal(["A"], names.Select(c => c.SceneObject.Name));

        // No frame runs between the change and the checks: the focus must be gone as soon as it is
        // read.
        ui.Focus(buttons["A"]);
        buttons["A"].Interactable = false;
        Assert.Null(ui.Focused);
        Assert.False(ui.PressFocused());
        cover.SetActive(false);
        Assert.True(ui.Focus(buttons["D"]));
    }

    [Fact]
    public void The_ring_is_drawn_over_everything_around_the_focused_control_and_a_tap_puts_it_away()
    {
        var (host, _, buttons) = Screen();
        using var _ = host;
        var ui = host.Runtime.UI;
        var entries = new List<UIDrawEntry>();
        ui.BuildDrawList(entries);
        Assert.DoesNotContain(entries, e => e.Kind == UIDrawKind.FocusRing);

        ui.Focus(buttons["B"]);
        ui.BuildDrawList(entries);
        // Later entries are drawn over earlier ones, so the ring has to be the last.
        var ring = entries[^1];
        Assert.Equal(UIDrawKind.FocusRing, ring.Kind);
        var rect = UIRect.RectOf(buttons["B"].SceneObject);
        Assert.True(ring.Rect.X < rect.X && ring.Rect.Right > rect.Right && ring.Rect.Y < rect.Y && ring.Rect.Bottom > rect.Bottom);

        // This point is on empty canvas, left of and above the buttons, so the tap clears the
        // focus without hitting a control.
        host.TapCanvas(new Vector2(100f, 100f));
        Assert.Null(ui.Focused);
    }

    [Theory]
    [InlineData(false, FocusMove.Right, 0.6f)]
    [InlineData(false, FocusMove.Left, 0.4f)]
    [InlineData(true, FocusMove.Left, 0.6f)]
    public void On_a_slider_left_and_right_move_its_value_the_way_it_reads(bool rightToLeft, FocusMove move, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var box = UiFixture.Box(canvas, "Volume", new Vector2(540f, 800f), new Vector2(600f, 80f));
        var slider = box.AddComponent<Slider>();
        slider.RightToLeft = rightToLeft;
        slider.Value = 0.5f;
        host.Step();

        Assert.True(host.Runtime.UI.Focus(slider));
        host.Runtime.UI.MoveFocus(move);

        Assert.Equal(expected, slider.Value, 4);
        // The arrow is spent on the value, so the focus must not leave the slider.
        Assert.Same(slider, host.Runtime.UI.Focused);
    }
}
