/*
 * Builds the credits tab from top to bottom: a title, a column with a note and the link buttons,
 * then the way back. The link buttons call methods of a CreditsUI component on the same tab, so
 * that component is added before them.
 */
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>Who made the game and where to find them: links out, and back to the settings.</summary>
public static class CreditsScreen
{
    public const string ListName = "Credits List";

    public static void Build(ScreenLanguage lang, SceneObject credits, MenuUI menu)
    {
        Title(lang, credits, t => t.Credits);
        var links = credits.AddComponent<CreditsUI>();
        var list = Column(credits, ListName, ScreenStyle.ListTop);
        var items = list.SceneObject;
        Label(lang, items, "Credits Note", t => t.CreditsNote, ScreenStyle.LineSize, ScreenStyle.BodyText);
        Wide(Button(lang, items, "Instagram Button", ButtonKind.Secondary, t => t.Instagram, menu, links.OpenInstagram));
        Wide(Button(lang, items, "Telegram Button", ButtonKind.Secondary, t => t.Telegram, menu, links.OpenTelegram));
        Wide(Button(lang, items, "Email Button", ButtonKind.Secondary, t => t.Email, menu, links.OpenEmail));
        Wide(Button(lang, items, "Myket Developer Button", ButtonKind.Secondary, t => t.MoreGames, menu, links.OpenMyketDeveloperPage));
        Wide(Button(lang, items, "Myket Comments Button", ButtonKind.Secondary, t => t.RateUs, menu, links.OpenMyketAppCommentsPage));
        Follow(lang, list);
        // The lambda reads menu.creditsTab when the button is pressed, not while the tab is built,
        // so the field may be assigned after this runs.
        var back = BackButton(lang, credits, GameplayScreens.CreditsBackButton, menu, () => menu.CloseTab(menu.creditsTab));
        // Back takes both places, the way out and the main action, so neither shortcut set here
        // follows a link.
        Shortcuts(credits, back, back);
    }
}
