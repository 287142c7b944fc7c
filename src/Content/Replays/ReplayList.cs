using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The saved replays, opened from the settings over them: one row for each (the latest first, its score labelled,
/// the best marked), a tap on a row asks the window to show that replay, and the way back (its button or Escape)
/// returns to the settings. A replay that cannot play is opened and checked on the tap, and the list says why under its rows: a
/// headline in the screens' language over the reason as the file check gives it, in English as the log has it (it
/// names versions, settings and sizes, for a report more than for play). While it is open Escape stands for its
/// way back and Space and Enter for nothing.
/// </summary>
public sealed class ReplayList : Component
{
    public ScreenLanguage language = null!;
    public Button[] rows = [];
    public TextLabel[] rowCaptions = [];
    public TextLabel emptyLabel = null!;

    /// <summary>Why the replay tapped last cannot play: shown only after such a tap.</summary>
    public SceneObject problem = null!;
    public TextLabel problemReason = null!;
    public Button back = null!;

    /// <summary>The list's own panel over the settings, shown while it is open.</summary>
    public SceneObject panel = null!;

    /// <summary>The keys of the tab it opens over, which the list borrows while it is open.</summary>
    public TabShortcuts pauseShortcuts = null!;

    private readonly List<string> paths = new();
    private Button? pauseBack;
    private Button[] pausePrimary = [];

    /// <summary>The files the rows show, top first.</summary>
    public IReadOnlyList<string> Shown => paths;

    public bool IsOpen => panel.ActiveSelf;

    public void Open()
    {
        if (IsOpen)
            return;
        Fill();
        pauseBack = pauseShortcuts.back;
        pausePrimary = pauseShortcuts.primary;
        // Escape goes back to the tab; Space and Enter press nothing here, as watching is the mouse's choice of row.
        pauseShortcuts.back = back;
        pauseShortcuts.primary = [];
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        pauseShortcuts.back = pauseBack;
        pauseShortcuts.primary = pausePrimary;
        panel.SetActive(false);
    }

    /// <summary>Shows the replay of the row in the window, or says on the list why it cannot play.</summary>
    public void Watch(int row)
    {
        if (row < 0 || row >= paths.Count)
            return;
        var path = paths[row];
        var why = Runtime.Replays.Open(path, out var replay) ?? MatchReplays.Problem(replay!, Runtime.Application.FullVersion);
        if (why != null)
        {
            Runtime.Log.Line($"Cannot play the replay {path}: {why}.");
            problemReason.Text = why.ReplaceLineEndings(" ");
            problem.SetActive(true);
            return;
        }
        problem.SetActive(false);
        Runtime.Replays.RequestWatch(path);
    }

    // The tab went away with the list open (closed, resumed, restarted): it opens without the list next time.
    protected override void OnDisable() => Close();

    private void Fill()
    {
        paths.Clear();
        problem.SetActive(false);
        var saved = Runtime.Replays.List();
        var texts = language.Texts;
        for (var i = 0; i < rows.Length; i++)
        {
            var shows = i < saved.Count;
            rows[i].SceneObject.SetActive(shows);
            if (!shows)
                continue;
            var replay = saved[i];
            paths.Add(replay.Path);
            // A replay the game did not save has no score to show.
            var caption = replay.Saved.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            if (replay.Score is { } score)
                caption += "   " + texts.ReplayScoreTitle + score.ToString(CultureInfo.InvariantCulture);
            rowCaptions[i].Text = replay.IsBest ? caption + "   " + texts.BestReplay : caption;
            rowCaptions[i].RightToLeft = false;
        }
        emptyLabel.SceneObject.SetActive(saved.Count == 0);
    }
}
