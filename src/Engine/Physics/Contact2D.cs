using System.Numerics;

namespace Ostravel.Engine;

/// <summary>A solid contact that began, seen from one of the two objects.</summary>
public readonly record struct Contact2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Normal, Vector2 Point)
{
    /// <summary>The other object of the contact.</summary>
    public SceneObject Other => OtherCollider.SceneObject;
}
