/*
 * Plays scripted window reports, each a button state, a pointer position and the fingers down,
 * through the tracker and checks the touches the game sees. The tracker compares each report with
 * the one before, so a touch's phase depends on the sequence and one tracker must serve a whole
 * script. Every update is followed by a host step before the touches are read. Separate tests
 * cover losing the window during a drag and the memory used while following one.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class PointerTrackerTests
{
    /// <summary>One frame of what the window reports: the left button, the pointer, the fingers down.</summary>
    public sealed record Report(bool Down, float X, float Y, params TouchPoint[] Fingers)
    {
        public static Report Up(float x, float y) => new(false, x, y);

        public static Report Held(float x, float y) => new(true, x, y);

        /// <summary>
        /// The button is reported as up, so the position 0,0 starts no mouse touch.
        /// </summary>
        public static Report Touch(params TouchPoint[] fingers) => new(false, 0f, 0f, fingers);

        public override string ToString() => $"{(Down ? "down" : "up")} at {X},{Y} with {Fingers.Length} fingers";
    }

    private static TouchPoint Finger(int id, float x, float y) => new(id, new Vector2(x, y));

    /// <summary>
    /// Each report has one expected string, empty for no touch and with "|" between several. The
    /// mouse has id 0 and ends where the button was released, while a finger, gone from the report,
    /// ends at its last known place. After a finger has cancelled the mouse, a button still held
    /// begins a new touch in the same frame the finger ends.
    /// </summary>
    public static TheoryData<string, Report[], string[]> Scripts => new()
    {
        {
            "press, hold still, drag, release",
            [Report.Up(5, 5), Report.Held(10, 20), Report.Held(10, 20), Report.Held(30, 25), Report.Up(35, 25), Report.Up(35, 25)],
            ["", "0 Began 10,20", "0 Stationary 10,20", "0 Moved 30,25", "0 Ended 35,25", ""]
        },
        {
            "the pointer wandering with the button up is no touch",
            [Report.Up(5, 5), Report.Up(50, 60), Report.Up(70, 80)],
            ["", "", ""]
        },
        {
            "a click between two frames still begins before it ends",
            [Report.Held(40, 40), Report.Up(40, 40), Report.Up(40, 40)],
            ["0 Began 40,40", "0 Ended 40,40", ""]
        },
        {
            "pressed again right after a release is a new touch",
            [Report.Held(1, 1), Report.Up(2, 2), Report.Held(3, 3)],
            ["0 Began 1,1", "0 Ended 2,2", "0 Began 3,3"]
        },
        {
            "fingers keep their ids and end where last seen",
            [Report.Touch(Finger(4, 10, 10)), Report.Touch(Finger(4, 12, 10), Finger(9, 50, 50)), Report.Touch(Finger(9, 55, 50)), Report.Touch()],
            ["4 Began 10,10", "4 Moved 12,10|9 Began 50,50", "4 Ended 12,10|9 Moved 55,50", "9 Ended 55,50"]
        },
        {
            "a finger arriving mid-drag cancels the mouse, which stays out while it is down",
            [Report.Held(10, 10), new Report(true, 10, 10, Finger(3, 80, 80)), new Report(true, 20, 20, Finger(3, 80, 80)), Report.Held(20, 20)],
            ["0 Began 10,10", "0 Cancelled 10,10|3 Began 80,80", "3 Stationary 80,80", "3 Ended 80,80|0 Began 20,20"]
        },
        {
            "a lone touch point where the held mouse is, is the mouse",
            [new Report(true, 15, 15, Finger(0, 15, 15)), new Report(true, 16, 15, Finger(0, 16, 15)), Report.Up(16, 15)],
            ["0 Began 15,15", "0 Moved 16,15", "0 Ended 16,15"]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_window_s_pointer_and_fingers_become_touches_frame_by_frame(string story, Report[] frames, string[] expected)
    {
        using var host = new HeadlessHost();
        var tracker = new PointerTracker();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            tracker.Update(host.Runtime.Input, frame.Down, new Vector2(frame.X, frame.Y), frame.Fingers);
            host.Step();
            seen.Add(Describe(host.Runtime.Input.RawTouches));
        }

        // Compared by hand so that a failure names the story and prints both sequences in full.
        Assert.True(expected.SequenceEqual(seen), $"{story}: expected [{string.Join("; ", expected)}], saw [{string.Join("; ", seen)}]");
    }

    [Fact]
    public void Losing_the_window_mid_drag_cancels_every_held_touch()
    {
        using var host = new HeadlessHost();
        var tracker = new PointerTracker();
        // The button is down as well, but the fingers keep the mouse out, which is why no touch
        // with id 0 is cancelled below.
        tracker.Update(host.Runtime.Input, true, new Vector2(5f, 5f), [Finger(2, 9, 9), Finger(6, 1, 1)]);
        host.Step();

        tracker.CancelAll(host.Runtime.Input);
        host.Step();

        Assert.Equal("2 Cancelled 9,9|6 Cancelled 1,1", Describe(host.Runtime.Input.RawTouches));
        Assert.Equal(0, tracker.TouchesHeld);
        Assert.False(tracker.MouseHeld);
        // Still held when the window comes back: that is a fresh press, not the old drag.
        tracker.Update(host.Runtime.Input, true, new Vector2(5f, 5f), []);
        host.Step();
        Assert.Equal("0 Began 5,5", Describe(host.Runtime.Input.RawTouches));
    }

    [Fact]
    public void Following_a_drag_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var tracker = new PointerTracker();
        var input = host.Runtime.Input;
        var fingers = new[] { Finger(1, 0, 0), Finger(2, 5, 5) };
        // A few frames run before measuring, so that one-time allocations do not count against the
        // steady state.
        for (var i = 0; i < 10; i++)
        {
            tracker.Update(input, true, new Vector2(i, i), []);
            host.Runtime.RunFrame(1f / 60f);
        }

        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            // The two remainders run through every mix: in each hundred frames, 0 to 39 have
            // button and fingers, 40 to 49 fingers only, 50 to 89 the button only and 90 to 99
            // neither. Starts, moves and ends are therefore all measured.
            for (var i = 0; i < 200; i++)
            {
                // Writing into the same array keeps the test itself from allocating.
                fingers[0] = Finger(1, i, 0);
                tracker.Update(input, i % 50 < 40, new Vector2(i, i), i % 100 < 50 ? fingers : []);
                host.Runtime.RunFrame(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
    }

    private static string Describe(ReadOnlySpan<Touch> touches)
    {
        var parts = new List<string>();
        // The format keeps at most two decimals and drops trailing zeros, so 35 prints as "35", as
        // the scripts expect.
        foreach (var touch in touches)
            parts.Add($"{touch.Id} {touch.Phase} {touch.Position.X:0.##},{touch.Position.Y:0.##}");
        return string.Join("|", parts);
    }
}
