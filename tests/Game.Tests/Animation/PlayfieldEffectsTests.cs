/*
 * Runs real matches frame by frame and reads back what the effects do to the drawn objects: the
 * look an AnimationController lays over them, the shards of a burst, the dots of a trail, the
 * camera's place and the dimming. Tests of hit blocks start from SettledBlock, because a row still
 * dropping in has a look of its own that would mix with the effect under test. Effects show some
 * frames after their cause, so the match is stepped before they are compared with the state at
 * rest. The last test runs two matches in turn over one data directory to see a setting survive.
 */
using System.Numerics;
using Ostravel.Animation;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Scoring;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.Animation;

/// <summary>The field answering what happens in it, on the real scene: hits, breaks, flight, the score, the end, calm motion.</summary>
public class PlayfieldEffectsTests
{
    private static AnimationLook LookOf(Component component) => component.GetComponent<AnimationController>()!.Look;

    private static List<SpriteRenderer> Pieces(ShardBursts bursts)
    {
        // Takes every child of the bursts object, seen or not; a piece at alpha 0 is invisible, so
        // callers that want the burst itself filter on alpha.
        var transform = bursts.Transform;
        return Enumerable.Range(0, transform.ChildCount).Select(i => transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>()!).ToList();
    }

    /// <summary>A match under way whose first row has arrived and settled.</summary>
    private static Health SettledBlock(GameplayMatch match)
    {
        match.StartUpAndStart();
        match.WaitUntil("a row has arrived", () => match.Blocks.Count > 0, maxSeconds: 5f);
        var block = match.Blocks[0];
        match.WaitUntil("the row has settled", () => LookOf(block).IsIdentity, maxSeconds: 1f);
        return block;
    }

