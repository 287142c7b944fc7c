/*
 * Sends touches through a headless host and checks what the UI's controls hear, from single taps
 * to whole drags. A test builds a small tree with UiFixture, gives touch positions in canvas
 * coordinates, and reads the outcome from a click list, a PointerJournal or the control itself.
 * After separate touch calls a frame has to run before the outcome is read, while TapCanvas and
 * DragCanvas are followed directly by the checks. Hosts belong to one test and are disposed by it.
 * The last class repeats such frames to measure their allocations.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>
/// Keeps two questions apart: which object a touch lands on when several overlap, block or are
/// switched off, and whether a press and its release on that object make a tap.
/// </summary>
public class UiTapTests
{
    private static readonly Vector2 Centre = new(540f, 960f);
    /// <summary>
    /// Around Centre this covers x 390 to 690 and y 860 to 1060; the offsets in the tests below are
    /// to be read against these edges.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(300f, 200f);

    /// <summary>
    /// Ways to put Front over Back. In the last one the order of creation and the sort order
    /// disagree, and the sort order must win.
    /// </summary>
    public enum Layering { LaterSibling, DeeperChild, HigherCanvasMadeFirst }

    [Theory]
    [InlineData(Layering.LaterSibling)]
    [InlineData(Layering.DeeperChild)]
    [InlineData(Layering.HigherCanvasMadeFirst)]
    public void A_tap_reaches_only_the_topmost_of_two_overlapping_buttons(Layering layering)
    {
        // A landscape window, so that the canvas is letterboxed and taps go through the mapping.
        using var host = new HeadlessHost(1920, 1080);
        var clicks = new List<string>();
        switch (layering)
        {
            case Layering.LaterSibling:
                var canvas = UiFixture.Canvas(host).SceneObject;
                UiFixture.Button(canvas, "Back", Centre, ButtonSize, clicks);
                // Moved right by 50, Front spans x 440 to 740, so the tapped centre is still on
                // both buttons.
                UiFixture.Button(canvas, "Front", Centre + new Vector2(50f, 0f), ButtonSize, clicks);
                break;
            case Layering.DeeperChild:
                var back = UiFixture.Button(UiFixture.Canvas(host).SceneObject, "Back", Centre, ButtonSize, clicks);
                // A child is placed from its parent's top left corner: (150, 100) is the middle of
                // the 300 by 200 button, which is Centre on the canvas.
                UiFixture.Button(back.SceneObject, "Front", new Vector2(150f, 100f), new Vector2(100f, 100f), clicks);
                break;
            case Layering.HigherCanvasMadeFirst:
                UiFixture.Button(UiFixture.Canvas(host, "Top", sortOrder: 1).SceneObject, "Front", Centre, ButtonSize, clicks);
                UiFixture.Button(UiFixture.Canvas(host, "Bottom", sortOrder: 0).SceneObject, "Back", Centre, ButtonSize, clicks);
                break;
        }

        host.TapCanvas(Centre);

        // The whole list is compared, so a tap heard by both buttons fails as well as one heard by
        // the wrong button.
        Assert.Equal(["Front"], clicks);
        Assert.Equal("Front", host.Runtime.UI.HitTest(Centre)?.Name);
    }

    public enum Blocker { PanelWithoutButton, GroupThatIsNotInteractable }

    [Theory]
    [InlineData(Blocker.PanelWithoutButton)]
    [InlineData(Blocker.GroupThatIsNotInteractable)]
    public void A_panel_on_top_swallows_the_tap_and_the_button_behind_hears_nothing(Blocker blocker)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(host).SceneObject;
        UiFixture.Button(canvas, "Behind", Centre, ButtonSize, clicks);
        // The panel spans x 140 to 940 and y 560 to 1360, hiding the button behind completely. Its
        // image is what catches the touch.
        var panel = UiFixture.Box(canvas, "Panel", Centre, new Vector2(800f, 800f));
        if (blocker == Blocker.GroupThatIsNotInteractable)
        {
            // A non-interactable group still blocks: its own button is off and nothing behind gets through.
            UiFixture.Group(panel, interactable: false);
            // The middle of the panel, so this button lies exactly over the one behind and under
            // the tap.
            UiFixture.Button(panel, "Inside", new Vector2(400f, 400f), ButtonSize, clicks);
        }

        host.TapCanvas(Centre);

        Assert.Empty(clicks);
        // Tells a swallowed tap from a missed one: something is under the point although no button
        // was clicked.
        Assert.True(host.Runtime.UI.HitTest(Centre) != null);
    }

    /// <summary>
    /// The handler and the button share one object, so the same tap shows both sides: the group
    /// turns the button off but does not keep the tap from a plain handler. The group's opacity of
    /// 0.1 does not stop the hit either.
    /// </summary>
    [Fact]
    public void A_tap_handler_in_a_group_that_is_not_interactable_still_hears_taps_while_the_group_blocks_input()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var overlay = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Hint", Centre, ButtonSize);
        var group = UiFixture.Group(overlay, opacity: 0.1f, interactable: false);
        var journal = overlay.AddComponent<PointerJournal>();
        var button = overlay.AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add("button"));

        host.TapCanvas(Centre);
        Assert.Equal(["tap"], journal.Kinds);
        Assert.Empty(clicks);
        Assert.False(button.IsInteractable);

        // With blocking off the object is no longer hit, so the journal still holds just the event
        // of the first tap.
        group.BlocksInput = false;
        host.TapCanvas(Centre);
        Assert.Single(journal.Events);
    }

    /// <summary>
    /// Three ways a panel in front can fail to catch a touch: by its group, by its image's own
    /// flag, or by having no image to hit.
    /// </summary>
    public enum PassThrough { GroupNotBlocking, ImageNotARaycastTarget, NoImageAtAll }

    [Theory]
    [InlineData(PassThrough.GroupNotBlocking)]
    [InlineData(PassThrough.ImageNotARaycastTarget)]
    [InlineData(PassThrough.NoImageAtAll)]
    public void A_panel_that_does_not_catch_touches_lets_the_tap_through(PassThrough how)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(host).SceneObject;
        UiFixture.Button(canvas, "Behind", Centre, ButtonSize, clicks);
        var panel = UiFixture.Box(canvas, "Panel", Centre, new Vector2(800f, 800f), image: how != PassThrough.NoImageAtAll);
        if (how == PassThrough.GroupNotBlocking)
        {
            UiFixture.Group(panel, blocksInput: false);
            // Inside lies over Behind at the tapped point, so the expected result also shows that
            // a group that does not block takes its children out of the hit test.
            UiFixture.Button(panel, "Inside", new Vector2(400f, 400f), ButtonSize, clicks);
        }
        if (how == PassThrough.ImageNotARaycastTarget)
            panel.GetComponent<Image>()!.RaycastTarget = false;

        host.TapCanvas(Centre);

        Assert.Equal(["Behind"], clicks);
    }

    /// <summary>
    /// The switch may sit on the button, on its object, or on an ancestor, and all of them must
    /// silence the button alike.
    /// </summary>
    public enum SwitchedOff { ObjectInactive, ParentInactive, ButtonDisabled, ButtonNotInteractable, CanvasDisabled }

    [Theory]
    [InlineData(SwitchedOff.ObjectInactive)]
    [InlineData(SwitchedOff.ParentInactive)]
    [InlineData(SwitchedOff.ButtonDisabled)]
    [InlineData(SwitchedOff.ButtonNotInteractable)]
    [InlineData(SwitchedOff.CanvasDisabled)]
    public void A_button_that_is_switched_off_receives_nothing(SwitchedOff how)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(host);
        // The tab is given no rectangle here, and a button placed at Centre under it is still
        // expected to answer a tap at Centre.
        var tab = canvas.SceneObject.CreateChild("Tab");
        var button = UiFixture.Button(tab, "Button", Centre, ButtonSize, clicks);
        switch (how)
        {
            case SwitchedOff.ObjectInactive: button.SceneObject.SetActive(false); break;
            case SwitchedOff.ParentInactive: tab.SetActive(false); break;
            case SwitchedOff.ButtonDisabled: button.Enabled = false; break;
            case SwitchedOff.ButtonNotInteractable: button.Interactable = false; break;
            case SwitchedOff.CanvasDisabled: canvas.Enabled = false; break;
        }

        host.TapCanvas(Centre);
        Assert.Empty(clicks);

        // Switched back on, the same tap works.
        button.SceneObject.SetActive(true);
        // Switches that the case left alone are set as well, which changes nothing for them and
        // lets one sequence undo any of the cases.
        tab.SetActive(true);
        button.Enabled = true;
        button.Interactable = true;
        canvas.Enabled = true;
        host.TapCanvas(Centre);
        // A single entry also proves that the first tap was dropped and not kept for later
        // delivery.
        Assert.Equal(["Button"], clicks);
    }

    // where the release lands, relative to the press on the button's centre -> whether it is a tap
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(20f, 0f, true)] // within the slop
    [InlineData(40f, 0f, false)] // beyond the slop, still on the button
    [InlineData(0f, 150f, false)] // off the button
    public void A_tap_needs_the_release_on_the_same_target_within_the_slop(float dx, float dy, bool taps)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        UiFixture.Button(UiFixture.Canvas(host).SceneObject, "Button", Centre, ButtonSize, clicks);

        // The press and release fall in separate frames with no move between them, so the distance
        // is judged at the release alone. An offset of 40 ends at x 580, inside the edge at 690;
        // an offset of 150 down ends at y 1110, past the edge at 1060.
        host.TouchBeginAtCanvas(0, Centre);
        host.Step();
        host.TouchEndAtCanvas(0, Centre + new Vector2(dx, dy));
        host.Step();

        Assert.Equal(taps ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void A_press_that_wanders_beyond_the_slop_and_comes_back_is_no_tap()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var button = UiFixture.Button(UiFixture.Canvas(host).SceneObject, "Button", Centre, ButtonSize, clicks);

        host.TouchBeginAtCanvas(0, Centre);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        // The touch is now at x 640, still on the button, so it is the distance and not leaving
        // the rectangle that ends the press.
        host.TouchMoveToCanvas(0, Centre + new Vector2(100f, 0f));
        host.Step();
        Assert.False(button.IsPressed);
        // Back at the exact starting point, the release alone would look like a tap; the press has
        // to remember that it once went too far.
        host.TouchMoveToCanvas(0, Centre);
        host.Step();
        host.TouchEndAtCanvas(0, Centre);
        host.Step();

        Assert.Empty(clicks);
        Assert.Equal(button.NormalColor, button.CurrentTint);
        // The tint is read with no frame in between, so it must follow the flag at once.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, button.CurrentTint);
    }

    [Fact]
    public void Two_fingers_tap_two_buttons_in_the_same_frames()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(host).SceneObject;
        UiFixture.Button(canvas, "Left", new Vector2(200f, 960f), ButtonSize, clicks);
        UiFixture.Button(canvas, "Right", new Vector2(880f, 960f), ButtonSize, clicks);

        host.TouchBeginAtCanvas(0, new Vector2(200f, 960f));
        host.TouchBeginAtCanvas(1, new Vector2(880f, 960f));
        host.Step();
        // The fingers are lifted in the opposite order to the presses, within one frame, yet the
        // clicks are expected as Left, then Right.
        host.TouchEndAtCanvas(1, new Vector2(880f, 960f));
        host.TouchEndAtCanvas(0, new Vector2(200f, 960f));
        host.Step();

        Assert.Equal(["Left", "Right"], clicks);
    }

    [Fact]
    public void Touches_on_the_ui_stay_in_the_touch_list_and_the_game_can_ask_whether_they_are_over_it()
    {
        using var host = new HeadlessHost();
        host.Runtime.Input.RequestTracking();
        // The bar spans the full width and y 0 to 200, so touch 0 at y 100 starts on it and touch
        // 1 at y 1500 starts off it.
        var panel = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Bar", new Vector2(540f, 100f), new Vector2(1080f, 200f));
        var ui = host.Runtime.UI;

        host.TouchBeginAtCanvas(0, new Vector2(300f, 100f));
        host.TouchBeginAtCanvas(1, new Vector2(300f, 1500f));
        host.Step();
        Assert.Equal(2, host.Runtime.Input.TouchCount);
        Assert.True(ui.IsPointerOverBlockingUI(0));
        Assert.False(ui.IsPointerOverBlockingUI(1));
        // No touch has this id; the answer is false and not an error.
        Assert.False(ui.IsPointerOverBlockingUI(7));

        // Slid off the bar, touch 0 is no longer over it, though its press began there.
        host.TouchMoveToCanvas(0, new Vector2(300f, 1500f));
        host.Step();
        Assert.False(ui.IsPointerOverBlockingUI(0));
        Assert.True(ui.PressBeganOverBlockingUI(0));
        Assert.False(ui.PressBeganOverBlockingUI(1));

        // The image still lies under the touch after this; only the group's flag makes the bar
        // stop counting as blocking.
        UiFixture.Group(panel, blocksInput: false);
        host.TouchMoveToCanvas(1, new Vector2(300f, 100f));
        host.Step();
        Assert.False(ui.IsPointerOverBlockingUI(1));
    }

    [Fact]
    public void A_failing_tap_handler_is_reported_like_a_failing_hook_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var button = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Button", Centre, ButtonSize).AddComponent<Button>();
        var after = 0;
        button.OnClick.Add(() => throw new InvalidOperationException("no such tab"));
        var probe = host.ActiveScene.CreateObject("Probe").AddComponent<Probe>();

        // The handler's exception comes out of the tap call wrapped, with the hook's name and the
        // handler's own message in the text.
        var error = Assert.Throws<HookFailedException>(() => host.TapCanvas(Centre));

        Assert.Contains("OnTap", error.Message);
        Assert.Contains("no such tab", error.Message);
        // Set only after the failure, so the count can come from no frame but a later one. The
        // probe clears the action before running it, which keeps the count at one.
        probe.OnFrameOnce = _ => after++;
        host.Step();
        Assert.Equal(1, after);
    }
}

/// <summary>
/// A drag belongs to the handler found at the press until it ends, wherever the touch goes.
/// PointerJournal hears taps and drags alike, so comparing its full list of kinds also shows that
/// no stray tap was sent.
/// </summary>
public class UiDragTests
{
    [Fact]
    public void A_drag_delivers_begin_drags_and_end_in_order_with_deltas_that_add_up_to_the_whole_way()
    {
        using var host = new HeadlessHost(1920, 1080);
        var pager = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Pager", new Vector2(540f, 960f), new Vector2(1080f, 1000f));
        var journal = pager.AddComponent<PointerJournal>();
        var from = new Vector2(800f, 900f);
        var to = new Vector2(200f, 960f);

        host.DragCanvas(from, to, steps: 4);

        // Four steps give four drags, and the first step also raises the begin.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], journal.Kinds);
        // The way is (-600, 60), so one step is (-150, 15) and the first position is (650, 915).
        var first = from + (to - from) / 4f;
        AssertNear(first, journal.Events[0].Pointer.Position);
        AssertNear(first - from, journal.Events[0].Pointer.Delta);
        // Only drag events are summed: the begin carries the same delta as the first drag and
        // would count that step twice.
        AssertNear(to - from, journal.Events.Where(e => e.Kind == "drag").Aggregate(Vector2.Zero, (sum, e) => sum + e.Pointer.Delta));
        Assert.All(journal.Events, e => AssertNear(from, e.Pointer.PressPosition));
        var end = journal.Events[^1].Pointer;
        AssertNear(to, end.Position);
        // The last drag already covered the way to the release, so the end adds no movement.
        Assert.Equal(Vector2.Zero, end.Delta);
        // The window is wider than the canvas, so the screen position differs from the canvas one
        // and is checked by the host's own mapping.
        AssertNear(host.CanvasToScreen(to), end.ScreenPosition);
    }

    [Fact]
    public void A_drag_stays_with_its_handler_outside_the_rectangle_and_ends_at_a_release_there()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var strip = UiFixture.Box(canvas, "Strip", new Vector2(540f, 960f), new Vector2(1080f, 200f));
        var journal = strip.AddComponent<PointerJournal>();
        var other = UiFixture.Box(canvas, "Other", new Vector2(540f, 1500f), new Vector2(1080f, 400f)).AddComponent<PointerJournal>();

        // The strip ends at y 1060 and a step is 180, so the first move, to y 1140, is already
        // outside it; the release at 1500 is on the other box. The strip must hear everything all
        // the same.
        host.DragCanvas(new Vector2(540f, 960f), new Vector2(540f, 1500f), steps: 3);

        Assert.Equal(["begin", "drag", "drag", "drag", "end"], journal.Kinds);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_drag_pressed_on_a_plain_child_goes_to_the_nearest_parent_that_handles_drags()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host).SceneObject;
        // A second handler higher up, there to show that a drag stops at the nearest one and is
        // not passed on.
        canvas.AddComponent<PointerJournal>();
        var hub = UiFixture.Box(canvas, "Hub", new Vector2(540f, 960f), new Vector2(1080f, 1000f));
        var journal = hub.AddComponent<PointerJournal>();
        // Covers the hub exactly, so the press lands on the panel, which handles nothing itself.
        var panel = UiFixture.Box(hub, "Panel", new Vector2(540f, 500f), new Vector2(1080f, 1000f));

        host.DragCanvas(new Vector2(700f, 960f), new Vector2(300f, 960f), steps: 2);

        Assert.Equal(["begin", "drag", "drag", "end"], journal.Kinds);
        Assert.Empty(canvas.GetComponent<PointerJournal>()!.Events);
        // The hit test names the object under the point, not the parent that handles its drags.
        Assert.Equal(panel, host.Runtime.UI.HitTest(new Vector2(700f, 960f)));
    }

    [Fact]
    public void A_movement_within_the_slop_is_no_drag_and_a_cancelled_drag_still_ends()
    {
        using var host = new HeadlessHost();
        var journal = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Strip", new Vector2(540f, 960f), new Vector2(1080f, 400f))
            .AddComponent<PointerJournal>();

        // Twenty units in all, the distance the tap test counts as within the slop, so the release
        // makes a tap.
        host.DragCanvas(new Vector2(540f, 960f), new Vector2(560f, 960f), steps: 2);
        Assert.Equal(["tap"], journal.Kinds);

        journal.Events.Clear();
        host.TouchBeginAtCanvas(0, new Vector2(540f, 960f));
        host.Step();
        host.TouchMoveToCanvas(0, new Vector2(640f, 960f));
        host.Step();
        // A begin must be matched by an end even when the touch is cancelled, or a handler would
        // stay in its dragging state.
        host.TouchCancel(0);
        host.Step();
        Assert.Equal(["begin", "drag", "end"], journal.Kinds);
    }

    /// <summary>
    /// Compares with a small tolerance, since positions pass between canvas and screen in floats
    /// and summed deltas gather rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

public class UiSliderTests
{
    // The track spans x 140..940 of the canvas.
    private static Slider Track(HeadlessHost host, List<float> heard)
    {
        var track = UiFixture.Box(UiFixture.Canvas(host).SceneObject, "Volume", new Vector2(540f, 960f), new Vector2(800f, 80f));
        var slider = track.AddComponent<Slider>();
        // With 800 units of track for a range of 10, a touch at x 340 gives (340 - 140) / 800 * 10
        // = 2.5. The listener is added afterwards, so the setup is not heard.
        slider.MaxValue = 10f;
        slider.OnValueChanged.Add(heard.Add);
        return slider;
    }

    [Theory]
    [InlineData(140f, false, 0f)]
    [InlineData(340f, false, 2.5f)]
    [InlineData(540f, false, 5f)]
    [InlineData(940f, false, 10f)]
    [InlineData(140f, true, 10f)] // right to left, the far end is on the left
    [InlineData(340f, true, 7.5f)]
    [InlineData(940f, true, 0f)]
    public void A_tap_sets_the_value_at_the_tapped_spot(float x, bool rightToLeft, float expected)
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = Track(host, heard);
        slider.RightToLeft = rightToLeft;
        // The slider starts at 0, where a tap that sets 0 would be no change and so be unheard.
        // Starting at 1 makes each row here a change, with exactly one notification.
        slider.SetValueWithoutNotify(1f);

        host.TapCanvas(new Vector2(x, 960f));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected == 1f ? [] : [slider.Value], heard);
    }

    [Theory]
    [InlineData(1060f, false, 10f)] // dragged past the right end, off the track
    [InlineData(0f, false, 0f)] // past the left end
    [InlineData(740f, false, 7.5f)]
    [InlineData(1060f, true, 0f)] // right to left: past the right end is the start
    [InlineData(0f, true, 10f)]
    [InlineData(340f, true, 7.5f)]
    public void A_drag_follows_the_touch_and_clamps_at_the_ends(float toX, bool rightToLeft, float expected)
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = Track(host, heard);
        slider.RightToLeft = rightToLeft;

        // Starts at the middle, value 5, and drifts down to y 1100, below the track's edge at
        // 1000, so only the horizontal position may count. An end at x 1060 works out at 11.5 and
        // is held at 10; x 0 works out at -1.75 and is held at 0.
        host.DragCanvas(new Vector2(540f, 960f), new Vector2(toX, 1100f), steps: 5);

        Assert.Equal(expected, slider.Value, 3);
        // The last value heard must be the final one, so a listener is not left with a stale
        // value.
        Assert.Equal(expected, heard[^1], 3);
        Assert.All(heard, v => Assert.InRange(v, 0f, 10f));
        Assert.True(heard.Count >= 2, "the value follows every step of the drag");
    }

    [Fact]
    public void Setting_the_value_clamps_and_notifies_on_change_only_and_the_fill_and_handle_follow()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = Track(host, heard);
        var fill = slider.SceneObject.CreateChild("Fill").AddComponent<UIRect>();
        var handle = slider.SceneObject.CreateChild("Handle").AddComponent<UIRect>();
        // Half the track's height of 80, so the handle is centred on it; the slider then has only
        // the horizontal position to set.
        handle.CenterAt(new Vector2(0f, 40f), new Vector2(40f, 80f));
        slider.FillRect = fill;
        slider.HandleRect = handle;

        // 12 is held at 10 and heard, 10 again is no change, -3 is held at 0 and heard, and NaN
        // adds no notification. The silent 2.5 moves the slider without adding to the list.
        slider.Value = 12f;
        slider.Value = 10f;
        slider.Value = -3f;
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(2.5f);

        Assert.Equal([10f, 0f], heard);
        Assert.Equal(2.5f, slider.Value);
        Assert.Equal(0.25f, slider.NormalizedValue);
        // A quarter of the 800 wide track is 200, so the fill runs from x 140 to 340 and the
        // handle is centred on its end.
        Assert.Equal(new CanvasRect(140f, 920f, 200f, 80f), fill.Rect);
        Assert.Equal(new Vector2(340f, 960f), handle.Rect.Center);

        // Lowering the maximum below the current 2.5 pulls the value down to 2, and that counts as
        // a change to be heard.
        slider.MaxValue = 2f;
        Assert.Equal(2f, slider.Value);
        Assert.Equal([10f, 0f, 2f], heard);
    }

    [Fact]
    public void Right_to_left_the_fill_grows_from_the_right_edge_and_the_handle_rides_its_left_end_until_turned_back()
    {
        using var host = new HeadlessHost();
        var slider = Track(host, new List<float>());
        var fill = slider.SceneObject.CreateChild("Fill").AddComponent<UIRect>();
        var handle = slider.SceneObject.CreateChild("Handle").AddComponent<UIRect>();
        handle.CenterAt(new Vector2(0f, 40f), new Vector2(40f, 80f));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(2.5f);

        slider.RightToLeft = true;
        // The right edge is at 940, so a fill of 200 starts at x 740. The value is untouched and
        // no frame is run: changing the direction must lay out both parts by itself.
        Assert.Equal(new CanvasRect(740f, 920f, 200f, 80f), fill.Rect);
        Assert.Equal(new Vector2(740f, 960f), handle.Rect.Center);

        // Turned back (the language switched), it fills from the left again.
        slider.RightToLeft = false;
        Assert.Equal(new CanvasRect(140f, 920f, 200f, 80f), fill.Rect);
        Assert.Equal(new Vector2(340f, 960f), handle.Rect.Center);
    }

    [Fact]
    public void A_slider_in_a_group_that_is_not_interactable_does_not_move()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = Track(host, heard);
        // The track's parent is the canvas object, so the group reaches the slider from an
        // ancestor.
        UiFixture.Group(slider.SceneObject.Transform.Parent!.SceneObject, interactable: false);

        // Would set the value to 9.5 if the slider took input, well away from the starting 0.
        host.TapCanvas(new Vector2(900f, 960f));
        host.DragCanvas(new Vector2(540f, 960f), new Vector2(900f, 960f), steps: 3);

        Assert.Equal(0f, slider.Value);
        Assert.Empty(heard);
    }
}

/// <summary>
/// Guards the running cost of the UI: once warmed up, input, layout and drawing of an unchanging
/// tree must not allocate on the managed heap.
/// </summary>
public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_a_ui_tree_and_a_held_dragging_touch_allocate_nothing()
    {
        using var host = new HeadlessHost(1920, 1080);
        host.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
        var canvas = UiFixture.Canvas(host).SceneObject;
        var overlay = UiFixture.Canvas(host, "Overlay", sortOrder: 2).SceneObject;
        var clicks = new List<string>();
        var menu = canvas.CreateChild("Menu");
        UiFixture.Group(menu, opacity: 0.8f);
        // Each tab brings three images: its own, its button's and its icon's. Every second group
        // is not interactable, and those tabs are still drawn.
        for (var i = 0; i < 12; i++)
        {
            var tab = UiFixture.Box(menu, $"Tab {i}", new Vector2(540f, 150f * i + 100f), new Vector2(900f, 120f));
            UiFixture.Group(tab, interactable: i % 2 == 0);
            UiFixture.Button(tab, $"Button {i}", new Vector2(800f, 60f), new Vector2(160f, 100f), clicks);
            UiFixture.Box(tab, $"Icon {i}", new Vector2(60f, 60f), new Vector2(80f, 80f)).GetComponent<Image>()!.FillMethod = ImageFillMethod.Radial;
        }
        UiFixture.Box(overlay, "Hint", new Vector2(540f, 200f), new Vector2(200f, 200f));
        var track = UiFixture.Box(canvas, "Volume", new Vector2(540f, 1800f), new Vector2(800f, 80f));
        var slider = track.AddComponent<Slider>();
        slider.FillRect = track.CreateChild("Fill").AddComponent<UIRect>();
        var heard = 0;
        Action<float> listener = _ => heard++;
        slider.OnValueChanged.Add(listener);
        // The capacity exceeds the 38 entries expected below, so the list has no need to grow
        // while it is measured.
        var entries = new List<UIDrawEntry>(64);
        var ui = host.Runtime.UI;

        // Touch 0 presses the slider's track and will be dragged; touch 1 presses the hint on the
        // upper canvas and is held still.
        host.TouchBeginAtCanvas(0, new Vector2(300f, 1800f));
        host.TouchBeginAtCanvas(1, new Vector2(540f, 200f));
        // Runs the same work before measuring, so that costs paid once fall outside the measured
        // part.
        for (var frame = 0; frame < 30; frame++)
        {
            host.TouchMoveToCanvas(0, new Vector2(300f + frame * 10f, 1800f));
            host.Runtime.RunFrame(1f / 60f);
            ui.BuildDrawList(entries);
        }

        var over = 0;
        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            // Reset inside the delegate, so the count describes its last run however many times
            // the meter calls it.
            over = 0;
            for (var frame = 0; frame < 300; frame++)
            {
                // Moves from x 300 to 772 in steps of 8, then jumps back, staying on the track.
                // The position differs from the frame before, so the slider has a new value to
                // announce.
                host.TouchMoveToCanvas(0, new Vector2(300f + frame % 60 * 8f, 1800f));
                host.Runtime.RunFrame(1f / 60f);
                ui.BuildDrawList(entries);
                if (ui.IsPointerOverBlockingUI(0) && ui.IsPointerOverBlockingUI(1))
                    over++;
                _ = ui.HitTest(new Vector2(800f, 160f));
                _ = slider.SceneObject.GetComponent<UIRect>()!.Rect;
            }
        });

        // Checked first, since frames with failing hooks would say little about the numbers below.
        Assert.Empty(host.Runtime.Failures);
        Assert.True(heard > 300, $"the slider followed the drag ({heard} changes)");
        Assert.Equal(300, over);
        // Twelve tabs with three images make 36; the hint and the slider's track add one each. The
        // fill has a rectangle but no image, so it adds none.
        Assert.Equal(38, entries.Count);
        Assert.Equal(0, allocated);
    }
}
