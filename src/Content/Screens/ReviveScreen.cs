using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The one revive a match offers at its first end: a video for another go, with a ring counting the seconds down around it.</summary>
public static class ReviveScreen
{
    // The ring lies this far around the button, this thick: inside the gap to the button under it.
    private const float RingOutset = 30f;
    private const float RingWidth = 14f;

    public static void Build(ScreenLanguage lang, SceneObject revive, MenuUI menu, GameplayScreens.Match match)
    {
        Title(lang, revive, t => t.ReviveTitle);
        var message = Column(revive, "Message", ScreenStyle.OfferNoteTop);
        Label(lang, message.SceneObject, "Revive Note", t => t.ReviveNote, ScreenStyle.NoteSize, ScreenStyle.BodyText);
        Follow(lang, message);
        var reviveUI = revive.AddComponent<ReviveUI>();
        reviveUI.menuUI = menu;
        reviveUI.adLoadFailureTab = menu.adLoadFailure;
        reviveUI.adWatchIncompleteTab = menu.adWatchIncomplete;
        var offer = Column(revive, "Offer", ScreenStyle.OfferPrimaryY - ScreenStyle.ButtonSize.Y / 2f);
        var slot = Slot(offer.SceneObject, "Offer Slot");

        // The countdown: a frame around the watch button that sweeps away clockwise from the top as the offer runs out.
        var borderObject = slot.CreateChild(GameplayScreens.ReviveCountdownBorder);
        borderObject.AddComponent<UIRect>();
        var border = FillSlot(borderObject.AddComponent<Image>(), RingOutset);
        border.Color = ScreenStyle.Countdown;
        border.Shape = SpriteShape.RoundedBox;
        border.CornerRadius = ScreenStyle.ButtonCorner + RingOutset;
        border.FillMethod = ImageFillMethod.Radial;
        border.FillOrigin = ImageFillOrigin.Top;
        border.FillClockwise = true;
        border.RaycastTarget = false;
        reviveUI.designBorder = border;
        // The middle of the frame stays dark, so what sweeps away reads as a ring around the button.
        var inner = slot.CreateChild("Revive Countdown Border Inside");
        inner.AddComponent<UIRect>();
        var innerImage = FillSlot(inner.AddComponent<Image>(), RingOutset - RingWidth);
        innerImage.Color = ScreenStyle.Card;
        innerImage.Shape = SpriteShape.RoundedBox;
        innerImage.CornerRadius = ScreenStyle.ButtonCorner + RingOutset - RingWidth;
        innerImage.RaycastTarget = false;

        reviveUI.watchAdsButton = RectOf(FillSlot(Button(lang, slot, GameplayScreens.ReviveWatchVideoButton, ButtonKind.Primary, t => t.WatchVideo, menu, reviveUI.ProcessShowingAds)));
        reviveUI.successButton = FillSlot(Status(lang, slot, GameplayScreens.ReviveSuccessButton, t => t.ReviveContinue)).SceneObject.GetComponent<UIRect>()!;

        // Skipping and the time-out leave for the game-over tab once: the time-out repeats on every frame until
        // the revive tab has faded out, and a second switch would fade the game-over tab in again with its sound.
        var leaving = false;
        void LeaveForGameOver()
        {
            if (leaving)
                return;
            leaving = true;
            menu.SkipReviveTab();
        }
        var skip = Button(lang, offer.SceneObject, GameplayScreens.ReviveSkipButton, ButtonKind.Secondary, t => t.ReviveSkip, menu, LeaveForGameOver);
        Follow(lang, offer);
        // "No, thanks" is the offer's way back.
        Shortcuts(revive, skip, reviveUI.watchAdsButton.SceneObject.GetComponent<Button>()!);
        reviveUI.onTimeRanOut.Add(LeaveForGameOver);
        reviveUI.onAdsShowingSucces.Add(match.Perks.Revive);
        reviveUI.onAdsShowingSucces.Add(() => menu.CloseTab(menu.reviveTab));
    }
}
