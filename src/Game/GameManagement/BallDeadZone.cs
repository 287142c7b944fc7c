using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.GameManagement;

/// <summary>
/// The area below the platform where balls leave the playfield; a lost ball counts itself out as it goes, with a sound.
/// A ball that got past the zone without touching it (flung through it within one physics step, or out through a
/// wall) is lost all the same once it is below the zone or beside the field: it could never come back, and left in
/// play it would keep a match from ending and its save from restoring. Nothing in the field should send a ball
/// there, so such a catch is counted and the first one logged.
/// </summary>
public sealed class BallDeadZone : Component
{
    public const string BALL_TAG = "Ball";

    public AudioClip? lostBallSFX;

    private AudioManager? audio;
    private BoxCollider2D? area;
    private LazyValue<GameStatus> gameStatus = null!;

    /// <summary>Balls lost because they were found beside the field or below the zone, not in it.</summary>
    public int EscapesCaught { get; private set; }

    protected override void OnCreate()
    {
        area = GetComponent<BoxCollider2D>();
        gameStatus = new LazyValue<GameStatus>(() => FindFirst<GameStatus>()!);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var otherObject = other.SceneObject;
        if (otherObject.CompareTag(BALL_TAG))
            CountOut(otherObject);
    }

    protected override void OnPhysicsStep()
    {
        if (area == null || gameStatus.value is not { } status)
            return;
        // The field is centred on the origin: the zone's lower edge mirrored is as far above it as a ball can be.
        var bottom = Transform.Position.Y + area.Offset.Y - area.Size.Y / 2f;
        var top = -bottom;
        var side = area.Size.X / 2f;
        var balls = status.BallsParent.Transform;
        var origin = balls.Position;
        var scale = balls.LossyScale;
        if (balls.Rotation == 0f && scale.X > 0f && scale.Y > 0f)
        {
            // The balls' parent only shifts and scales: the bounds are taken into its frame once, and each ball's
            // own local position read as it is (every step, over every ball).
            var (localBottom, localTop) = ((bottom - origin.Y) / scale.Y, (top - origin.Y) / scale.Y);
            var (localLeft, localRight) = ((-side - origin.X) / scale.X, (side - origin.X) / scale.X);
            for (var i = balls.ChildCount - 1; i >= 0; i--)
            {
                var ball = balls.GetChild(i);
                var local = ball.LocalPosition;
                if (local.Y < localBottom || local.Y > localTop || local.X < localLeft || local.X > localRight)
                    CatchEscape(ball.SceneObject);
            }
            return;
        }
        for (var i = balls.ChildCount - 1; i >= 0; i--)
        {
            var ball = balls.GetChild(i);
            var position = ball.Position;
            if (position.Y < bottom || position.Y > top || MathF.Abs(position.X) > side)
                CatchEscape(ball.SceneObject);
        }
    }

    private void CatchEscape(SceneObject ball)
    {
        if (ball.IsDestroyRequested)
            return;
        EscapesCaught++;
        if (Log.Once("ball escaped the field"))
        {
            var at = ball.Transform.Position;
            Log.Line($"A ball got out of the field at ({at.X:0.00}, {at.Y:0.00}) and is lost; further ones are counted, not logged");
        }
        CountOut(ball);
    }

    private void CountOut(SceneObject ball)
    {
        if (ball.IsDestroyRequested)
            return;
        if (lostBallSFX != null)
            (audio ??= FindFirst<AudioManager>())?.PlayGamePlaySFX(lostBallSFX);
        Destroy(ball);
    }
}
