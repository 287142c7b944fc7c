using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content.Screens;

/// <summary>
/// The pieces every screen is made of, in the look of <see cref="ScreenStyle"/>: tabs, titles, labels, buttons
/// of the three kinds and icons. Texts go through the screens' language so that a switch rewrites them.
/// </summary>
public static class ScreenParts
{
    /// <summary>
    /// A tab: fills the canvas, a panel group to fade, and a veil that keeps touches off the game. A tab that opens
    /// over another (a confirmation, a message, the credits) <paramref name="covers"/> it: its backdrop is opaque.
    /// </summary>
    public static SceneObject Tab(SceneObject menu, string name, bool covers = false)
    {
        var tab = menu.CreateChild(name);
        tab.AddComponent<UIRect>();
        tab.AddComponent<PanelGroup>().Opacity = 0f;
        tab.AddComponent<Image>().Color = covers ? ScreenStyle.Backdrop : ScreenStyle.Veil;
        // Hidden until the menu opens it; built inactive so nothing on it wakes before then.
        tab.SetActive(false);
        return tab;
    }

    // The title has its height to itself on every tab and stays the tab's own child, where the tab's title is read
    // from: there is nothing beside it for a row or column to place it against.
    /// <summary>A tab's title, at the top of it, in the bold face.</summary>
    public static TextLabel Title(ScreenLanguage lang, SceneObject tab, Func<ScreenTexts, string> text) =>
        Bold(Label(lang, tab, "Title", text, new Vector2(ScreenStyle.CenterX, ScreenStyle.TitleY), ScreenStyle.TitleSize, ScreenStyle.TitleText));

    /// <summary>Sets <paramref name="label"/> in the bold face and hands it back.</summary>
    public static TextLabel Bold(TextLabel label)
    {
        label.Bold = true;
        return label;
    }

    /// <summary>A label placed by the stack it is put in.</summary>
    public static TextLabel Label(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string>? text, Vector2 size, float fontSize) =>
        Label(lang, parent, name, text, Vector2.Zero, size, fontSize);

    /// <summary>A label in the screens' language; with no text it is written by the screen that owns it.</summary>
    public static TextLabel Label(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string>? text, Vector2 center, Vector2 size, float fontSize)
    {
        var labelObject = parent.CreateChild(name);
        labelObject.AddComponent<UIRect>().CenterAt(center, size);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = ScreenStyle.Ink;
        if (text != null)
            lang.Bind(label, text);
        else
            lang.OnSwitch(texts => label.RightToLeft = texts.RightToLeft);
        return label;
    }

    /// <summary>A button placed by the stack it is put in.</summary>
    public static Button Button(ScreenLanguage lang, SceneObject parent, string name, ButtonKind kind, Func<ScreenTexts, string>? caption, MenuUI? menu, params Action[] onClick) =>
        Button(lang, parent, name, kind, caption, Vector2.Zero, menu, onClick);

    /// <summary>
    /// A score display of two lines: the display's own label (returned; it keeps the display's text, title and number
    /// on two lines, and is not drawn) and, inside it, the title over the number, larger and bold, in a column
    /// centred in <paramref name="size"/>. The lines' labels are named "Number Title" and "Number".
    /// </summary>
    public static TextLabel ScoreBlock(ScreenLanguage lang, SceneObject parent, string name, Vector2 size, float titleText, float numberText, out ScoreLines lines)
    {
        var block = parent.CreateChild(name);
        block.AddComponent<UIRect>().CenterAt(Vector2.Zero, size);
        var source = Bold(block.AddComponent<TextLabel>());
        source.Enabled = false;
        lang.OnSwitch(texts => source.RightToLeft = texts.RightToLeft);
        var stack = block.AddComponent<UIStack>();
        stack.Alignment = LayoutAlignment.Center;
        var title = Label(lang, block, "Number Title", null, new Vector2(size.X, titleText * 1.3f), titleText);
        title.Color = ScreenStyle.QuietInk;
        var number = Bold(Label(lang, block, "Number", null, new Vector2(size.X, numberText * 1.2f), numberText));
        Follow(lang, stack);
        lines = block.AddComponent<ScoreLines>();
        lines.source = source;
        lines.title = title;
        lines.number = number;
        return source;
    }

