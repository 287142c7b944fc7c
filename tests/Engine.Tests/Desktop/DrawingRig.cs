/*
 * Joins a headless host to the scene drawer, shape writer and quad batch, with a recorder at the
 * end where the draw calls would go. A test adds sprites to the active scene, calls Draw and
 * inspects the quads that come back. Camera and sprites live in the host's scene, so disposing the
 * rig disposes the host.
 */
using System.Numerics;
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

/// <summary>A headless scene with the window's drawing path wired to a recording sink instead of the graphics card.</summary>
public sealed class DrawingRig : IDisposable
{
    public const uint Texture = 7;

    public DrawingRig(int width = 540, int height = 960, int capacity = QuadBatch.DefaultCapacity)
    {
        // The order matters: each object takes the one before it, and the camera needs the host's
        // active scene.
        Host = new HeadlessHost(width, height);
        Sink = new RecordingQuadSink();
        Batch = new QuadBatch(Sink, capacity);
        Shapes = new ShapeWriter(Batch, new ShapeAtlas(Texture));
        Drawer = new SceneDrawer(Shapes);
        Camera = Scene.CreateObject("Main Camera").AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        Camera.BackgroundColor = new Color(0f, 0f, 0.2f);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.ActiveScene;

    public RecordingQuadSink Sink { get; }

    public QuadBatch Batch { get; }

    public ShapeWriter Shapes { get; }

    public SceneDrawer Drawer { get; }

    public Camera Camera { get; }

    /// <summary>Draws one frame and returns the quads it sent, the camera's background first.</summary>
    public List<Quad> Draw()
    {
        Sink.Clear();
        Batch.BeginFrame();
        Drawer.Draw(Host.Runtime);
        Batch.EndFrame();
        // This is the sink's own list, which the next Draw empties and refills, so copy it to
        // compare two frames.
        return Sink.Quads;
    }

    public SpriteRenderer Sprite(string name, Vector2 position, Color color, SpriteShape shape = SpriteShape.Box, int order = 0, Transform? parent = null)
    {
        var sceneObject = Scene.CreateObject(name, parent);
        sceneObject.Transform.Position = new Vector3(position, 0f);
        var sprite = sceneObject.AddComponent<SpriteRenderer>();
        sprite.Shape = shape;
        sprite.Color = color;
        sprite.SortingOrder = order;
        return sprite;
    }

    public void Dispose() => Host.Dispose();

    public static Vector2 Centre(Quad quad) =>
        (new Vector2(quad.TopLeft.X, quad.TopLeft.Y) + new Vector2(quad.BottomLeft.X, quad.BottomLeft.Y)
         + new Vector2(quad.BottomRight.X, quad.BottomRight.Y) + new Vector2(quad.TopRight.X, quad.TopRight.Y)) / 4f;

    /// <summary>
    /// Only one corner is read, so the answer speaks for the whole quad only when its corners share
    /// a colour.
    /// </summary>
    public static Rgba32 ColorOf(Quad quad) => quad.TopLeft.Color;
}