    [Fact]
    public void A_new_row_drops_in_from_above_its_place_and_settles()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.WaitUntil("a row has arrived", () => match.Blocks.Count > 0, maxSeconds: 5f);
        var block = match.Blocks[0];
        var shifts = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            // The look is read before each step, so the first entry is the row as it arrived and
            // the last is 24 frames later, when it must rest at exactly 0. A negative value in
            // between is the overshoot below its place.
            shifts.Add(LookOf(block).Shift.Y);
            match.Step();
        }
        Assert.True(shifts[0] > 0.2f, $"It arrived {shifts[0]} above its place.");
        Assert.True(shifts.Min() < 0f, "It never passed its place.");
        Assert.Equal(0f, shifts[^1]);
    }

    [Fact]
    public void A_hit_block_flinches_and_flashes_then_looks_as_before_and_a_broken_one_bursts_in_its_colour()
    {
        using var match = new GameplayMatch();
        var block = SettledBlock(match);
        // Five health lets the first hit of 1 leave the block alive at 4, so the flinch is seen
        // without a burst; the later hit of 10 breaks it.
        block.SetupHealth(5);
        var bursts = match.Host.Find<ShardBursts>();

        block.DecreaseHealth(1);
        // The effects start as the frame of the hit ends; a frame later they are under way.
        match.Step(2);
        var hit = LookOf(block);
        Assert.InRange(hit.Scale, 0.9f, 0.995f);
        Assert.True(hit.TintAmount > 0.2f, $"Flash {hit.TintAmount}");
        Assert.Equal(0, bursts.LivePieces);
        match.StepSeconds(0.15f);
        Assert.True(LookOf(block).IsIdentity, LookOf(block).ToString());

        // The colour it breaks in: the one it was drawn in, its health's colour before the last hit.
        var color = block.GetComponent<SpriteRenderer>()!.Color;
        block.DecreaseHealth(10);
        match.Step();
        Assert.Equal(bursts.piecesPerBurst, bursts.LivePieces);
        var pieces = Pieces(bursts).Where(s => s.Color.A > 0f).ToList();
        Assert.Equal(bursts.piecesPerBurst, pieces.Count);
        Assert.All(pieces, p => Assert.Equal((color.R, color.G, color.B), (p.Color.R, p.Color.G, p.Color.B)));
        // The extra 0.05 s takes the clock past the pieces' lifetime; by then no child may still
        // be drawn.
        match.StepSeconds(bursts.lifetime + 0.05f);
        Assert.Equal(0, bursts.LivePieces);
        Assert.All(Pieces(bursts), p => Assert.Equal(0f, p.Color.A));
    }

    [Theory]
    // starting health, hits taken before the one that breaks it, the health's share it was drawn at
    [InlineData(1, new int[0], 1f)]
    [InlineData(5, new[] { 2 }, 0.6f)]
    [InlineData(4, new[] { 1, 1, 1 }, 0.25f)]
    public void A_broken_block_bursts_in_the_colour_it_was_drawn_in_not_the_colour_of_no_health(int health, int[] hits, float share)
    {
        // The share is health left over starting health: 5 - 2 = 3 of 5 is 0.6, and 4 - 3 = 1 of 4
        // is 0.25. The drawn colour must lie that far from the death colour towards the intact
        // one.
        using var match = new GameplayMatch();
        var block = SettledBlock(match);
        block.SetupHealth(health);
        var bursts = match.Host.Find<ShardBursts>();
        foreach (var hit in hits)
        {
            block.DecreaseHealth(hit);
            match.StepSeconds(0.15f);
        }
        // Read before the last hit, because that hit takes the share to zero or below while the
        // shards must keep this colour.
        var drawn = block.GetComponent<SpriteRenderer>()!.Color;
        var expected = Color.Lerp(GameplayTemplates.BlockDeathColor, GameplayTemplates.BlockIntactColor, share);
        Assert.Equal(expected.R, drawn.R, 4);
        Assert.Equal(expected.G, drawn.G, 4);
        Assert.Equal(expected.B, drawn.B, 4);

        block.DecreaseHealth(health);
        match.Step();
        var pieces = Pieces(bursts).Where(s => s.Color.A > 0f).ToList();
        Assert.Equal(bursts.piecesPerBurst, pieces.Count);
        Assert.All(pieces, p => Assert.Equal((drawn.R, drawn.G, drawn.B), (p.Color.R, p.Color.G, p.Color.B)));
    }

    [Fact]
    public void The_score_pops_when_it_grows_and_the_red_line_pulses_only_while_it_warns()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var score = match.Host.Find<ScoreUI>().scoreTMPro;
        var redLine = match.Host.Find<RedLineController>();
        var scales = new List<float>();
        // Without a warning the line must stay at scale 1 in all 50 frames; the score's scale at
        // rest is the value its pop has to return to.
        for (var i = 0; i < 50; i++)
        {
            match.Step();
            scales.Add(LookOf(redLine).Scale);
        }
        Assert.All(scales, s => Assert.Equal(1f, s));
        Assert.Equal(1f, LookOf(score).Scale);

        match.Score.IncreaseScore(3);
        match.Step(2);
        Assert.True(LookOf(score).Scale > 1.05f);
        match.StepSeconds(0.25f);
        Assert.Equal(1f, LookOf(score).Scale);

        scales.Clear();
        for (var i = 0; i < 50; i++)
        {
            // The warning is repeated before each step to keep it up for all 50 frames. The
            // largest scale is judged, because a pulse passes through small ones too.
            redLine.SignalToBlink();
            match.Step();
            scales.Add(LookOf(redLine).Scale);
        }
        Assert.True(scales.Max() > 1.3f, $"The line swelled to {scales.Max()} at most.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flying_ball_trails_dots_behind_it_and_the_end_of_a_match_shakes_and_dims_unless_motion_is_calm(bool calm)
    {
        using var match = new GameplayMatch();
        // Set before the match starts, so trail and shake both run under the chosen setting.
        match.Host.Find<MotionSettings>().SetReducedMotion(calm);
        match.StartUpAndStart();
        match.WaitUntil("a ball rests on the platform", () => match.Balls.Count > 0, maxSeconds: 2f);
        match.LaunchRestingBalls();
        match.Step(10);
        var ball = match.Balls[0];
        var trail = ball.GetComponent<BallTrail>()!.trail;
        if (calm)
        {
            Assert.Equal(0, trail.ShownDots);
        }
        else
        {
            Assert.Equal(trail.DotCount, trail.ShownDots);
            var dots = Enumerable.Range(0, trail.ShownDots).Select(trail.Dot).ToList();
            // Behind the ball: against its flight, each dot further back, smaller and fainter than the one before.
            var velocity = ball.GetComponent<Rigidbody2D>()!.Velocity;
            // Minus the projection on the flight direction is the distance behind the ball: an
            // offset of (0, -0.3) under a ball flying straight up gives 0.3. Index 0 is the dot
            // nearest the ball.
            var back = dots.Select(d => -Vector2.Dot(d.Offset, Vector2.Normalize(velocity))).ToList();
            Assert.All(back.Zip(back.Skip(1)), pair => Assert.True(pair.Second > pair.First && pair.First > 0f));
            Assert.All(dots.Zip(dots.Skip(1)), pair => Assert.True(pair.Second.Color.A < pair.First.Color.A && pair.Second.Size < pair.First.Size));
        }

        var camera = match.Host.Runtime.MainCamera!.Transform;
        var rest = camera.Position;
        var dim = match.Host.Find<GameOverJolt>().dim!;
        match.GameStatus.ForceGameOver();
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            match.Step();
            // The largest distance over ten frames is kept, because a shaking view can be near its
            // rest in a single frame.
            moved = MathF.Max(moved, Vector3.Distance(camera.Position, rest));
        }
        Assert.True(calm ? moved == 0f : moved > 0.01f, $"The view moved {moved}.");
        match.StepSeconds(0.5f);
        // The camera must return to exactly where it was. The dimming is checked for both
        // settings: calm motion takes away the trail and the shake, not the dimming.
        Assert.Equal(rest, camera.Position);
        Assert.Equal(match.Host.Find<GameOverJolt>().dimAlpha, dim.Color.A, 3);
    }

    [Fact]
    public void The_pause_tab_switches_to_calm_motion_and_the_next_start_keeps_it()
    {
        using var data = new TemporaryDirectory();
        // The first match is disposed before the second opens the same directory, so what the
        // second knows of the setting has to come from there.
        using (var match = new GameplayMatch(dataDirectory: data.Path))
        {
            match.StartUpAndStart();
            match.Tap(GameplayScreens.PauseButton);
            match.SettleMenu();
            match.OpenSettings();
            Assert.Equal(ScreenTexts.Persian.MotionFull, match.CaptionOf(GameplayScreens.MotionButton));
            match.Tap(GameplayScreens.MotionButton);
            Assert.Equal(ScreenTexts.Persian.MotionCalm, match.CaptionOf(GameplayScreens.MotionButton));
            Assert.True(match.Host.Find<MotionSettings>().ReducedMotion);
        }
        using (var again = new GameplayMatch(dataDirectory: data.Path))
        {
            again.Step();
            Assert.True(again.Host.Find<MotionSettings>().ReducedMotion);
            Assert.Equal(ScreenTexts.Persian.MotionCalm, again.CaptionOf(GameplayScreens.MotionButton));
            // A change of language must rewrite the caption without losing the calm setting.
            again.Host.Find<ScreenLanguage>().Switch(ScreenTexts.English);
            Assert.Equal(ScreenTexts.English.MotionCalm, again.CaptionOf(GameplayScreens.MotionButton));
        }
    }
}
