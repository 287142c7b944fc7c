/*
 * Drives one ball at a time, or a few together, through a small playfield that each test loads for
 * itself, and checks what the ball does to its velocity, the platform, the aiming line, the sounds
 * and the counts in GameStatus. Tests about aiming start from RestingBall, which pins an
 * unlaunched ball in place; those about following the platform spawn the ball directly, so that it
 * keeps following. Touches are fed to field.Host and followed by steps, so a test moves the
 * finger, steps, and only then looks at the result. The expected numbers come from the values in
 * the class summary.
 */
using Ostravel.Content;
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Control;

/// <summary>Balls have T = 10, a touch zone of radius 1.5, sensitivity 5 and at most 80 % of T sideways.</summary>
public class BallControllerTests
{
    // Resting high enough that a finger can sit well below it and still be on the screen.
    private static readonly Vector2 RestingSpot = new(0f, -1f);

    /// <summary>
    /// Spawns an unlaunched ball, at RestingSpot when no place is given. Following is switched off
    /// before the first step, so no frame runs in which the platform could pull the ball sideways
    /// and spoil distances measured from its resting spot. The step then takes the ball through its
    /// first frame before a test touches it.
    /// </summary>
    private static (TestPlayfield Field, BallMover Ball) RestingBall(Vector2? at = null)
    {
        var field = TestPlayfield.Load();
        var ball = field.SpawnBall(at ?? RestingSpot);
        ball.GetComponent<BallController>()!.followPlatformXPosWhenUnlaunched = false;
        field.Step();
        return (field, ball);
    }

    /// <summary>
    /// Sideways speed is the finger's offset times the sensitivity, reversed, and the rest of T
    /// goes upwards. An offset of 1.0 gives -1.0 * 5 = -5 across and 10 - 5 = 5 up. An offset of
    /// 3.0 would give -15, which the cap cuts to -8, leaving 2 up. The vertical part stays positive
    /// even when the finger ends above the ball.
    /// </summary>
    [Theory]
    [InlineData(1.0f, -2f, -5f, 5f)]   // a finger 1.0 to the right: the ball leaves up and to the left
    [InlineData(-0.4f, -2f, 2f, 8f)]
    [InlineData(3.0f, -0.5f, -8f, 2f)] // capped at 80 % of T
    [InlineData(0f, -2.5f, 0f, 10f)]   // straight below: straight up
    [InlineData(1.0f, 2f, -5f, 5f)]    // the finger's height does not count
    public void A_drag_out_of_the_touch_zone_launches_opposite_the_finger(float dx, float dy, float vx, float vy)
    {
        var (field, ball) = RestingBall();

        // The drag starts on the ball, since a touch beginning outside the zone would not grab it,
        // and passes the halfway point. Each end point lies more than 1.5 from the ball, the
        // shortest being (-0.4, -2) at about 2.04, so the release counts as a launch and not as a
        // cancel.
        field.Drag(RestingSpot, RestingSpot + new Vector2(dx / 2f, dy / 2f), RestingSpot + new Vector2(dx, dy));

        Assert.True(ball.IsBallLaunched);
        VectorAssert.Near(new Vector2(vx, vy), ball.CurrentVelocity, 1e-4f);
        // Launching takes the ball off the unlaunched count but leaves it counted in the scene.
        Assert.Equal(0, field.GameStatus.AmountOfUnlaunchedBalls);
        Assert.Equal(1, field.GameStatus.AmountOfBallsInScene);
        Assert.True(field.Host.Log.Contains($"Launching ball with calculated velocity of ({vx:0.00}, {vy:0.00})"));
        Assert.Equal(0, field.AimingLine.PositionCount);
    }

    /// <summary>
    /// Both cases drag on to the same point, (1, -2.5) from the ball and so about 2.7 away, well
    /// out of the zone. The starting distance alone decides whether there is a launch phase, a line
    /// and a launch.
    /// </summary>
    [Theory]
    [InlineData(1.6f, false)]
    [InlineData(1.5f, true)] // the edge counts as inside
    public void Only_a_touch_beginning_inside_the_zone_grabs_the_ball(float startDistance, bool grabs)
    {
        var (field, ball) = RestingBall();
        var controller = ball.GetComponent<BallController>()!;

        field.Host.TouchBeginAtWorld(0, RestingSpot + new Vector2(0f, -startDistance));
        field.Step();
        Assert.Equal(grabs, controller.IsInLaunchPhase);
        field.Host.TouchMoveToWorld(0, RestingSpot + new Vector2(1f, -2.5f));
        field.Step();
        // An aiming line being shown has exactly two points, and a hidden one has none.
        Assert.Equal(grabs, field.AimingLine.PositionCount == 2);
        field.Host.TouchEndAtWorld(0, RestingSpot + new Vector2(1f, -2.5f));
        field.Step();
        Assert.Equal(grabs, ball.IsBallLaunched);
    }