    /// <summary>A rounded button of its kind with a caption; every press clicks through the menu first, when there is one.</summary>
    public static Button Button(ScreenLanguage lang, SceneObject parent, string name, ButtonKind kind, Func<ScreenTexts, string>? caption, Vector2 center, MenuUI? menu, params Action[] onClick)
    {
        var buttonObject = parent.CreateChild(name);
        buttonObject.AddComponent<UIRect>().CenterAt(center, ScreenStyle.ButtonSize);
        var image = buttonObject.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedBox;
        image.CornerRadius = ScreenStyle.ButtonCorner;
        if (kind == ButtonKind.Destructive)
        {
            // An outline: the danger colour around the tab's own dark.
            image.Color = ScreenStyle.Danger;
            var inside = buttonObject.CreateChild("Inside");
            var w = ScreenStyle.OutlineWidth;
            inside.AddComponent<UIRect>().FillParent(w, w, w, w);
            var insideImage = inside.AddComponent<Image>();
            insideImage.Shape = SpriteShape.RoundedBox;
            insideImage.CornerRadius = ScreenStyle.ButtonCorner - w;
            insideImage.Color = ScreenStyle.Card;
            insideImage.RaycastTarget = false;
        }
        else
        {
            image.Color = ScreenStyle.FillOf(kind);
        }
        var button = buttonObject.AddComponent<Button>();
        if (menu != null)
            button.OnClick.Add(menu.PlayUIClickSFX);
        button.OnClick.AddRange(onClick);
        if (caption != null)
        {
            var label = buttonObject.CreateChild("Caption");
            label.AddComponent<UIRect>();
            var text = label.AddComponent<TextLabel>();
            text.FontSize = ScreenStyle.ButtonText;
            text.Color = ScreenStyle.Ink;
            lang.Bind(text, caption);
        }
        return button;
    }

    /// <summary>
    /// Text that tells and does nothing (a reward won): no fill and no border, so it never looks like a button; it
    /// reads in the good-news colour.
    /// </summary>
    public static TextLabel Status(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string> text) =>
        Status(lang, parent, name, text, Vector2.Zero);

    public static TextLabel Status(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string> text, Vector2 center)
    {
        var label = Label(lang, parent, name, text, center, ScreenStyle.ButtonSize, ScreenStyle.HeadingText);
        label.Color = ScreenStyle.Success;
        return label;
    }

    /// <summary>
    /// The buttons the tab's keys press: Space and Enter the first of <paramref name="primary"/> that shows, Escape
    /// <paramref name="back"/>, the tab's way back (none when it has no way back).
    /// </summary>
    public static TabShortcuts Shortcuts(SceneObject tab, Button? back, params Button[] primary)
    {
        var shortcuts = tab.AddComponent<TabShortcuts>();
        shortcuts.primary = primary;
        shortcuts.back = back;
        return shortcuts;
    }

    /// <summary>Gives a button the look of another kind (the perks' start turns primary once the reward is won).</summary>
    public static void Restyle(Button button, ButtonKind kind) =>
        button.SceneObject.GetComponent<Image>()!.Color = ScreenStyle.FillOf(kind);

    /// <summary>
    /// A column across the whole width of <paramref name="parent"/>, its first child's top edge at
    /// <paramref name="top"/>, each next one <paramref name="spacing"/> under the last, centred across.
    /// </summary>
    public static UIStack Column(SceneObject parent, string name, float top, float spacing = ScreenStyle.ButtonGap)
    {
        var column = parent.CreateChild(name);
        column.AddComponent<UIRect>().FillParent(0f, top, 0f, 0f);
        var stack = column.AddComponent<UIStack>();
        stack.Axis = LayoutAxis.Column;
        stack.Spacing = spacing;
        return stack;
    }

    /// <summary>
    /// A band across the whole width of <paramref name="parent"/>, <paramref name="height"/> tall and centred at
    /// <paramref name="centerY"/>, holding a row of children centred along it in reading order.
    /// </summary>
    public static UIStack RowBand(SceneObject parent, string name, float centerY, float height, float spacing = ScreenStyle.ButtonGap)
    {
        var band = parent.CreateChild(name);
        // The band is the container: its own place across the parent is the one thing said by hand.
        var rect = band.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.AnchoredPosition = new Vector2(0f, centerY);
        rect.SizeDelta = new Vector2(0f, height);
        var stack = band.AddComponent<UIStack>();
        stack.Axis = LayoutAxis.Row;
        stack.Spacing = spacing;
        stack.Alignment = LayoutAlignment.Center;
        return stack;
    }

    /// <summary>A row to put inside a stack: sized to its children once they are in (<see cref="Fit"/>).</summary>
    public static UIStack Row(SceneObject parent, string name, float spacing = ScreenStyle.ButtonGap)
    {
        var row = parent.CreateChild(name);
        row.AddComponent<UIRect>().CenterAt(Vector2.Zero, Vector2.Zero);
        var stack = row.AddComponent<UIStack>();
        stack.Axis = LayoutAxis.Row;
        stack.Spacing = spacing;
        return stack;
    }

