using Ostravel.Engine;

namespace Ostravel.GameManagement;

/// <summary>The area below the platform where balls leave the playfield; a lost ball counts itself out as it goes, with a sound.</summary>
public sealed class BallDeadZone : Component
{
    public const string BALL_TAG = "Ball";

    public AudioClip? lostBallSFX;

    private Ostravel.Core.AudioManager? audio;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var otherObject = other.SceneObject;
        if (!otherObject.CompareTag(BALL_TAG))
            return;
        if (lostBallSFX != null)
            (audio ??= FindFirst<Ostravel.Core.AudioManager>())?.PlayGamePlaySFX(lostBallSFX);
        Destroy(otherObject);
    }
}
