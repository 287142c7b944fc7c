/*
 * Tests the swing of a pin towards its hit angle and back, frame by frame, on a pin built by hand
 * in the playfield. Pin sets everything up and runs the first step; the tests then ask for the hit
 * state, through the controller or on the mover itself, and step the field. The request has to be
 * repeated every frame to hold the pin, because it lapses after a short time.
 */
using System.Numerics;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;

namespace Ostravel.Game.Tests.Movement;

/// <summary>Pins with the defaults: −20°..35°, 540° per second, back after 0.1 s without a hit call; frames of 0.02 s.</summary>
public class PinMoverTests
{
    private static (TestPlayfield Field, PinMover Pin) Pin(bool isRight)
    {
        var field = TestPlayfield.Load();
        // Built detached, as a scene builds it, so the pin starts from its settings.
        var pin = new SceneObject("Pin");
        pin.Transform.Position = new Vector3(isRight ? 2.7f : -2.7f, -3.4f, 0f);
        pin.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var bar = pin.AddComponent<BoxCollider2D>();
        bar.Size = new Vector2(0.9f, 0.1f);
        // Shifts the bar by half its length towards the middle of the field, so the pin turns
        // about its outer end.
        bar.Offset = new Vector2(isRight ? -0.45f : 0.45f, 0f);
        var mover = pin.AddComponent<PinMover>();
        // Has to be set before the pin is adopted and started, because the side decides the
        // starting angle: 35° on the right, -20° on the left.
        mover.isRight = isRight;
        pin.AddComponent<PinController>();
        field.Host.ActiveScene.Adopt(pin);
        field.Step();
        return (field, mover);
    }

    /// <summary>
    /// One frame turns the pin by 540 × 0.02 = 10.8°. The last step is cut short at the limit: -19°
    /// would go on to -29.8° but stops at -20°.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 35f, 24.2f, 13.4f, 2.6f, -8.2f, -19f, -20f, -20f })]
    [InlineData(false, new[] { -20f, -9.2f, 1.6f, 12.4f, 23.2f, 34f, 35f, 35f })]
    public void Hit_calls_on_every_frame_swing_the_pin_to_its_hit_angle_and_hold_it_there(bool isRight, float[] angles)
    {
        var (field, pin) = Pin(isRight);
        var controller = pin.GetComponent<PinController>()!;

        for (var frame = 0; frame < angles.Length; frame++)
        {
            Assert.Equal(angles[frame], pin.CurrentZRotation, 1e-3f);
            controller.RotatePinToHitState();
            field.Step();
        }
        Assert.Equal(angles[^1], pin.Transform.Rotation, 1e-2f);
    }

    [Fact]
    public void After_the_last_hit_call_the_pin_waits_a_moment_then_swings_back_one_step_at_a_time()
    {
        var (field, pin) = Pin(isRight: true);
        var controller = pin.GetComponent<PinController>()!;
        // The full swing of 55° takes six frames, so after eight the pin is certainly at its hit
        // angle.
        for (var frame = 0; frame < 8; frame++)
        {
            controller.RotatePinToHitState();
            field.Step();
        }

        field.Step(3); // 0.08 s of physics time since the last call
        Assert.Equal(-20f, pin.CurrentZRotation, 1e-3f);

        field.Step(3); // past 0.1 s: two or three steps back, 10.8° each
        // Two steps back give 1.6° and three give 12.4°; the range leaves open in which frame the
        // wait runs out.
        Assert.InRange(pin.CurrentZRotation, -20f + 2 * 10.8f - 1e-3f, -20f + 3 * 10.8f + 1e-3f);
        field.Step(10);
        Assert.Equal(35f, pin.CurrentZRotation, 1e-3f);
    }

    [Fact]
    public void A_paused_game_freezes_the_pin()
    {
        var (field, pin) = Pin(isRight: true);
        field.Time.TimeScale = 0f;
        field.Step();

        pin.RotatePinToHitState();
        field.Step(10);

        Assert.Equal(35f, pin.CurrentZRotation, 1e-3f);
    }
}
