using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The "Controls" button in the settings and the page it opens over them (see <see cref="ControlsPage"/>): a
/// row for each action reading name, first key, second key, pad buttons (from the right in Persian), a line for what
/// a change did, and the ways to reset and back.
/// </summary>
public static class ControlsScreen
{
    public const string OpenButton = "Controls Button";
    public const string PageName = "Controls Page";
    public const string BackButton = "Controls Back Button";
    public const string ResetButton = "Controls Reset Button";
    public const string MessageLabel = "Controls Message";
    public const string MessageBand = "Controls Message Band";

    /// <summary>The box of an action's key slot (0 or 1), or of its pad buttons.</summary>
    public static string KeyBoxName(GameAction action, int slot) => $"{action} Key {slot + 1}";

    public static string PadBoxName(GameAction action) => $"{action} Pad";

    public const string RowsName = "Controls Rows";

    /// <summary>The label in a key's box: a keycap, not a button's caption.</summary>
    public const string KeycapName = "Keycap";

    // Eleven rows between the title and the way back: boxes a finger can take, apart enough for each edge to read.
    private const float RowGap = 20f;
    private const float BoxGap = 15f;
    private static readonly Vector2 BoxSize = new(200f, 80f);
    private static readonly Vector2 NameSize = new(340f, 80f);
    private static readonly Vector2 MessageSize = new(1000f, 80f);
    // The reset's caption is the longest of any way out, in Persian: wider than a button, it keeps clear of the ends.
    private static readonly Vector2 ResetSize = new(500f, ScreenStyle.ButtonSize.Y);

    /// <summary>The button that opens the page, in a column of the tab's buttons; <paramref name="page"/> is built later, over everything.</summary>
    public static Button OpenButtonIn(ScreenLanguage lang, SceneObject column, MenuUI menu, Func<ControlsPage> page) =>
        Button(lang, column, OpenButton, ButtonKind.Secondary, t => t.Controls, menu, () => page().Open());

    /// <summary>The page over <paramref name="tab"/>, whose shortcuts it takes while open; built last, so it lies over the rest.</summary>
    public static ControlsPage Page(ScreenLanguage lang, SceneObject tab, MenuUI menu)
    {
        ControlsPage? page = null;

        // Over everything else on the tab, opaque, catching every touch that misses its boxes.
        var panel = tab.CreateChild(PageName);
        panel.AddComponent<UIRect>();
        panel.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        panel.AddComponent<PanelGroup>();
        page = tab.AddComponent<ControlsPage>();
        page.panel = panel;
        page.language = lang;
        page.tabShortcuts = tab.GetComponent<TabShortcuts>()!;
        Title(lang, panel, t => t.Controls);

        var actions = ControlBindings.Actions;
        page.keyBoxes = new Button[actions.Count * ControlBindings.KeySlots];
        page.keyCaptions = new TextLabel[page.keyBoxes.Length];
        page.padBoxes = new Button[actions.Count];
        page.padCaptions = new TextLabel[actions.Count];
        // A row an action, read from the start: its name, its two keys, its pad buttons.
        var rows = Column(panel, RowsName, ScreenStyle.ListTop, RowGap);
        foreach (var action in actions)
        {
            var a = (int)action;
            var row = Row(rows.SceneObject, $"{action} Row", BoxGap);
            Label(lang, row.SceneObject, $"{action} Name", t => t.ActionNames[a], NameSize, ScreenStyle.SmallText);
            for (var slot = 0; slot < ControlBindings.KeySlots; slot++)
            {
                var s = slot;
                var box = Box(lang, row.SceneObject, KeyBoxName(action, slot), menu, () => page.Listen(action, s, pad: false));
                page.keyBoxes[a * ControlBindings.KeySlots + slot] = box;
                page.keyCaptions[a * ControlBindings.KeySlots + slot] = CaptionOf(box);
            }
            var padBox = Box(lang, row.SceneObject, PadBoxName(action), menu, () => page.Listen(action, 0, pad: true));
            page.padBoxes[a] = padBox;
            page.padCaptions[a] = CaptionOf(padBox);
            Follow(lang, Fit(row));
        }
        rows.Layout();
        // What a change did, in a band half way between the rows and the ways out.
        var rowsEnd = ScreenStyle.ListTop + actions.Count * BoxSize.Y + (actions.Count - 1) * RowGap;
        var line = RowBand(panel, MessageBand, (rowsEnd + ScreenStyle.BackY - ScreenStyle.ButtonSize.Y / 2f) / 2f, MessageSize.Y);
        page.message = Label(lang, line.SceneObject, MessageLabel, null, MessageSize, ScreenStyle.SmallText);
        line.Layout();
        page.message.Color = ScreenStyle.QuietInk;
        // The way back where every way back sits, and the reset after it.
        var ways = RowBand(panel, BackBand, ScreenStyle.BackY, ScreenStyle.ButtonSize.Y);
        page.back = Button(lang, ways.SceneObject, BackButton, ButtonKind.Secondary, t => t.Back, menu, () => page.Close());
        Sized(Button(lang, ways.SceneObject, ResetButton, ButtonKind.Secondary, t => t.ResetControls, menu, page.ResetToDefaults), ResetSize);
        Follow(lang, ways);
        panel.SetActive(false);
        return page;
    }

    // A small box whose caption the page writes: keycaps read left to right in any language.
    private static Button Box(ScreenLanguage lang, SceneObject row, string name, MenuUI menu, Action listen)
    {
        var box = Sized(Button(lang, row, name, ButtonKind.Secondary, null, menu, listen), BoxSize);
        var caption = box.SceneObject.CreateChild(KeycapName);
        caption.AddComponent<UIRect>();
        var text = caption.AddComponent<TextLabel>();
        text.FontSize = ScreenStyle.SmallText;
        text.Color = ScreenStyle.Ink;
        return box;
    }
}
