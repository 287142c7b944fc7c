using Ostravel.Engine;
using Ostravel.Scoring;

namespace Ostravel.Animation;

/// <summary>The score pops (an effect on its animation controller, started by <see cref="POP_TRIGGER"/>) whenever it grows.</summary>
public sealed class ScorePop : Component
{
    public const string POP_TRIGGER = "pop";

    private AnimationController animator = null!;
    private ScoreSystem? score;
    private int shown;

    protected override void OnCreate() => animator = GetComponent<AnimationController>()!;

    protected override void OnFirstFrame()
    {
        score = FindFirst<ScoreSystem>();
        shown = score?.CurrentScore ?? 0;
    }

    protected override void OnLateFrame()
    {
        if (score == null)
            return;
        var now = score.CurrentScore;
        if (now > shown)
            animator.SetTrigger(POP_TRIGGER);
        shown = now;
    }
}
