/*
 * Checks how animation effects turn triggers and flags into the scale, shift, alpha and tint of a
 * look. The tests build a `Rig`, set triggers or flags on its `Animator`, and call `NextFrame`
 * once so that the effect starts at time zero. `After` then moves on by a known time, and the look
 * is compared with a value worked out by hand. That starting frame matters: without it the times
 * passed to `After` would not count from the effect's start. The tint arithmetic and the refusal
 * of bad arguments are tested directly, without a host.
 */
namespace Ostravel.Engine.Tests;

public class AnimationEffectTests
{
    // A power of two, so that the sampled moments fall exactly on frames.
    private const float FrameTime = 1f / 64f;
    private const float Tolerance = 1e-3f;

    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Holds one controller in its own headless host, so two rigs in a test have separate clocks
    /// and time scales. The rig owns the host, and disposing the rig disposes it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(params AnimationEffect[] effects)
        {
            Host = new HeadlessHost();
            Animator = Host.ActiveScene.CreateObject("animated").AddComponent<AnimationController>();
            Animator.Effects.AddRange(effects);
        }

        public HeadlessHost Host { get; }

        public AnimationController Animator { get; }

        /// <summary>Runs one frame: what was set before it takes effect at its end.</summary>
        public AnimationLook NextFrame()
        {
            Host.Step(1, FrameTime);
            return Animator.Look;
        }

