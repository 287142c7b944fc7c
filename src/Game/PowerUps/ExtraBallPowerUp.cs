using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Utils;

namespace Ostravel.PowerUps;

/// <summary>The pickup that releases extra balls from where it was taken, each launched at once.</summary>
public sealed class ExtraBallPowerUp : PowerUp
{
    // Config
    public int ballsAmountToInstantiate = 1;
    public BallLaunchTypes[] allowedBallLaunchTypes = [];
    public AudioClip[] powerUpSFX = [];

    // References
    public Template ballPrefab = null!;

    private LazyValue<AudioManager> audioManager = null!;

    protected override void OnCreate() => audioManager ??= new LazyValue<AudioManager>(GetAudioManagerLazyValue);

    protected override void OnReuse()
    {
        base.OnReuse();
        audioManager.Reset();
    }

    protected override void OnFirstFrame() => audioManager.ForceInit();

    protected override void SpecialPowerUpMechanism()
    {
        if (powerUpSFX.Length > 0)
        {
            // The draw stops one short of the end, so the last clip of a longer list never plays.
            var clip = powerUpSFX[Random.Range(0, powerUpSFX.Length - 1)];
            audioManager.value.PlayGamePlaySFX(clip);
        }

        var position = Transform.Position;
        for (var i = 0; i < ballsAmountToInstantiate; i++)
        {
            var gameStatus = FindFirst<GameStatus>()!;
            var ball = Instantiate(ballPrefab, position, gameStatus.BallsParent.Transform);
            var ballMover = ball.GetComponent<BallMover>()!;
            ballMover.SetAllowedBallLaunchTypes(allowedBallLaunchTypes);
            ballMover.LaunchBall(true);
        }
    }

    private AudioManager GetAudioManagerLazyValue() => FindAny<AudioManager>()!;
}
