using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>
/// A short fading trail behind a moving ball: its last positions, one a frame of game time, shown by the dots of
/// its <see cref="trail"/>. A paused ball keeps the trail it had; a ball that jumps (put back on the platform)
/// starts a fresh one. Off with reduced motion.
/// </summary>
public sealed class BallTrail : Component
{
    /// <summary>The dots under the ball.</summary>
    public TrailRenderer trail = null!;

    // The motion settings, looked up on the first late frame (and again after a reuse); kept in the trail itself,
    // so a late frame reads no other object of the ball's for them.
    private MotionSettings? motion;
    private bool motionFound;
    // Kept at creation, so a late frame reaches the clock and the ball's place without going through its object.
    private Time time = null!;
    private Transform ball = null!;

    protected override void OnCreate()
    {
        time = Time;
        ball = Transform;
    }

    protected override void OnReuse()
    {
        motion = null;
        motionFound = false;
    }

    protected override void OnLateFrame()
    {
        if (!motionFound)
        {
            motion = FindFirst<MotionSettings>();
            motionFound = true;
        }
        if (motion is { ReducedMotion: true })
        {
            trail.Clear();
            return;
        }
        // Game time: a paused ball keeps the trail it had.
        if (!(time.DeltaTime > 0f))
            return;
        var position = ball.Position;
        trail.Record(new Vector2(position.X, position.Y));
    }
}