        /// <summary>Steps whole frames for <paramref name="seconds"/> and returns the look after the last.</summary>
        public AnimationLook After(float seconds)
        {
            // For 0 seconds this must run no frame and return the present look: a single extra
            // frame would already put the pulse sampled at 0 at a scale of about 1.05 instead of
            // 1.
            Host.StepSeconds(seconds, FrameTime);
            return Animator.Look;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The expected values follow half a sine wave over the 0.5 s duration. At 0.125 s the wave is
    /// at sin(π/4) = 0.7071, so scale is 1 + 0.5 × 0.7071 = 1.354 and alpha 1 - 0.5 × 0.7071 =
    /// 0.646. At 0.25 s it is at its peak, and at 0.5 s it is back to nothing.
    /// </summary>
    public static TheoryData<float, float, float> PulseSamples => new()
    {
        // seconds after the trigger, scale, alpha
        { 0f, 1f, 1f },
        { 0.25f, 1.5f, 0.5f },
        { 0.125f, 1f + 0.5f * 0.70710677f, 1f - 0.5f * 0.70710677f },
        { 0.5f, 1f, 1f },
        { 2f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(PulseSamples))]
    public void A_pulse_swells_and_fades_to_its_peak_halfway_and_is_gone_after_its_duration(float seconds, float scale, float alpha)
    {
        using var rig = new Rig(AnimationEffect.Pulse("glow", duration: 0.5f, peakScale: 1.5f, peakAlpha: 0.5f));
        rig.Animator.SetTrigger("glow");
        rig.NextFrame();

        var look = rig.After(seconds);

        Assert.Equal(scale, look.Scale, Tolerance);
        Assert.Equal(alpha, look.Alpha, Tolerance);
        // The end is exclusive: at exactly 0.5 s, which is 32 whole frames, the effect no longer
        // runs.
        Assert.Equal(seconds < 0.5f, rig.Animator.IsEffectRunning("glow"));
        // Starting the pulse uses the trigger up, so it must not still be set, whichever moment
        // was sampled.
        Assert.False(rig.Animator.IsTriggerSet("glow"));
    }

    [Fact]
    public void A_settle_starts_away_passes_its_place_a_little_and_comes_to_rest_on_it()
    {
        using var rig = new Rig(AnimationEffect.Settle("arrive", duration: 0.5f, from: new System.Numerics.Vector2(0f, 0.4f)));
        rig.Animator.SetTrigger("arrive");
        var shifts = new List<float> { rig.NextFrame().Shift.Y };
        // The settle takes 32 frames, so 40 more run past its end and the last shift recorded is
        // the resting one.
        for (var i = 0; i < 40; i++)
            shifts.Add(rig.NextFrame().Shift.Y);

        Assert.Equal(0.4f, shifts[0], 0.02f);
        // The lowest shift must be below zero, which proves the overshoot, but by no more than a
        // quarter of the starting distance of 0.4.
        Assert.InRange(shifts.Min(), -0.1f, -0.005f);
        // Compared without a tolerance: the rest must be exact, or a small shift would stay behind
        // and the look would not be the identity.
        Assert.Equal(0f, shifts[^1]);
        Assert.True(rig.Animator.Look.IsIdentity);
        // Down all the way to its lowest point, then back up to rest: no wobble.
        var lowest = shifts.IndexOf(shifts.Min());
        // Pairs neighbouring shifts up to the lowest one. The line after it does the same from
        // there on, where `Zip` stops at the shorter sequence, so the last shift needs no
        // successor.
        Assert.All(shifts.Take(lowest).Zip(shifts.Skip(1).Take(lowest)), pair => Assert.True(pair.Second <= pair.First));
        Assert.All(shifts.Skip(lowest).Zip(shifts.Skip(lowest + 1)), pair => Assert.True(pair.Second >= pair.First));
    }

    [Fact]
    public void A_trigger_set_again_while_its_pulse_runs_is_absorbed_and_an_unnamed_trigger_is_left_for_others()
    {
        using var rig = new Rig(AnimationEffect.Pulse("glow", 1f, 2f));
        rig.Animator.SetTrigger("glow");
        rig.Animator.SetTrigger("hit");
        rig.NextFrame();
        // Stops at 31 of the 32 frames to the peak. The frame that handles the repeated trigger is
        // then the one at 0.5 s, where a pulse that plays on has scale 2 and a restarted one would
        // have scale 1.
        rig.After(0.5f - FrameTime);

        // Set every frame, as a waiting ball's glow is: the pulse plays on instead of restarting.
        rig.Animator.SetTrigger("glow");
        Assert.Equal(2f, rig.NextFrame().Scale, Tolerance);
        Assert.True(rig.After(0.5f).IsIdentity);

        // Once it has ended, the next trigger starts it again.
        rig.Animator.SetTrigger("glow");
        rig.NextFrame();
        Assert.Equal(2f, rig.After(0.5f).Scale, Tolerance);
        // No effect in this rig is named "hit", so nothing has used that trigger up in all the
        // frames since it was set.
        Assert.True(rig.Animator.IsTriggerSet("hit"));
    }

    [Fact]
    public void A_flash_after_a_trigger_starts_full_and_fades_out()
    {
        using var rig = new Rig(AnimationEffect.Flash("hit", Red, duration: 0.5f, amount: 0.8f));
        rig.Animator.SetTrigger("hit");

        Assert.Equal(0.8f, rig.NextFrame().TintAmount, Tolerance);
        Assert.Equal(0.4f, rig.After(0.25f).TintAmount, Tolerance);
        // White moves 0.4 of the way to red: red stays 1, while green and blue fall from 1 to 0.6.
        Assert.Equal(new Color(1f, 0.6f, 0.6f), rig.Animator.Look.Apply(Color.White));
        Assert.True(rig.After(0.25f).IsIdentity);
    }

    /// <summary>
    /// With a period of 1 s the tint is nothing at the start of a cycle and full halfway. 1.25 s is
    /// a quarter into the second cycle and gives half of 0.6, or 0.3; the half sine of a triggered
    /// pulse would give 0.42 there.
    /// </summary>
    public static TheoryData<float, float, float> WarningSamples => new()
    {
        // flash period (0 steady), seconds since the flag came on, tint amount
        { 0f, 0f, 0.6f },
        { 0f, 3f, 0.6f },
        { 1f, 0f, 0f },
        { 1f, 0.5f, 0.6f },
        { 1f, 1.25f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(WarningSamples))]
    public void A_flash_held_by_a_flag_is_steady_or_throbs_from_nothing_while_the_flag_is_on(float period, float seconds, float amount)
    {
        using var rig = new Rig(AnimationEffect.FlashWhile("shouldWarn", Red, 0.6f, period));
        Assert.True(rig.NextFrame().IsIdentity);
        rig.Animator.SetBool("shouldWarn", true);
        rig.NextFrame();

        var look = rig.After(seconds);

        Assert.Equal(amount, look.TintAmount, Tolerance);
        // Where the tint amount is 0 the colour has no effect on the picture, so it is left
        // unchecked.
        if (amount > 0f)
            Assert.Equal(Red, look.Tint);
        rig.Animator.SetBool("shouldWarn", false);
        // Clearing the flag ends the flash within one frame, even from full strength, with no
        // fade.
        Assert.True(rig.NextFrame().IsIdentity);
    }

    /// <summary>
    /// The samples lie in the middle of 0.125 s intervals, 4 frames from either edge. Counting from
    /// 0, even intervals are off and odd ones on. 1.0625 s would fall in interval 8, an off one, so
    /// alpha 1 there shows that the blink has ended.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 0f)]
    [InlineData(0.1875f, 1f)]
    [InlineData(0.3125f, 0f)]
    [InlineData(0.4375f, 1f)]
    [InlineData(1.0625f, 1f)]
    public void A_blink_goes_off_and_on_at_its_interval_then_stays_on(float seconds, float alpha)
    {
        using var rig = new Rig(AnimationEffect.Blink("blink", duration: 1f, interval: 0.125f));
        rig.Animator.SetTrigger("blink");
        rig.NextFrame();

        Assert.Equal(alpha, rig.After(seconds).Alpha);
    }

    [Fact]
    public void A_reset_cancels_the_triggered_effects_but_not_those_a_flag_holds()
    {
        using var rig = new Rig(
            AnimationEffect.Blink("blink", 5f, 0.1f),
            AnimationEffect.FlashWhile("shouldWarn", Red),
            AnimationEffect.Reset("reset"));
        rig.Animator.SetTrigger("blink");
        rig.Animator.SetBool("shouldWarn", true);
        rig.NextFrame();
        // The blink's first 0.1 s are off, and the times stepped here and after the reset stay
        // within them. The alpha of 1 below can therefore come only from the reset, not from the
        // blink's own rhythm.
        rig.After(0.05f);

        rig.Animator.SetTrigger("reset");
        var look = rig.After(0.02f);

        Assert.False(rig.Animator.IsEffectRunning("blink"));
        Assert.Equal(1f, look.Alpha);
        // The flash was made without an amount or period, and holds a full, steady tint. It
        // outlives the reset because its flag is still on.
        Assert.Equal(1f, look.TintAmount);
    }

    [Fact]
    public void A_reset_and_a_trigger_together_start_the_trigger_afresh()
    {
        using var rig = new Rig(AnimationEffect.Pulse("glow", 1f, 3f), AnimationEffect.Reset("reset"));
        rig.Animator.SetTrigger("glow");
        rig.NextFrame();
        rig.After(0.4f);

        rig.Animator.SetTrigger("glow");
        // The reset is set after the trigger and its effect is also listed after the pulse, yet it
        // must cancel only the run in progress and not the start requested in the same frame.
        rig.Animator.SetTrigger("reset");
        rig.NextFrame();

        // Restarted and at its peak: neither cancelled (1) nor carried on from before (1.6).
        Assert.Equal(3f, rig.After(0.5f).Scale, Tolerance);
    }

    [Fact]
    public void Two_effects_on_one_trigger_both_play_and_their_looks_combine()
    {
        // All three effects are sampled at 0.5 s: the pulse is at its peak of 2, the flash has
        // faded to half, and the pulse held by "big" is halfway through its 1 s period, at 1.5.
        // Scales multiply, so the look has scale 3.
        using var rig = new Rig(AnimationEffect.Pulse("hit", 1f, 2f, 0.5f), AnimationEffect.Flash("hit", Red, 1f), AnimationEffect.PulseWhile("big", 1f, 1.5f));
        rig.Animator.SetTrigger("hit");
        rig.Animator.SetBool("big", true);
        rig.NextFrame();

        var look = rig.After(0.5f);

        Assert.Equal(2f * 1.5f, look.Scale, 0.01f);
        Assert.Equal(0.5f, look.Alpha, 0.01f);
        Assert.Equal(0.5f, look.TintAmount, 0.01f);
    }

    [Fact]
    public void Effects_stand_still_while_the_game_is_paused_unless_they_run_on_real_time()
    {
        using var rig = new Rig(AnimationEffect.Pulse("glow", 1f, 2f));
        rig.Animator.SetTrigger("glow");
        rig.NextFrame();
        rig.After(0.25f);
        rig.Host.Time.TimeScale = 0f;

        // The pulse stopped a quarter of the way through, at 1 + sin(π/4) = 1.707, and two seconds
        // of paused frames must leave it there.
        Assert.Equal(1f + MathF.Sin(MathF.PI / 4f), rig.After(2f).Scale, 0.01f);

        using var menu = new Rig(AnimationEffect.Pulse("glow", 1f, 2f));
        menu.Animator.UnscaledTime = true;
        menu.Host.Time.TimeScale = 0f;
        menu.Animator.SetTrigger("glow");
        // Here the trigger is set when the game is already paused, so on unscaled time an effect
        // must be able to start as well as to advance.
        menu.NextFrame();
        Assert.Equal(2f, menu.After(0.5f).Scale, 0.01f);
    }

    [Fact]
    public void Stacked_tints_look_the_same_as_tinting_twice()
    {
        var blue = new Color(0f, 0f, 1f);
        var sprite = new Color(0.2f, 0.9f, 0.4f, 0.8f);
        // Worked for the red channel of `sprite`: 0.2 tinted 0.3 towards red is 0.44, and then 0.6
        // towards blue is 0.176. One blend of 0.72, since 1 - 0.7 × 0.4 = 0.72, towards a colour
        // with red 1/6 gives the same 0.176.
        var once = AnimationLook.Identity.Tinted(Red, 0.3f);
        var twice = once.Tinted(blue, 0.6f);
        var inner = new AnimationLook(1.2f, 0.5f, blue, 0.6f);
        var outer = new AnimationLook(2f, 0.5f, Red, 0.3f);

        AssertClose(AnimationLook.Identity.Tinted(blue, 0.6f).Apply(once.Apply(sprite)), twice.Apply(sprite));
        // `outer.Then(inner)` puts the inner look on first and the outer one over it. Tinting is
        // not commutative, so swapping the two would change the colour.
        AssertClose(outer.Apply(inner.Apply(sprite)), outer.Then(inner).Apply(sprite));
        Assert.Equal(2.4f, outer.Then(inner).Scale, Tolerance);
    }

    /// <summary>
    /// Wrapped in functions so that the exception is thrown inside the test, not while the data is
    /// being built.
    /// </summary>
    public static TheoryData<Func<AnimationEffect>> BadEffects => new()
    {
        () => AnimationEffect.Pulse("glow", 0f, 1.5f),
        () => AnimationEffect.Pulse("glow", float.NaN, 1.5f),
        () => AnimationEffect.Pulse("glow", 1f, -1f),
        () => AnimationEffect.Pulse("glow", 1f, 1.5f, 2f),
        () => AnimationEffect.Flash("hit", Red, 1f, -0.1f),
        () => AnimationEffect.FlashWhile("warn", Red, 1f, float.PositiveInfinity),
        () => AnimationEffect.Blink("blink", 1f, 0f),
        () => AnimationEffect.Reset(""),
    };

    [Theory]
    [MemberData(nameof(BadEffects))]
    public void An_effect_that_could_not_play_is_refused_when_made(Func<AnimationEffect> make)
    {
        // `ThrowsAny` also accepts derived types such as `ArgumentOutOfRangeException`, so the
        // rows need not fail with the same one.
        Assert.ThrowsAny<ArgumentException>(make);
    }

    /// <summary>
    /// The comparisons are strict, so a channel that is NaN fails the check instead of slipping
    /// through.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance
            && MathF.Abs(expected.B - actual.B) < Tolerance && MathF.Abs(expected.A - actual.A) < Tolerance,
            $"Expected {expected}, got {actual}.");
    }
}
