using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Records what a runtime's main camera sees — its sprites and lines — as frames of a <see cref="VideoClip"/>.
/// The game uses it to make its tutorial clips from scripted runs of the real playfield.
/// </summary>
public sealed class VideoRecorder
{
    private readonly Runtime runtime;
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<VideoShape> shapes = new();

    public VideoRecorder(Runtime runtime, VideoClip clip)
    {
        this.runtime = runtime;
        Clip = clip;
    }

    public VideoClip Clip { get; }

    /// <summary>Adds one frame: every visible sprite (clear ones left out) and line, in drawing order, in the frame's 0..1 space.</summary>
    public void CaptureFrame()
    {
        var camera = runtime.MainCamera ?? throw new InvalidOperationException("Recording needs a camera to look through.");
        var centre = camera.Transform.Position;
        var height = camera.ViewHeight;
        var width = height * Clip.Aspect;
        Vector2 ToFrame(Vector3 world) => new((world.X - centre.X) / width + 0.5f, 0.5f - (world.Y - centre.Y) / height);

        shapes.Clear();
        sprites.Clear();
        runtime.FindAll(sprites);
        foreach (var sprite in sprites)
        {
            // Nothing of a clear sprite shows (a pool's idle pieces, a trail at rest).
            if (!(sprite.Color.A > 0f))
                continue;
            var transform = sprite.Transform;
            var scale = transform.LossyScale;
            var size = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / height;
            shapes.Add(new VideoShape(sprite.Shape, ToFrame(transform.Position), size, transform.Rotation, sprite.Color, sprite.SortingOrder));
        }
        lines.Clear();
        runtime.FindAll(lines);
        foreach (var line in lines)
        {
            for (var i = 0; i + 1 < line.PositionCount; i++)
            {
                shapes.Add(new VideoShape(SpriteShape.Box, ToFrame(line.GetWorldPosition(i)), new Vector2(line.Width / height, 0f), 0f, line.Color, int.MaxValue)
                {
                    IsSegment = true,
                    End = ToFrame(line.GetWorldPosition(i + 1)),
                });
            }
        }
        // Lower orders first; OrderBy is stable, so the hierarchy order holds within one order. Recording
        // happens while clips are made, never during play.
        Clip.AddFrame(shapes.OrderBy(s => s.SortingOrder).ToArray());
    }
}
