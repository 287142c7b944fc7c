/*
 * Builds ready-made physics objects for tests and records what they touch. Box and Ball set up an
 * object completely while it is detached, and only then pass it to Scene.Adopt and return the
 * result. Colliders get restitution 1 and friction 0, and moving bodies gravity scale 0, so that
 * bounces keep their speed. A ContactRecorder added to an object collects its contacts and trigger
 * entries for the test to read.
 */
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Support;

/// <summary>Small physics fixtures: walls, balls and boxes placed straight into a loaded scene.</summary>
public static class Bodies
{
    /// <summary>
    /// A static box gets a collider but no Rigidbody2D, so code that looks for a body on a wall
    /// finds none.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector2 position, Vector2 size,
        RigidbodyType2D type = RigidbodyType2D.Static, bool trigger = false, string tag = SceneObject.UntaggedTag)
    {
        var box = new SceneObject(name) { Tag = tag };
        box.Transform.Position = new Vector3(position, 0f);
        if (type != RigidbodyType2D.Static)
        {
            var body = box.AddComponent<Rigidbody2D>();
            body.BodyType = type;
            body.GravityScale = 0f;
        }
        var collider = box.AddComponent<BoxCollider2D>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        collider.Restitution = 1f;
        collider.Friction = 0f;
        return scene.Adopt(box);
    }

    /// <summary>
    /// The default collidesWith of -1 has all 32 bits set, so the ball meets every category; the
    /// default layer is the lowest bit.
    /// </summary>
    public static SceneObject Ball(Scene scene, Vector2 position, Vector2 velocity, float radius = 0.15f, int layer = 1, int collidesWith = -1)
    {
        var ball = new SceneObject("Ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(position, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.Velocity = velocity;
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.Restitution = 1f;
        circle.Friction = 0f;
        circle.CategoryBits = layer;
        circle.CollidesWith = collidesWith;
        return scene.Adopt(ball);
    }

    /// <summary>A closed box of thick walls around the 5.625 × 10 playfield.</summary>
    public static void ClosedBox(Scene scene)
    {
        // The inner face lies at -3.0625 + 0.25 = -2.8125, half of the 5.625 width.
        Box(scene, "Left Wall", new Vector2(-3.0625f, 0f), new Vector2(0.5f, 11f));
        Box(scene, "Right Wall", new Vector2(3.0625f, 0f), new Vector2(0.5f, 11f));
        // The inner face lies at 5.25 - 0.25 = 5, half of the height. A width of 7 reaches past
        // the side walls' outer faces at ±3.3125, which closes the corners.
        Box(scene, "Top Wall", new Vector2(0f, 5.25f), new Vector2(7f, 0.5f));
        Box(scene, "Bottom Wall", new Vector2(0f, -5.25f), new Vector2(7f, 0.5f));
    }

    /// <summary>
    /// Adds the components' sizes and is not the vector's length: (3, 4) gives 7, not 5. A bounce
    /// off an axis-aligned wall only flips a sign, so the sum stays the same.
    /// </summary>
    public static float TotalSpeed(Vector2 v) => MathF.Abs(v.X) + MathF.Abs(v.Y);
}

/// <summary>Records contacts and trigger entries as "other-name" strings.</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Contacts { get; } = new();

    public List<string> Triggers { get; } = new();

    /// <summary>
    /// Filled together with Contacts, so the same index in both lists means the same contact.
    /// </summary>
    public List<Contact2D> Raw { get; } = new();

    protected override void OnContactBegin(Contact2D contact)
    {
        Contacts.Add(contact.Other.Name);
        Raw.Add(contact);
    }

    protected override void OnTriggerEnter(Collider2D other) => Triggers.Add(other.SceneObject.Name);
}
