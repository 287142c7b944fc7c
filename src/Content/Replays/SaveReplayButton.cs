using Ostravel.Engine;
using Ostravel.Scoring;

namespace Ostravel.Content;

/// <summary>
/// "Save replay" on the pause and game-over tabs: a press saves the match so far with its score in the replays
/// folder. Once saved, the button gives way to a status in its place ("Replay saved"), which does nothing, so a
/// second tap cannot save another copy; a save that failed says so on the button, which stays to try again. Each
/// time the tab opens the button offers the save again.
/// </summary>
public sealed class SaveReplayButton : Component
{
    public ScreenLanguage language = null!;
    public TextLabel caption = null!;
    public SceneObject button = null!;
    public TextLabel status = null!;

    /// <summary>The file the last press saved, or null.</summary>
    public string? LastSaved { get; private set; }

    protected override void OnEnable()
    {
        caption.Text = language.Texts.SaveReplay;
        button.SetActive(true);
        status.SceneObject.SetActive(false);
    }

    public void Save()
    {
        var score = FindFirst<ScoreSystem>()?.CurrentScore ?? 0;
        LastSaved = Runtime.Replays.Save(score, GameFiles.ReplayName);
        if (LastSaved == null)
        {
            caption.Text = language.Texts.ReplayNotSaved;
            return;
        }
        status.Text = language.Texts.ReplaySaved;
        button.SetActive(false);
        status.SceneObject.SetActive(true);
    }
}
