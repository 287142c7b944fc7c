using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ostravel.Engine;

/// <summary>
/// A collision shape on the object's rigid body (a static body is added when the object has none).
/// A trigger reports bodies entering it and pushes nothing.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> fixtures = new(1);
    private bool isTrigger;
    private float restitution;
    private float friction = 0.4f;
    private int categoryBits = 1;
    private int collidesWith = -1;
    private float density = 1f;
    private Vector2 offset;
    private BuiltSettings? built;

    // What the builder set, put back when the object is reused.
    private readonly record struct BuiltSettings(bool IsTrigger, float Restitution, float Friction, int CategoryBits, int CollidesWith,
        float Density, Vector2 Offset);

    /// <summary>A trigger area: reports entries, pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            foreach (var fixture in fixtures)
                fixture.IsSensor = value;
            AttachedRigidbody?.RefreshSimulation();
        }
    }

    /// <summary>Bounciness, 0..1; a contact uses the larger of the two.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            foreach (var fixture in fixtures)
                fixture.Restitution = value;
        }
    }

    /// <summary>Friction; a contact uses the geometric mean of the two.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            foreach (var fixture in fixtures)
                fixture.Friction = value;
        }
    }

    public float Density
    {
        get => density;
        set
        {
            density = value;
            ShapeChanged();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The collision layers this collider is on (bit flags).</summary>
    public int CategoryBits
    {
        get => categoryBits;
        set
        {
            categoryBits = value;
            foreach (var fixture in fixtures)
                fixture.CollisionCategories = (Category)value;
        }
    }

    /// <summary>The collision layers this collider meets (bit flags); both sides must agree for a contact.</summary>
    public int CollidesWith
    {
        get => collidesWith;
        set
        {
            collidesWith = value;
            foreach (var fixture in fixtures)
                fixture.CollidesWith = (Category)value;
        }
    }

    public Rigidbody2D? AttachedRigidbody { get; private set; }

    internal bool HasFixtures => fixtures.Count > 0;

    protected internal override void OnCreate()
    {
        if (built != null)
            return;
        built = new BuiltSettings(isTrigger, restitution, friction, categoryBits, collidesWith, density, offset);
        RememberShape();
    }

    /// <summary>The fixtures stay on the reused body; settings play changed go back to the builder's.</summary>
    protected internal override void OnReuse()
    {
        if (built is not { } settings)
            return;
        if (isTrigger != settings.IsTrigger)
            IsTrigger = settings.IsTrigger;
        if (restitution != settings.Restitution)
            Restitution = settings.Restitution;
        if (friction != settings.Friction)
            Friction = settings.Friction;
        if (categoryBits != settings.CategoryBits)
            CategoryBits = settings.CategoryBits;
        if (collidesWith != settings.CollidesWith)
            CollidesWith = settings.CollidesWith;
        if (density != settings.Density)
            Density = settings.Density;
        if (offset != settings.Offset)
            Offset = settings.Offset;
        ReuseShape();
    }

    /// <summary>Notes the collider's own shape settings as the builder left them.</summary>
    private protected abstract void RememberShape();

    /// <summary>A reused collider's own shape settings go back to the builder's.</summary>
    private protected abstract void ReuseShape();

    protected internal override void OnEnable()
    {
        var body = SceneObject.GetComponent<Rigidbody2D>() ?? SceneObject.AddComponent<Rigidbody2D>();
        AttachedRigidbody = body;
        body.Attach(this);
    }

    protected internal override void OnDisable()
    {
        // On its way back to its template the collider keeps its fixtures: the body leaves the world with them.
        if (!SceneObject.IsResting)
            AttachedRigidbody?.Detach(this);
    }

    /// <summary>A live collider whose shape changed rebuilds its fixtures, so the change counts from the next step.</summary>
    private protected void ShapeChanged()
    {
        var body = AttachedRigidbody;
        if (body == null || fixtures.Count == 0)
            return;
        body.Detach(this);
        body.Attach(this);
    }

    internal void CreateFixtures(Body body)
    {
        if (fixtures.Count > 0)
            return;
        var scale = Transform.LossyScale;
        AddShapes(body, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), fixtures);
        foreach (var fixture in fixtures)
        {
            fixture.Tag = this;
            fixture.IsSensor = isTrigger;
            fixture.Restitution = restitution;
            fixture.Friction = friction;
            fixture.CollisionCategories = (Category)categoryBits;
            fixture.CollidesWith = (Category)collidesWith;
        }
    }

    internal override void ReleasePooled()
    {
        foreach (var fixture in fixtures)
            fixture.Tag = null;
        fixtures.Clear();
    }

    internal void DestroyFixtures(Body body)
    {
        foreach (var fixture in fixtures)
        {
            fixture.Tag = null;
            body.Remove(fixture);
        }
        fixtures.Clear();
    }

    /// <summary>Adds this collider's shapes to the body, scaled by the object's scale.</summary>
    private protected abstract void AddShapes(Body body, Vector2 scale, List<Fixture> into);

    private protected static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
}
