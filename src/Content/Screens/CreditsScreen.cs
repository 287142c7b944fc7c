/*
 * Fills the credits tab with a title, a note, a column of link buttons and a way back. The links
 * call methods of a CreditsUI component on the same tab, so it is added before them.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>Who made the game and where to find them: links out, and back to the pause tab.</summary>
public static class CreditsScreen
{
    public static void Build(ScreenLanguage lang, SceneObject credits, MenuUI menu)
    {
        Title(lang, credits, t => t.Credits);
        Label(lang, credits, "Credits Note", t => t.CreditsNote, new Vector2(540f, 520f), new Vector2(900f, 120f), ScreenStyle.BodyText);
        var links = credits.AddComponent<CreditsUI>();
        // The links stand 160 apart, from 720 down to 1360. A sixth at 1520 would be only 80 above
        // the back button at 1600, which would have to move.
        Wide(Button(lang, credits, "Instagram Button", ButtonKind.Secondary, t => t.Instagram, new Vector2(540f, 720f), menu, links.OpenInstagram));
        Wide(Button(lang, credits, "Telegram Button", ButtonKind.Secondary, t => t.Telegram, new Vector2(540f, 880f), menu, links.OpenTelegram));
        Wide(Button(lang, credits, "Email Button", ButtonKind.Secondary, t => t.Email, new Vector2(540f, 1040f), menu, links.OpenEmail));
        Wide(Button(lang, credits, "Myket Developer Button", ButtonKind.Secondary, t => t.MoreGames, new Vector2(540f, 1200f), menu, links.OpenMyketDeveloperPage));
        Wide(Button(lang, credits, "Myket Comments Button", ButtonKind.Secondary, t => t.RateUs, new Vector2(540f, 1360f), menu, links.OpenMyketAppCommentsPage));
        var back = Button(lang, credits, GameplayScreens.CreditsBackButton, ButtonKind.Secondary, t => t.Back, new Vector2(540f, 1600f), menu, () => menu.CloseTab(menu.creditsTab));
        // Back takes both shortcut roles, so neither key opens a link.
        Shortcuts(credits, back, back);
    }
}
