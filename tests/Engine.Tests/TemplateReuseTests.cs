/*
 * Tests that a template built with reuseInstances hands a destroyed instance out again as if newly
 * built, and refuses to when the instance is no longer whole. Field sets up a headless host, a
 * walled scene and a ball template; each test makes balls through Field.Make, destroys them and
 * steps the host. RestingCount tells how many instances wait for reuse, and object identity tells
 * whether one was reused. The last test measures allocations over many frames of such churn.
 */
using System.Numerics;
using Ostravel.Engine.Tests.Support;

namespace Ostravel.Engine.Tests;

/// <summary>
/// A template that reuses its instances keeps each one destroyed whole and hands it out again: the same objects,
/// back as built, living a new life with every hook, a body that collides, and nothing allocated.
/// </summary>
public class TemplateReuseTests
{
    /// <summary>A probe that says how it is reused, and carries play state of its own to put back.</summary>
    public sealed class ReusableProbe : Probe
    {
        /// <summary>
        /// State that belongs to the component and not to the engine, so OnReuse has to reset it.
        /// </summary>
        public int Hits { get; set; }

        /// <summary>
        /// The journal entry lets tests see where reuse falls among the other hooks.
        /// </summary>
        protected override void OnReuse()
        {
            Journal.Add($"{Label}:reuse");
            Hits = 0;
        }
    }

    /// <summary>A component that cannot be reused.</summary>
    public sealed class Plain : Component;

    /// <summary>A component whose reuse goes wrong.</summary>
    public sealed class FailingReuse : Component
    {
        protected override void OnReuse() => throw new InvalidOperationException("cannot put back");
    }

    private static readonly Color BallColour = new(0.9f, 0.9f, 0.8f, 1f);

    private sealed class Field
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = new();
        public readonly Template Ball;
        public readonly int Scene;
        /// <summary>
        /// Assigned by the scene's builder, so it is usable only after the scene has loaded, and a
        /// reload replaces it.
        /// </summary>
        public SceneObject Holder = null!;

        /// <summary>
        /// addToBall runs inside the template's build, so what it adds is part of the ball as
        /// built, unlike a component added in play. Passing false for journal leaves out the probe,
        /// whose strings would allocate.
        /// </summary>
        public Field(Action<SceneObject>? addToBall = null, bool journal = true)
        {
            Ball = new Template("Ball", () =>
            {
                var ball = new SceneObject("Ball") { Tag = "Ball" };
                var body = ball.AddComponent<Rigidbody2D>();
                body.BodyType = RigidbodyType2D.Dynamic;
                body.GravityScale = 0f;
                var circle = ball.AddComponent<CircleCollider2D>();
                circle.Radius = 0.15f;
                circle.Restitution = 1f;
                circle.Friction = 0f;
                ball.AddComponent<SpriteRenderer>().Color = BallColour;
                if (journal)
                {
                    var probe = ball.AddComponent<ReusableProbe>();
                    probe.Label = "ball";
                    probe.Journal = Journal;
                }
                var glow = ball.CreateChild("Glow");
                glow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
                glow.AddComponent<SpriteRenderer>().Size = new Vector2(0.5f);
                addToBall?.Invoke(ball);
                return ball;
            }, reuseInstances: true);
            Scene = Host.AddScene("field", s =>
            {
                Bodies.ClosedBox(s);
                Holder = s.CreateObject("Balls");
            });
            Host.LoadScene(Scene);
            Host.Runtime.Physics.Gravity = Vector2.Zero;
            Host.Step();
        }

