using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The questions asked before the match is given up: quitting the game, restarting the match.</summary>
public static class ConfirmationScreen
{
    /// <summary>The row of a question's answers.</summary>
    public const string AnswersName = "Answers";

    public static void BuildExit(ScreenLanguage lang, SceneObject exit, MenuUI menu)
    {
        var confirmation = exit.AddComponent<ExitConfirmationUI>();
        // Leaving is the step that cannot be taken back from inside the game: it looks like one.
        Ask(lang, exit, menu, t => t.ExitQuestion, GameplayScreens.ExitYesButton, ButtonKind.Destructive, confirmation.ConfirmExit,
            GameplayScreens.ExitNoButton, () => menu.CloseTab(menu.exitConfirmationTab));
    }

    public static void BuildRestart(ScreenLanguage lang, SceneObject restart, MenuUI menu)
    {
        var confirmation = restart.AddComponent<RestartConfirmationUI>();
        // A restart deletes the match under way.
        Ask(lang, restart, menu, t => t.RestartQuestion, GameplayScreens.RestartYesButton, ButtonKind.Destructive, confirmation.ConfirmRestart,
            GameplayScreens.RestartNoButton, () => menu.CloseTab(menu.restartConfirmationTab));
    }

    /// <summary>
    /// A question with its answers in a row under it: "no" first in reading order, "yes" at the end, the side a
    /// reader reaches last, in the look of what it does.
    /// </summary>
    public static void Ask(ScreenLanguage lang, SceneObject tab, MenuUI menu, Func<ScreenTexts, string> question,
        string yesName, ButtonKind yesKind, Action yes, string noName, Action no, Func<ScreenTexts, string>? noCaption = null)
    {
        Title(lang, tab, question);
        var answers = RowBand(tab, AnswersName, ScreenStyle.QuestionPrimaryY, ScreenStyle.ButtonSize.Y);
        var noButton = Button(lang, answers.SceneObject, noName, ButtonKind.Secondary, noCaption ?? (t => t.No), menu, no);
        var yesButton = Button(lang, answers.SceneObject, yesName, yesKind, t => t.Yes, menu, yes);
        Follow(lang, answers);
        // Escape answers "no".
        Shortcuts(tab, noButton, yesButton);
    }
}
