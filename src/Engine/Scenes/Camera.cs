using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position, and as much width as the viewport's aspect allows. The first enabled camera is the main one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour behind everything in the view; the bars around the view stay black.</summary>
    public Color BackgroundColor { get; set; } = new(0.07f, 0.08f, 0.12f);

    public float ViewHeight => OrthographicSize * 2f;

    public float ViewWidth
    {
        get
        {
            var viewport = ScreenOrDefault.Viewport;
            return ViewHeight * viewport.Z / viewport.W;
        }
    }

    private Screen ScreenOrDefault => SceneObject.Runtime?.Screen ?? new Screen(9, 16);

    /// <summary>Converts a screen position (pixels, origin top left) to world coordinates at depth 0.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var viewport = ScreenOrDefault.Viewport;
        var nx = (screen.X - viewport.X) / viewport.Z;
        var ny = (screen.Y - viewport.Y) / viewport.W;
        var centre = Transform.Position;
        var height = ViewHeight;
        var width = height * viewport.Z / viewport.W;
        return new Vector2(centre.X + (nx - 0.5f) * width, centre.Y + (0.5f - ny) * height);
    }

    /// <summary>Converts a world position to a screen position (pixels, origin top left).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var viewport = ScreenOrDefault.Viewport;
        var centre = Transform.Position;
        var height = ViewHeight;
        var width = height * viewport.Z / viewport.W;
        var nx = (world.X - centre.X) / width + 0.5f;
        var ny = 0.5f - (world.Y - centre.Y) / height;
        return new Vector2(viewport.X + nx * viewport.Z, viewport.Y + ny * viewport.W);
    }

    protected internal override void OnEnable() => Runtime.RegisterCamera(this);

    protected internal override void OnDisable() => Runtime.UnregisterCamera(this);
}
