/*
 * Feeds button, key and focus edges to a queue as the window would between frames, then hands them
 * to the game one frame at a time and records what each frame saw. The Frame helper sets the
 * order: deliver mouse and keys first, then step the host, then read the touches. Times are
 * stopwatch ticks chosen by the tests, so no test waits for real time to pass.
 */
using System.Diagnostics;
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>The window's button and key edges between two frames, however many and however short, reach the game.</summary>
public class InputEdgesTests
{
    private const int KeyM = 77;
    private const int KeyEscape = 256;
    /// <summary>
    /// A hundred seconds' worth of ticks leaves room to subtract a second and stay above zero.
    /// </summary>
    private static readonly long Now = Stopwatch.Frequency * 100;

    /// <summary>
    /// Maps a window key code, used as the index, to the game's key number. The fill with -1 marks
    /// unused codes, since the zeros of a new array would otherwise read as key number 0.
    /// </summary>
    private static int[] GameKeys()
    {
        var table = new int[InputEdges.KeyCodes];
        Array.Fill(table, -1);
        table[KeyM] = (int)Key.M;
        table[KeyEscape] = (int)Key.Escape;
        return table;
    }

    /// <summary>Hands the edges to the game and runs a frame; returns the touches the frame saw.</summary>
    private static string Frame(HeadlessHost host, InputEdges edges, PointerTracker pointer)
    {
        edges.DeliverMouse(pointer, host.Runtime.Input);
        edges.DeliverKeys(host.Runtime.Keys, GameKeys());
        host.Step();
        return string.Join("|", host.Runtime.Input.RawTouches.ToArray().Select(t => $"{t.Id} {t.Phase} {t.Position.X},{t.Position.Y}"));
    }

    [Fact]
    public void Ten_clicks_between_two_frames_each_begin_and_end_a_touch_on_frames_of_their_own()
    {
        using var host = new HeadlessHost();
        var edges = new InputEdges();
        var pointer = new PointerTracker();
        for (var i = 0; i < 10; i++)
        {
            edges.MouseButton(true, new Vector2(100f + i, 50f), Now);
            edges.MouseButton(false, new Vector2(100f + i, 50f), Now);
        }

        var seen = new List<string>();
        for (var frame = 0; frame < 22; frame++)
            seen.Add(Frame(host, edges, pointer));

        // One edge goes out per frame, so ten clicks fill twenty frames and the last two are
        // empty. The click with i = 3 gives "0 Began 103,50" and then "0 Ended 103,50".
        var expected = Enumerable.Range(0, 10).SelectMany(i => new[] { $"0 Began {100 + i},50", $"0 Ended {100 + i},50" }).Append("").Append("");
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_key_pressed_and_released_again_and_again_between_frames_is_pressed_once_a_frame_every_time()
    {
        using var host = new HeadlessHost();
        var edges = new InputEdges();
        var pointer = new PointerTracker();
        for (var i = 0; i < 3; i++)
        {
            edges.Key(KeyM, pressed: true);
            edges.Key(KeyM, pressed: false);
        }
        edges.Key(KeyEscape, pressed: true);
        edges.Key(999, pressed: true);    // beyond the codes: ignored
        edges.Key(65, pressed: true);     // a key the game does not use

        var presses = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            Frame(host, edges, pointer);
            var keys = host.Runtime.Keys;
            presses.Add($"{(keys.WasPressed(Key.M) ? "M" : "")}{(keys.WasPressed(Key.Escape) ? "Esc" : "")}");
        }

        // Each frame carries at most one press of M, so three presses take three frames, a release
        // sharing its frame with a press. Escape was queued behind them and so appears only in the
        // third, together with the last M.
        Assert.Equal(["M", "M", "MEsc", "", ""], presses);
        Assert.True(host.Runtime.Keys.IsHeld(Key.Escape));
        Assert.False(host.Runtime.Keys.IsHeld(Key.M));
    }

    public static TheoryData<string, long, string> FocusClicks => new()
    {
        { "the click that brought the window to the front", InputEdges.FocusClickTicks / 2, "" },
        { "a click a moment after the window came to the front", InputEdges.FocusClickTicks * 2, "0 Began 7,8" },
    };

    [Theory]
    [MemberData(nameof(FocusClicks))]
    public void Only_a_click_after_the_window_has_come_to_the_front_is_a_touch(string story, long afterFocus, string expected)
    {
        using var host = new HeadlessHost();
        var edges = new InputEdges();
        var pointer = new PointerTracker();
        // The window is in the background from one second before Now until Now, so the click half
        // a second before Now falls in that gap and must leave no touch.
        edges.Focus(gained: false, Now - Stopwatch.Frequency);
        edges.MouseButton(true, new Vector2(1f, 1f), Now - Stopwatch.Frequency / 2);   // on another window's time: not ours
        edges.MouseButton(false, new Vector2(1f, 1f), Now - Stopwatch.Frequency / 2);
        edges.Focus(gained: true, Now);
        edges.MouseButton(true, new Vector2(7f, 8f), Now + afterFocus);

        Assert.True(expected == Frame(host, edges, pointer), story);
        edges.MouseButton(false, new Vector2(7f, 8f), Now + afterFocus + 10);
        Frame(host, edges, pointer);
        // A touch still held would show here as Stationary, so an empty frame proves the release
        // left nothing behind.
        Assert.Equal("", Frame(host, edges, pointer));
    }
}