    /// <summary>Sizes a stack put inside another to its children.</summary>
    public static UIStack Fit(UIStack stack)
    {
        stack.FitToChildren();
        return stack;
    }

    /// <summary>
    /// Lays the stack out in the language's reading direction now and after every switch: a row reads from the
    /// right in Persian and from the left in English, with no position of its own to move.
    /// </summary>
    public static UIStack Follow(ScreenLanguage lang, UIStack stack)
    {
        lang.OnSwitch(texts => stack.RightToLeft = texts.RightToLeft);
        return stack;
    }

    /// <summary>
    /// A place of a button's size in a stack, for parts that take turns there (the video's button, then the reward
    /// won) or lie around it (the revive's countdown ring): what is put in it fills it (<see cref="FillSlot"/>).
    /// </summary>
    public static SceneObject Slot(SceneObject parent, string name)
    {
        var slot = parent.CreateChild(name);
        slot.AddComponent<UIRect>().CenterAt(Vector2.Zero, ScreenStyle.ButtonSize);
        return slot;
    }

    /// <summary>Makes a part fill the slot it was put in, grown by <paramref name="outset"/> on every side.</summary>
    public static T FillSlot<T>(T part, float outset = 0f) where T : Component
    {
        part.SceneObject.GetComponent<UIRect>()!.FillParent(-outset, -outset, -outset, -outset);
        return part;
    }

    /// <summary>The name of the band a tab's way back sits in.</summary>
    public const string BackBand = "Back Band";

    /// <summary>A tab's way back, at the foot of the tab where every way back sits.</summary>
    public static Button BackButton(ScreenLanguage lang, SceneObject tab, string name, MenuUI? menu, params Action[] onClick)
    {
        var band = RowBand(tab, BackBand, ScreenStyle.BackY, ScreenStyle.ButtonSize.Y);
        var back = Button(lang, band.SceneObject, name, ButtonKind.Secondary, t => t.Back, menu, onClick);
        Follow(lang, band);
        return back;
    }

    /// <summary>Widens a button for a long caption, such as a link's, so it keeps to one line.</summary>
    public static Button Wide(Button button)
    {
        RectOf(button).SizeDelta = ScreenStyle.WideButtonSize;
        return button;
    }

    /// <summary>Gives a button its own size, for icons and small controls.</summary>
    public static Button Sized(Button button, Vector2 size)
    {
        RectOf(button).SizeDelta = size;
        return button;
    }

    public static UIRect RectOf(Button button) => button.SceneObject.GetComponent<UIRect>()!;

    /// <summary>The label a button was built with.</summary>
    public static TextLabel CaptionOf(Button button)
    {
        var transform = button.SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var label = transform.GetChild(i).SceneObject.GetComponent<TextLabel>();
            if (label != null)
                return label;
        }
        throw new InvalidOperationException($"{button.SceneObject.Name} has no caption.");
    }

    /// <summary>An icon filling its parent less the style's inset; touches go through it to the button under it.</summary>
    public static VectorIcon Icon(SceneObject parent, string name, IconShape shape, Color color, float inset = ScreenStyle.IconInset)
    {
        var iconObject = parent.CreateChild(name);
        iconObject.AddComponent<UIRect>().FillParent(inset, inset, inset, inset);
        var icon = iconObject.AddComponent<VectorIcon>();
        icon.Shape = shape;
        icon.Color = color;
        return icon;
    }

    /// <summary>
    /// Puts an icon before a button's caption in reading order: at the button's right end in a right-to-left
    /// language, at its left end otherwise, with the caption moved aside to make room.
    /// </summary>
    public static VectorIcon LeadingIcon(ScreenLanguage lang, Button button, string name, IconShape shape)
    {
        var size = ScreenStyle.LeadingIconSize;
        var margin = ScreenStyle.IconInset;
        var iconObject = button.SceneObject.CreateChild(name);
        var rect = iconObject.AddComponent<UIRect>();
        var icon = iconObject.AddComponent<VectorIcon>();
        icon.Shape = shape;
        icon.Color = ScreenStyle.Ink;
        var caption = CaptionOf(button).SceneObject.GetComponent<UIRect>()!;
        var room = margin + size;
        // Pinned to the button's starting end while the caption stays centred in what is left: a row would centre
        // icon and caption as one group, and the caption would drift with its length.
        lang.OnSwitch(texts =>
        {
            var end = texts.RightToLeft ? 1f : 0f;
            rect.AnchorTo(new Vector2(end, 0.5f), new Vector2(texts.RightToLeft ? -margin : margin, 0f), new Vector2(size, size));
            caption.FillParent(texts.RightToLeft ? 0f : room, 0f, texts.RightToLeft ? room : 0f, 0f);
        });
        return icon;
    }
}
