using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The one revive a match offers at its first end: a video for another go, with a ring counting the seconds down around it.</summary>
public static class ReviveScreen
{
    public static void Build(ScreenLanguage lang, SceneObject revive, MenuUI menu, GameplayScreens.Match match)
    {
        Title(lang, revive, t => t.ReviveTitle);
        Label(lang, revive, "Revive Note", t => t.ReviveNote, new Vector2(540f, 700f), new Vector2(900f, 200f), ScreenStyle.BodyText);
        var reviveUI = revive.AddComponent<ReviveUI>();
        reviveUI.menuUI = menu;
        reviveUI.adLoadFailureTab = menu.adLoadFailure;
        reviveUI.adWatchIncompleteTab = menu.adWatchIncomplete;

        // The countdown: a frame around the watch button that sweeps away clockwise from the top as the offer runs out.
        var borderObject = revive.CreateChild(GameplayScreens.ReviveCountdownBorder);
        borderObject.AddComponent<UIRect>().CenterAt(new Vector2(540f, 1000f), new Vector2(500f, 210f));
        var border = borderObject.AddComponent<Image>();
        border.Color = ScreenStyle.Countdown;
        border.Shape = SpriteShape.RoundedBox;
        border.CornerRadius = 60f;
        border.FillMethod = ImageFillMethod.Radial;
        border.FillOrigin = ImageFillOrigin.Top;
        border.FillClockwise = true;
        border.RaycastTarget = false;
        reviveUI.designBorder = border;
        // The middle of the frame stays dark, so what sweeps away reads as a ring around the button.
        var inner = revive.CreateChild("Revive Countdown Border Inside");
        inner.AddComponent<UIRect>().CenterAt(new Vector2(540f, 1000f), new Vector2(464f, 174f));
        var innerImage = inner.AddComponent<Image>();
        innerImage.Color = ScreenStyle.Card;
        innerImage.Shape = SpriteShape.RoundedBox;
        innerImage.CornerRadius = 44f;
        innerImage.RaycastTarget = false;

        reviveUI.watchAdsButton = RectOf(Button(lang, revive, GameplayScreens.ReviveWatchVideoButton, ButtonKind.Primary, t => t.WatchVideo, new Vector2(540f, 1000f), menu, reviveUI.ProcessShowingAds));
        reviveUI.successButton = Status(lang, revive, GameplayScreens.ReviveSuccessButton, t => t.ReviveContinue, new Vector2(540f, 1000f)).SceneObject.GetComponent<UIRect>()!;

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
        var skip = Button(lang, revive, GameplayScreens.ReviveSkipButton, ButtonKind.Secondary, t => t.ReviveSkip, new Vector2(540f, 1300f), menu, LeaveForGameOver);
        // "No, thanks" is the offer's way back.
        Shortcuts(revive, skip, reviveUI.watchAdsButton.SceneObject.GetComponent<Button>()!);
        reviveUI.onTimeRanOut.Add(LeaveForGameOver);
        reviveUI.onAdsShowingSucces.Add(match.Perks.Revive);
        reviveUI.onAdsShowingSucces.Add(() => menu.CloseTab(menu.reviveTab));
    }
}
