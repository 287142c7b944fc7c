using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The perks offer before a match: watch a video for more reserve balls, double damage and the long platform, or start straight away.</summary>
public static class PerksScreen
{
    public static void Build(ScreenLanguage lang, SceneObject perks, MenuUI menu, GameplayScreens.Match match)
    {
        Title(lang, perks, t => t.PerksTitle);
        Label(lang, perks, "Perks Note", t => t.PerksNote, new Vector2(540f, 760f), new Vector2(900f, 200f), ScreenStyle.BodyText);
        var perksUI = perks.AddComponent<PerksUI>();
        perksUI.menuUI = menu;
        perksUI.adLoadFailureTab = menu.adLoadFailure;
        perksUI.adWatchIncompleteTab = menu.adWatchIncomplete;
        // The reward won takes the watch button's place once the perks are won.
        perksUI.watchAdsButton = RectOf(Button(lang, perks, GameplayScreens.PerksWatchVideoButton, ButtonKind.Primary, t => t.WatchVideo, new Vector2(540f, 1050f), menu, perksUI.ProcessShowingAds));
        perksUI.successButton = Status(lang, perks, GameplayScreens.PerksSuccessButton, t => t.PerksWon, new Vector2(540f, 1050f)).SceneObject.GetComponent<UIRect>()!;
        // One primary action at a time: the video until the perks are won, then the start.
        var start = Button(lang, perks, GameplayScreens.PerksStartButton, ButtonKind.Secondary, t => t.PerksSkip, new Vector2(540f, 1300f), menu,
            () => menu.CloseTab(menu.perksTab), match.GameLoop.StartGame);
        perksUI.startGameText = CaptionOf(start);
        // The keys follow the look: the video is the way on until the perks are won, then the start; skipping is the way back.
        Shortcuts(perks, start, perksUI.watchAdsButton.SceneObject.GetComponent<Button>()!, start);
        // The start button reads "skip" until the perks are won; a switch keeps whichever it shows.
        lang.OnSwitch(texts =>
        {
            var won = perksUI.successButton.SceneObject.ActiveSelf;
            perksUI.skipText = texts.PerksSkip;
            perksUI.startText = texts.PerksStart;
            perksUI.startGameText.Text = won ? texts.PerksStart : texts.PerksSkip;
        });
        perksUI.onAdsShowingSucces.Add(() => match.Perks.AddExtraReserveBalls(GameplayScreens.PerkExtraReserveBalls));
        perksUI.onAdsShowingSucces.Add(() => match.Perks.ChangeBallDamageModifier(GameplayScreens.PerkBallDamageModifier));
        perksUI.onAdsShowingSucces.Add(match.Perks.ActivateLongPlatform);
        perksUI.onAdsShowingSucces.Add(() => Restyle(start, ButtonKind.Primary));
    }
}