        /// <summary>
        /// Instances hang under Holder, so destroying Holder takes them with it.
        /// </summary>
        public SceneObject Make(Vector2 at) => Host.Runtime.Instantiate(Ball, new Vector3(at, 0f), Holder.Transform);
    }

    [Fact]
    public void A_ball_destroyed_whole_comes_back_as_built_with_its_hooks_run_again_and_a_body_that_collides()
    {
        var field = new Field();
        var first = field.Make(new Vector2(-1f, 0f));
        field.Host.Step(2);
        // A life that changes everything the engine puts back.
        first.Name = "Renamed";
        first.Tag = "Other";
        first.Transform.LocalScale = new Vector3(2f);
        var glow = first.Transform.GetChild(0).SceneObject;
        glow.SetActive(false);
        glow.Transform.LocalPosition = new Vector3(3f, 3f, 0f);
        first.GetComponent<SpriteRenderer>()!.Color = Color.White;
        first.GetComponent<ReusableProbe>()!.Hits = 4;
        first.GetComponent<ReusableProbe>()!.Enabled = false;
        first.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 5f);
        field.Host.Step(3);
        first.Destroy();
        // A frame runs between Destroy and the checks, so they see the state after the destroy has
        // been carried through.
        field.Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, field.Ball.RestingCount);
        Assert.Equal(0, field.Holder.Transform.ChildCount);
        // Looks in the physics world itself: a body left there could still be hit while its ball
        // rests.
        Assert.Equal(0, field.Host.Runtime.Physics.World.BodyList.Count(b => b.Tag is Rigidbody2D r && r.SceneObject == first));

        // Drops the first life's entries, so positions in the journal count from the reuse.
        field.Journal.Clear();
        var again = field.Make(new Vector2(1f, -2f));
        // From here on, first and again are one object, which is why IsDestroyed can turn from
        // true back to false.
        Assert.Same(first, again);
        Assert.Equal(0, field.Ball.RestingCount);
        // Reuse comes before create and enable, so those hooks already find the state put back.
        Assert.Equal(["ball:reuse", "ball:create", "ball:enable"], field.Journal);
        field.Host.Step();
        // Skips the three entries checked above and cuts "ball:first" down to "first". Later hooks
        // of the frame are ignored.
        Assert.Equal(["first", "frame"], field.Journal.Skip(3).Take(2).Select(e => e.Split(':')[1]));

        Assert.False(again.IsDestroyed);
        Assert.Equal(("Ball", "Ball"), (again.Name, again.Tag));
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Same(field.Holder.Transform, again.Transform.Parent);
        // The glow reference was taken in the first life; it still holds because children are
        // reused along with the ball.
        Assert.True(glow.ActiveSelf && glow.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), glow.Transform.LocalPosition);
        Assert.Equal(BallColour, again.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(0, again.GetComponent<ReusableProbe>()!.Hits);
        Assert.True(again.GetComponent<ReusableProbe>()!.IsActiveAndEnabled);
        var body = again.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(1f, -2f), body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // The reused body is in the world again: sent at a wall, it bounces off it.
        var recorder = again.AddComponent<ContactRecorder>();
        // From x = 1 the ball touches the wall at 2.8125 - 0.15 = 2.6625, about 0.21 seconds away
        // at speed 8. The 30 steps must cover that and the way back.
        body.Velocity = new Vector2(8f, 0f);
        field.Host.Step(30, Time.DefaultFixedDeltaTime);
        Assert.True(recorder.Contacts.Contains("Right Wall"), $"contacts: {string.Join(", ", recorder.Contacts)}; the ball is at {body.Position}");
        Assert.True(body.Velocity.X < 0f, $"the ball should come back from the wall, its velocity is {body.Velocity}");
        Assert.Empty(field.Host.Runtime.Failures);
    }

    /// <summary>
    /// Each string must match a case label in the test exactly, because the switch has no default
    /// and an unmatched ending would destroy nothing.
    /// </summary>
    public static TheoryData<string> NotKept =>
    [
        "destroyed with its parent",
        "a child of it destroyed before it",
        "a component added to it in play",
        "its scene unloaded while it rested",
    ];

    [Theory]
    [MemberData(nameof(NotKept))]
    public void An_instance_not_destroyed_whole_in_a_loaded_scene_is_not_handed_out_again(string ending)
    {
        var field = new Field();
        var ball = field.Make(Vector2.Zero);
        field.Host.Step();
        switch (ending)
        {
            case "destroyed with its parent":
                // The ball goes only because its parent does; Destroy is not called on it.
                field.Holder.Destroy();
                break;
            case "a child of it destroyed before it":
                ball.Transform.GetChild(0).SceneObject.Destroy();
                // Lets the child go first, so the ball is already incomplete when it is destroyed.
                field.Host.Step();
                ball.Destroy();
                break;
            case "a component added to it in play":
                // With an extra component the ball no longer matches what the template builds.
                ball.AddComponent<ContactRecorder>();
                ball.Destroy();
                break;
            case "its scene unloaded while it rested":
                ball.Destroy();
                field.Host.Step();
                // Shows that the ball did rest, so the zero checked later comes from unloading its
                // scene.
                Assert.Equal(1, field.Ball.RestingCount);
                field.Host.LoadScene(field.Scene);
                field.Host.Step();
                break;
        }
        field.Host.Step();

        Assert.Equal(0, field.Ball.RestingCount);
        // Make needs a living parent. After the first ending Holder is gone, while a reload has
        // already assigned a new one.
        if (field.Holder.IsDestroyed)
            field.Holder = field.Host.ActiveScene.CreateObject("Balls");
        Assert.NotSame(ball, field.Make(Vector2.Zero));
        Assert.Empty(field.Host.Runtime.Failures);
    }

    [Fact]
    public void A_reusing_template_with_a_component_that_cannot_be_reused_fails_at_its_first_build_naming_both()
    {
        // Building Field makes no ball, so the Plain component is first met inside Make, where the
        // exception is expected.
        var field = new Field(ball => ball.AddComponent<Plain>());

        var error = Assert.Throws<InvalidOperationException>(() => field.Make(Vector2.Zero));

        Assert.Contains("'Ball'", error.Message);
        Assert.Contains(nameof(Plain), error.Message);
        Assert.Contains("OnReuse", error.Message);
    }

    [Fact]
    public void A_reuse_that_throws_is_reported_and_a_fresh_instance_is_built_instead()
    {
        var field = new Field(ball => ball.AddComponent<FailingReuse>());
        // The first build succeeds, since OnReuse runs only when a resting instance is handed out
        // again.
        var first = field.Make(Vector2.Zero);
        field.Host.Step();
        first.Destroy();
        field.Host.Step();

        var next = field.Make(Vector2.Zero);

        // The exception does not reach the caller of Make; it is collected as a failure that names
        // the hook.
        var failure = Assert.Single(field.Host.Runtime.TakeFailures());
        Assert.Contains("OnReuse", failure.Where);
        Assert.NotSame(first, next);
        field.Host.Step();
        Assert.False(next.IsDestroyed);
        Assert.True(next.GetComponent<Rigidbody2D>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Balls_made_and_lost_every_frame_allocate_nothing_once_their_template_has_instances_resting()
    {
        // Runs without the probe, since each journal entry builds a string and would count as an
        // allocation.
        var field = new Field(journal: false);
        var live = new List<SceneObject>();
        // Lives outside Churn so that the pattern of positions carries on from one call to the
        // next.
        var frame = 0;
        void Churn(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // Two balls made and the oldest two lost every frame, a dozen in flight.
                for (var k = 0; k < 2; k++)
                {
                    // The remainder runs from 0 to 4, so x stays between -2 and 2: frame 3 places
                    // its balls at 1 and 2. They also differ in y, so the pair never starts
                    // overlapped.
                    var ball = field.Make(new Vector2(-2f + (frame + k) % 5, -3f + k));
                    ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 4f);
                    live.Add(ball);
                }
                // Once twelve balls are in flight, each frame destroys as many as it made, so
                // every ball lives six frames.
                while (live.Count > 12)
                {
                    live[0].Destroy();
                    live.RemoveAt(0);
                }
                field.Host.Runtime.RunFrame(Time.DefaultFixedDeltaTime);
            }
        }
        // Warms up before measuring: the template gets its resting instances and the list grows to
        // its peak of 14, so neither is counted below.
        Churn(60);
        var physics = field.Host.Runtime.Physics;

        // The library's own allocations (its contacts) vary from stretch to stretch: each stretch is taken less them.
        var least = long.MaxValue;
        // Takes the smallest of up to three stretches and stops at the first zero, so a one-off
        // allocation in one stretch does not fail the test, while a steady one shows in all three.
        for (var window = 0; window < 3 && least != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var library = physics.LibraryAllocatedBytes;
            Churn(200);
            // If the thread allocated 5,000 bytes in a stretch and the library accounts for 5,000
            // of them, the engine's share is 0. The counter covers only this thread.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library));
        }

        Assert.Empty(field.Host.Runtime.Failures);
        // Guards the measurement: the churn must really have left instances resting for reuse.
        Assert.True(field.Ball.RestingCount > 0);
        Assert.Equal(0, least);
    }
}
