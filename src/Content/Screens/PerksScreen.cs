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
        var message = Column(perks, "Message", ScreenStyle.OfferNoteTop);
        Label(lang, message.SceneObject, "Perks Note", t => t.PerksNote, ScreenStyle.NoteSize, ScreenStyle.BodyText);
        Follow(lang, message);
        var perksUI = perks.AddComponent<PerksUI>();
        perksUI.menuUI = menu;
        perksUI.adLoadFailureTab = menu.adLoadFailure;
        perksUI.adWatchIncompleteTab = menu.adWatchIncomplete;
        var offer = Column(perks, "Offer", ScreenStyle.OfferPrimaryY - ScreenStyle.ButtonSize.Y / 2f);
        // The reward won takes the watch button's place once the perks are won.
        var slot = Slot(offer.SceneObject, "Offer Slot");
        perksUI.watchAdsButton = RectOf(FillSlot(Button(lang, slot, GameplayScreens.PerksWatchVideoButton, ButtonKind.Primary, t => t.WatchVideo, menu, perksUI.ProcessShowingAds)));
        perksUI.successButton = FillSlot(Status(lang, slot, GameplayScreens.PerksSuccessButton, t => t.PerksWon)).SceneObject.GetComponent<UIRect>()!;
        // One primary action at a time: the video until the perks are won, then the start.
        var start = Button(lang, offer.SceneObject, GameplayScreens.PerksStartButton, ButtonKind.Secondary, t => t.PerksSkip, menu,
            () => menu.CloseTab(menu.perksTab), match.GameLoop.StartGame);
        Follow(lang, offer);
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
