/*
 * Fills two labels in the late frame step from the scene's score system, which is looked up
 * through a lazy value that the first frame forces.
 */
using Ostravel.Engine;
using Ostravel.Scoring;
using Ostravel.UI;
using Utils;

/// <summary>The game-over tab's two numbers: the final score and the stored high score, read afresh each frame.</summary>
public sealed class GameOverUI : Component
{
    // Config
    public string scoreTitle = "Your score: ";
    public string highScoreTitle = "Highest score: ";

    // References
    public TextLabel scoreText = null!;
    public TextLabel highScoreText = null!;

    private LazyValue<ScoreSystem> scoreSystem = null!;

    /// <summary>
    /// Never assigned here, so both lines work from their default value. Keep them non-readonly:
    /// Show on a readonly struct field could run on a copy and lose its changes.
    /// </summary>
    private ScoreLine scoreLine;
    private ScoreLine highScoreLine;

    protected override void OnCreate() => scoreSystem = new LazyValue<ScoreSystem>(GetScoreSystemLazyValue);

    protected override void OnFirstFrame() => scoreSystem.ForceInit();

    protected override void OnLateFrame()
    {
        scoreLine.Show(scoreText, scoreTitle, scoreSystem.value.CurrentScore);
        highScoreLine.Show(highScoreText, highScoreTitle, scoreSystem.value.GetHighestScore());
    }

    private ScoreSystem GetScoreSystemLazyValue() => FindFirst<ScoreSystem>()!;
}
