using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position, and as much width as its viewport's aspect allows. Its viewport is a part of the screen's letterboxed
/// view (<see cref="ViewportRect"/>), so the world can leave room for a band of the screen's own. The first enabled
/// camera is the main one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>
    /// The part of the screen's letterboxed view this camera draws into: left, top, width and height as shares of
    /// that view (top down, as screen positions run); the whole view by default.
    /// </summary>
    public Vector4 ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour behind everything in the view; the bars around the view stay black.</summary>
    public Color BackgroundColor { get; set; } = new(0.07f, 0.08f, 0.12f);

    public float ViewHeight => OrthographicSize * 2f;

    public float ViewWidth
    {
        get
        {
            var viewport = PixelViewport;
            return ViewHeight * viewport.Z / viewport.W;
        }
    }

    /// <summary>Left, top, width and height in window pixels of what the camera shows.</summary>
    public Vector4 PixelViewport
    {
        get
        {
            var view = ScreenOrDefault.Viewport;
            var rect = ViewportRect;
            return new Vector4(view.X + rect.X * view.Z, view.Y + rect.Y * view.W, rect.Z * view.Z, rect.W * view.W);
        }
    }

    private Screen ScreenOrDefault => SceneObject.Runtime?.Screen ?? new Screen(9, 16);

    /// <summary>Converts a screen position (pixels, origin top left) to world coordinates at depth 0.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var viewport = PixelViewport;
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
        var viewport = PixelViewport;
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
