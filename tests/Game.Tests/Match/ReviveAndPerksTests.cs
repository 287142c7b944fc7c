/*
 * Plays matches through the GameplayMatch fixture and checks what a revive, the ball perks, the
 * pins and the frame loop do to the state a match exposes. Each test builds its own match, steps
 * it by frames or seconds, acts through buttons, perks or direct setters, and then reads
 * GameStatus, Waves, Score and the lists of live objects. The ball and platform perks are applied
 * after one Step and before StartGame, while a revive needs a game over first. Within a test the
 * stages build on each other, so their order matters.
 */
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Match;

public class ReviveAndPerksTests
{
    [Fact]
    public void A_revive_earned_waits_behind_the_video_until_the_player_closes_it()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        // Long enough for the first video to be ready.
        match.StepSeconds(1f);
        match.GameStatus.ForceGameOver();
        match.Step();
        match.SettleMenu();
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        // The video is not up in the frame of the tap, so the test waits for it; the
        // null-forgiving read of Current below relies on this wait.
        match.StepUntil(() => match.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 2f);

        // Played to its end, the video stays up with its tick until closed; the match waits under it.
        var video = match.Host.Runtime.RewardedVideos.Current!;
        match.StepUntil(() => video.IsFinished, maxSeconds: 10f);
        // Frames go on running while the time scale is 0, so three more seconds show that reaching
        // the end of the video is not enough to earn the revive.
        match.StepSeconds(3f);
        Assert.True(match.GameStatus.IsGameOver);
        Assert.Equal(0f, match.Time.TimeScale);

