using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.UI.Guides;

/// <summary>Shown at once while any ball is stuck in a loop; a tap unsticks every stuck ball.</summary>
public sealed class UnstuckBallGuideUI : GuideUI
{
    private LazyValue<GameStatus> gameStatus = null!;

    protected override void OnCreate() => gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);

    protected override void OnFirstFrame() => gameStatus.ForceInit();

    public override bool ShouldUIBeShown() => gameStatus.value.StuckBalls.Count > 0;

    // Nothing to launch, bring or unstick once the match is over.
    protected override bool IsOutOfPlay() => gameStatus.value.IsGameOver;

    public override void ProcessClicking()
    {
        // The balls take themselves off the list in their own stuck tests, not during this walk.
        var stuckBalls = gameStatus.value.StuckBalls;
        for (var i = 0; i < stuckBalls.Count; i++)
        {
            var ball = stuckBalls[i];
            if (ball.IsDestroyed)
                continue;
            ball.GetComponent<BallController>()?.UnstuckBall();
        }
    }

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;
}
