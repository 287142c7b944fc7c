/*
 * Pins down the values that drawing code reads from the engine: colours, gradients, sprite
 * visibility, line points, trails and animation triggers. Tests that need a scene, frames or time
 * create a HeadlessHost, add the component to an object in its active scene and advance with Step;
 * the others use bare values or an object outside any scene. The allocation test instead lets
 * AnimationDriver exercise the components from inside the frame loop. Colours and world positions
 * are compared through the helpers at the end, which allow for float rounding.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests;

public class RenderingModelTests
{
    /// <summary>
    /// An absolute limit, applied to each colour channel on its own and to the distance between two
    /// vectors.
    /// </summary>
    private const float Tolerance = 1e-5f;

    // ---- colours -------------------------------------------------------------------------------

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#FFFFFF00", 1f, 1f, 1f, 0f)]
    public void Hex_colours_read_as_channels(string hex, float r, float g, float b, float a)
    {
        // Each pair of digits is a byte divided by 255: 33 is 51, so 51 / 255 = 0.2, and 80 is
        // 128. The rows also show that the hash is optional, that lower case is read, and that
        // alpha is 1 when only six digits are given.
        AssertColor(new Color(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// The rows with GG and 0x have the right six characters after the hash, so a check of length
    /// alone would let them through; each character has to be a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#FF00001")]
    [InlineData("#GG0000")]
    [InlineData("# FF0000")]
    [InlineData("#0xFF00")]
    public void Malformed_hex_colours_are_refused(string hex)
    {
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    /// <summary>
    /// NaN fails every ordinary comparison, so a clamp written with comparisons alone could let it
    /// through; here it has to land on the first colour.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Lerp_clamps_its_blend_to_the_two_ends(float t, float expected)
    {
        // Going from all zeros to all ones makes every channel equal to the clamped blend, so one
        // expected number covers all four.
        var blended = Color.Lerp(Color.Clear, Color.White, t);
        AssertColor(new Color(expected, expected, expected, expected), blended);
    }

    [Fact]
    public void Colours_keep_their_channels_in_range_and_compare_by_value()
    {
        // Out-of-range channels are clamped on construction, 2 to 1 and -1 to 0, which is why the
        // two colours compare equal.
        Assert.Equal(new Color(1f, 0f, 0.5f), new Color(2f, -1f, 0.5f));
        // A NaN channel is stored as 0. If it were kept, the colour would spread NaN through later
        // blends.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), new Color(float.NaN, 0f, 0f, float.NaN));
        Assert.True(Color.Black.WithAlpha(0f) == Color.Clear);
        Assert.True(Color.White != Color.White.WithAlpha(0.5f));
        Assert.Equal(0.5f, Color.White.WithAlpha(0.5f).A);
    }

    // ---- gradients -----------------------------------------------------------------------------

    public static TheoryData<float, Color> RampSamples => new()
    {
        // Colour keys: red at 0.25, blue at 0.75. Alpha keys: 1 at 0, 0 at 1.
        { -1f, new Color(1f, 0f, 0f, 1f) },       // before 0 clamps to 0
        { 0f, new Color(1f, 0f, 0f, 1f) },        // before the first colour key: the first key's colour
        { 0.25f, new Color(1f, 0f, 0f, 0.75f) },
        { 0.5f, new Color(0.5f, 0f, 0.5f, 0.5f) },
        { 0.625f, new Color(0.25f, 0f, 0.75f, 0.375f) },
        { 0.75f, new Color(0f, 0f, 1f, 0.25f) },
        { 1f, new Color(0f, 0f, 1f, 0f) },        // after the last colour key: the last key's colour
        { 7f, new Color(0f, 0f, 1f, 0f) },
        { float.NaN, new Color(1f, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(RampSamples))]
    public void A_gradient_blends_colour_and_alpha_from_their_own_keys(float time, Color expected)
    {
        // Colour and alpha keep separate key lists, so a time is placed between two colour keys
        // and, independently, between two alpha keys.
        var gradient = new Gradient();
        // Given out of order, with a colour key alpha that must not leak into the alpha channel.
        gradient.SetKeys(
            [(new Color(0f, 0f, 1f, 0f), 0.75f), (new Color(1f, 0f, 0f), 0.25f)],
            [(0f, 1f), (1f, 0f)]);

        // For example, time 0.625 is (0.625 - 0.25) / 0.5 = 0.75 of the way from red to blue,
        // giving (0.25, 0, 0.75), while alpha runs over the whole range and gives 1 - 0.625 =
        // 0.375.
        AssertColor(expected, gradient.Evaluate(time));
    }

    [Fact]
    public void A_two_key_gradient_is_halfway_at_its_midpoint()
    {
        var gradient = Gradient.Between(Color.FromHex("#000000FF"), Color.FromHex("#FFFFFF00"));

        AssertColor(new Color(0.5f, 0.5f, 0.5f, 0.5f), gradient.Evaluate(0.5f));
        AssertColor(Color.Black, gradient.Evaluate(0f));
        AssertColor(Color.White.WithAlpha(0f), gradient.Evaluate(1f));
    }

    [Fact]
    public void Keys_sharing_a_time_make_a_hard_step_and_no_keys_read_opaque_white()
    {
        var gradient = new Gradient();
        // A gradient that was never given keys still evaluates, so callers need no check before
        // the first SetKeys.
        AssertColor(Color.White, gradient.Evaluate(0.3f));

        // The two keys at 0.5 leave a segment of no length between black and white, which must not
        // lead to a division by zero. The samples sit on either side of 0.5, so which key wins
        // exactly there is left open.
        gradient.SetKeys([(Color.Black, 0f), (Color.Black, 0.5f), (Color.White, 0.5f), (Color.White, 1f)], []);
        AssertColor(Color.Black, gradient.Evaluate(0.49f));
        AssertColor(Color.White, gradient.Evaluate(0.51f));
        // The alpha list was empty, and an empty list reads as opaque rather than as transparent.
        Assert.Equal(1f, gradient.Evaluate(0.2f).A);
    }

    // ---- sprites -------------------------------------------------------------------------------

    [Fact]
    public void A_sprite_is_visible_only_while_active_and_enabled_in_a_loaded_scene()
    {
        var host = new HeadlessHost();
        var block = new SceneObject("block");
        var sprite = block.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedBox;
        sprite.Color = Color.FromHex("#FF8800");
        // The object is active and the sprite enabled, but the object is in no scene yet, and that
        // alone hides it.
        Assert.False(sprite.Visible);

        host.ActiveScene.Adopt(block);
        Assert.True(sprite.Visible);

        sprite.Enabled = false;
        Assert.False(sprite.Visible);
        sprite.Enabled = true;
        var parent = host.ActiveScene.CreateObject("row");
        block.Transform.SetParent(parent.Transform);
        // Only the parent is switched off. The sprite's own Enabled stays true, so visibility has
        // to take the ancestors into account.
        parent.SetActive(false);
        Assert.False(sprite.Visible);
        parent.SetActive(true);
        Assert.True(sprite.Visible);
        Assert.Equal(SpriteShape.RoundedBox, sprite.Shape);
    }

    // ---- lines ---------------------------------------------------------------------------------

    [Fact]
    public void Line_points_are_local_and_follow_a_moved_rotated_scaled_object_to_the_world()
    {
        var host = new HeadlessHost();
        var arm = host.ActiveScene.CreateObject("arm");
        arm.Transform.Position = new Vector3(1f, 2f, 0f);
        arm.Transform.Rotation = 90f;
        var guide = arm.CreateChild("guide");
        guide.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        guide.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var line = guide.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0.5f, 0f)]);

        // The child sits one unit up the arm, which points left once turned by 90 degrees: world (0, 2).
        AssertVector(new Vector3(0f, 2f, 0f), line.GetWorldPosition(0));
        // Local +x (scaled by 2) turns to world +y.
        AssertVector(new Vector3(0f, 4f, 0f), line.GetWorldPosition(1));
        // Local +y (scaled by 2) turns to world -x.
        AssertVector(new Vector3(-1f, 2f, 0f), line.GetWorldPosition(2));
        // The stored points stay local.
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(1));

        // Only the arm moves and the points are not set again, so the world position must be
        // worked out from the transforms at the time of reading: (-1, 0) plus the turned offset
        // (-1, 0) is (-2, 0).
        arm.Transform.Position = new Vector3(-1f, 0f, 0f);
        AssertVector(new Vector3(-2f, 0f, 0f), line.GetWorldPosition(0));
    }

    [Fact]
    public void Growing_a_line_adds_points_at_the_origin_even_where_points_were_dropped()
    {
        var line = new SceneObject("aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 0f), new Vector3(3f, 3f, 0f)]);

        // Slots 1 and 2 held (2, 2) and (3, 3) before the cut. Growing again must not bring those
        // old values back, so the new points have to be zeroed even where storage is reused.
        line.PositionCount = 1;
        line.PositionCount = 4;

        Assert.Equal([new Vector3(1f, 1f, 0f), Vector3.Zero, Vector3.Zero, Vector3.Zero], line.Positions.ToArray());

        line.PositionCount = 0;
        Assert.Equal(0, line.Positions.Length);
        // An empty line has no valid index at all, not even 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.One));
    }

    /// <summary>
    /// The line under test has two points, so 0 and 1 are valid and 2 is the first index past the
    /// end. The smallest int catches a bounds check that overflows.
    /// </summary>
    public static TheoryData<string, int> OutOfRangeReads => new()
    {
        { "get", -1 }, { "get", 2 }, { "set", 2 }, { "set", int.MinValue }, { "world", 2 },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeReads))]
    public void A_point_outside_the_line_is_a_clear_error(string access, int index)
    {
        var host = new HeadlessHost();
        var line = host.ActiveScene.CreateObject("aim").AddComponent<LineRenderer>();
        line.PositionCount = 2;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (access)
            {
                case "get": line.GetPosition(index); break;
                case "set": line.SetPosition(index, Vector3.One); break;
                default: line.GetWorldPosition(index); break;
            }
        });
        // The name and the count in the message tell the caller which argument was wrong and how
        // long the line was. A plain array error would give neither.
        Assert.Equal("index", error.ParamName);
        Assert.Contains("2 points", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    // ---- trails --------------------------------------------------------------------------------

    // Positions one a record along x; a gap of 2 is a jump for a trail that jumps past 1.
    [Theory]
    [InlineData(new[] { 0f }, 0, new float[0])]
    [InlineData(new[] { 0f, 0.5f }, 1, new[] { -0.5f })]
    [InlineData(new[] { 0f, 0.5f, 1f, 1.5f, 2f }, 3, new[] { -0.5f, -1f, -1.5f })]
    [InlineData(new[] { 0f, 0.5f, 1f, 3f }, 0, new float[0])]
    [InlineData(new[] { 0f, 0.5f, 2.5f, 3f }, 1, new[] { -0.5f })]
    public void A_trail_shows_the_positions_behind_the_newest_up_to_its_dots_and_starts_afresh_after_a_jump(float[] xs, int shown, float[] offsets)
    {
        using var host = new HeadlessHost();
        var trail = host.ActiveScene.CreateObject("ball").AddComponent<TrailRenderer>();
        // One entry for each dot, nearest first; the length of this list caps how many earlier
        // positions are shown.
        trail.SetDots([0.3f, 0.2f, 0.1f]);
        trail.JumpDistance = 1f;
        trail.Color = new Color(1f, 1f, 1f, 0.8f);
        foreach (var x in xs)
            trail.Record(new Vector2(x, 0f));

        // The newest position is where the object itself is, so it gets no dot: one record shows
        // none, and five records would show four but for the cap of three. In 0, 0.5, 2.5, 3 the
        // step of 2 exceeds the jump distance and drops what came before, which leaves only 2.5
        // behind 3.
        Assert.Equal(shown, trail.ShownDots);
        // Offsets are measured from the newest position, so the dot at 2.5 reads 2.5 - 3 = -0.5.
        Assert.Equal(offsets, Enumerable.Range(0, shown).Select(i => trail.Dot(i).Offset.X));
        // Each dot fainter than the one before it, the first below the trail's own colour.
        var alphas = Enumerable.Range(0, shown).Select(i => trail.Dot(i).Color.A).Prepend(0.8f).ToList();
        // Each alpha is paired with the next one, starting from the trail's own 0.8. With no dots
        // shown there are no pairs, and the check passes without comparing anything.
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.Second < pair.First));
        trail.Clear();
        Assert.False(trail.Visible);
    }

    // A dot 0.3 across every `step` along x: the stroke reaches the last dot's far edge, and each end is as opaque
    // as the dots were there, stacked up when slow, spread apart when fast.
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, true)]
    [InlineData(1f, false)]
    public void A_trail_strokes_to_its_last_dots_far_edge_as_opaque_as_its_dots_were_there(float step, bool deeperThanOneDot)
    {
        using var host = new HeadlessHost();
        var trail = host.ActiveScene.CreateObject("ball").AddComponent<TrailRenderer>();
        trail.SetDots([0.3f, 0.3f, 0.3f]);
        trail.Color = new Color(1f, 1f, 1f, 0.8f);
        trail.StartAlpha = 0.5f;
        // Four records are the newest position plus three behind it, just enough to fill the three
        // dots.
        for (var i = 0; i < 4; i++)
            trail.Record(new Vector2(step * i, 0f));

        var (tail, width, head, end) = trail.Stroke();
        // The last dot's centre lies three steps back and its radius is 0.15, so a step of 0.2
        // puts the tail at -(0.6 + 0.15) = -0.75.
        Assert.Equal(-(3f * step + 0.15f), tail.X, 1e-5f);
        Assert.Equal(0f, tail.Y);
        Assert.Equal(0.3f, width);
        // Steps of 0.05 and 0.2 are shorter than the 0.3 dot width, so neighbouring dots overlap
        // and the head is more opaque than a single dot. At a step of 1 they do not touch, and the
        // head may not exceed one dot.
        Assert.Equal(deeperThanOneDot, head.A > trail.Dot(0).Color.A);
        Assert.True(end.A < head.A && end.A > 0f, $"head {head.A}, tail {end.A}");
        // However many dots overlap, their combined opacity has to stay below full.
        Assert.True(head.A < 1f);
    }

    [Fact]
    public void A_trail_standing_still_strokes_nothing()
    {
        using var host = new HeadlessHost();
        var trail = host.ActiveScene.CreateObject("ball").AddComponent<TrailRenderer>();
        trail.SetDots([0.3f, 0.2f]);
        for (var i = 0; i < 3; i++)
            trail.Record(new Vector2(1f, 2f));

        Assert.True(trail.Visible);
        // Equal positions still count as records, so the trail is visible, but its stroke has no
        // direction or length. The tail must come out as exactly zero, not as NaN from normalising
        // a zero vector.
        Assert.Equal(Vector2.Zero, trail.Stroke().Tail);
    }

    // ---- animation controllers -----------------------------------------------------------------

    [Fact]
    public void A_trigger_stays_set_until_consumed_and_counts_every_set()
    {
        var host = new HeadlessHost();
        var animator = host.ActiveScene.CreateObject("block").AddComponent<AnimationController>();
        Assert.False(animator.IsTriggerSet("hit"));
        Assert.Equal(0, animator.TriggerCount("hit"));
        // Frame numbers start at 0, so -1 is used to mean that the trigger was never set.
        Assert.Equal(-1, animator.LastTriggerFrame("hit"));
        Assert.False(animator.ConsumeTrigger("hit"));

        host.Step(3);
        animator.SetTrigger("hit");
        animator.SetTrigger("hit"); // twice before drawing: one animation, two sets
        host.Step(2);

        Assert.True(animator.IsTriggerSet("hit"));
        Assert.Equal(2, animator.TriggerCount("hit"));
        // Three steps had passed when the trigger was set, and the two steps after it must not
        // move the recorded frame.
        Assert.Equal(3, animator.LastTriggerFrame("hit"));
        Assert.True(animator.ConsumeTrigger("hit"));
        Assert.False(animator.ConsumeTrigger("hit"));
        Assert.False(animator.IsTriggerSet("hit"));

        animator.SetTrigger("hit");
        animator.ResetTrigger("hit");
        // Resetting a name that was never used has to be harmless.
        animator.ResetTrigger("never set");
        Assert.False(animator.IsTriggerSet("hit"));
        Assert.False(animator.ConsumeTrigger("hit"));
        // The count is a running total of sets: two earlier and one now. Neither consuming nor
        // resetting lowers it, so a reader can tell from it that a trigger fired even after it has
        // been cleared.
        Assert.Equal(3, animator.TriggerCount("hit"));
        Assert.Equal(5, animator.LastTriggerFrame("hit"));
        Assert.False(animator.IsTriggerSet("Hit")); // names are case-sensitive
    }

    [Fact]
    public void Flags_read_false_until_set_and_hold_their_value()
    {
        // This object is in no scene, so flags must work without a host or a clock behind them.
        var animator = new SceneObject("panel").AddComponent<AnimationController>();
        Assert.False(animator.GetBool("open"));

        animator.SetBool("open", true);
        Assert.True(animator.GetBool("open"));
        Assert.False(animator.GetBool("closed"));
        animator.SetBool("open", false);
        Assert.False(animator.GetBool("open"));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Play_time_counts_from_consumption_on_game_or_real_time(bool unscaled, float expectedWhilePaused)
    {
        var host = new HeadlessHost();
        var animator = host.ActiveScene.CreateObject("panel").AddComponent<AnimationController>();
        animator.UnscaledTime = unscaled;
        // A play time of -1 means not started, which keeps it apart from 0, the moment of
        // consumption.
        Assert.Equal(-1f, animator.PlayTime("show"));
        animator.SetTrigger("show");
        host.Step(1, 0.1f);
        Assert.Equal(-1f, animator.PlayTime("show")); // set but not yet started

        animator.ConsumeTrigger("show");
        host.Step(5, 0.1f);
        // Five steps of 0.1 after the consumption give 0.5. The step taken between setting and
        // consuming is not counted.
        Assert.Equal(0.5f, animator.PlayTime("show"), 1e-4f);

        // Consuming the trigger again restarts the play time from 0. The ten steps of 0.1 that
        // follow then add 1 second of real time but no game time, because the scale is 0.
        host.Time.TimeScale = 0f;
        animator.SetTrigger("show");
        animator.ConsumeTrigger("show");
        host.Step(10, 0.1f);
        Assert.Equal(expectedWhilePaused, animator.PlayTime("show"), 1e-4f);
    }

    [Fact]
    public void Setting_triggers_and_flags_every_frame_allocates_nothing()
    {
        var host = new HeadlessHost();
        var block = host.ActiveScene.CreateObject("block");
        var driver = block.AddComponent<AnimationDriver>();
        driver.Animator = block.AddComponent<AnimationController>();
        driver.Line = block.AddComponent<LineRenderer>();
        driver.Line.PositionCount = 2;
        driver.Ramp = Gradient.Between(Color.Black, Color.White);
        // A warm-up, so that whatever is allocated only on first use, such as storage for a new
        // trigger name, is done before measuring starts.
        host.Step(300);

        // The counter covers the current thread only, so the measurement depends on Step running
        // the frames on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the zero above was not reached by doing nothing: the driver ran in all 300 +
        // 300 frames, and each time its trigger was consumed and its flag read back correctly.
        Assert.Equal(600, driver.Animator.TriggerCount("hit"));
        Assert.Equal(600, driver.Consumed);
    }

    /// <summary>What a block does every frame: flash on a hit, flag its warning state, stretch its guide.</summary>
    private sealed class AnimationDriver : Component
    {
        /// <summary>
        /// The test fills in these references before the first Step, since OnFrame uses them
        /// without a null check.
        /// </summary>
        public AnimationController Animator = null!;
        public LineRenderer Line = null!;
        public Gradient Ramp = null!;
        public int Consumed;

        protected override void OnFrame()
        {
            var frame = Time.FrameCount;
            Animator.SetTrigger("hit");
            Animator.SetBool("warning", frame % 2 == 0);
            // Both conditions hold in every frame if the controller works, so Consumed falls
            // behind the frame count as soon as one read is wrong.
            if (Animator.ConsumeTrigger("hit") && Animator.GetBool("warning") == (frame % 2 == 0))
                Consumed++;
            Animator.ResetTrigger("hit");
            // The results are thrown away; these reads are here so that their allocations, if any,
            // are counted.
            _ = Animator.PlayTime("hit") + Animator.TriggerCount("hit") + Animator.LastTriggerFrame("hit");
            Line.SetPosition(1, new Vector3(frame % 5, 1f, 0f));
            _ = Line.GetWorldPosition(1);
            // The remainder is taken on whole numbers before the division, so the time runs from 0
            // to 0.99 and starts over: frame 250 samples 0.5.
            _ = Ramp.Evaluate(frame % 100 / 100f);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static void AssertColor(Color expected, Color actual)
    {
        // Written as less-than checks joined by and, so a NaN channel fails the assertion instead
        // of slipping through.
        Assert.True(
            MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance &&
            MathF.Abs(expected.B - actual.B) < Tolerance && MathF.Abs(expected.A - actual.A) < Tolerance,
            $"Expected {expected}, got {actual}.");
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}.");
    }
}