        // Closing is the event that grants the revive, and one further step is enough for the
        // match to run again.
        match.Host.Runtime.RewardedVideos.Close();
        match.Step();
        Assert.False(match.GameStatus.IsGameOver);
        Assert.Equal(1f, match.Time.TimeScale);
    }

    [Fact]
    public void A_revive_clears_the_field_and_goes_on_at_the_wave_health_level_and_score_reached()
    {
        using var match = new GameplayMatch(seed: 3, wavesFolder: BriefWaves.Folder);
        var steps = match.Steps;
        match.Step();
        // Given before StartGame, so the raised reserve is already the starting amount when the
        // match begins; the count after the revive depends on it.
        match.Perks.AddExtraReserveBalls(2);
        match.GameLoop.StartGame();
        var status = match.GameStatus;
        var overOnceAtEachEnd = new List<bool>();
        // Records the flag as the handlers of the event see it: still false during the first game
        // over, true during the second. Code that offers a revive from this event depends on that
        // order.
        status.onGameOver += () => overOnceAtEachEnd.Add(status.HasGameBeenOverOnce);
        // Captured at the first game over and read by the later steps, which therefore cannot run
        // on their own or in another order.
        int wave = 0, health = 0, score = 0;
        var sinceRow = 0f;

        steps.Step("the match plays on, scoring, until the rows reach the red line", () =>
        {
            match.Pilot = GameplayMatch.Autopilot.Catch;
            steps.Until("the first game over", () =>
            {
                match.LaunchRestingBalls();
                // Catching for 9 s builds up a score; after that the balls are let go, so they
                // stop clearing rows for long.
                if (status.TimeSinceStartOfGame > 9f)
                    match.Pilot = GameplayMatch.Autopilot.Miss;
                // With no ball in the scene there is nothing to launch, so the next reserve ball
                // is brought in here.
                if (status.AmountOfBallsInScene == 0)
                    match.GameLoop.InstantiateReserveBall();
                return status.IsGameOver;
            }, maxSeconds: 60f);
            Assert.Equal([false], overOnceAtEachEnd);
            Assert.NotEmpty(match.Blocks);
            wave = match.Waves.ActiveWaveIndex;
            health = match.Waves.CurrentStartingHealthPoints;
            sinceRow = match.Waves.TimeSinceLastInstantiation;
            score = match.Score.CurrentScore;
            // A score of zero would make the later comparison pass even if the revive had reset
            // the score.
            Assert.True(score > 0);
        });

        steps.Step("a revive clears the field and goes on at the wave and score reached, with a fresh reserve", () =>
        {
            // Calls the perk directly, without menu or video, so only the effect of the revive
            // itself is checked.
            match.Perks.Revive();
            match.Step();
            Assert.Empty(match.Blocks);
            Assert.Empty(match.PowerUps);
            var ball = Assert.Single(match.Balls);
            Assert.False(ball.IsBallLaunched);
            // The usual 3 reserve balls plus the 2 from the perk, however many the first part of
            // the match used up.
            Assert.Equal(5, status.CurrentAmountOfReserveBalls);
            Assert.False(status.IsGameOver);
            Assert.Equal(1f, match.Time.TimeScale);
            Assert.Equal(wave, match.Waves.ActiveWaveIndex);
            Assert.Equal(score, match.Score.CurrentScore);
        });

        steps.Step("the row timer kept its value through the game over: the next row comes when it reaches the interval", () =>
        {
            // Rows come every 4 s. If 1.5 s had passed at the game over, this waits 2.4 s and
            // brings the timer to about 3.9 s, still short of a row; the 0.2 s below take it past
            // 4. A timer reset by the revive would leave the field empty then. The sum needs
            // sinceRow to be below 3.9.
            match.StepSeconds(4f - sinceRow - 0.1f);
            Assert.Empty(match.Blocks);
            match.StepSeconds(0.2f);
            Assert.NotEmpty(match.Blocks);
            // The new row has the health reached before the game over, so the revive did not send
            // the wave back to its starting health.
            Assert.All(match.Blocks, b => Assert.Equal(health, b.CurrentHealthAmount));
        });

        steps.Step("this time the revive is used up, and the menu will see it", () =>
        {
            // With the reserve emptied, losing the one ball in play is enough to end the match;
            // the pilot is left as the first step set it.
            status.SetReserveBalls(0);
            steps.Until("the second game over", () =>
            {
                match.LaunchRestingBalls();
                return status.IsGameOver;
            }, maxSeconds: 30f);
            Assert.Equal([false, true], overOnceAtEachEnd);
        });
    }

    /// <summary>
    /// Two modifiers in a row tell replacing from combining: a hit takes 3 if the second replaces
    /// the first, 5 if they add up and 6 if they multiply.
    /// </summary>
    [Fact]
    public void A_new_damage_modifier_replaces_the_old_one_and_the_score_follows_the_health_taken()
    {
        using var match = new GameplayMatch(seed: 1);
        match.Step();
        match.Perks.ChangeBallDamageModifier(2);
        match.Perks.ChangeBallDamageModifier(3);
        var blockTemplate = match.Host.Runtime.Resources.Load(GameplayTemplates.BlockPath)!;
        match.GameLoop.StartGame();
        match.Step();
        match.Waves.ClearWave(); // the first row is out of the way
        match.Step();
        var ball = Assert.Single(match.Balls);
        // Placed straight above the resting ball, so a vertical launch hits it without any aiming.
        var block = match.Host.Runtime.Instantiate(blockTemplate, new Vector3(ball.Transform.Position.X, 0f, 0f), match.GameStatus.BlocksParent.Transform).GetComponent<Health>()!;
        // Ten points are more than one hit can take under any way of combining the modifiers, so
        // the block survives and its remaining health can be read.
        block.SetupHealth(10);

        // A vertical speed of 10 already equals the ball's constant total speed, so the speed
        // correction leaves the path straight.
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, 10f));
        // Stops at the first loss of health, so exactly one hit is measured: 10 - 3 = 7, and the 3
        // points taken become the score.
        match.StepUntil(() => block.CurrentHealthAmount < 10, maxSeconds: 1f);

        Assert.Equal(7, block.CurrentHealthAmount);
        Assert.Equal(3, match.Score.CurrentScore);
    }

    [Fact]
    public void On_the_long_platform_resting_balls_follow_it_and_launched_balls_bounce_off_its_wider_wings()
    {
        using var match = new GameplayMatch(seed: 1);
        match.Step();
        match.Perks.ActivateLongPlatform();
        match.GameLoop.StartGame();
        var ball = Assert.Single(match.Balls);
        var longPlatform = match.GameStatus.longPlatform;

        // The resting ball is never moved by the test, so its new position can only come from
        // following the platform.
        longPlatform.GetComponent<PlatformMover>()!.MoveToPosition(new Vector2(0.5f, 0f));
        match.Step(3);
        Assert.Equal(0.5f, ball.Transform.Position.X, 1e-3f);

        // Dropped 1.1 right of the long platform's centre: inside its 1.3 wing, outside the default one's 0.8.
        // Launched first: a resting ball would go straight back above the platform.
        ball.SetVelocityDirectly(new Vector2(0f, -10f));
        // The platform stands at 0.5, so 1.6 is 1.1 to the right of its centre.
        ball.SetBallPositionDirectly(new Vector2(1.6f, -3.6f));
        // The vertical speed turns positive only once the ball has bounced; with the narrower
        // wings it would fall past and stay negative.
        match.StepUntil(() => ball.CurrentVelocity.Y > 0f, maxSeconds: 1f);

        var velocity = ball.CurrentVelocity;
        // h = T / (s + 1) × d / W = 10 / 2.5 × 1.1 / 1.3.
        Assert.Equal(40f / 13f * 1.1f, velocity.X, 0.05f);
        // The wing turns part of the vertical speed into about 3.38 of horizontal speed, but the
        // total stays at 10.
        Assert.Equal(10f, VectorAssert.TotalSpeed(velocity), 1e-2f);
    }

    [Fact]
    public void A_held_pin_swings_up_and_falls_back_once_let_go()
    {
        using var match = new GameplayMatch(seed: 1);
        match.StartUpAndStart();
        var pins = match.Host.FindAll<PinHoldInput>();
        // Single fails unless exactly one pin has the binding, so a scene with a missing or
        // doubled pin is caught here.
        var right = pins.Single(p => p.bindingName == GameplayScene.RightPinBinding);
        var left = pins.Single(p => p.bindingName == GameplayScene.LeftPinBinding);
        var rightPin = right.GetComponent<PinMover>()!;
        var leftPin = left.GetComponent<PinMover>()!;
        Assert.Equal(35f, rightPin.CurrentZRotation, 1e-3f);
        Assert.Equal(-35f, leftPin.CurrentZRotation, 1e-3f);

        // Sets the held state directly, so no key or touch input is involved.
        right.isHeld = true;
        left.isHeld = true;
        // Ten frames must be enough for the whole swing of 55 degrees, from 35 to -20 on the right
        // and mirrored on the left; the way back gets fifteen.
        match.Step(10);
        Assert.Equal(-20f, rightPin.CurrentZRotation, 1e-3f);
        Assert.Equal(20f, leftPin.CurrentZRotation, 1e-3f);

        right.isHeld = false;
        left.isHeld = false;
        match.Step(15);
        Assert.Equal(35f, rightPin.CurrentZRotation, 1e-3f);
        Assert.Equal(-35f, leftPin.CurrentZRotation, 1e-3f);
    }

    [Fact]
    public void Between_rows_a_running_match_with_sinking_blocks_and_a_resting_ball_allocates_nothing_per_frame()
    {
        using var match = new GameplayMatch(seed: 2);
        match.StartUpAndStart();
        // The physics library allocates a little for contacts of a body kept awake beside others; the ball is
        // kept out of contact so that only the game's own frame and step work is counted.
        Assert.Single(match.Balls).GetComponent<CircleCollider2D>()!.CollidesWith = 0;
        // Rows come at about 0, 4 and 8 s, so at 9 s the last one is about 1 s old and the next is
        // some 3 s away. The range check below guards this, because spawning a row inside the
        // measured frames would spoil the count.
        match.StepSeconds(9f); // three rows in, warm
        Assert.True(match.Blocks.Count >= 3);
        Assert.InRange(match.Waves.TimeSinceLastInstantiation, 0.5f, 1.5f);

        var allocated = AllocationMeter.SteadyBytes(() =>
        {
            // Drives the runtime directly, so anything the fixture's own Step might add stays out
            // of the measurement.
            for (var frame = 0; frame < 100; frame++)
                match.Host.Runtime.RunFrame(GameplayMatch.FrameTime);
        });

        // Checked first because a frame that failed part of the way would do less work, and a
        // count of zero would then prove little.
        Assert.Empty(match.Host.Runtime.Failures);
        Assert.Equal(0, allocated);
    }
}
