using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A flat shape drawn at its object's transform: a box, a rounded box or a circle of one colour.
/// Higher sorting orders are drawn over lower ones.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Vector2 size = Vector2.One;
    private float cornerRadius;
    private BuiltSettings? built;

    // What the builder set, put back when the object is reused.
    private readonly record struct BuiltSettings(SpriteShape Shape, Color Color, Vector2 Size, float CornerRadius, int SortingOrder);

    public SpriteShape Shape { get; set; } = SpriteShape.Box;

    /// <summary>The fill colour; the game recolours blocks and balls through it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale; a circle uses the smaller of the two as its diameter.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = Vector2.Max(value, Vector2.Zero);
    }

    /// <summary>Corner radius of a rounded box in world units before scale; never negative.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value > 0f ? value : 0f;
    }

    public int SortingOrder { get; set; }

    protected internal override void OnCreate() => built ??= new BuiltSettings(Shape, Color, size, cornerRadius, SortingOrder);

    protected internal override void OnReuse()
    {
        if (built is not { } settings)
            return;
        Shape = settings.Shape;
        Color = settings.Color;
        size = settings.Size;
        cornerRadius = settings.CornerRadius;
        SortingOrder = settings.SortingOrder;
    }

    /// <summary>Drawn only while the component is enabled on an active object in a loaded scene.</summary>
    public bool Visible => IsActiveAndEnabled;
}
