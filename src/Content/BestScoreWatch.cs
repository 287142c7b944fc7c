using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Scoring;

namespace Ostravel.Content;

/// <summary>
/// Keeps the best score stored when the match began, so the screens can tell when this match beats it: a small cue
/// the moment the score goes past it in play (the HUD score pulses, two high notes), and the game-over tab's "new
/// best". The stored best itself changes only at game over, by the scoring.
/// </summary>
public sealed class BestScoreWatch : Component
{
    public const string PassedTrigger = "best passed";

    /// <summary>What pulses when the score goes past the best (the HUD score).</summary>
    public AnimationController? cue;

    private ScoreSystem? score;
    private GameStatus? status;
    private AudioManager? audio;

    /// <summary>The best stored when the scene began: 0 when none was.</summary>
    public int BestBefore { get; private set; }

    /// <summary>True once the score has gone past a best there was, in play.</summary>
    public bool Passed { get; private set; }

    /// <summary>True while this match's score beats the best stored before it (any score above 0 when none was).</summary>
    public bool IsNewBest => score != null && score.CurrentScore > BestBefore;

    protected override void OnFirstFrame()
    {
        score = FindFirst<ScoreSystem>();
        status = FindFirst<GameStatus>();
        audio = FindFirst<AudioManager>();
        BestBefore = score?.GetHighestScore() ?? 0;
    }

    protected override void OnLateFrame()
    {
        if (Passed || score == null || BestBefore <= 0 || score.CurrentScore <= BestBefore || status is { IsGameOver: true })
            return;
        Passed = true;
        cue?.SetTrigger(PassedTrigger);
        audio?.PlayUISFX(ScreenSounds.BestPassed);
    }
}
