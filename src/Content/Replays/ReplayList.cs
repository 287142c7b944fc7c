using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The saved replays, opened from the pause tab over it: one row for each (the latest first, the best marked), a
/// tap on a row asks the window to show that replay, and the way back (its button or Escape) returns to the pause
/// tab. While it is open Escape stands for its way back and Space and Enter for nothing.
/// </summary>
public sealed class ReplayList : Component
{
    public ScreenLanguage language = null!;
    public Button[] rows = [];
    public TextLabel[] rowCaptions = [];
    public TextLabel emptyLabel = null!;
    public Button back = null!;

    /// <summary>The list's own panel over the pause tab, shown while it is open.</summary>
    public SceneObject panel = null!;

    /// <summary>The pause tab's keys, which the list borrows while it is open.</summary>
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

    /// <summary>Shows the replay of the row in the window.</summary>
    public void Watch(int row)
    {
        if (row >= 0 && row < paths.Count)
            Runtime.Replays.RequestWatch(paths[row]);
    }

    // The pause tab went away with the list open (resumed, restarted): it opens without the list next time.
    protected override void OnDisable() => Close();

    private void Fill()
    {
        paths.Clear();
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
            var caption = replay.Saved.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   " + replay.Score.ToString(CultureInfo.InvariantCulture);
            rowCaptions[i].Text = replay.IsBest ? caption + "   " + texts.BestReplay : caption;
            rowCaptions[i].RightToLeft = false;
        }
        emptyLabel.SceneObject.SetActive(saved.Count == 0);
    }
}
