/*
 * Plays the perks and revive offers through to a reward, an early close and a failed show, and
 * checks the buttons, reserve, countdown border, time scale and sounds that follow. Each test owns
 * a fresh GameplayMatch and brings it to an offer first, mostly through OpenPerksTab or
 * OpenReviveTab, which wait for a video to be filled; a watch button tapped sooner might have
 * nothing to show. Tests that press at a given time use StepCountdownTo, which stops one frame
 * short so that the frame of the tap completes the time. FieldCover and the guides' opacities are
 * sampled frame by frame where a passing flash matters.
 */
using System.Numerics;
using Ostravel.Advertisement;
using Ostravel.Animation;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The perks and revive offers on the real scene, with the simulated rewarded videos, driven by taps.</summary>
public class OfferScreenTests
{
    /// <summary>
    /// The start button reads this until the perks reward arrives and StartLabel afterwards, so the
    /// text tells which state the tab is in. Comparison is exact: a changed label in the scene must
    /// be changed here too.
    /// </summary>
    private const string SkipLabel = "رد کردن";
    private const string StartLabel = "شروع بازی";

    private static bool Active(GameplayMatch match, string name) => match.Part(name).ActiveSelf;

    private static TextLabel StartButtonLabel(GameplayMatch match) =>
        match.Button(GameplayScreens.PerksStartButton).SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;

    /// <summary>
    /// The search takes in inactive objects because the border is also read after the revive tab
    /// has gone. Single throws unless the scene holds exactly one ReviveUI.
    /// </summary>
    private static Image Border(GameplayMatch match) => match.Host.FindAll<ReviveUI>(includeInactive: true).Single().designBorder;

