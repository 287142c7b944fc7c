using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.UI.Guides;

/// <summary>Shown once a ball has rested unlaunched for a while; a tap launches every resting ball.</summary>
public sealed class BallLaunchGuideUI : GuideUI
{
    // Override Config
    public float showingDelay = 2f;

    private LazyValue<GameStatus> gameStatus = null!;
    private float showingTimer;
    private readonly List<BallController> ballControllers = new();

    protected override void OnCreate() => gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);

    protected override void OnFirstFrame() => gameStatus.ForceInit();

    public override bool ShouldUIBeShown()
    {
        // Running time only, whatever the guide animates on: a paused game does not count.
        if (gameStatus.value.AmountOfUnlaunchedBalls >= 1)
            showingTimer += Time.DeltaTime;
        else
            showingTimer = 0f;
        return showingTimer >= showingDelay;
    }

    // Nothing to launch, bring or unstick once the match is over.
    protected override bool IsOutOfPlay() => gameStatus.value.IsGameOver;

    public override void ProcessClicking()
    {
        ballControllers.Clear();
        Runtime.FindAll(ballControllers);
        foreach (var ball in ballControllers)
            ball.LaunchBall(false);
        ballControllers.Clear();
    }

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;
}
