using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// Replays on the screens: "Save replay" on the pause and game-over tabs, and on the settings "Replays", the list of
/// those saved, laid over the settings.
/// </summary>
public static class ReplaysScreen
{
    public const string PauseSaveButton = "Pause Save Replay Button";
    public const string GameOverSaveButton = "Game Over Save Replay Button";
    public const string ReplaysButton = "Replays Button";
    public const string ListName = "Replay List";
    public const string ListBackButton = "Replay List Back Button";
    public const string RowPrefix = "Replay Row ";

    /// <summary>Under the rows: why the replay tapped cannot play, a headline over the reason.</summary>
    public const string ProblemName = "Replay Problem";
    public const string ProblemHeadline = "Headline";
    public const string ProblemReason = "Reason";

    /// <summary>Rows the list has: the best and the last ten the folder keeps.</summary>
    public const int Rows = ReplayLibrary.KeptLatest + 1;

    public const string RowsName = "Replay Rows";
    private const float RowGap = 12f;
    private static readonly Vector2 RowSize = new(860f, 84f);
    // Between the last row's foot and the way back's head.
    private const float ProblemHeight = 140f;

    /// <summary>The status that takes a save button's place once its replay is saved: the button's name and this.</summary>
    public const string SavedStatusSuffix = " Saved";

    /// <summary>A button that saves the match so far, in a slot of a button's size it shares with the status that says it was saved.</summary>
    public static SaveReplayButton SaveButton(ScreenLanguage lang, SceneObject parent, string name, MenuUI menu)
    {
        var slot = Slot(parent, name + " Slot");
        SaveReplayButton? saver = null;
        var button = FillSlot(Button(lang, slot, name, ButtonKind.Secondary, t => t.SaveReplay, menu, () => saver!.Save()));
        var status = FillSlot(Status(lang, slot, name + SavedStatusSuffix, t => t.ReplaySaved));
        status.SceneObject.SetActive(false);
        saver = slot.AddComponent<SaveReplayButton>();
        saver.language = lang;
        saver.caption = CaptionOf(button);
        saver.button = button.SceneObject;
        saver.status = status;
        return saver;
    }

    /// <summary>The list of saved replays over <paramref name="tab"/>, which the tab's "Replays" button opens; the tab's keys are made first.</summary>
    public static ReplayList List(ScreenLanguage lang, SceneObject tab, MenuUI menu)
    {
        ReplayList? list = null;

        // Over everything else on the tab, opaque, catching every touch that misses its rows.
        var panel = tab.CreateChild(ListName);
        panel.AddComponent<UIRect>();
        panel.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        list = tab.AddComponent<ReplayList>();
        list.panel = panel;
        list.language = lang;
        list.pauseShortcuts = tab.GetComponent<TabShortcuts>()!;
        Title(lang, panel, t => t.Replays);
        list.rows = new Button[Rows];
        list.rowCaptions = new TextLabel[Rows];
        var rows = Column(panel, RowsName, ScreenStyle.ListTop, RowGap);
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var button = Sized(Button(lang, rows.SceneObject, RowPrefix + (i + 1), ButtonKind.Secondary, null, menu, () => list.Watch(row)), RowSize);
            var caption = button.SceneObject.CreateChild("Caption");
            caption.AddComponent<UIRect>();
            var text = caption.AddComponent<TextLabel>();
            text.FontSize = ScreenStyle.BodyText;
            text.Color = ScreenStyle.Ink;
            list.rows[i] = button;
            list.rowCaptions[i] = text;
        }
        Follow(lang, rows);
        // Where the rows would be, in the middle of them.
        var empty = Column(panel, "No Replays", ScreenStyle.ListTop + (Rows * (RowSize.Y + RowGap) - ScreenStyle.NoteSize.Y) / 2f);
        list.emptyLabel = Label(lang, empty.SceneObject, "No Replays Label", t => t.NoReplays, ScreenStyle.NoteSize, ScreenStyle.BodyText);
        Follow(lang, empty);
        list.emptyLabel.Color = ScreenStyle.QuietInk;
        // Under the rows, over the way back: a headline over a reason of two lines at most.
        var problems = Column(panel, "Problem Place", ScreenStyle.ListTop + Rows * (RowSize.Y + RowGap));
        var problem = problems.SceneObject.CreateChild(ProblemName);
        problem.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(1000f, ProblemHeight));
        var lines = problem.AddComponent<UIStack>();
        Label(lang, problem, ProblemHeadline, t => t.ReplayCannotPlay, new Vector2(1000f, 56f), ScreenStyle.BodyText);
        list.problemReason = Label(lang, problem, ProblemReason, null, new Vector2(1000f, 84f), ScreenStyle.SmallText);
        Follow(lang, lines);
        Follow(lang, problems);
        list.problemReason.Color = ScreenStyle.QuietInk;
        // The reason is English whatever the screens' language: it reads left to right.
        lang.OnSwitch(_ => list.problemReason.RightToLeft = false);
        list.problem = problem;
        problem.SetActive(false);
        list.back = BackButton(lang, panel, ListBackButton, menu, () => list.Close());
        panel.SetActive(false);
        return list;
    }
}
