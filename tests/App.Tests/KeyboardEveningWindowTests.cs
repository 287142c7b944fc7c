using System.Globalization;
using System.Text.RegularExpressions;
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>
/// A whole first evening in the real window, played with the keyboard alone through real X key events: the
/// tutorial's question, its pages, the start, the perks offer, aimed launches that hit blocks, the platform
/// driven to catch a ball, a revive for a video, the game over, another match, the settings and the way out.
/// What the player sees is read from the game's own lines: each tab names itself and the texts it shows once it
/// is in, the ring says where it is, the aim and the launch say their velocity, and the field is the sight line.
/// </summary>
[Trait("Category", "Window")]
public partial class KeyboardEveningWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    // A ball in play may bounce among the blocks for a while before it comes down; on a loaded machine, longer.
    private static readonly TimeSpan BallPatience = TimeSpan.FromSeconds(180);
    private const float PlatformY = -4.4f;
    private const float FieldHalfWidth = 2.9f;
    /// <summary>Where to leave the pictures to be looked at; a temporary directory, deleted afterwards, when unset.</summary>
    private const string PicturesVariable = "OSTRAVEL_PICTURES";

    [XInputTheory]
    [InlineData("en")]
    [InlineData("fa")]
    public void A_first_evening_played_with_the_keyboard_alone_shows_every_screen_on_the_way(string code)
    {
        var t = ScreenTexts.ForCode(code)!;
        using var data = new TemporaryDirectory();
        var pictures = Environment.GetEnvironmentVariable(PicturesVariable) is { Length: > 0 } kept ? Directory.CreateDirectory(kept).FullName : data.Path;
        using var game = new AppProcess(["--windowed", "405x720", "--mute", "--seed", "5", "--ads", "always", "--lang", code,
            "--data-dir", Path.Combine(data.Path, "game"), "--sight", "--verbose"]);
        var screen = new GameLines(game);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            game.WaitForLine("the window shows its first frame", "First gameplay frame presented", Patience);
            var window = game.ActivateWindow(Patience);

            // The first start asks about the tutorial; the ring comes up on "yes" and goes to "later" and back the
            // way the row reads.
            Assert.Contains(Quoted(t.TutorialQuestion), screen.Shown("Tutorial Prompt Tab"));
            Press("Down");
            screen.Focus(GameplayScreens.TutorialPromptYesButton, t.Yes);
            var towardsLater = t.RightToLeft ? "Right" : "Left";
            Press(towardsLater);
            screen.Focus(GameplayScreens.TutorialPromptNoButton, t.Later);
            Press(towardsLater == "Left" ? "Right" : "Left");
            screen.Focus(GameplayScreens.TutorialPromptYesButton, t.Yes);
            Press("Return");

            // The tutorial pages on with Space and Enter, and closes from its last page.
            var tutorial = screen.Shown("Tutorial Tab");
            Assert.Contains(Quoted(t.TutorialDragPlatform), tutorial);
            Assert.Contains(Quoted(t.Next), tutorial);
            Press("space");
            var pages = int.Parse(PageOf().Match(screen.Line("the tutorial shows its second page", l => PageOf().IsMatch(l))).Groups[2].Value, CultureInfo.InvariantCulture);
            for (var page = 3; page <= pages; page++)
            {
                Press(page % 2 == 0 ? "space" : "Return");
                screen.Line($"the tutorial shows page {page}", l => l.StartsWith($"Showing page {page} of", StringComparison.Ordinal));
            }
            Press("Return");

            // Space on the start guide (once the tutorial has gone) brings the perks offer; the arrows take the ring
            // from the video to "skip", and Enter starts the match without the perks.
            Press("space");
            var perks = screen.Shown("Perks Tab");
            Assert.Contains(Quoted(t.PerksTitle), perks);
            Assert.Contains(Quoted(t.WatchVideo), perks);
            Press("Down");
            screen.Focus(GameplayScreens.PerksWatchVideoButton, t.WatchVideo);
            Press("Down");
            screen.Focus(GameplayScreens.PerksStartButton, t.PerksSkip);
            var ring = Path.Combine(pictures, $"keyboard-evening-{code}-perks-ring.png");
            XInputFactAttribute.Run("sleep", "0.3");
            Shoot(window, ring);
            Assert.True(RingPixels(ring) > 300, $"{ring}: the focus ring is not to be seen ({RingPixels(ring)} pixels of its colour).");
            Press("Return");
            screen.Line("the match starts", l => l == "Match started");
            screen.Sight("the field is live with a ball resting", s => s.Live && s.Balls.Any(b => b.Resting));

            // Four aims: left, right, straight and far left; each ball is caught until it has hit a block, the first
            // one twice more, and then let fall. A ball can skim the ceiling among the rows coming in until a block
            // reaches the red line: the aims left then go on after the revive.
            var aims = new Queue<(string? Key, float Degrees)>([("Left", -25f), ("Right", 25f), (null, 0f), ("Left", -45f)]);
            var launches = new List<float>();
            var caught = PlayUntilTheEnd(screen, aims, launches);
            output.WriteLine($"{code}: the first match ends after {screen.Latest!.Clock:0} s of play, {clock.Elapsed.TotalSeconds:0} s into the evening");

            // The end of the first match offers a revive: Enter watches the video, Escape closes it once it has
            // played, and play goes on with a ball resting.
            var revive = screen.Shown("Revive Tab");
            Assert.Contains(Quoted(t.ReviveTitle), revive);
            Assert.Contains(Quoted(t.WatchVideo), revive);
            Press("Return");
            screen.Line("the revive video shows", l => l.StartsWith("Showing rewarded video", StringComparison.Ordinal));
            screen.Line("the video plays to its end", l => l.EndsWith("played to its end", StringComparison.Ordinal));
            Press("Escape");
            screen.Line("the video closes with its reward", l => l == "Rewarded video closed after the reward");
            screen.Sight("the revived match plays on with a ball resting", s => s.Live && !s.Over && s.Balls.Any(b => b.Resting));

            // The second end: the aims left, the other balls let fall (or a block at the red line), and the game over.
            caught += PlayUntilTheEnd(screen, aims, launches);
            output.WriteLine($"{code}: the revived match ends after {screen.Latest!.Clock:0} s of play, {clock.Elapsed.TotalSeconds:0} s into the evening");
            output.WriteLine($"{code}: launches at {string.Join(", ", launches.Select(a => a.ToString("0", CultureInfo.InvariantCulture)))} degrees, {caught} catches, score {screen.Latest!.Score}");
            Assert.True(aims.Count == 0, $"The evening ended with {aims.Count} aims not launched.");
            Assert.True(launches[0] < -15f && launches[1] > 15f && MathF.Abs(launches[2]) < 5f && launches[3] < launches[0] - 10f,
                $"The launches left at {string.Join(", ", launches)} degrees.");
            Assert.True(caught >= 2, $"The platform caught the first ball {caught} times.");
            var score = screen.Latest!.Score;
            var gameOver = screen.Shown("Game Over Tab");
            Assert.Contains(Quoted(t.GameOverTitle), gameOver);
            Assert.Contains(Quoted(t.PlayAgain), gameOver);
            Shoot(window, Path.Combine(pictures, $"keyboard-evening-{code}-game-over.png"));
            Assert.True(score > 0, "The evening scored nothing.");

            // Play again: a new match waits for its start.
            Press("Return");
            screen.Line("the scene loads again for a new match", l => l.StartsWith("Loaded scene Gameplay", StringComparison.Ordinal));
            screen.Sight("the new match waits at its start with the score at nought", s => s.StartGuide && !s.Over && s.Score == 0);

            // Escape opens the pause tab; Tab walks its controls to the settings, which Enter opens; Escape goes back.
            Press("Escape");
            var pause = screen.Shown("Pause Tab");
            Assert.Contains(Quoted(t.Resume), pause);
            Assert.Contains(Quoted(t.Exit), pause);
            WalkTo(screen, GameplayScreens.PauseSettingsButton, t.Settings);
            Press("Return");
            var settings = screen.Shown(SettingsScreen.TabName);
            Assert.Contains(Quoted(t.Settings), settings);
            Assert.Contains(Quoted(ScreenLanguage.After(t).Name), settings);
            Press("Down");
            screen.Focus(GameplayScreens.SettingsBackButton, t.Back);
            XInputFactAttribute.Run("sleep", "0.3");
            Shoot(window, Path.Combine(pictures, $"keyboard-evening-{code}-settings.png"));
            Press("Escape");
            screen.Line("Escape closes the settings over the pause tab", l => l == $"Closed {SettingsScreen.TabName}");

            // Quit: the exit button, and "yes" on its question; the game closes cleanly.
            WalkTo(screen, GameplayScreens.PauseExitButton, t.Exit);
            Press("Return");
            Assert.Contains(Quoted(t.ExitQuestion), screen.Shown("Exit Confirmation Tab"));
            Press("Return");
            Assert.Equal(0, game.WaitForExit("the game quits from its exit question", Patience));
        }
        catch
        {
            output.WriteLine(string.Join('\n', game.Lines.Where(l => !l.StartsWith(SightFeed.Prefix, StringComparison.Ordinal)
                && !l.StartsWith("calculated velocity", StringComparison.Ordinal)).TakeLast(80)));
            output.WriteLine(game.Lines.LastOrDefault(l => l.StartsWith(SightFeed.Prefix, StringComparison.Ordinal)));
            throw;
        }
    }

    // Plays a match to its end, ball after ball: the next aim while any is left (caught until it has hit a block, the
    // first of the evening twice more), else a shallow one let fall at once. The catches made.
    private static int PlayUntilTheEnd(GameLines screen, Queue<(string? Key, float Degrees)> aims, List<float> launches)
    {
        var caught = 0;
        for (var ball = 0; ball == 0 || TakeReserveBall(screen); ball++)
        {
            var before = screen.Latest!.Score;
            if (aims.TryDequeue(out var aim))
            {
                launches.Add(Launch(screen, aim.Key, aim.Degrees));
                caught += PlayOut(screen, before, launches.Count == 1 ? 2 : 0);
                Assert.True(screen.Latest!.Score > before, $"The launch at {launches[^1]:0} degrees hit no block before its ball was lost.");
            }
            else
            {
                Launch(screen, ball % 2 == 0 ? "Right" : "Left", ball % 2 == 0 ? 20f : -20f);
                PlayOut(screen, int.MaxValue, 0, letFall: true);
            }
        }
        screen.Sight("the match ends", s => s.Over);
        return caught;
    }

    // Takes hold of the resting ball with Up, turns the aim with a key held until the aiming line stands at least
    // that far over, and launches with Space; the launch's direction in degrees from straight up, rightwards positive.
    private static float Launch(GameLines screen, string? turn, float degrees)
    {
        screen.Sight("a ball rests, ready to aim", s => s.Live && s.Balls.Any(b => b.Resting));
        Press("Up");
        var aim = Angle(screen.Line("the aim takes hold of the ball and its line shows", l => l.StartsWith("calculated velocity is", StringComparison.Ordinal)));
        Assert.True(MathF.Abs(aim) < 1f, $"The aim started at {aim:0.0} degrees, not straight up.");
        if (turn != null)
        {
            XInputFactAttribute.Run("keydown", turn);
            try
            {
                screen.Line($"the aim turns {turn.ToLowerInvariant()} past {degrees:0} degrees", l => l.StartsWith("calculated velocity is", StringComparison.Ordinal)
                    && (degrees < 0f ? Angle(l) <= degrees : Angle(l) >= degrees));
            }
            finally
            {
                XInputFactAttribute.Run("keyup", turn);
            }
        }
        Press("space");
        return Angle(screen.Line("the ball is launched", l => l.StartsWith("Launching ball with calculated velocity", StringComparison.Ordinal)));
    }

    // Plays the balls in flight with the platform keys until none is left: under the lowest falling ball until the
    // score passes the one given and it has been caught that many times, then away from it. The catches made.
    private static int PlayOut(GameLines screen, int scoreBefore, int catches, bool letFall = false)
    {
        string? held = null;
        var caught = 0;
        var low = false;
        var lastUnstick = DateTime.MinValue;
        var deadline = DateTime.UtcNow + BallPatience;
        screen.Sight("the ball flies", s => s.Over || s.Balls.Any(b => !b.Resting));
        try
        {
            while (true)
            {
                var sight = screen.NextSight("the balls are played out", deadline);
                if (sight.Over || !sight.Balls.Any(b => !b.Resting))
                    break;
                if (sight.UnstuckGuide != null && DateTime.UtcNow - lastUnstick > TimeSpan.FromSeconds(1))
                {
                    Press("space");
                    lastUnstick = DateTime.UtcNow;
                }
                var ball = sight.Balls.Where(b => !b.Resting).MinBy(b => b.Velocity.Y < 0f ? b.Position.Y : b.Position.Y + 100f);
                if (low && ball.Velocity.Y > 0f && ball.Position.Y < PlatformY + 1.5f)
                {
                    caught++;
                    low = false;
                }
                else if (ball.Velocity.Y < 0f && ball.Position.Y < PlatformY + 0.8f)
                {
                    low = true;
                }
                var landing = Landing(ball);
                var catching = !letFall && (sight.Score <= scoreBefore || caught < catches);
                var goal = catching ? landing : (landing > 0f ? -FieldHalfWidth : FieldHalfWidth);
                var gap = goal - sight.PlatformX;
                var want = MathF.Abs(gap) < (catching ? 0.15f : 0.3f) ? null : gap < 0f ? "Left" : "Right";
                if (want != held)
                {
                    if (held != null)
                        XInputFactAttribute.Run("keyup", held);
                    if (want != null)
                        XInputFactAttribute.Run("keydown", want);
                    held = want;
                }
            }
        }
        finally
        {
            if (held != null)
                XInputFactAttribute.Run("keyup", held);
        }
        return caught;
    }

    // Where a ball comes down to the platform's height, folded at the side walls; a rising ball is followed under it.
    private static float Landing(Content.PlayfieldSight.BallSeen ball)
    {
        if (ball.Velocity.Y >= 0f)
            return Math.Clamp(ball.Position.X, -FieldHalfWidth, FieldHalfWidth);
        var x = ball.Position.X + ball.Velocity.X * (ball.Position.Y - PlatformY) / -ball.Velocity.Y;
        var span = 4f * FieldHalfWidth;
        var folded = ((x + FieldHalfWidth) % span + span) % span;
        return folded <= 2f * FieldHalfWidth ? folded - FieldHalfWidth : 3f * FieldHalfWidth - folded;
    }

    // The ball is lost with balls in reserve: Space on the guide that blinks up brings the next one. False when the
    // match ended instead.
    private static bool TakeReserveBall(GameLines screen)
    {
        screen.Sight("the reserve ball's guide blinks up, or the match ends", s => (s.ReserveGuide != null && s.Live) || s.Over);
        if (screen.Latest!.Over)
            return false;
        Press("space");
        screen.Sight("a reserve ball rests on the platform", s => s.Balls.Any(b => b.Resting));
        return true;
    }

    // Tab walks the controls on screen until the ring is on the one named, a press at a time.
    private static void WalkTo(GameLines screen, string control, string caption)
    {
        for (var i = 0; i < 20; i++)
        {
            Press("Tab");
            var on = screen.Line("the ring moves on with Tab", l => l.StartsWith("Focus ring on ", StringComparison.Ordinal));
            if (on == FocusLine(control, caption))
                return;
        }
        Assert.Fail($"Tab never brought the ring to {control}.");
    }

    private static void Press(string key) => XInputFactAttribute.Run("key", key);

    private static void Shoot(string window, string path)
    {
        var tool = new System.Diagnostics.ProcessStartInfo("import") { RedirectStandardError = true };
        foreach (var argument in new[] { "-window", window, path })
            tool.ArgumentList.Add(argument);
        using var import = System.Diagnostics.Process.Start(tool)!;
        import.WaitForExit();
        Assert.True(File.Exists(path), $"import wrote no {path}: {import.StandardError.ReadToEnd()}");
    }

    // Pixels in the ring's colour, a warm yellow nothing else on these screens is drawn in.
    private static int RingPixels(string path)
    {
        var image = Rl.LoadImage(path);
        try
        {
            var count = 0;
            unsafe
            {
                var colors = Rl.LoadImageColors(image);
                for (var i = 0; i < image.Width * image.Height; i++)
                {
                    var c = colors[i];
                    if (c.R > 225 && c.G is > 185 and < 240 && c.B < 120)
                        count++;
                }
                Rl.UnloadImageColors(colors);
            }
            return count;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static float Angle(string line)
    {
        var m = Velocity().Match(line);
        Assert.True(m.Success, $"No velocity in \"{line}\".");
        var x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var y = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return MathF.Atan2(x, y) * 180f / MathF.PI;
    }

    private static string Quoted(string text) => $"\"{LogText.OneLine(text)}\"";

    private static string FocusLine(string control, string caption) => $"Focus ring on {control}: \"{caption}\"";

    [GeneratedRegex(@"\((-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex Velocity();

    [GeneratedRegex(@"^Showing page (\d+) of (\d+)$")]
    private static partial Regex PageOf();

    // The game's lines read in order, each once: its sight lines apart from the rest.
    private sealed class GameLines(AppProcess game)
    {
        private IReadOnlyList<string> lines = [];
        private int read;
        private int sightRead;

        public PlayfieldSight? Latest { get; private set; }

        /// <summary>Waits for the next line (after the last one matched) that matches; the sight lines are not among them.</summary>
        public string Line(string step, Func<string, bool> match)
        {
            string? found = null;
            Step.Until(step, () =>
            {
                Refresh();
                while (read < lines.Count)
                {
                    var line = lines[read++];
                    if (!line.StartsWith(SightFeed.Prefix, StringComparison.Ordinal) && match(line))
                    {
                        // What the field showed before this line is past.
                        sightRead = Math.Max(sightRead, read);
                        found = line;
                        return true;
                    }
                }
                return game.HasExited && Fail(step);
            }, Patience);
            return found!;
        }

        /// <summary>Waits for the named tab to be fully in; the texts it shows, each in quotes.</summary>
        public string Shown(string tab) =>
            Line($"the {tab.ToLowerInvariant()} shows", l => l.StartsWith($"Showing {tab}:", StringComparison.Ordinal));

        /// <summary>Waits for the ring to come to the control.</summary>
        public void Focus(string control, string caption)
        {
            var line = Line($"the ring comes to {control}", l => l.StartsWith("Focus ring on ", StringComparison.Ordinal));
            Assert.Equal(FocusLine(control, caption), line);
        }

        /// <summary>Waits for a sight of the field that matches.</summary>
        public void Sight(string step, Func<PlayfieldSight, bool> match)
        {
            var deadline = DateTime.UtcNow + BallPatience;
            while (!match(NextSight(step, deadline)))
            {
            }
        }

        /// <summary>The next sight line, waiting for it.</summary>
        public PlayfieldSight NextSight(string step, DateTime deadline)
        {
            while (true)
            {
                Refresh();
                while (sightRead < lines.Count)
                {
                    var line = lines[sightRead++];
                    if (!line.StartsWith(SightFeed.Prefix, StringComparison.Ordinal))
                        continue;
                    var sight = new PlayfieldSight();
                    if (sight.TryRead(line[SightFeed.Prefix.Length..]))
                        return Latest = sight;
                }
                if (game.HasExited)
                    Fail(step);
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException($"Step \"{step}\" did not happen by {deadline:HH:mm:ss}.");
                Thread.Sleep(5);
            }
        }

        private void Refresh()
        {
            if (read >= lines.Count || sightRead >= lines.Count)
                lines = game.Lines;
        }

        private bool Fail(string step) => throw new InvalidOperationException($"Step \"{step}\": the game exited first.");
    }
}
