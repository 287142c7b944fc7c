using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Position, rotation (degrees about z, counter-clockwise positive) and scale of a scene object,
/// local to its parent, with the parent and child links of the hierarchy.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The rigid body that follows this transform, if any; it is told when code moves the transform.</summary>
    internal Rigidbody2D? Body { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Body?.TransformMoved();
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Body?.TransformMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Writes the world pose without telling the rigid body (the body is the one reporting it).</summary>
    internal void SetPoseFromBody(Vector2 position, float rotation)
    {
        var world = new Vector3(position, Position.Z);
        localPosition = Parent == null ? world : Parent.InverseTransformPoint(world);
        localRotation = Parent == null ? rotation : rotation - Parent.Rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), Rotation);
        var origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var offset = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        var scale = LossyScale;
        return new Vector3(
            scale.X == 0 ? 0 : offset.X / scale.X,
            scale.Y == 0 ? 0 : offset.Y / scale.Y,
            scale.Z == 0 ? 0 : (world.Z - origin.Z) / scale.Z);
    }

    /// <summary>Rotates a 2D vector counter-clockwise by degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
            return v;
        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// Moves the object under another parent (null: a root of its scene). The subtree joins the parent's scene,
    /// and goes live if that scene is loaded.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        SceneObject.GuardAlive();
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");
        }
        if (parent != null && parent.SceneObject.IsDestroyed)
            throw new ObjectDestroyedException($"'{SceneObject.Name}' cannot be placed under destroyed '{parent.SceneObject.Name}'.");
        if (SceneObject.IsLive && parent != null && !parent.SceneObject.IsLive)
            throw new InvalidOperationException($"Live '{SceneObject.Name}' cannot move under '{parent.SceneObject.Name}', which is not in a loaded scene.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent != null)
            Parent.children.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        var scene = parent != null ? parent.SceneObject.Scene : SceneObject.Scene;
        if (parent != null)
            parent.children.Add(this);
        else
            scene?.AddRoot(SceneObject);
        AssignScene(scene);

        if (keepWorldPosition)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            Position = worldPosition;
            Rotation = worldRotation;
        }
        SceneObject.RefreshActiveInHierarchy();
        SceneObject.Runtime?.InitializeTree(SceneObject);
    }

    // A reused tree's objects go back to the pose they were built with, telling no body (it is placed afresh).
    internal void RestorePose(Vector3 position, float rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
    }

    internal void RestoreScale(Vector3 scale) => localScale = scale;

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null)
            Parent.children.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);
        Parent = null;
    }

    internal void AssignScene(Scene? scene)
    {
        SceneObject.Scene = scene;
        for (var i = 0; i < children.Count; i++)
            children[i].AssignScene(scene);
    }

    /// <summary>Child index among the parent's children, or among the scene's roots.</summary>
    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? -1;
}
