using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Utils;

namespace Ostravel.UI.Guides;

/// <summary>Shown once no ball has been in play for a while with reserve balls left; a tap puts one into play.</summary>
public sealed class ReserveBallGuideUI : GuideUI
{
    // Override Config
    public float showingDelay = 2f;

    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<GameLoopManager> gameLoopManager = null!;
    private float showingTimer;

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        gameLoopManager = new LazyValue<GameLoopManager>(GetGameLoopManagerLazyValue);
    }

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        gameLoopManager.ForceInit();
    }

    /// <summary>
    /// Each call advances the timer by one frame's time, so a second call in the same frame would
    /// count it twice. With frames of 0.5 s, the default delay of 2 is met on the fourth call.
    /// </summary>
    public override bool ShouldUIBeShown()
    {
        var status = gameStatus.value;
        if (status.AmountOfBallsInScene <= 0 && status.CurrentAmountOfReserveBalls >= 1)
            showingTimer += Time.DeltaTime;
        else
            showingTimer = 0f;
        return showingTimer >= showingDelay;
    }

    // Nothing to launch, bring or unstick once the match is over.
    protected override bool IsOutOfPlay() => gameStatus.value.IsGameOver;

    public override void ProcessClicking() => gameLoopManager.value.InstantiateReserveBall();

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private GameLoopManager GetGameLoopManagerLazyValue() => FindFirst<GameLoopManager>()!;
}
