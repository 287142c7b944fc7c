using System.Numerics;
using Ostravel.Advertisement;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// The offers never strand the player: whatever the video does and whenever it does it, the screen shows what
/// happened and the player can go on. Real scene, simulated videos, driven by taps.
/// </summary>
public class OfferRecoveryTests
{
    private static MenuUI Menu(GameplayMatch match) => match.Menu();

    private static void WaitForFill(GameplayMatch match) =>
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);

    private static void EndTheMatchWithNoVideos(GameplayMatch match)
    {
        match.StartUpAndStart();
        match.Host.Runtime.RewardedVideos.SetAvailability(0f);
        match.Step();
        match.GameStatus.ForceGameOver();
        match.Step();
        Assert.Equal(MenuTabState.Opening, Menu(match).StateOf(Menu(match).reviveTab));
    }

    /// <summary>How the video is asked for while the revive tab is still fading in.</summary>
    public static TheoryData<string, Action<GameplayMatch>> AskedWhileFadingIn => new()
    {
        // A player quick on the button: the tap lands on the tab still fading in.
        { "the watch button tapped", m => m.Tap(GameplayScreens.ReviveWatchVideoButton) },
        // The screen asked at once (a bound control, a key): the failure comes back while the tab fades in.
        { "the screen asking at once", m => m.Host.Find<ReviveUI>().ProcessShowingAds() },
    };

    [Theory]
    [MemberData(nameof(AskedWhileFadingIn))]
    public void A_failed_video_asked_for_as_the_revive_tab_fades_in_shows_its_message_and_the_countdown_then_lapses(string how, Action<GameplayMatch> ask)
    {
        using var match = new GameplayMatch();
        EndTheMatchWithNoVideos(match);
        var menu = Menu(match);
        ask(match);
        match.WaitUntil($"{how}: the revive tab fades in", () => IsShown(menu.reviveTab), maxSeconds: 1f);
        // A tap the fading tab did not take is not lost for good: the button works once the tab is in.
        match.StepSeconds(0.2f);
        if (!menu.adLoadFailure.SceneObject.ActiveSelf)
            match.Tap(GameplayScreens.ReviveWatchVideoButton);

        match.WaitUntil($"{how}: the failure message shows", () => IsShown(menu.adLoadFailure), maxSeconds: 1f);
        match.Tap(GameplayScreens.AdLoadFailureCloseButton);
        match.WaitUntil($"{how}: the countdown lapses into the game-over tab", () => IsShown(menu.gameOverTab), maxSeconds: 7f);
    }

    [Fact]
    public void After_a_failure_while_the_revive_tab_faded_in_the_video_can_be_tried_again()
    {
        using var match = new GameplayMatch();
        EndTheMatchWithNoVideos(match);
        var menu = Menu(match);
        match.Host.Find<ReviveUI>().ProcessShowingAds();
        match.WaitUntil("the failure message shows", () => IsShown(menu.adLoadFailure), maxSeconds: 1.5f);

        match.Host.Runtime.RewardedVideos.SetAvailability(1f);
        match.Tap(GameplayScreens.AdLoadFailureCloseButton);
        WaitForFill(match);
        match.WaitUntilTakesTaps("the revive tab takes taps again", menu.reviveTab);
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        match.WaitUntil("the second try shows the video", () => match.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 1f);
        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        match.WaitUntil("the revive runs the match", () => match.Time.TimeScale == 1f && !match.GameStatus.IsGameOver, maxSeconds: 1f);
    }

    [Fact]
    public void A_failed_perks_video_asked_for_as_the_perks_tab_fades_in_still_shows_its_message()
    {
        using var match = new GameplayMatch();
        match.Host.Runtime.RewardedVideos.SetAvailability(0f);
        match.WaitUntil("the start guide is up", () => match.Guide<StartGameGuideUI>().TakesTaps, maxSeconds: 1f);
        match.TapGuide<StartGameGuideUI>();
        var menu = Menu(match);
        Assert.Equal(MenuTabState.Opening, menu.StateOf(menu.perksTab));

        match.Host.Find<PerksUI>().ProcessShowingAds();
        match.WaitUntil("the failure message shows", () => IsShown(menu.adLoadFailure), maxSeconds: 1.5f);
        match.Tap(GameplayScreens.AdLoadFailureCloseButton);
        match.WaitUntil("back on the perks tab", () => MatchInvariants.OpenTabs(match.Host) == "Perks Tab at 1.00", maxSeconds: 1f);
    }

    [Fact]
    public void A_double_tap_on_the_start_guide_opens_the_perks_tab_and_starts_no_video()
    {
        using var match = new GameplayMatch();
        WaitForFill(match);
        match.WaitUntil("the start guide is up", () => match.Guide<StartGameGuideUI>().TakesTaps, maxSeconds: 1f);
        // Where the guide and the perks' watch button under it overlap, if they do; the guide's middle otherwise.
        var guide = UIRect.RectOf(match.Guide<StartGameGuideUI>().SceneObject);
        var watch = UIRect.RectOf(match.Button(GameplayScreens.PerksWatchVideoButton).SceneObject);
        var top = MathF.Max(guide.Top, watch.Top);
        var bottom = MathF.Min(guide.Bottom, watch.Bottom);
        var spot = bottom > top ? new Vector2(guide.Center.X, (top + bottom) / 2f) : guide.Center;

        match.Host.TapCanvas(spot, frameTime: GameplayMatch.FrameTime);
        match.Host.TapCanvas(spot, frameTime: GameplayMatch.FrameTime);

        var menu = Menu(match);
        match.WaitUntil("the perks tab shows", () => IsShown(menu.perksTab), maxSeconds: 1f);
        match.StepSeconds(0.5f);
        Assert.Null(match.Host.Runtime.RewardedVideos.Current);
        Assert.Equal("Perks Tab at 1.00", MatchInvariants.OpenTabs(match.Host));
        Assert.False(match.GameStatus.IsGameStarted);
    }
}
