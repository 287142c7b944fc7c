using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ostravel.Engine;

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Full width and height before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override void AddShapes(Body body, Vector2 scale, List<Fixture> into)
    {
        var size = Size * scale;
        into.Add(body.CreateRectangle(size.X, size.Y, Density, ToAether(Offset * scale)));
    }
}
