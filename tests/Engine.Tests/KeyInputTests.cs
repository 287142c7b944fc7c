/*
 * Tests how key events that arrive between frames turn into the pressed, released and held states
 * the game reads during a frame. A script gives the events before each step and the words expected
 * after it, and the theory plays it through a headless host. The rest checks releasing all keys at
 * once and refusing values outside the known keys.
 */
namespace Ostravel.Engine.Tests;

public class KeyInputTests
{
    /// <summary>Per frame: the keys reported before it ("+A" down, "-A" up), and what the game then reads for A.</summary>
    public static TheoryData<string, string[], string[]> Scripts => new()
    {
        { "a tap across frames", ["+A", "", "-A", ""], ["pressed held", "held", "released", ""] },
        { "down and up between two frames is still one press", ["+A -A", ""], ["pressed released", ""] },
        { "repeats while held are not new presses", ["+A", "+A", "+A -A"], ["pressed held", "held", "released"] },
        { "up and down again between frames", ["+A", "-A +A", ""], ["pressed held", "pressed released held", "held"] },
        { "an up never pressed is nothing", ["-A", ""], ["", ""] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Keys_reported_between_frames_are_read_in_the_next_frame(string story, string[] reports, string[] expected)
    {
        using var host = new HeadlessHost();
        var keys = host.Runtime.Keys;
        var seen = new List<string>();
        foreach (var report in reports)
        {
            // A report without words gives an empty array, so the frame is stepped with no event
            // and shows what carries over from the one before.
            foreach (var word in report.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word[0] == '+')
                    host.PressKey(Enum.Parse<Key>(word[1..]));
                else
                    host.ReleaseKey(Enum.Parse<Key>(word[1..]));
            }
            host.Step();
            // The words are collected in a fixed order, not in the order of the events: "-A +A" on
            // a held key reads as pressed released held.
            var parts = new List<string>();
            if (keys.WasPressed(Key.A))
                parts.Add("pressed");
            if (keys.WasReleased(Key.A))
                parts.Add("released");
            if (keys.IsHeld(Key.A))
                parts.Add("held");
            seen.Add(string.Join(" ", parts));
        }

        Assert.True(expected.SequenceEqual(seen), $"{story}: expected [{string.Join("; ", expected)}], saw [{string.Join("; ", seen)}]");
        Assert.False(keys.IsHeld(Key.D));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_held_keys_in_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        host.PressKey(Key.Left);
        host.PressKey(Key.Space);
        host.Step();

        host.Runtime.Keys.ReleaseAll();
        // Still held here, because the release is queued like any other event and takes effect
        // with the next step.
        Assert.True(host.Runtime.Keys.IsHeld(Key.Left));
        host.Step();

        Assert.False(host.Runtime.Keys.IsHeld(Key.Left));
        Assert.True(host.Runtime.Keys.WasReleased(Key.Space));
        Assert.False(host.Runtime.Keys.WasReleased(Key.Right));
    }

    [Fact]
    public void A_key_the_game_does_not_know_is_refused()
    {
        var keys = new KeyInput();
        // The two values lie beyond either end of the known range, and reporting and reading are
        // both refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.Press((Key)99));
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.IsHeld((Key)(-1)));
    }
}
