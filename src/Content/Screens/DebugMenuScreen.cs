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

    public static void Build(ScreenLanguage lang, Scene scene, GameplayScreens.Match match)
    {
        var canvas = scene.CreateObject("Debug Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GameplayScreens.DebugSortOrder;
        var debugging = canvas.AddComponent<DebuggingUI>();

        var panel = canvas.CreateChild("Debug Menu");
        var rect = panel.AddComponent<UIRect>();
        rect.CenterAt(new Vector2(540f, 960f), new Vector2(900f, 960f));
        var background = panel.AddComponent<Image>();
        // Opaque: the menu opens over any screen, and the buttons of the one beneath must not show through it.
        background.Color = ScreenStyle.Backdrop;
        debugging.debugMenu = rect;
        Label(lang, panel, "Title", t => t.DebugTitle, new Vector2(450f, 90f), new Vector2(800f, 100f), ScreenStyle.ButtonText);
        // As wide as the panel allows, so the longer captions keep a margin inside their borders in both languages.
        Sized(Button(lang, panel, "Delete Tutorial Save Button", ButtonKind.Destructive, t => t.DeleteTutorialSeen, new Vector2(450f, 250f), null, match.Debugger.DeleteTutorialSaveFile), MakersButtonSize);
        Sized(Button(lang, panel, GameplayScreens.DeletePreferencesButton, ButtonKind.Destructive, t => t.DeletePreferences, new Vector2(450f, 410f), null, debugging.AskToDeletePreferences), MakersButtonSize);
        Button(lang, panel, GameplayScreens.DebugCloseButton, ButtonKind.Primary, t => t.Close, new Vector2(450f, 590f), null, debugging.CloseDebugMenu);

        // The rewarded video's outcomes so far, one line each once it has happened. It listens on the canvas,
        // which is always there, so outcomes while the menu is closed still show when it opens.
        var adTest = panel.CreateChild("Ad Test Panel");
        adTest.AddComponent<UIRect>().CenterAt(new Vector2(450f, 790f), new Vector2(800f, 200f));
        var adPanel = canvas.AddComponent<AdvertisementUITEST>();
        adPanel.adRewardText = Label(lang, adTest, "Ad Rewarded", t => t.AdRewarded, new Vector2(400f, 30f), new Vector2(800f, 60f), ScreenStyle.SmallText);
        adPanel.adClosedText = Label(lang, adTest, "Ad Closed Early", t => t.AdClosedEarly, new Vector2(400f, 100f), new Vector2(800f, 60f), ScreenStyle.SmallText);
        adPanel.adErrorText = Label(lang, adTest, "Ad Unavailable", t => t.AdUnavailable, new Vector2(400f, 170f), new Vector2(800f, 60f), ScreenStyle.SmallText);

        // The best score, the volume and the language go with one tap: the menu asks first, over everything on it.
        var question = panel.CreateChild("Delete Preferences Question");
        var questionRect = question.AddComponent<UIRect>();
        questionRect.FillParent(0f, 0f, 0f, 0f);
        question.AddComponent<Image>().Color = ScreenStyle.Backdrop;
        Label(lang, question, "Question", t => t.DeletePreferencesQuestion, new Vector2(450f, 300f), new Vector2(800f, 300f), ScreenStyle.ButtonText);
        Button(lang, question, GameplayScreens.DeletePreferencesYesButton, ButtonKind.Destructive, t => t.Yes, new Vector2(660f, 600f), null,
            match.Debugger.DeletePlayerPrefsSaves, debugging.CloseDeletePreferencesQuestion);
        Button(lang, question, GameplayScreens.DeletePreferencesNoButton, ButtonKind.Primary, t => t.No, new Vector2(240f, 600f), null,
            debugging.CloseDeletePreferencesQuestion);
        debugging.deletePreferencesQuestion = questionRect;

        // A small, dim control in the top corner, out of the way of play: the bottom of the field is where the
        // platform is dragged, and a still finger lifted there would open the menu mid-match.
        var open = Button(lang, canvas, GameplayScreens.DebugOpenButton, ButtonKind.Secondary, null, GameplayScreens.DebugOpenCenter, null, debugging.OpenDebugMenu);
        open.SceneObject.GetComponent<Image>()!.Color = ScreenStyle.Quiet.WithAlpha(0.25f);
        Sized(open, new Vector2(56f, 56f));
    }
}