    /// <summary>Waits until a video is filled, taps the start guide and lets the perks tab fade in.</summary>
    private static void OpenPerksTab(GameplayMatch match)
    {
        match.Step();
        // A non-empty ResponseID is the sign that a video is filled. Without this wait the reward
        // tests could tap too early and fail for want of a video, not because of the offer.
        match.StepUntil(() => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        Assert.True(IsShown(match.Menu().perksTab));
    }

    /// <summary>Ends the match at once and lets the revive tab fade in; its countdown has started.</summary>
    private static ReviveUI OpenReviveTab(GameplayMatch match)
    {
        match.StartUpAndStart();
        match.StepUntil(() => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.GameStatus.ForceGameOver();
        // One step lets the menu react to the game over and starts the countdown, so RunoutTimer
        // may already be up to one frame old when the caller gets the ReviveUI.
        match.Step();
        Assert.True(match.Menu().reviveTab.SceneObject.ActiveSelf);
        return match.Host.Find<ReviveUI>();
    }

    /// <summary>Steps until the countdown has run to <paramref name="seconds"/> as the next frame ends, so a tap then presses at that time.</summary>
    private static void StepCountdownTo(GameplayMatch match, ReviveUI revive, float seconds) =>
        match.StepUntil(() => revive.RunoutTimer >= seconds - GameplayMatch.FrameTime - 1e-4f, maxSeconds: seconds + 1f);

    [Fact]
    public void A_video_watched_to_the_end_swaps_the_perks_buttons_renames_the_start_button_and_applies_the_perks_once()
    {
        using var match = new GameplayMatch();
        OpenPerksTab(match);
        var status = match.GameStatus;
        // Taken before the video as the yardstick: the reward must add PerkExtraReserveBalls to it
        // once, and neither the idle second nor the press of the start button further down may add
        // them again.
        var baseReserve = status.StartingAmountOfReserveBalls;
        Assert.Equal(SkipLabel, StartButtonLabel(match).Text);
        Assert.True(Active(match, GameplayScreens.PerksWatchVideoButton));
        Assert.False(Active(match, GameplayScreens.PerksSuccessButton));

        match.Tap(GameplayScreens.PerksWatchVideoButton);
        Assert.NotNull(match.Host.Runtime.RewardedVideos.Current);
        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);

        Assert.Equal(StartLabel, StartButtonLabel(match).Text);
        Assert.False(Active(match, GameplayScreens.PerksWatchVideoButton));
        Assert.True(Active(match, GameplayScreens.PerksSuccessButton));
        Assert.Equal(baseReserve + GameplayScreens.PerkExtraReserveBalls, status.StartingAmountOfReserveBalls);
        Assert.Equal(baseReserve + GameplayScreens.PerkExtraReserveBalls, status.CurrentAmountOfReserveBalls);
        Assert.Equal(GameplayScreens.PerkBallDamageModifier, status.CurrentBallDamageModifer);
        Assert.Same(status.longPlatform, status.ActivePlatform);
        Assert.False(status.IsGameStarted);

        // The rewarded screen stays so: later frames and the start change nothing more.
        match.StepSeconds(1f);
        match.Tap(GameplayScreens.PerksStartButton);
        Assert.True(status.IsGameStarted);
        Assert.Equal(baseReserve + GameplayScreens.PerkExtraReserveBalls, status.StartingAmountOfReserveBalls);
        match.SettleMenu();
        Assert.True(IsHidden(match.Menu().perksTab));
    }

    /// <summary>
    /// Both failures must leave the offer untouched and open to another try, but they arise
    /// differently. An unavailable video is not on screen even right after the tap, while an early
    /// close needs a video that has begun to play.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_closed_early_or_unavailable_opens_its_message_over_the_perks_tab_and_leaves_the_offer_standing(bool unavailable)
    {
        using var match = new GameplayMatch();
        OpenPerksTab(match);
        var videos = match.Host.Runtime.RewardedVideos;
        var menu = match.Menu();
        var baseReserve = match.GameStatus.StartingAmountOfReserveBalls;
        // Set only after OpenPerksTab has waited for a fill, so the case tested is a filled video
        // that fails to show, not one that was never filled.
        if (unavailable)
            videos.ShowSuccessRate = 0f;

        match.Tap(GameplayScreens.PerksWatchVideoButton);
        if (!unavailable)
        {
            match.StepSeconds(1f);
            match.Host.CloseVideoEarly(GameplayMatch.FrameTime);
        }
        else
        {
            Assert.Null(videos.Current);
            match.Step();
        }
        match.SettleMenu();
        var opened = unavailable ? menu.adLoadFailure : menu.adWatchIncomplete;
        var other = unavailable ? menu.adWatchIncomplete : menu.adLoadFailure;
        Assert.True(IsShown(opened));
        Assert.True(IsHidden(other));
        Assert.True(IsShown(menu.perksTab));
        Assert.Equal(SkipLabel, StartButtonLabel(match).Text);
        Assert.True(Active(match, GameplayScreens.PerksWatchVideoButton));
        Assert.False(Active(match, GameplayScreens.PerksSuccessButton));
        Assert.Equal(baseReserve, match.GameStatus.StartingAmountOfReserveBalls);

        match.Tap(unavailable ? GameplayScreens.AdLoadFailureCloseButton : GameplayScreens.AdWatchIncompleteCloseButton);
        match.SettleMenu();
        Assert.True(IsHidden(opened));
        Assert.True(IsShown(menu.perksTab));

        // The player tries again, and this time the video plays to its end.
        videos.ShowSuccessRate = 1f;
        // A retry needs a filled video again and no earlier one on screen; a tap before that could
        // repeat the failure instead of earning the reward.
        match.StepUntil(() => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0 && videos.Current == null, maxSeconds: 2f);
        match.StepSeconds(0.6f);
        match.Tap(GameplayScreens.PerksWatchVideoButton);
        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        Assert.Equal(StartLabel, StartButtonLabel(match).Text);
        Assert.Equal(baseReserve + GameplayScreens.PerkExtraReserveBalls, match.GameStatus.StartingAmountOfReserveBalls);
    }

    [Fact]
    public void Pressed_at_three_of_five_seconds_the_border_freezes_at_forty_percent_and_the_reward_revives_the_match()
    {
        using var match = new GameplayMatch();
        var revive = OpenReviveTab(match);
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.True(Active(match, GameplayScreens.ReviveWatchVideoButton));
        Assert.False(Active(match, GameplayScreens.ReviveSuccessButton));

        // Stops one frame short of three seconds, and the frame of the tap makes up the rest. The
        // border then shows the share left, 1 - 3/5 = 0.4.
        StepCountdownTo(match, revive, 3f);
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        Assert.Equal(0.4f, Border(match).FillAmount, 1e-3f);
        Assert.NotNull(match.Host.Runtime.RewardedVideos.Current);

        // A second press while the video plays asks for nothing more.
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        match.Step();
        // A second request treated as a failed one would open the failure message, so its absence
        // shows that the extra press was dropped.
        Assert.True(IsHidden(match.Menu().adLoadFailure));

        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        Assert.False(Active(match, GameplayScreens.ReviveWatchVideoButton));
        Assert.True(Active(match, GameplayScreens.ReviveSuccessButton));
        Assert.False(match.GameStatus.IsGameOver);
        Assert.Equal(1f, match.Time.TimeScale);
        Assert.Single(match.Balls);

        // Two seconds is what the countdown had left at the press. If it were still running, the
        // border would empty and the game-over tab could follow, which the checks below would
        // catch.
        match.StepSeconds(2f);
        Assert.True(IsHidden(match.Menu().reviveTab));
        Assert.Equal(0.4f, Border(match).FillAmount, 1e-3f);
        Assert.True(IsHidden(match.Menu().gameOverTab));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_stands_still_while_an_ad_message_is_open_and_goes_on_from_there_once_it_is_closed(bool unavailable)
    {
        using var match = new GameplayMatch();
        var revive = OpenReviveTab(match);
        var menu = match.Menu();
        if (unavailable)
            match.Host.Runtime.RewardedVideos.ShowSuccessRate = 0f;

        StepCountdownTo(match, revive, 3f);
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        if (!unavailable)
        {
            match.StepSeconds(1f);
            match.Host.CloseVideoEarly(GameplayMatch.FrameTime);
        }
        // Three seconds is longer than the two that were left, so a countdown running on behind
        // the message would have lapsed by now and emptied the border.
        match.StepSeconds(3f);
        var message = unavailable ? menu.adLoadFailure : menu.adWatchIncomplete;
        Assert.True(IsShown(message));
        Assert.True(IsShown(menu.reviveTab));
        Assert.Equal(0.4f, Border(match).FillAmount, 1e-3f);
        Assert.True(revive.CanUseAds);

        match.Tap(unavailable ? GameplayScreens.AdLoadFailureCloseButton : GameplayScreens.AdWatchIncompleteCloseButton);
        Assert.False(revive.IsInProcessOfLoadingAd);
        match.StepSeconds(1f);
        // One more second makes four of five, which leaves 1 - 4/5 = 0.2. The tolerance of 0.02
        // equals a tenth of a second of countdown, room for the frames the closing tap takes.
        Assert.Equal(0.2f, Border(match).FillAmount, 0.02f);
        Assert.True(revive.CanUseAds);
        // 3 + 1 + 1.1 comes to 5.1 seconds, just past the end, so the offer has lapsed and the
        // border is empty.
        match.StepSeconds(1.1f);
        Assert.False(revive.CanUseAds);
        Assert.Equal(0f, Border(match).FillAmount);
    }

    [Fact]
    public void Left_alone_the_border_empties_evenly_in_five_real_seconds_then_the_button_is_dead_and_the_game_over_tab_follows_once()
    {
        using var match = new GameplayMatch();
        var revive = OpenReviveTab(match);
        var menu = match.Menu();
        var start = revive.RunoutTimer;
        foreach (var second in new[] { 1f, 2f, 3f, 4f })
        {
            StepCountdownTo(match, revive, second);
            // StepCountdownTo ends a frame early, and this step brings the timer to the whole
            // second. The border reads 0.8, 0.6, 0.4 and 0.2 in turn.
            match.Step();
            Assert.Equal(1f - second / 5f, Border(match).FillAmount, 1e-3f);
            Assert.True(revive.CanUseAds);
        }
        // The match is paused with a time scale of zero, so the countdown has to run on real time;
        // on scaled time the border would not have moved.
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.True(start <= GameplayMatch.FrameTime + 1e-4f);

        // The next checks close in on the lapse: at about 4.96 seconds the offer still stands, and
        // within another tenth of a second it is gone. The timer moves in whole frames, so it may
        // pass five by up to one.
        StepCountdownTo(match, revive, 4.96f);
        match.Step();
        Assert.True(revive.CanUseAds);
        match.StepUntil(() => !revive.CanUseAds, maxSeconds: 0.1f);
        Assert.InRange(revive.RunoutTimer, 5f - 1e-3f, 5f + GameplayMatch.FrameTime);
        Assert.Equal(0f, Border(match).FillAmount);

        // The revive tab is fading out, its button still there: a press now shows no video.
        Assert.True(menu.reviveTab.SceneObject.ActiveSelf);
        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        Assert.Null(match.Host.Runtime.RewardedVideos.Current);
        Assert.False(revive.IsInProcessOfLoadingAd);

        // The time-out repeats until the tab is gone, yet the switch to the game-over tab happens once.
        match.StepSeconds(2f);
        Assert.True(IsHidden(menu.reviveTab));
        Assert.True(IsShown(menu.gameOverTab));
        Assert.Equal(1, match.Audio.Count(ScreenSounds.GameOver));
        Assert.True(match.GameStatus.IsGameOver);
    }

    /// <summary>The match under way, a ball resting long enough for the launch guide to be up.</summary>
    private static void PlayingWithTheLaunchGuideUp(GameplayMatch match)
    {
        OpenPerksTab(match);
        match.Tap(GameplayScreens.PerksStartButton);
        match.WaitUntil("the launch guide is up", () => IsUp(match.Guide<BallLaunchGuideUI>()), maxSeconds: 3f);
    }

    /// <summary>How much of the field is hidden: the end-of-match dimming under every tab's veil on screen.</summary>
    private static float FieldCover(GameplayMatch match)
    {
        // Layers combine by multiplying the share each lets through. With a dim of 0.5 and one tab
        // at opacity 0.5 whose veil is 0.6, 0.5 * (1 - 0.3) = 0.35 is seen and 0.65 is covered.
        var seen = 1f - match.Host.Find<GameOverJolt>().dim!.Color.A;
        var tabs = match.Menu().SceneObject.Transform;
        for (var i = 0; i < tabs.ChildCount; i++)
        {
            var tab = tabs.GetChild(i).SceneObject;
            // A veil counts in proportion to its tab's opacity, so a half-faded tab hides half as
            // much. Inactive tabs are passed over; an active one must have both a PanelGroup and
            // an Image, or this throws.
            if (tab.ActiveSelf)
                seen *= 1f - tab.GetComponent<PanelGroup>()!.Opacity * tab.GetComponent<Image>()!.Color.A;
        }
        return 1f - seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_moment_the_revive_offer_lapses_or_is_declined_the_field_stays_dimmed_and_no_guide_shows_until_the_game_over_tab_is_in(bool declined)
    {
        using var match = new GameplayMatch();
        PlayingWithTheLaunchGuideUp(match);
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        var menu = match.Menu();
        // The red line ends it with the ball still resting.
        match.GameStatus.ForceGameOver();
        match.WaitUntilTakesTaps("the revive tab fades in", menu.reviveTab);
        // The game-over tab's own veil at full opacity sets the floor. While one tab fades out and
        // the other fades in, the dimming and the remaining veils must together hide at least this
        // much, or the field would flash up in between.
        var veil = menu.gameOverTab.SceneObject.GetComponent<Image>()!.Color.A;
        var revive = match.Host.Find<ReviveUI>();
        if (declined)
            match.Tap(GameplayScreens.ReviveSkipButton);
        else
            match.StepUntil(() => !revive.CanUseAds, maxSeconds: 6f);

        var guides = match.Host.FindAll<GuideUI>();
        var frames = 0;
        // Checks the frames between the end of the offer and the arrival of the game-over tab one
        // by one, because a flash lasting a single frame would not show at the end. The counter
        // fails the test at a hundred steps instead of looping forever.
        while (!IsShown(menu.gameOverTab))
        {
            Assert.True(FieldCover(match) >= veil - 1e-3f, $"{frames} frames on, the field is only {FieldCover(match):0.00} hidden ({MatchInvariants.OpenTabs(match.Host)}).");
            foreach (var guide in guides)
                Assert.True(guide.panelGroup.Opacity <= 0f, $"{frames} frames on, {guide.SceneObject.Name} shows at {guide.panelGroup.Opacity:0.00}.");
            match.Step();
            Assert.True(++frames < 100, "The game-over tab never came.");
        }
        Assert.True(FieldCover(match) >= veil);
    }

    [Fact]
    public void After_a_revive_the_field_brightens_and_the_launch_guide_comes_back_for_the_new_resting_ball()
    {
        using var match = new GameplayMatch();
        PlayingWithTheLaunchGuideUp(match);
        match.WaitUntil("a video is filled", () => match.Host.Find<AdvertisementManager>().ResponseID.Length > 0, maxSeconds: 2f);
        match.GameStatus.ForceGameOver();
        match.WaitUntilTakesTaps("the revive tab fades in", match.Menu().reviveTab);
        Assert.False(IsUp(match.Guide<BallLaunchGuideUI>()));

        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        match.StepSeconds(0.5f);

        // Compared with exactly zero and no tolerance: half a second after the reward the dimming
        // must be gone, not merely faint.
        Assert.Equal(0f, match.Host.Find<GameOverJolt>().dim!.Color.A);
        Assert.Equal("no tab open", MatchInvariants.OpenTabs(match.Host));
        match.WaitUntil("the launch guide is up again", () => IsUp(match.Guide<BallLaunchGuideUI>()) && match.Guide<BallLaunchGuideUI>().TakesTaps, maxSeconds: 3f);
    }

    [Fact]
    public void The_first_game_over_offers_the_revive_whose_video_resumes_the_match_and_the_second_goes_to_the_game_over_tab()
    {
        using var match = new GameplayMatch();
        OpenPerksTab(match);
        match.Tap(GameplayScreens.PerksStartButton);
        match.SettleMenu();
        var status = match.GameStatus;
        var menu = match.Menu();
        Assert.True(status.IsGameStarted);
        var reserve = status.StartingAmountOfReserveBalls;

        // The last ball falls with no reserve left.
        status.SetReserveBalls(0);
        var ball = Assert.Single(match.Balls);
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, -10f));
        // Put low on the field and moving down, the ball is soon lost. With the reserve at zero
        // that ends the match through play itself, where the other tests call ForceGameOver.
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(0f, -4.9f);
        match.StepUntil(() => status.IsGameOver, maxSeconds: 2f);
        Assert.True(menu.reviveTab.SceneObject.ActiveSelf);
        Assert.Equal(1, match.Audio.Count(ScreenSounds.ReviveChance));
        match.SettleMenu();

        match.Tap(GameplayScreens.ReviveWatchVideoButton);
        match.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        Assert.False(status.IsGameOver);
        Assert.Equal(1f, match.Time.TimeScale);
        var resting = Assert.Single(match.Balls);
        Assert.False(resting.IsBallLaunched);
        Assert.Equal(reserve, status.CurrentAmountOfReserveBalls);
        match.SettleMenu();
        Assert.True(IsHidden(menu.reviveTab));

        // The perks tab was not active when the reward came: its screen and the perks are as they were.
        Assert.Equal(SkipLabel, StartButtonLabel(match).Text);
        Assert.Equal(reserve, status.StartingAmountOfReserveBalls);
        Assert.Same(status.defaultPlatform, status.ActivePlatform);

        // The match goes on.
        var before = status.TimeSinceStartOfGame;
        match.StepSeconds(1f);
        Assert.True(status.TimeSinceStartOfGame > before + 0.9f);

        // The revive has been spent, so this game over must skip the offer: the revive sound stays
        // at one play and the game-over sound is heard for the first time.
        status.ForceGameOver();
        match.Step();
        Assert.True(menu.gameOverTab.SceneObject.ActiveSelf);
        Assert.True(IsHidden(menu.reviveTab));
        match.SettleMenu();
        Assert.True(IsShown(menu.gameOverTab));
        Assert.Equal(1, match.Audio.Count(ScreenSounds.ReviveChance));
        Assert.Equal(1, match.Audio.Count(ScreenSounds.GameOver));
    }

    [Fact]
    public void The_debug_menus_ad_panel_shows_an_outcome_that_came_while_the_menu_was_closed()
    {
        using var match = new GameplayMatch(debugMenu: true);
        OpenPerksTab(match);
        var panel = match.Host.Find<AdvertisementUITEST>();
        // The text has to be off beforehand, or finding it on after the video would not show that
        // the outcome switched it on.
        Assert.False(panel.adRewardText.SceneObject.ActiveSelf);

        match.Tap(GameplayScreens.PerksWatchVideoButton);
        match.Host.WatchVideoToEnd();

        Assert.True(panel.adRewardText.SceneObject.ActiveSelf);
        Assert.False(panel.adClosedText.SceneObject.ActiveSelf);
        Assert.False(panel.adErrorText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_press_of_the_perks_watch_button_while_its_video_plays_changes_nothing()
    {
        using var match = new GameplayMatch();
        OpenPerksTab(match);
        var perks = match.Host.Find<PerksUI>();
        // Called directly and twice with no step in between, so the second request arrives before
        // a frame has passed since the first, closer together than two taps stepped through the
        // host.
        perks.ProcessShowingAds();
        perks.ProcessShowingAds();
        match.Step();

        Assert.NotNull(match.Host.Runtime.RewardedVideos.Current);
        Assert.True(IsHidden(match.Menu().adLoadFailure));
        match.Host.WatchVideoToEnd();
        Assert.True(Active(match, GameplayScreens.PerksSuccessButton));
    }
}
