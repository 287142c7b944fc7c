/*
 * Checks the engine's 2D physics by running small scenes in a headless host and reading back
 * positions, velocities and contacts. A test builds its own HeadlessHost, places bodies in its
 * ActiveScene and advances time with Step or StepUntil before it asserts, so no world is shared
 * between tests. The order of writes, steps and reads matters: MovePosition takes effect in the
 * step that follows, while a written Rotation or Transform reads back at once. Components on the
 * objects collect contact and trigger reports, which arrive after the step that caused them.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Passed as the frame length, so one frame at time scale 1 runs one physics step. It is 0.02
    /// s: the first test counts 500 frames as 10 s.
    /// </summary>
    private const float Step = Time.DefaultFixedDeltaTime;

    [Theory]
    [InlineData(4f, 6f)]
    [InlineData(-7.5f, 2.5f)]
    [InlineData(1.5f, -8.5f)]
    public void A_bouncy_ball_in_a_closed_box_keeps_its_total_speed(float vx, float vy)
    {
        var host = new HeadlessHost();
        Bodies.ClosedBox(host.ActiveScene);
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(0.2f, -1f), new Vector2(vx, vy)).GetComponent<Rigidbody2D>()!;
        var start = Bodies.TotalSpeed(ball.Velocity);
        // Counts frames in which either velocity component changed sign. A hit in a corner flips
        // both and still counts once.
        var bounces = 0;
        var last = ball.Velocity;

        for (var frame = 0; frame < 500; frame++)
        {
            host.Step(1, Step);
            var v = ball.Velocity;
            // Compared with the speed at the start, not with the frame before, so a tiny loss at
            // each bounce cannot add up unnoticed.
            Assert.InRange(Bodies.TotalSpeed(v), start - 1e-4f, start + 1e-4f);
            if (MathF.Sign(v.X) != MathF.Sign(last.X) || MathF.Sign(v.Y) != MathF.Sign(last.Y))
                bounces++;
            last = v;
            Assert.InRange(ball.Position.X, -2.82f, 2.82f);
            Assert.InRange(ball.Position.Y, -5.01f, 5.01f);
        }
        Assert.True(bounces >= 4, $"only {bounces} bounces in 10 s");
    }

    [Fact]
    public void A_kinematic_box_sent_by_the_physics_move_arrives_in_the_next_step_and_pushes_a_ball()
    {
        var host = new HeadlessHost();
        var paddle = Bodies.Box(host.ActiveScene, "Paddle", new Vector2(-2f, -4f), new Vector2(1.6f, 0.2f), RigidbodyType2D.Kinematic);
        var paddleBody = paddle.GetComponent<Rigidbody2D>()!;
        var recorder = paddle.AddComponent<ContactRecorder>();
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(-1.45f, -4f), Vector2.Zero).GetComponent<Rigidbody2D>()!;
        host.Step(1, Step);

        // A long jump, further than the solver lets anything travel in one step.
        paddleBody.MovePosition(new Vector2(2f, -4f));
        // MovePosition only records a target: the body still reads -2 until a step has run.
        Assert.Equal(-2f, paddleBody.Position.X, 4);
        host.Step(1, Step);
        Assert.Equal(2f, paddleBody.Position.X, 4);
        Assert.Equal(2f, paddle.Transform.Position.X, 4);
        // Covering 4 units in 0.02 s amounts to 200 units per second, yet none of it may stay
        // behind as velocity, or the paddle would drift on in later steps.
        Assert.Equal(Vector2.Zero, paddleBody.Velocity);

        // Moving at a walking pace into the ball shoves it along.
        paddleBody.MovePosition(new Vector2(-2f, -4f));
        host.Step(1, Step);
        // The long jumps may have moved the ball, so it is put just ahead of the paddle, whose
        // right edge is at -2 + 0.8 = -1.2.
        ball.Position = new Vector2(-1.05f, -4f);
        host.Step(1, Step);
        // Each pass moves 0.05 in 0.02 s, or 2.5 units per second. After ten the paddle's centre
        // is at -1.5 and its right edge at -0.7, so a ball beyond -0.55 is still in front.
        for (var i = 1; i <= 10; i++)
        {
            paddleBody.MovePosition(new Vector2(-2f + i * 0.05f, -4f));
            host.Step(1, Step);
        }
        Assert.Contains("Ball", recorder.Contacts);
        Assert.True(ball.Velocity.X > 0.5f, $"the ball was not pushed: {ball.Velocity}");
        Assert.True(ball.Position.X > -0.55f, $"the ball was passed through: {ball.Position}");
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(3.5f)] // further than the solver lets a body travel in one step
    public void A_dynamic_ball_sent_by_the_physics_move_arrives_in_the_next_step_and_keeps_its_velocity(float distance)
    {
        var host = new HeadlessHost();
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(-1.75f, -4f), new Vector2(0f, 3f)).GetComponent<Rigidbody2D>()!;
        host.Step(1, Step);
        var start = ball.Position;

        ball.MovePosition(start + new Vector2(distance, 0f));
        host.Step(1, Step);

        Assert.Equal(start.X + distance, ball.Position.X, 3);
        // The move takes the place of the step's own travel: with both applied, the ball would
        // stand 3 * 0.02 = 0.06 higher.
        Assert.Equal(start.Y, ball.Position.Y, 3);
        Assert.Equal(new Vector2(0f, 3f), ball.Velocity);
    }

    [Fact]
    public void A_trigger_reports_a_dynamic_ball_and_a_kinematic_box_once_per_entry()
    {
        var host = new HeadlessHost();
        var line = Bodies.Box(host.ActiveScene, "Red Line", new Vector2(0f, -3f), new Vector2(6f, 0.4f), trigger: true);
        var seen = line.AddComponent<ContactRecorder>();
        var block = Bodies.Box(host.ActiveScene, "Block", new Vector2(-1f, -1f), new Vector2(1f, 1f), RigidbodyType2D.Kinematic, tag: "Block");
        var blockBody = block.GetComponent<Rigidbody2D>()!;
        var blockSeen = block.AddComponent<ContactRecorder>();
        // At x = 1.5 the ball falls clear of the block, which spans -1.5 to -0.5. At 0.08 a step
        // it needs about 38 steps to get from -1 to below -4.
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(1.5f, -1f), new Vector2(0f, -4f)).GetComponent<Rigidbody2D>()!;

        // The ball crosses the line and comes back up through it.
        host.StepUntil(() => ball.Position.Y < -4f, 200, Step);
        ball.Velocity = new Vector2(0f, 4f);
        host.StepUntil(() => ball.Position.Y > -1f, 200, Step);

        // The block sinks into the line by the physics move and rests there.
        for (var i = 0; i < 120; i++)
        {
            // Read afresh each time, because the previous move has arrived by now. A pass lowers
            // the block by 0.25 * 0.02 * 5 = 0.025, so 120 passes take it from -1 to -4, and its
            // lower edge meets the line's top at -2.8 on the way.
            var p = blockBody.Position;
            blockBody.MovePosition(new Vector2(p.X, p.Y - 0.25f * Step * 5));
            host.Step(1, Step);
        }

        Assert.Equal(["Ball", "Ball", "Block"], seen.Triggers.Where(n => n is "Ball" or "Block").ToList());
        Assert.Equal(["Red Line"], blockSeen.Triggers);
        Assert.Empty(seen.Contacts);
    }

    [Fact]
    public void Contact_hooks_name_the_other_object_on_both_sides_with_the_normal_facing_away()
    {
        var host = new HeadlessHost();
        var wall = Bodies.Box(host.ActiveScene, "Wall", new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        var wallSeen = wall.AddComponent<ContactRecorder>();
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(0f, 0f), new Vector2(5f, 0f));
        var ballSeen = ball.AddComponent<ContactRecorder>();

        // The ball covers 0.1 a step and the wall's near face is at 2 - 0.25 = 1.75, so they touch
        // within 18 steps.
        host.StepUntil(() => ballSeen.Contacts.Count > 0, 100, Step);

        Assert.Equal(["Wall"], ballSeen.Contacts);
        Assert.Equal(["Ball"], wallSeen.Contacts);
        Assert.True(ballSeen.Raw[0].Normal.X > 0.99f, $"normal from the ball towards the wall, got {ballSeen.Raw[0].Normal}");
        Assert.True(wallSeen.Raw[0].Normal.X < -0.99f);
        Assert.Same(ball, wallSeen.Raw[0].Other);
        // Delivered after the step: the ball already rebounds.
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.X < 0f);
    }

    [Fact]
    public void Layers_keep_balls_from_meeting_balls_while_they_still_meet_walls()
    {
        const int ballLayer = 2;
        var host = new HeadlessHost();
        Bodies.ClosedBox(host.ActiveScene);
        // Layers are bits: ~2 has every bit set but the balls' own, so a ball ignores balls and
        // still meets what is on another layer.
        var left = Bodies.Ball(host.ActiveScene, new Vector2(-1f, 0f), new Vector2(3f, 0f), layer: ballLayer, collidesWith: ~ballLayer);
        var right = Bodies.Ball(host.ActiveScene, new Vector2(1f, 0f), new Vector2(-3f, 0f), layer: ballLayer, collidesWith: ~ballLayer);
        var leftSeen = left.AddComponent<ContactRecorder>();

        host.Step(40, Step);

        // Forty steps of 0.06 carry the left ball from -1 to 1.4 with its velocity untouched.
        Assert.Equal(3f, left.GetComponent<Rigidbody2D>()!.Velocity.X, 4);
        Assert.True(left.Transform.Position.X > 1f, "the balls passed through each other");
        Assert.DoesNotContain("Ball", leftSeen.Contacts);

        // Another 3.6 units would take the balls to 5.0 and -5.0 if the walls did not stop them.
        host.Step(60, Step);
        Assert.Contains("Right Wall", leftSeen.Contacts);
        Assert.True(right.Transform.Position.X > -2.8f);
    }

    /// <summary>
    /// Both rows flip the rule midway, so a filter fixed when the collider was created would fail
    /// either one. A mask of -1 sets all bits and lets the balls meet.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Balls_whose_layers_change_on_the_way_meet_by_their_new_layers(bool meetAtFirst, bool meetAfterwards)
    {
        const int ballLayer = 2;
        var host = new HeadlessHost();
        var left = Bodies.Ball(host.ActiveScene, new Vector2(-1.5f, 0f), new Vector2(3f, 0f), layer: ballLayer, collidesWith: meetAtFirst ? -1 : ~ballLayer);
        var right = Bodies.Ball(host.ActiveScene, new Vector2(1.5f, 0f), new Vector2(-3f, 0f), layer: ballLayer, collidesWith: meetAtFirst ? -1 : ~ballLayer);
        foreach (var ball in new[] { left, right })
            ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        host.Step(10, Step);

        // Still a ball's width and more apart: the change counts before they touch.
        foreach (var ball in new[] { left, right })
            ball.GetComponent<CircleCollider2D>()!.CollidesWith = meetAfterwards ? -1 : ~ballLayer;
        host.Step(30, Step);

        // The centres were at -0.9 and 0.9 when the masks changed. In 30 more steps an unhindered
        // left ball reaches -0.9 + 1.8 = 0.9, while one that meets its partner near the middle is
        // turned back and stays below 0.
        var leftX = left.Transform.Position.X;
        if (meetAfterwards)
            Assert.True(leftX < 0f && left.GetComponent<Rigidbody2D>()!.Velocity.X < 0f, $"the balls passed through each other: left ball at {leftX}");
        else
            Assert.True(leftX > 0.5f, $"the balls met: left ball at {leftX}");
    }

    [Fact]
    public void An_angle_written_to_a_kinematic_bar_reads_back_at_once_and_sweeps_the_bar_in_the_next_step()
    {
        var host = new HeadlessHost();
        var pin = Bodies.Box(host.ActiveScene, "Pin", new Vector2(0f, 0f), new Vector2(0.9f, 0.1f), RigidbodyType2D.Kinematic);
        var body = pin.GetComponent<Rigidbody2D>()!;
        host.Step(1, Step);

        body.Rotation = 35f;
        Assert.Equal(35f, body.Rotation, 3);
        // Drawn at the new angle straight away, even if no step follows (a paused game).
        Assert.Equal(35f, pin.Transform.Rotation, 3);
        // At time scale 0 frames pass without a physics step, and none of them may copy an older
        // angle from the body back over the transform.
        host.Time.TimeScale = 0f;
        host.Step(3, Step);
        Assert.Equal(35f, pin.Transform.Rotation, 3);
        host.Time.TimeScale = 1f;
        host.Step(1, Step);
        Assert.Equal(35f, body.Rotation, 3);
        Assert.Equal(35f, pin.Transform.Rotation, 3);
        Assert.Equal(0f, body.AngularVelocity, 3);
    }

    [Fact]
    public void Moving_the_transform_of_a_body_teleports_it_before_the_next_step()
    {
        var host = new HeadlessHost();
        var ball = Bodies.Ball(host.ActiveScene, Vector2.Zero, new Vector2(1f, 0f));
        host.Step(1, Step);
        ball.Transform.Position = new Vector3(1f, 2f, 0f);
        Assert.Equal(new Vector2(1f, 2f), ball.GetComponent<Rigidbody2D>()!.Position);
        host.Step(1, Step);
        // 1 + 1 * 0.02: the step starts from the new place, and the velocity outlives the
        // teleport.
        Assert.Equal(1.02f, ball.Transform.Position.X, 4);
        Assert.Equal(2f, ball.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_while_switched_off_is_at_its_new_place_once_switched_on(bool byPhysicsMove)
    {
        var host = new HeadlessHost();
        var ball = Bodies.Ball(host.ActiveScene, Vector2.Zero, Vector2.Zero);
        // The ball has no velocity, so an offset at the end can only come from a move that was
        // lost or applied wrongly while the body was off.
        var body = ball.GetComponent<Rigidbody2D>()!;
        host.Step(1, Step);
        body.Enabled = false;
        if (byPhysicsMove)
            body.MovePosition(new Vector2(1f, 2f));
        else
            ball.Transform.Position = new Vector3(1f, 2f, 0f);
        // Steps pass while it is off: what was set waits for it.
        host.Step(3, Step);
        body.Enabled = true;
        host.Step(2, Step);
        Assert.Equal(1f, body.Position.X, 3);
        Assert.Equal(2f, body.Position.Y, 3);
    }

    [Fact]
    public void A_gravity_scale_pulls_at_every_step_not_only_the_first()
    {
        var host = new HeadlessHost();
        var plain = Bodies.Ball(host.ActiveScene, new Vector2(-2f, 0f), Vector2.Zero).GetComponent<Rigidbody2D>()!;
        var doubled = Bodies.Ball(host.ActiveScene, new Vector2(2f, 0f), Vector2.Zero).GetComponent<Rigidbody2D>()!;
        plain.GravityScale = 1f;
        doubled.GravityScale = 2f;
        // Half a second of pull. If it acted once and was then cleared, the speed would stop
        // growing after the first step.
        host.Step(25, Step);
        Assert.True(plain.Velocity.Y < -1f);
        Assert.Equal(2f * plain.Velocity.Y, doubled.Velocity.Y, 2);
    }

    [Fact]
    public void No_physics_steps_run_while_paused_and_a_stall_runs_at_most_the_cap()
    {
        var host = new HeadlessHost();
        var ball = Bodies.Ball(host.ActiveScene, Vector2.Zero, new Vector2(1f, 0f)).GetComponent<Rigidbody2D>()!;
        host.Time.TimeScale = 0f;
        host.Step(10, Step);
        Assert.Equal(0f, ball.Position.X);

        host.Time.TimeScale = 1f;
        // 5 / 0.02 asks for 250 steps, but the frame stops at the cap; the ball's path at 1 unit
        // per second confirms how many really ran.
        host.Step(1, 5f); // a five-second hitch
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame, host.Time.PhysicsStepsThisFrame);
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame * Step, ball.Position.X, 4);
        // A normal frame afterwards runs a single step: the time beyond the cap is dropped, not
        // made up later.
        host.Step(1, Step);
        Assert.Equal(1, host.Time.PhysicsStepsThisFrame);
    }

    /// <summary>
    /// Changes the world from inside a contact hook: it disables the other collider, adds a body
    /// and deactivates the other object. Spawn has to be set before the first contact, as the hook
    /// passes it straight to Instantiate.
    /// </summary>
    private sealed class Rearranger : Component
    {
        public Template? Spawn { get; set; }

        public int Spawned { get; private set; }

        protected override void OnContactBegin(Contact2D contact)
        {
            // All of these would throw inside the solver's step; here the world is free again.
            contact.Other.GetComponent<Collider2D>()!.Enabled = false;
            // Placed far above the floor; with its gravity scale at 0 the copy stays there and
            // causes no second contact, which keeps Spawned at 1.
            Runtime.Instantiate(Spawn!, new System.Numerics.Vector3(0f, 2f, 0f), 0f);
            Spawned++;
            contact.Other.SetActive(false);
        }
    }

    [Fact]
    public void Contact_hooks_may_add_remove_and_switch_off_bodies()
    {
        var host = new HeadlessHost();
        var spawn = new Template("Spare", () =>
        {
            var spare = new SceneObject("Spare");
            var body = spare.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Dynamic;
            body.GravityScale = 0f;
            spare.AddComponent<CircleCollider2D>().Radius = 0.15f;
            return spare;
        });
        var floor = Bodies.Box(host.ActiveScene, "Floor", new Vector2(0f, -2f), new Vector2(4f, 0.5f));
        var rearranger = floor.AddComponent<Rearranger>();
        rearranger.Spawn = spawn;
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(0f, 0f), new Vector2(0f, -6f));

        // At 0.12 a step the ball meets the floor's top at -1.75 within 15 steps, so the world
        // runs on for at least 25 more with the changes made.
        host.Step(40, Step);

        Assert.Equal(1, rearranger.Spawned);
        Assert.False(ball.ActiveInHierarchy);
        Assert.NotNull(host.ActiveScene.Roots.FirstOrDefault(o => o.Name == "Spare"));
        // A body leaked or lost by the hook would break the match between the physics world and
        // the root objects that carry a Rigidbody2D.
        Assert.Equal(host.ActiveScene.Roots.Count(o => o.GetComponent<Rigidbody2D>() != null), host.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void An_edge_chain_bounces_a_ball_like_a_wall()
    {
        var host = new HeadlessHost();
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(0f, -1f, 0f);
        var edge = ramp.AddComponent<EdgeCollider2D>();
        // Three points in a line give two segments joined at x = 0. They are relative to the
        // object, so the chain lies at y = -1. Without a Rigidbody2D it still acts as a fixed
        // surface.
        edge.Points = [new Vector2(-2f, 0f), new Vector2(0f, 0f), new Vector2(2f, 0f)];
        edge.Restitution = 1f;
        edge.Friction = 0f;
        host.ActiveScene.Adopt(ramp);
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(0.5f, 0f), new Vector2(2f, -5f)).GetComponent<Rigidbody2D>()!;

        host.Step(20, Step);

        // No friction keeps the 2 along the edge, and full restitution turns -5 into 5.
        Assert.Equal(2f, ball.Velocity.X, 3);
        Assert.Equal(5f, ball.Velocity.Y, 3);
        Assert.True(ball.Position.Y > -0.86f);
    }

    [Fact]
    public void A_collider_added_at_run_time_and_then_resized_uses_its_new_shape_and_material()
    {
        var host = new HeadlessHost();
        var floor = host.ActiveScene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -2f, 0f);
        // The floor is already in the scene here, so size, restitution and friction are set on a
        // live component, unlike the ramp above, which is complete before Adopt.
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(6f, 0.5f);
        box.Restitution = 1f;
        box.Friction = 0f;
        // Dropped at x = 2, so the landing relies on the new width, which reaches to x = 3.
        // Without a floor, 40 steps of 0.1 would take the ball to -4.
        var ball = Bodies.Ball(host.ActiveScene, new Vector2(2f, 0f), new Vector2(0f, -5f)).GetComponent<Rigidbody2D>()!;

        host.Step(40, Step);

        Assert.Equal(5f, ball.Velocity.Y, 3);
        Assert.True(ball.Position.Y > -1.75f);
    }
}
