using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.MenuTabs.AdMessages;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>A message about the rewarded video (none ready, closed before its end), closed with one button.</summary>
public static class AdMessageScreen
{
    /// <summary>Builds the message; its button closes the tab and then tells the screens registered with the message.</summary>
    public static void Build(ScreenLanguage lang, SceneObject tab, MenuUI menu, Func<ScreenTexts, string> text, string closeName,
        Func<UIRect> ownTab, Func<AdMessageUI, Action> closed)
    {
        Title(lang, tab, text);
        var message = tab.AddComponent<AdMessageUI>();
        // Where a question's answers sit: a message is a question with one answer.
        var answers = RowBand(tab, ConfirmationScreen.AnswersName, ScreenStyle.QuestionPrimaryY, ScreenStyle.ButtonSize.Y);
        var ok = Button(lang, answers.SceneObject, closeName, ButtonKind.Primary, t => t.Ok, menu, () => menu.CloseTab(ownTab()), closed(message));
        Follow(lang, answers);
        Shortcuts(tab, ok, ok);
    }
}
