using Ostravel.Engine;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content.Screens;

/// <summary>The first start's question: see the tutorial now, or later from the settings.</summary>
public static class TutorialPromptScreen
{
    public static void Build(ScreenLanguage lang, SceneObject prompt, MenuUI menu) =>
        ConfirmationScreen.Ask(lang, prompt, menu, t => t.TutorialQuestion,
            GameplayScreens.TutorialPromptYesButton, ButtonKind.Primary, menu.ShowStartingTutorial,
            GameplayScreens.TutorialPromptNoButton, () => menu.CloseTab(menu.tutorialShowTab), t => t.Later);
}
