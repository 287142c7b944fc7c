using System.Numerics;
using Ostravel.Control;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Control;

/// <summary>
/// The default platform sits at y −4.4, 1.6 wide, with wing width 0.8, slope 1.5, safe zone 0.2 and a
/// touch band from the bottom of the screen (−5) to −3. Balls have a total speed T of 10.
/// </summary>
public class PlatformControllerTests
{
    private const float T = TestPlayfield.BallXBaseSpeed + TestPlayfield.BallYBaseSpeed;
    private const float BandY = -4.5f;

    // ---- custom bounce -------------------------------------------------------------------------

    [Theory]
    [InlineData(0.8f, 4f, 6f, 4f, 6f)]       // the wing end: slope exactly 1.5
    [InlineData(-0.4f, -2f, 8f, -2f, 8f)]    // halfway along the left wing: leaves to the left
    [InlineData(0.1f, 0f, 9.5f, 0f, 10f)]    // the safe zone: straight up, short of speed until the next step
    [InlineData(0f, 0f, 10f, 0f, 10f)]
    public void A_ball_landing_on_the_wing_leaves_at_an_angle_set_by_where_it_struck(
        float offsetFromCentre, float vx, float vy, float vxAfterNextStep, float vyAfterNextStep)
    {
        var field = TestPlayfield.LoadWithBareBalls();

        var ball = DropOnPlatform(field, offsetFromCentre);

        VectorAssert.Near(new Vector2(vx, vy), ball.CurrentVelocity, 1e-3f);
        field.Step();
        VectorAssert.Near(new Vector2(vxAfterNextStep, vyAfterNextStep), ball.CurrentVelocity, 1e-3f);
    }

    [Fact]
    public void Beyond_the_wing_end_the_physical_rebound_stands()
    {
        var custom = DropOnPlatform(TestPlayfield.LoadWithBareBalls(), 0.9f).CurrentVelocity;

        var plainField = TestPlayfield.LoadWithBareBalls();
        plainField.DefaultPlatformController.shouldUseCustomBounce = false;
        var physical = DropOnPlatform(plainField, 0.9f).CurrentVelocity;

        VectorAssert.Near(physical, custom, 1e-4f);
    }

    [Theory]
    [InlineData(-0.4f)]
    [InlineData(0.5f)]
    public void With_the_custom_bounce_off_a_ball_landing_on_the_flat_top_rebounds_straight_up(float offsetFromCentre)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        field.DefaultPlatformController.shouldUseCustomBounce = false;

        var ball = DropOnPlatform(field, offsetFromCentre);

