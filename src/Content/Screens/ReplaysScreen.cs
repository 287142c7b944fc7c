using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// Replays on the screens: "Save replay" on the pause and game-over tabs, and on the pause tab "Replays", the list of
/// those saved, laid over the tab.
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

    private const float FirstRowY = 520f;
    private const float RowStep = 96f;
    private static readonly Vector2 RowSize = new(860f, 84f);
    // Between the last row (its foot at 1522) and the way back (its head at 1735): a headline over two lines at most.
    private const float ProblemY = 1630f;

    /// <summary>A button that saves the match so far, at <paramref name="center"/> on the tab.</summary>
    public static SaveReplayButton SaveButton(ScreenLanguage lang, SceneObject tab, string name, Vector2 center, MenuUI menu)
    {
        SaveReplayButton? saver = null;
        var button = Button(lang, tab, name, ButtonKind.Secondary, t => t.SaveReplay, center, menu, () => saver!.Save());
        saver = button.SceneObject.AddComponent<SaveReplayButton>();
        saver.language = lang;
        saver.caption = CaptionOf(button);
        return saver;
    }

    /// <summary>The "Replays" button on the pause tab and the list it opens over the tab.</summary>
    public static ReplayList List(ScreenLanguage lang, SceneObject pause, Vector2 buttonCenter, MenuUI menu)
    {
        ReplayList? list = null;
        Button(lang, pause, ReplaysButton, ButtonKind.Secondary, t => t.Replays, buttonCenter, menu, () => list!.Open());

        // Over everything else on the tab, opaque, catching every touch that misses its rows.
        var panel = pause.CreateChild(ListName);
        panel.AddComponent<UIRect>();
        panel.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        list = pause.AddComponent<ReplayList>();
        list.panel = panel;
        list.language = lang;
        list.pauseShortcuts = pause.GetComponent<TabShortcuts>()!;
        Title(lang, panel, t => t.Replays);
        list.rows = new Button[Rows];
        list.rowCaptions = new TextLabel[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var button = Sized(Button(lang, panel, RowPrefix + (i + 1), ButtonKind.Secondary, null, new Vector2(ScreenStyle.CenterX, FirstRowY + i * RowStep), menu,
                () => list.Watch(row)), RowSize);
            var caption = button.SceneObject.CreateChild("Caption");
            caption.AddComponent<UIRect>();
            var text = caption.AddComponent<TextLabel>();
            text.FontSize = ScreenStyle.BodyText;
            text.Color = ScreenStyle.Ink;
            list.rows[i] = button;
            list.rowCaptions[i] = text;
        }
        list.emptyLabel = Label(lang, panel, "No Replays Label", t => t.NoReplays, new Vector2(ScreenStyle.CenterX, 900f), new Vector2(900f, 200f), ScreenStyle.BodyText);
        list.emptyLabel.Color = ScreenStyle.QuietInk;
        var problem = panel.CreateChild(ProblemName);
        problem.AddComponent<UIRect>().CenterAt(new Vector2(ScreenStyle.CenterX, ProblemY), new Vector2(1000f, 190f));
        Label(lang, problem, ProblemHeadline, t => t.ReplayCannotPlay, new Vector2(500f, 30f), new Vector2(1000f, 56f), ScreenStyle.BodyText);
        list.problemReason = Label(lang, problem, ProblemReason, null, new Vector2(500f, 120f), new Vector2(1000f, 100f), ScreenStyle.SmallText);
        list.problemReason.Color = ScreenStyle.QuietInk;
        // The reason is English whatever the screens' language: it reads left to right.
        lang.OnSwitch(_ => list.problemReason.RightToLeft = false);
        list.problem = problem;
        problem.SetActive(false);
        list.back = Button(lang, panel, ListBackButton, ButtonKind.Secondary, t => t.Back, new Vector2(ScreenStyle.CenterX, 1800f), menu, () => list.Close());
        panel.SetActive(false);
        return list;
    }
}