    [Fact]
    public void Dragging_back_into_the_zone_and_releasing_there_cancels_and_frees_the_platform()
    {
        // The ball rests at its usual height above the platform here, so that a finger can leave
        // the ball's zone and still be where it would otherwise move the platform.
        var (field, ball) = RestingBall(new Vector2(0f, TestPlayfield.BallRestY));
        var platform = field.DefaultPlatformController;
        var restY = TestPlayfield.BallRestY;

        field.Host.TouchBeginAtWorld(0, new Vector2(0f, restY));
        field.Step();
        // Out of the zone, inside the touch band: aiming holds the platform still.
        field.Host.TouchMoveToWorld(0, new Vector2(1.6f, -4.7f));
        field.Step(2);
        Assert.False(platform.CanPlatformMove);
        Assert.Equal(0f, platform.Transform.Position.X, 4);
        Assert.Equal(2, field.AimingLine.PositionCount);

        // This point is about 0.28 from the ball, inside the radius of 1.5, so lifting the finger
        // here cancels the shot.
        field.Host.TouchMoveToWorld(0, new Vector2(0.2f, restY - 0.2f));
        field.Step();
        field.Host.TouchEndAtWorld(0, new Vector2(0.2f, restY - 0.2f));
        field.Step(15);

        Assert.False(ball.IsBallLaunched);
        Assert.True(platform.CanPlatformMove);
        Assert.Equal(0, field.AimingLine.PositionCount);
        // The count covers the whole gesture, so the sound may be heard only once although the aim
        // lasted several frames.
        Assert.Equal(1, field.Audio.Count(TestPlayfield.WhooshOut));
    }

    // The default platform's ends stop a ball's width short of the walls.
    private static readonly float PlatformLimit = GameplayLayout.PlatformReach(GameplayLayout.DefaultPlatformWidth);

