using System.Globalization;
using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Core;

namespace Ostravel.App.Tests;

/// <summary>
/// A person's first match in the real window, played through real X input: the game writes what its field shows
/// once a frame (<c>--sight</c>), the person's model acts on it a fifth of a second late with a hand's speed and a
/// person's misjudgements, and its hand becomes the mouse through xdotool.
/// </summary>
[Trait("Category", "Window")]
public class PersonWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private const float ThreeMinutes = 180f;

    [XInputFact]
    public void A_person_playing_with_the_mouse_a_fifth_of_a_second_late_lasts_three_minutes_in_the_first_match()
    {
        using var data = new TemporaryDirectory();
        using (var host = new HeadlessHost(dataDirectory: data.Path))
            host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        using var game = new AppProcess(["--windowed", "405x720", "--mute", "--seed", "3", "--ads", "never", "--lang", "en",
            "--data-dir", data.Path, "--sight"]);
        game.WaitForLine("the window shows its first frame", "First gameplay frame presented", Patience);
        var id = game.ActivateWindow(Patience);
        XInputFactAttribute.Run("mousemove", "--window", id, "202", "600");

        // Space taps the start guide; Escape passes the perks offer by, as its start button does.
        var feed = new Feed(game);
        XInputFactAttribute.Run("key", "space");
        Thread.Sleep(1000);
        XInputFactAttribute.Run("key", "Escape");
        try
        {
            Step.Until("the perks tab's start starts the match", () => feed.Next() is { Live: true }, Patience);
        }
        catch (TimeoutException)
        {
            output.WriteLine(string.Join('\n', game.Lines.Where(l => !l.StartsWith(SightFeed.Prefix, StringComparison.Ordinal))));
            output.WriteLine(game.Lines.LastOrDefault(l => l.StartsWith(SightFeed.Prefix, StringComparison.Ordinal)));
            throw;
        }

        var brain = new PersonBrain(PlayerModel.Person, seed: 3);
        var sight = feed.Latest!;
        var wasDown = false;
        var last = sight.Time;
        var moves = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(ThreeMinutes + 60);
        while (!sight.Over && sight.Clock < ThreeMinutes + 5f && DateTime.UtcNow < deadline)
        {
            // Every frame the game drew goes into the person's memory, in order; the hand follows the newest.
            var any = false;
            while (feed.Next() is { } next)
            {
                brain.Update(next, (float)Math.Max(0.0, next.Time - last));
                last = next.Time;
                sight = next;
                any = true;
            }
            if (!any)
            {
                Thread.Sleep(2);
                continue;
            }
            var map = sight.Map!;
            var x = (brain.Hand.X * map[0] + map[1]).ToString("0", CultureInfo.InvariantCulture);
            var y = (brain.Hand.Y * map[2] + map[3]).ToString("0", CultureInfo.InvariantCulture);
            string[] move = ["mousemove", "--window", id, x, y];
            XInputFactAttribute.Run(brain.Down == wasDown ? move : [.. move, brain.Down ? "mousedown" : "mouseup", "1"]);
            wasDown = brain.Down;
            moves++;
        }
        if (wasDown)
            XInputFactAttribute.Run("mouseup", "1");
        output.WriteLine($"match clock {sight.Clock:0.0} s, over {sight.Over}, {brain.Launches} launches, {brain.GuideTaps} guide taps, {moves} moves sent");

        Assert.True(brain.Launches >= 1, "the person never launched a ball");
        Assert.True(sight.Clock >= ThreeMinutes, $"the first match ended after {sight.Clock:0} s of play");
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit("the game quits", Patience));
    }

    // The game's sight lines, read in order as they come.
    private sealed class Feed(AppProcess game)
    {
        private IReadOnlyList<string> lines = [];
        private int read;

        public PlayfieldSight? Latest { get; private set; }

        public PlayfieldSight? Next()
        {
            if (read >= lines.Count)
                lines = game.Lines;
            while (read < lines.Count)
            {
                var line = lines[read++];
                if (!line.StartsWith(SightFeed.Prefix, StringComparison.Ordinal))
                    continue;
                var sight = new PlayfieldSight();
                if (sight.TryRead(line[SightFeed.Prefix.Length..]))
                    return Latest = sight;
            }
            return null;
        }
    }
}