        VectorAssert.Near(new Vector2(0f, T), ball.CurrentVelocity, 1e-3f);
    }

    [Theory]
    [InlineData(0.05f, true)]   // centre above the platform's centre: redirected
    [InlineData(0f, false)]     // level with it: a side hit
    [InlineData(-0.05f, false)]
    public void A_ball_striking_the_side_is_redirected_only_when_its_centre_is_above_the_platforms(float heightAboveCentre, bool redirected)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        // A wing wider than the platform, so the side lies within it and only the height decides.
        field.DefaultPlatformController.maxWingWidthForCustomBounce = 1.2f;
        var ball = field.SpawnBall(new Vector2(-1.6f, TestPlayfield.PlatformY + heightAboveCentre));
        field.Step();
        ball.SetVelocityDirectly(new Vector2(T, 0f));

        field.Host.StepUntil(() => ball.CurrentVelocity.X < 0f, 50, TestPlayfield.FrameTime);

        var velocity = ball.CurrentVelocity;
        if (redirected)
        {
            // Sent upwards on the side it struck, at the full total speed.
            Assert.True(velocity.X < 0f && velocity.Y > 0f, $"Expected up and to the left, got {velocity}.");
            Assert.Equal(T, VectorAssert.TotalSpeed(velocity), 1e-3f);
        }
        else
        {
            VectorAssert.Near(new Vector2(-T, 0f), velocity, 1e-3f);
        }
    }

    // ---- following the finger ------------------------------------------------------------------

    [Fact]
    public void A_finger_is_followed_from_the_frame_it_enters_the_touch_band_until_it_lets_go()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        field.Step();
        var host = field.Host;

        host.TouchBeginAtWorld(0, new Vector2(1f, 0f));
        field.Step(3);
        Assert.Equal(0f, PlatformX(field), 1e-4f);

        // Slides down into the band: the platform goes there in the next physics step.
        host.TouchMoveToWorld(0, new Vector2(1.5f, -4f));
        field.Step();
        Assert.Equal(0f, PlatformX(field), 1e-4f);
        field.Step();
        Assert.Equal(1.5f, PlatformX(field), 1e-4f);

        // Back up out of the band: still followed.
        host.TouchMoveToWorld(0, new Vector2(-1f, 2f));
        field.Step(2);
        Assert.Equal(-1f, PlatformX(field), 1e-4f);

        // Let go; a new finger above the band is not followed.
        host.TouchEndAtWorld(0, new Vector2(-1f, 2f));
        field.Step(2);
        host.TouchBeginAtWorld(1, new Vector2(0.5f, 2f));
        host.TouchMoveToWorld(1, new Vector2(1.8f, 1f));
        field.Step(3);
        Assert.Equal(-1f, PlatformX(field), 1e-4f);
        Assert.Equal(TestPlayfield.PlatformY, field.DefaultPlatform.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_finger_that_never_enters_the_touch_band_never_moves_the_platform()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        field.Step();

        field.Host.TouchBeginAtWorld(0, new Vector2(1f, 0f));
        field.Step(2);
        field.Host.TouchMoveToWorld(0, new Vector2(2f, -2.8f));
        field.Step(2);
        field.Host.TouchMoveToWorld(0, new Vector2(-1.5f, 3f));
        field.Step(2);

        Assert.Equal(0f, PlatformX(field), 1e-4f);
    }

    [Theory]
    [InlineData(3.7f, 1.6625f)]   // its ends stop a ball's width short of the walls: 2.8125 − 1.6 / 2 − 0.35
    [InlineData(-3.7f, -1.6625f)]
    [InlineData(1.25f, 1.25f)]
    public void The_platform_follows_the_fingers_x_within_its_limit(float fingerX, float expectedX)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        field.Step();

        field.Host.TouchBeginAtWorld(0, new Vector2(fingerX, BandY));
        field.Step(2);

        Assert.Equal(expectedX, PlatformX(field), 1e-4f);
        Assert.Equal(TestPlayfield.PlatformY, field.DefaultPlatform.Transform.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(true, -4.9f, true)]   // the bottom of a size-5 view is −5
    [InlineData(true, -3.1f, true)]
    [InlineData(true, -2.9f, false)]  // above the top of the band
    [InlineData(false, -4.9f, false)] // below touchZoneMinY −4
    [InlineData(false, -3.9f, true)]
    public void The_touch_band_runs_from_its_lower_edge_to_touchZoneMaxY(bool useBottomOfScreen, float fingerY, bool followed)
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var controller = field.DefaultPlatformController;
        controller.useBottomOfScreenForTouchZoneMin = useBottomOfScreen;
        controller.touchZoneMinY = -4f;
        field.Step();

        field.Host.TouchBeginAtWorld(0, new Vector2(1f, fingerY));
        field.Step(2);

        Assert.Equal(followed ? 1f : 0f, PlatformX(field), 1e-4f);
    }

    [Fact]
    public void While_the_platform_may_not_move_it_ignores_a_finger_in_the_band()
    {
        var field = TestPlayfield.LoadWithBareBalls();
        var controller = field.DefaultPlatformController;
        field.Step();

        controller.CanPlatformMove = false;
        field.Host.TouchBeginAtWorld(0, new Vector2(1f, BandY));
        field.Step(3);
        Assert.Equal(0f, PlatformX(field), 1e-4f);

        controller.CanPlatformMove = true;
        field.Step(2);
        Assert.Equal(1f, PlatformX(field), 1e-4f);
    }

    private static float PlatformX(TestPlayfield field) => field.DefaultPlatform.Transform.Position.X;

    /// <summary>Drops a ball straight down onto the default platform and steps until it has rebounded.</summary>
    private static BallMover DropOnPlatform(TestPlayfield field, float offsetFromCentre)
    {
        var ball = field.SpawnBall(new Vector2(offsetFromCentre, -3.8f));
        field.Step();
        ball.SetVelocityDirectly(new Vector2(0f, -T));
        field.Host.StepUntil(() => ball.CurrentVelocity.Y > 0f, 50, TestPlayfield.FrameTime);
        return ball;
    }
}