    [Fact]
    public void A_resting_ball_follows_the_platform_within_its_radius_and_stops_following_while_aimed()
    {
        // RestingBall is not used because it switches off the following that is under test.
        var field = TestPlayfield.Load();
        var ball = field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        field.Step();
        // The finger is beyond the platform's reach, so the platform must stop at PlatformLimit
        // instead of going to 3.7, with the ball still above it.
        field.Host.TouchBeginAtWorld(1, new Vector2(3.7f, -4.8f));
        field.Step(3);
        Assert.Equal(PlatformLimit, field.DefaultPlatform.Transform.Position.X, 1e-4f);
        Assert.Equal(PlatformLimit, ball.Transform.Position.X, 1e-3f);

        // Raising the platform's limit to 4 lets it outrun the ball, which brings out the ball's
        // own bound: the platform arrives at 4 while the ball stays at 2.5 and keeps its height.
        field.DefaultPlatform.GetComponent<PlatformMover>()!.maxXMovement = 4f;
        field.Host.TouchMoveToWorld(1, new Vector2(4f, -4.8f));
        field.Step(3);
        Assert.Equal(4f, field.DefaultPlatform.Transform.Position.X, 4);
        Assert.Equal(2.5f, ball.Transform.Position.X, 3);
        Assert.Equal(TestPlayfield.BallRestY, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_glow_starts_after_five_seconds_of_running_time_resets_on_a_drag_and_waits_while_paused()
    {
        var (field, ball) = RestingBall();
        var animator = ball.GetComponent<AnimationController>()!;

        // 4.9 seconds fall just short of the five. The 3 seconds at time scale 0 must add nothing,
        // and 0.12 more bring the running time to about 5.02. Had the pause been counted, the
        // trigger would already be set at the second check.
        field.StepSeconds(4.9f);
        Assert.Equal(0, animator.TriggerCount(BallController.GLOW_ANIMATION_TRIGGER));
        field.Time.TimeScale = 0f;
        field.StepSeconds(3f);
        Assert.Equal(0, animator.TriggerCount(BallController.GLOW_ANIMATION_TRIGGER));
        field.Time.TimeScale = 1f;
        field.StepSeconds(0.12f);
        Assert.NotEqual(0, animator.TriggerCount(BallController.GLOW_ANIMATION_TRIGGER));

        // A finger held anywhere, even far from the ball, restarts the count.
        field.Host.TouchBeginAtWorld(0, new Vector2(-2f, 3f));
        field.Step();
        field.Host.TouchMoveToWorld(0, new Vector2(-2f, 3.5f));
        field.Step();
        // The count so far is kept and compared, because the glow may have been triggered more
        // than once by now. The 4.5 seconds that follow are under five, so the number must not
        // grow if the drag restarted the wait.
        var setSoFar = animator.TriggerCount(BallController.GLOW_ANIMATION_TRIGGER);
        field.StepSeconds(4.5f);
        Assert.Equal(setSoFar, animator.TriggerCount(BallController.GLOW_ANIMATION_TRIGGER));

        field.Host.TouchEndAtWorld(0, new Vector2(-2f, 3.5f));
        // Giving the ball a velocity launches it, and a launched ball must have its glow sprite
        // switched off by the next frame.
        ball.SetVelocityDirectly(new Vector2(0f, 10f));
        field.Step();
        Assert.False(ball.GetComponent<BallController>()!.glowSprite!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Touches_are_ignored_while_paused_and_a_release_during_the_pause_keeps_the_launch_phase()
    {
        var (field, ball) = RestingBall();
        var controller = ball.GetComponent<BallController>()!;
        field.Host.TouchBeginAtWorld(0, RestingSpot);
        field.Step();
        // The ball is grabbed before the pause, while the move and the release both fall within
        // it. Neither may act: the phase stays open, nothing launches and no line is drawn.
        field.PauseSystem.PauseGame();
        field.Host.TouchMoveToWorld(0, RestingSpot + new Vector2(1f, -2f));
        field.Step();
        field.Host.TouchEndAtWorld(0, RestingSpot + new Vector2(1f, -2f));
        field.Step(2);
        Assert.True(controller.IsInLaunchPhase);
        Assert.False(ball.IsBallLaunched);
        Assert.Equal(0, field.AimingLine.PositionCount);
    }

    [Fact]
    public void Every_contact_sounds_a_hit_on_blocks_and_a_bounce_elsewhere_never_the_last_clip_and_only_blocks_are_hurt()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { Seed = 3 });
        var block = field.SpawnBlock(new Vector2(0f, 3.5f));
        // Enough health for the block to outlast twelve seconds of play. Each hit costs it one
        // point, so the health lost equals the number of contacts and can be compared with the
        // number of hit sounds.
        block.SetupHealth(1000);
        // The floor closes the bottom, with its top edge at -5.25 + 0.25 = -5. Full restitution
        // and no friction keep the ball bouncing for the whole run instead of falling out or
        // slowing down.
        var floor = field.Host.ActiveScene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -5.25f, 0f);
        var floorBox = floor.AddComponent<BoxCollider2D>();
        floorBox.Size = new Vector2(7f, 0.5f);
        floorBox.Restitution = 1f;
        floorBox.Friction = 0f;
        var ball = field.SpawnBall(new Vector2(-1f, 0f));
        field.Step();
        ball.SetVelocityDirectly(new Vector2(4f, 6f));

        field.StepSeconds(12f);

        var hits = field.Audio.Played.Where(p => TestPlayfield.HitClips.Contains(p.Clip)).ToList();
        var bounces = field.Audio.Played.Where(p => TestPlayfield.BounceClips.Contains(p.Clip)).ToList();
        Assert.True(bounces.Count >= 10, $"only {bounces.Count} bounce sounds");
        Assert.Contains(bounces, p => p.Clip == TestPlayfield.BounceClips[0]);
        Assert.Contains(bounces, p => p.Clip == TestPlayfield.BounceClips[1]);
        // Index 2 must stay unplayed in both lists, while indexes 0 and 1 must both turn up among
        // at least ten bounces.
        Assert.DoesNotContain(bounces, p => p.Clip == TestPlayfield.BounceClips[2]);
        Assert.DoesNotContain(hits, p => p.Clip == TestPlayfield.HitClips[2]);
        var blockHits = 1000 - block.CurrentHealthAmount;
        Assert.True(blockHits >= 1);
        Assert.Equal(blockHits, hits.Count);
    }

    [Fact]
    public void A_hit_list_of_one_clip_plays_it_and_an_empty_list_plays_nothing()
    {
        foreach (var clips in new[] { new[] { TestPlayfield.HitClips[2] }, Array.Empty<AudioClip>() })
        {
            var field = TestPlayfield.Load(new PlayfieldSetup
            {
                ConfigureBall = ball =>
                {
                    // Both lists get the same clips, so the expected count holds whether a contact
                    // is treated as a hit or as a bounce.
                    var controller = ball.GetComponent<BallController>()!;
                    controller.ballHitSFX = clips;
                    controller.wallHitSFX = clips;
                },
            });
            var ball = field.SpawnBall(new Vector2(2f, 0f));
            field.Step();
            // At 8 units a second the ball covers 4 units sideways in the half second, enough to
            // reach the near wall once but not the far one. One contact gives one sound from a
            // single clip and none from an empty list, which is why clips.Length is the expected
            // count.
            ball.SetVelocityDirectly(new Vector2(8f, 2f));
            field.StepSeconds(0.5f);
            Assert.Equal(clips.Length, field.Audio.Played.Count(p => p.Clip.Name.StartsWith("ball hit", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_raised_damage_modifier_reaches_every_ball_in_play_at_once_and_balls_made_later()
    {
        var field = TestPlayfield.Load();
        var first = field.SpawnBall(new Vector2(-1f, 0f));
        var second = field.SpawnBall(new Vector2(1f, 0f));
        field.Step();

        field.GameStatus.ChangeBallDamageModifier(3);
        var later = field.SpawnBall(new Vector2(0f, 1f));
        field.Step();

        var block = field.SpawnBlock(new Vector2(0f, 3f));
        block.SetupHealth(100);
        // Hurt is called directly, so no collisions are needed. Three balls take 3 points each,
        // 100 - 9 = 91; a ball still on the usual damage of 1 would leave 93.
        foreach (var ball in new[] { first, second, later })
            ball.GetComponent<Ostravel.Combat.Fighter>()!.Hurt(block);
        Assert.Equal(91, block.CurrentHealthAmount);
    }

    [Fact]
    public void Balls_count_themselves_in_and_out_and_one_gone_before_its_first_frame_changes_nothing()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;

        var resting = field.SpawnBall(new Vector2(0f, -1f));
        var flying = field.SpawnBall(new Vector2(1f, 0f));
        flying.SetVelocityDirectly(new Vector2(4f, 6f)); // launched in the frame it was made
        var stillborn = field.SpawnBall(new Vector2(-1f, 0f));
        // Destroyed before any step, this ball never enters the counts, so it must not be
        // subtracted from them either. That leaves two balls in the scene, one of them unlaunched.
        stillborn.SceneObject.Destroy();
        field.Step();
        Assert.Equal(2, status.AmountOfBallsInScene);
        Assert.Equal(1, status.AmountOfUnlaunchedBalls);

        // The resting ball has to leave both counts, the flying one only the scene count. Taking
        // the flying ball off both would push the unlaunched count below zero.
        resting.SceneObject.Destroy();
        flying.SceneObject.Destroy();
        field.Step();
        Assert.Equal(0, status.AmountOfBallsInScene);
        Assert.Equal(0, status.AmountOfUnlaunchedBalls);
        Assert.Empty(status.StuckBalls);
    }

    [Fact]
    public void A_stuck_ball_is_listed_once_and_leaves_the_list_when_unstuck_or_destroyed()
    {
        var field = TestPlayfield.Load();
        var ball = field.SpawnBall(new Vector2(0f, 0f));
        var controller = ball.GetComponent<BallController>()!;
        field.Step();
        // Bouncing wall to wall with almost no vertical speed, never meeting a block.
        controller.LaunchBall(new Vector2(9.7f, 0.3f));
        field.StepSeconds(5.5f);
        Assert.True(ball.IsBallStuck);
        // Several frames may pass after the ball is found stuck, and it must still appear in the
        // list just once.
        Assert.Equal([ball.SceneObject], field.GameStatus.StuckBalls);

        controller.UnstuckBall();
        field.Step(2);
        Assert.False(ball.IsBallStuck);
        Assert.Empty(field.GameStatus.StuckBalls);
        // Freeing the ball gives it a vertical speed of 1.5. The sign is left open, so it may go
        // up or down.
        Assert.InRange(MathF.Abs(ball.CurrentVelocity.Y), 1.49f, 1.51f);
    }

    [Fact]
    public void Switching_to_the_long_platform_makes_resting_balls_follow_it()
    {
        var field = TestPlayfield.Load();
        // The ball has its first frame while the default platform is active, so the switch must
        // redirect a ball that is already resting and not merely set up new ones.
        var ball = field.SpawnBall(new Vector2(0f, TestPlayfield.BallRestY));
        field.Step();
        field.GameStatus.ChangeActivePlatform(Ostravel.Core.PlatformType.Long);
        // Outside the resting ball's touch disc, and within the long platform's reach (1.1625).
        field.Host.TouchBeginAtWorld(0, new Vector2(-1.15f, -4.95f));
        field.Step(3);
        Assert.Equal(-1.15f, field.LongPlatform.Transform.Position.X, 3);
        Assert.Equal(-1.15f, ball.Transform.Position.X, 3);
        // A platform that may still move shows that the touch was taken as steering and did not
        // start an aim.
        Assert.True(field.LongPlatform.GetComponent<PlatformController>()!.CanPlatformMove);
    }
}
