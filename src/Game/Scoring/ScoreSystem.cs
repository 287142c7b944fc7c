using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Saving;
using Utils;

namespace Ostravel.Scoring;

/// <summary>
/// The score of the running match, which every hit on a block raises, and the all-time high score, which
/// a finished match replaces only when it beats it.
/// </summary>
public sealed class ScoreSystem : Component, ISaveable
{
    private LazyValue<SavingWrapper> savingWrapper = null!;
    private LazyValue<GameStatus> gameStatus = null!;
    private int currentScore;

    public int CurrentScore => currentScore;

    protected override void OnCreate()
    {
        savingWrapper = new LazyValue<SavingWrapper>(GetSavingWrapper);
        gameStatus = new LazyValue<GameStatus>(GetGameStatus);
    }

    protected override void OnEnable() => gameStatus.value.onGameOver += SavePossibleHighScore;

    protected override void OnDisable() => gameStatus.value.onGameOver -= SavePossibleHighScore;

    protected override void OnFirstFrame()
    {
        savingWrapper.ForceInit();
        gameStatus.ForceInit();
    }

    /// <summary>
    /// Adds to the score; a score at the top of the counter stays there rather than wrapping round to a negative one.
    /// Nothing is added while the match is over: the best was settled when it ended, and a ball's hit later in the
    /// step that ended it would put the score shown above it.
    /// </summary>
    public void IncreaseScore(int amount)
    {
        if (gameStatus.value.IsGameOver)
            return;
        currentScore = (int)Math.Clamp((long)currentScore + amount, int.MinValue, int.MaxValue);
    }

    /// <summary>The stored high score; 0 when none is stored.</summary>
    public int GetHighestScore() => savingWrapper.value.LoadHighestScore();

    public object CaptureState() => currentScore;

    public void RestoreState(object state) => currentScore = (int)state;

    private void SavePossibleHighScore()
    {
        // Only a strictly higher score is written: an equal one leaves the stored value alone.
        if (currentScore > savingWrapper.value.LoadHighestScore())
            savingWrapper.value.SaveHighestScore(currentScore);
    }

    private SavingWrapper GetSavingWrapper() => FindFirst<SavingWrapper>()!;

    private GameStatus GetGameStatus() => FindFirst<GameStatus>()!;
}
