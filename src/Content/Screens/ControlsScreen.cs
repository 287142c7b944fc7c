using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The "Controls" button on the pause tab and the page it opens over the tab (see <see cref="ControlsPage"/>): a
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

    /// <summary>The box of an action's key slot (0 or 1), or of its pad buttons.</summary>
    public static string KeyBoxName(GameAction action, int slot) => $"{action} Key {slot + 1}";

    public static string PadBoxName(GameAction action) => $"{action} Pad";

    private const float FirstRowY = 520f;
    private const float RowStep = 106f;
    private static readonly Vector2 BoxSize = new(200f, 80f);

    public static ControlsPage Build(ScreenLanguage lang, SceneObject pause, Vector2 buttonCenter, MenuUI menu)
    {
        ControlsPage? page = null;
        Sized(Button(lang, pause, OpenButton, ButtonKind.Secondary, t => t.Controls, buttonCenter, menu, () => page!.Open()), new Vector2(400f, 80f));

        // Over everything else on the tab, opaque, catching every touch that misses its boxes.
        var panel = pause.CreateChild(PageName);
        panel.AddComponent<UIRect>();
        panel.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        page = pause.AddComponent<ControlsPage>();
        page.panel = panel;
        page.language = lang;
        page.pauseShortcuts = pause.GetComponent<TabShortcuts>()!;
        Title(lang, panel, t => t.Controls);

        var actions = ControlBindings.Actions;
        page.keyBoxes = new Button[actions.Count * ControlBindings.KeySlots];
        page.keyCaptions = new TextLabel[page.keyBoxes.Length];
        page.padBoxes = new Button[actions.Count];
        page.padCaptions = new TextLabel[actions.Count];
        foreach (var action in actions)
        {
            var y = FirstRowY + (int)action * RowStep;
            var a = (int)action;
            Label(lang, panel, $"{action} Name", t => t.ActionNames[a], new Vector2(880f, y), new Vector2(340f, 96f), ScreenStyle.SmallText);
            for (var slot = 0; slot < ControlBindings.KeySlots; slot++)
            {
                var s = slot;
                var box = Box(lang, panel, KeyBoxName(action, slot), new Vector2(600f - slot * 215f, y), menu, () => page.Listen(action, s, pad: false));
                page.keyBoxes[a * ControlBindings.KeySlots + slot] = box;
                page.keyCaptions[a * ControlBindings.KeySlots + slot] = CaptionOf(box);
            }
            var padBox = Box(lang, panel, PadBoxName(action), new Vector2(160f, y), menu, () => page.Listen(action, 0, pad: true));
            page.padBoxes[a] = padBox;
            page.padCaptions[a] = CaptionOf(padBox);
        }
        var last = FirstRowY + (actions.Count - 1) * RowStep;
        page.message = Label(lang, panel, MessageLabel, null, new Vector2(ScreenStyle.CenterX, last + 100f), new Vector2(1000f, 80f), ScreenStyle.SmallText);
        page.message.Color = ScreenStyle.QuietInk;
        Button(lang, panel, ResetButton, ButtonKind.Secondary, t => t.ResetControls, new Vector2(760f, last + 235f), menu, page.ResetToDefaults);
        page.back = Button(lang, panel, BackButton, ButtonKind.Secondary, t => t.Back, new Vector2(320f, last + 235f), menu, () => page.Close());
        MirrorForReading(lang, panel);
        panel.SetActive(false);
        return page;
    }

    // A small box whose caption the page writes: keycaps read left to right in any language.
    private static Button Box(ScreenLanguage lang, SceneObject panel, string name, Vector2 center, MenuUI menu, Action listen)
    {
        var box = Sized(Button(lang, panel, name, ButtonKind.Secondary, null, center, menu, listen), BoxSize);
        var caption = box.SceneObject.CreateChild("Caption");
        caption.AddComponent<UIRect>();
        var text = caption.AddComponent<TextLabel>();
        text.FontSize = ScreenStyle.SmallText;
        text.Color = ScreenStyle.Ink;
        return box;
    }
}
