using System.Numerics;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Animation;

/// <summary>
/// A short fading trail behind a moving ball: its last positions, one a frame, shown by the dots under it, each
/// smaller and fainter than the one before. A ball at rest hides its trail under itself; a ball that jumps (put
/// back on the platform) starts a fresh one. Off with reduced motion.
/// </summary>
public sealed class BallTrail : Component
{
    /// <summary>The dots, nearest the ball first: sprites on the ball's children.</summary>
    public SpriteRenderer[] dots = [];
    /// <summary>The first dot's opacity; the others fade from it.</summary>
    public float startAlpha = 0.4f;
    /// <summary>A move longer than this in one frame (world units) is a jump, not flight.</summary>
    public float jumpDistance = 1f;

    private Vector2[] history = [];
    private Color[] colors = [];
    private int head;
    private int filled;
    private LazyValue<MotionSettings?> motion = null!;

    protected override void OnCreate()
    {
        history = new Vector2[dots.Length + 1];
        colors = new Color[dots.Length];
        for (var i = 0; i < dots.Length; i++)
        {
            colors[i] = dots[i].Color;
            dots[i].Color = Color.Clear;
        }
        motion = new LazyValue<MotionSettings?>(() => FindFirst<MotionSettings>());
    }

    protected override void OnLateFrame()
    {
        var position = Transform.Position;
        var here = new Vector2(position.X, position.Y);
        if (motion.value is { ReducedMotion: true })
        {
            if (filled > 0)
                Hide();
            return;
        }
        // Game time: a paused ball keeps the trail it had.
        if (!(Time.DeltaTime > 0f))
            return;
        if (filled > 0 && Vector2.DistanceSquared(history[head], here) > jumpDistance * jumpDistance)
            filled = 0;
        head = (head + 1) % history.Length;
        history[head] = here;
        if (filled < history.Length)
            filled++;
        for (var i = 0; i < dots.Length; i++)
        {
            var age = i + 1;
            var dot = dots[i];
            if (age >= filled)
            {
                dot.Color = Color.Clear;
                continue;
            }
            var past = history[(head - age + history.Length) % history.Length];
            dot.Transform.LocalPosition = new Vector3(past - here, 0f);
            var fade = 1f - (float)age / (dots.Length + 1);
            dot.Color = colors[i].WithAlpha(colors[i].A * startAlpha * fade);
        }
    }

    private void Hide()
    {
        filled = 0;
        for (var i = 0; i < dots.Length; i++)
            dots[i].Color = Color.Clear;
    }
}
