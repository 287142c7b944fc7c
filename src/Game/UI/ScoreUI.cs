using Ostravel.Engine;
using Ostravel.Scoring;
using Ostravel.UI;
using Utils;

/// <summary>The score on the playing screen: its title, a line break and the current score.</summary>
public sealed class ScoreUI : Component
{
    public string scoreTitle = "Score: ";

    private LazyValue<ScoreSystem> scoreSystem = null!;

    public TextLabel scoreTMPro = null!;

    private ScoreLine scoreLine;

    protected override void OnCreate() => scoreSystem = new LazyValue<ScoreSystem>(GetScoreSystemLazyValue);

    protected override void OnFirstFrame() => scoreSystem.ForceInit();

    protected override void OnLateFrame() => scoreLine.Show(scoreTMPro, scoreTitle, scoreSystem.value.CurrentScore);

    private ScoreSystem GetScoreSystemLazyValue() => FindFirst<ScoreSystem>()!;
}
