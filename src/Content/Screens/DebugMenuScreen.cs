using System.Numerics;
using Ostravel.Debugging;
using Ostravel.UI;
using Ostravel.Engine;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The makers' debug menu, built only with <c>--debug</c>: forget the tutorial or every preference (after a
/// question), and the rewarded video's outcomes so far.
/// </summary>
public static class DebugMenuScreen
{
    private static readonly Vector2 MakersButtonSize = new(840f, ScreenStyle.WideButtonSize.Y);
    // The panel, 900 x 960 in the canvas's middle, and the room above its first line.
    private const float PanelSideMargin = 90f;
    private const float PanelTopMargin = 480f;
    private const float PanelPadding = 40f;

    public static void Build(ScreenLanguage lang, Scene scene, GameplayScreens.Match match)
    {
        var canvas = scene.CreateObject("Debug Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GameplayScreens.DebugSortOrder;
        var debugging = canvas.AddComponent<DebuggingUI>();

        var panel = canvas.CreateChild("Debug Menu");
        var rect = panel.AddComponent<UIRect>();
        rect.FillParent(PanelSideMargin, PanelTopMargin, PanelSideMargin, PanelTopMargin);
        var background = panel.AddComponent<Image>();
        // Opaque: the menu opens over any screen, and the buttons of the one beneath must not show through it.
        background.Color = ScreenStyle.Backdrop;
        debugging.debugMenu = rect;
        var items = Column(panel, "Debug Items", PanelPadding);
        Label(lang, items.SceneObject, "Title", t => t.DebugTitle, new Vector2(800f, 100f), ScreenStyle.ButtonText);
        // As wide as the panel allows, so the longer captions keep a margin inside their borders in both languages.
        Sized(Button(lang, items.SceneObject, "Delete Tutorial Save Button", ButtonKind.Destructive, t => t.DeleteTutorialSeen, null, match.Debugger.DeleteTutorialSaveFile), MakersButtonSize);
        Sized(Button(lang, items.SceneObject, GameplayScreens.DeletePreferencesButton, ButtonKind.Destructive, t => t.DeletePreferences, null, debugging.AskToDeletePreferences), MakersButtonSize);
        Button(lang, items.SceneObject, GameplayScreens.DebugCloseButton, ButtonKind.Primary, t => t.Close, null, debugging.CloseDebugMenu);

        // The rewarded video's outcomes so far, one line each once it has happened. It listens on the canvas,
        // which is always there, so outcomes while the menu is closed still show when it opens.
        var adTest = items.SceneObject.CreateChild("Ad Test Panel");
        adTest.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(800f, 200f));
        var adLines = adTest.AddComponent<UIStack>();
        adLines.Spacing = 10f;
        var adPanel = canvas.AddComponent<AdvertisementUITEST>();
        var line = new Vector2(800f, 60f);
        adPanel.adRewardText = Label(lang, adTest, "Ad Rewarded", t => t.AdRewarded, line, ScreenStyle.SmallText);
        adPanel.adClosedText = Label(lang, adTest, "Ad Closed Early", t => t.AdClosedEarly, line, ScreenStyle.SmallText);
        adPanel.adErrorText = Label(lang, adTest, "Ad Unavailable", t => t.AdUnavailable, line, ScreenStyle.SmallText);
        Follow(lang, adLines);
        Follow(lang, items);

        // The best score, the volume and the language go with one tap: the menu asks first, over everything on it.
        var question = panel.CreateChild("Delete Preferences Question");
        var questionRect = question.AddComponent<UIRect>();
        questionRect.FillParent(0f, 0f, 0f, 0f);
        question.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        var asking = Column(question, "Question Items", PanelPadding);
        Label(lang, asking.SceneObject, "Question", t => t.DeletePreferencesQuestion, new Vector2(800f, 300f), ScreenStyle.ButtonText);
        // "No" first in reading order, the deleting "yes" at the end.
        var answers = Row(asking.SceneObject, "Answers");
        Button(lang, answers.SceneObject, GameplayScreens.DeletePreferencesNoButton, ButtonKind.Primary, t => t.No, null,
            debugging.CloseDeletePreferencesQuestion);
        Button(lang, answers.SceneObject, GameplayScreens.DeletePreferencesYesButton, ButtonKind.Destructive, t => t.Yes, null,
            match.Debugger.DeletePlayerPrefsSaves, debugging.CloseDeletePreferencesQuestion);
        Follow(lang, Fit(answers));
        Follow(lang, asking);
        debugging.deletePreferencesQuestion = questionRect;

        // A small, dim control in the top corner, out of the way of play: the bottom of the field is where the
        // platform is dragged, and a still finger lifted there would open the menu mid-match.
        var open = Button(lang, canvas, GameplayScreens.DebugOpenButton, ButtonKind.Secondary, null, GameplayScreens.DebugOpenCenter, null, debugging.OpenDebugMenu);
        open.SceneObject.GetComponent<Image>()!.Color = ScreenStyle.Quiet.WithAlpha(0.25f);
        Sized(open, new Vector2(56f, 56f));
    }
}
