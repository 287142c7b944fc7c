/*
 * Fills the exit and restart tabs with a question and two answers. Both builders add the component
 * that carries out "yes", then leave the layout and shortcuts to Ask, where "no" just closes the
 * tab.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The questions asked before the match is given up: quitting the game, restarting the match.</summary>
public static class ConfirmationScreen
{
    public static void BuildExit(ScreenLanguage lang, SceneObject exit, MenuUI menu)
    {
        var confirmation = exit.AddComponent<ExitConfirmationUI>();
        Ask(lang, exit, menu, t => t.ExitQuestion, GameplayScreens.ExitYesButton, confirmation.ConfirmExit,
            GameplayScreens.ExitNoButton, () => menu.CloseTab(menu.exitConfirmationTab));
    }

    /// <summary>
    /// Must run before GameOverScreen.Build, which takes the RestartConfirmationUI added here from
    /// the restart tab and relies on finding it.
    /// </summary>
    public static void BuildRestart(ScreenLanguage lang, SceneObject restart, MenuUI menu)
    {
        var confirmation = restart.AddComponent<RestartConfirmationUI>();
        // The tab is read from the menu when "no" is pressed, not while building.
        Ask(lang, restart, menu, t => t.RestartQuestion, GameplayScreens.RestartYesButton, confirmation.ConfirmRestart,
            GameplayScreens.RestartNoButton, () => menu.CloseTab(menu.restartConfirmationTab));
    }

    /// <summary>A question with "yes" on the side a reader reaches last and "no" beside it.</summary>
    public static void Ask(ScreenLanguage lang, SceneObject tab, MenuUI menu, Func<ScreenTexts, string> question,
        string yesName, Action yes, string noName, Action no, Func<ScreenTexts, string>? noCaption = null)
    {
        Title(lang, tab, question);
        // The answers sit at equal distances either side of the centre, and the places do not
        // change with the language.
        var yesButton = Button(lang, tab, yesName, ButtonKind.Primary, t => t.Yes, new Vector2(ScreenStyle.CenterX + ScreenStyle.PairOffset, ScreenStyle.AnswerY), menu, yes);
        var noButton = Button(lang, tab, noName, ButtonKind.Secondary, noCaption ?? (t => t.No), new Vector2(ScreenStyle.CenterX - ScreenStyle.PairOffset, ScreenStyle.AnswerY), menu, no);
        // Escape answers "no".
        Shortcuts(tab, noButton, yesButton);
    }
}
