using Ostravel.Engine;
using Ostravel.Scoring;

namespace Ostravel.Content;

/// <summary>
/// "Save replay" on the pause and game-over tabs: a press saves the match so far with its score in the replays folder
/// and the caption says whether it was saved; each time the tab opens the caption offers it again.
/// </summary>
public sealed class SaveReplayButton : Component
{
    public ScreenLanguage language = null!;
    public TextLabel caption = null!;

    /// <summary>The file the last press saved, or null.</summary>
    public string? LastSaved { get; private set; }

    protected override void OnEnable() => caption.Text = language.Texts.SaveReplay;

    public void Save()
    {
        var score = FindFirst<ScoreSystem>()?.CurrentScore ?? 0;
        LastSaved = Runtime.Replays.Save(score);
        caption.Text = LastSaved != null ? language.Texts.ReplaySaved : language.Texts.ReplayNotSaved;
    }
}
