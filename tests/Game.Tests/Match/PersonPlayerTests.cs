/*
 * Checks the simulated person at two levels. Three tests need no scene: two feed a PersonBrain one
 * hand-made PlayfieldSight per frame and watch its Hand, Down and GuideTaps, and one sends a sight
 * through its text line and back. The last test puts a DemoPilot with a person model into a full
 * GameplayMatch and judges the result by launches, score and survival. Seeds are fixed, and time
 * limits come from the model's own lag and reading ranges, so they follow the model when it is
 * tuned.
 */
using System.Numerics;
using System.Text;
using Ostravel.Content;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Match;

/// <summary>
/// The self-playing person keeps to a person's limits: it sees late, moves its hand no faster than a hand, reads a
/// guide before tapping it, and plays the real scene through touches alone.
/// </summary>
public class PersonPlayerTests
{
    private const float Frame = 0.02f;

    // A ball falling straight down at x = −1; at `turn` it is struck to fall at the same speed towards x = +1.5.
    private static PlayfieldSight FallingBall(double time, double turn)
    {
        var sight = new PlayfieldSight { Time = time, Live = true };
        var after = time >= turn;
        // The ball's height never changes, only its x at the turn, so a sideways move of the hand
        // to the right answers the turn and not the fall.
        sight.Balls.Add(new PlayfieldSight.BallSeen(new Vector2(after ? 1.5f : -1f, 2f), new Vector2(0f, -4f), Resting: false));
        return sight;
    }

    [Theory]
    [InlineData("person")]
    [InlineData("novice")]
    public void A_person_turns_after_its_lag_and_its_hand_keeps_to_a_hands_speed(string name)
    {
        var model = PlayerModel.Named(name)!;
        var brain = new PersonBrain(model, seed: 4);
        const double turn = 3.0;
        double? turnedAt = null;
        var fastest = 0f;
        var last = brain.Hand;
        // 0.02f is slightly under 0.02, so 150 steps stop just short of 3.0 and the turn first
        // shows at about 3.02; the upper limit below allows two frames for this.
        for (var t = 0.0; t < 5.0; t += Frame)
        {
            brain.Update(FallingBall(t, turn), Frame);
            fastest = MathF.Max(fastest, Vector2.Distance(brain.Hand, last) / Frame);
            // Needs the hand's place from the frame before, so `last` may be updated only after
            // this check and the speed reading.
            if (t >= turn && turnedAt == null && brain.Hand.X > last.X + 1e-4f)
                turnedAt = t;
            last = brain.Hand;
        }

        Assert.True(brain.Down, "the hand holds the platform under the falling ball");
        Assert.NotNull(turnedAt);
        // To the frame: the turn and the lag each fall between two frames.
        Assert.InRange(turnedAt!.Value - turn, model.LeastLag - Frame, model.MostLag + 2 * Frame);
        Assert.True(fastest <= model.HandSpeed + 1e-3f, $"the hand moved at {fastest:0.00} a second");
        Assert.True(brain.Hand.X > 0f, $"the hand stayed at {brain.Hand.X:0.00}, on the side the ball left");
    }

    [Fact]
    public void A_guide_is_read_before_it_is_tapped_and_tapped_once()
    {
        var model = PlayerModel.Person;
        var brain = new PersonBrain(model, seed: 2);
        var guide = new Vector2(0f, -0.6f);
        const double shown = 1.0;
        double? pressed = null;
        for (var t = 0.0; t < 6.0; t += Frame)
        {
            var sight = new PlayfieldSight { Time = t, Live = true };
            // The guide goes away once the brain counts a tap, while the loop runs on to 6 s so
            // that a second tap would still be counted.
            if (t >= shown && brain.GuideTaps == 0)
                sight.ReserveGuide = guide;
            brain.Update(sight, Frame);
            if (brain.Down && brain.Hand == guide && pressed == null)
                pressed = t;
        }

        Assert.NotNull(pressed);
        Assert.True(pressed!.Value - shown >= model.LeastLag + model.LeastReading - Frame, $"tapped {pressed - shown:0.00} s after it showed");
        // Beyond the longest lag and reading, one second is left for the hand to travel and press.
        Assert.True(pressed.Value - shown <= model.MostLag + model.MostReading + 1.0, $"tapped {pressed - shown:0.00} s after it showed");
        Assert.Equal(1, brain.GuideTaps);
    }

    [Fact]
    public void What_the_field_shows_reads_back_from_its_line_as_it_was()
    {
        var sight = new PlayfieldSight { Time = 12.5, Live = true, PlatformX = -0.75f, UnstuckGuide = new Vector2(0f, 1.25f) };
        sight.Balls.Add(new PlayfieldSight.BallSeen(new Vector2(0.5f, -3.85f), Vector2.Zero, Resting: true));
        sight.Balls.Add(new PlayfieldSight.BallSeen(new Vector2(-1.25f, 2f), new Vector2(4f, -6f), Resting: false));
        sight.Blocks.Add(new PlayfieldSight.BlockSeen(new Vector2(2f, 3.5f), 17));
        var line = new StringBuilder();
        sight.WriteTo(line);

        var read = new PlayfieldSight();
        // The map entry is not part of what WriteTo produced here; it is appended to show that the
        // reader takes it from the same line.
        Assert.True(read.TryRead(line + "; map=72,202.5,-72,405"));

        Assert.Equal((sight.Time, sight.Live, sight.PlatformX, sight.UnstuckGuide), (read.Time, read.Live, read.PlatformX, read.UnstuckGuide));
        Assert.Equal(sight.Balls, read.Balls);
        Assert.Equal(sight.Blocks, read.Blocks);
        Assert.Null(read.ReserveGuide);
        Assert.Equal([72f, 202.5f, -72f, 405f], read.Map!);
        // A ball entry of two numbers is refused with false, not an exception.
        Assert.False(read.TryRead("t=1; balls=1,2"));
    }

    [Fact]
    public void A_person_plays_the_real_match_by_touch_aiming_its_own_launch_and_scoring()
    {
        using var match = new GameplayMatch(seed: 3);
        var pilot = match.Host.Runtime.CreateObject("Person").AddComponent<DemoPilot>();
        // Set before the first step, so the pilot never runs a frame on other settings; Single
        // below also relies on one ball being in play.
        pilot.extraBalls = 0;
        pilot.person = PlayerModel.Person;
        pilot.personSeed = 3;
        match.StepUntil(match.GameLoop.IsGameStarted, maxSeconds: 20f);
        var ball = match.Balls.Single();

        match.StepUntil(() => ball.IsBallLaunched, maxSeconds: 5f);
        Assert.Equal(1, pilot.Brain!.Launches);
        // Stops at game over too, so the last assertion tells which of the two ended the wait.
        match.StepUntil(() => match.GameStatus.IsGameOver || match.GameStatus.TimeSinceStartOfGame > 60f, maxSeconds: 70f);

        Assert.True(match.Score.CurrentScore > 0, "a minute of play broke nothing");
        Assert.False(match.GameStatus.IsGameOver, "the first minute of the shipped waves ended the match");
    }
}
