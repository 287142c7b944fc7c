/*
 * Makes menu requests collide in a running match and checks which tab ends up shown, which is left
 * half faded and whether the game stays paused. The tests tap real buttons to begin a fade, step a
 * few frames, then call OpenTab or CloseTab directly to cut in, and let the menu settle. An open
 * during a fade-in is ignored, while an open during a fade-out, or a close during a fade-in, stops
 * the running fade where it is. ResumesAfterFocusReturn is the common probe: it must stay false as
 * long as a tab is in sight.
 */
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The menu's fades when requests cross each other, on the real scene during a running match.</summary>
public class MenuFadeTests
{
    /// <summary>
    /// The match is handed over undisposed, so each caller holds it in a using.
    /// </summary>
    private static GameplayMatch RunningMatch()
    {
        var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step();
        return match;
    }

    /// <summary>A running match that has just ended for the first time, its revive tab settled in.</summary>
    private static GameplayMatch OnTheReviveTab()
    {
        // Settling the menu matters here: the tests that follow skip the revive tab and need its
        // fade-out to start from a fully shown tab.
        var match = RunningMatch();
        match.GameStatus.ForceGameOver();
        match.Step();
        match.SettleMenu();
        return match;
    }

    [Fact]
    public void An_open_during_a_fade_in_is_ignored_yet_keeps_the_game_paused_when_the_player_returns()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        Assert.True(menu.IsFadingIn);

        // The pause tab is still fading in, so this request is dropped: the credits stay hidden
        // both now and after the menu has settled.
        menu.OpenTab(menu.creditsTab);
        Assert.True(IsHidden(menu.creditsTab));
        Assert.False(match.ResumesAfterFocusReturn());
        match.SettleMenu();
        Assert.True(IsShown(menu.pauseTab));
        Assert.True(IsHidden(menu.creditsTab));
        Assert.False(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void A_tab_whose_fade_in_a_close_of_another_tab_stopped_stays_stranded_until_opened_again()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        // Two frames bring the fade partway, so there is something to strand.
        match.Step(2);
        // Closing a tab that is not open stops the pause tab's fade-in half way.
        menu.CloseTab(menu.creditsTab);
        var stranded = OpacityOf(menu.pauseTab);
        Assert.InRange(stranded, 0.01f, 0.99f);
        match.SettleMenu();
        Assert.True(menu.pauseTab.SceneObject.ActiveSelf);
        // Exact equality: no fade touches the tab any more, though it stays active at its partial
        // opacity.
        Assert.Equal(stranded, OpacityOf(menu.pauseTab));
        Assert.False(menu.IsFadingIn);
        Assert.False(menu.IsFadingOut);
        // A tab still in sight keeps the game paused.
        Assert.False(match.ResumesAfterFocusReturn());

        // A new open picks the stranded tab up and takes it to full opacity.
        menu.OpenTab(menu.pauseTab);
        match.SettleMenu();
        Assert.True(IsShown(menu.pauseTab));
    }

    [Fact]
    public void An_open_during_a_fade_out_strands_the_closing_tab_and_the_flag_clears_only_when_both_are_gone()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        menu.CloseTab(menu.pauseTab);
        // Three frames into the fade-out the pause tab is partly gone when the next open cuts in.
        match.Step(3);
        menu.OpenTab(menu.creditsTab);
        var stranded = OpacityOf(menu.pauseTab);
        Assert.InRange(stranded, 0.01f, 0.99f);
        match.SettleMenu();
        Assert.True(IsShown(menu.creditsTab));
        Assert.Equal(stranded, OpacityOf(menu.pauseTab));

        menu.CloseTab(menu.creditsTab);
        match.SettleMenu();
        Assert.True(IsHidden(menu.creditsTab));
        // The credits are gone, but the stranded pause tab is still visible and keeps the game
        // from resuming.
        Assert.False(match.ResumesAfterFocusReturn());

        // The stranded tab needs a close of its own; only after that fade does the flag clear.
        menu.CloseTab(menu.pauseTab);
        match.SettleMenu();
        Assert.True(IsHidden(menu.pauseTab));
        Assert.True(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void Closing_one_of_two_open_tabs_keeps_the_game_paused_and_closing_the_last_lets_it_resume()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.OpenSettings();
        match.Tap(GameplayScreens.PauseCreditsButton);
        match.SettleMenu();
        Assert.True(IsShown(menu.creditsTab));

        // Going back peels off one tab at a time. After the credits, the settings and the pause
        // tab remain; after the settings, the pause tab alone still holds the game.
        match.Tap(GameplayScreens.CreditsBackButton);
        match.SettleMenu();
        Assert.True(IsHidden(menu.creditsTab));
        Assert.True(IsShown(menu.pauseTab));
        Assert.False(match.ResumesAfterFocusReturn());
        match.Tap(GameplayScreens.SettingsBackButton);
        match.SettleMenu();
        Assert.True(IsShown(menu.pauseTab));
        Assert.False(match.ResumesAfterFocusReturn());

        menu.CloseTab(menu.pauseTab);
        // Still fading out: the flag waits for the fade's end.
        Assert.False(match.ResumesAfterFocusReturn());
        match.SettleMenu();
        Assert.True(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void Closing_a_hidden_tab_with_nothing_open_clears_the_flag_at_once()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        // An open ignored or not, the flag goes up with it; a close of a hidden tab re-evaluates it on the spot.
        menu.OpenTab(menu.pauseTab);
        menu.CloseTab(menu.pauseTab);
        Assert.False(match.ResumesAfterFocusReturn());
        match.SettleMenu();
        Assert.True(IsHidden(menu.pauseTab));
        // The credits were never opened, so no fade begins and the flag is clear without a single
        // frame stepped.
        menu.CloseTab(menu.creditsTab);
        Assert.False(menu.IsFadingOut);
        Assert.True(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void Opening_a_shown_tab_ends_at_once_so_the_next_open_is_not_ignored()
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        // The tab is already fully shown, so this open has nothing to fade. If it still counted as
        // a fade-in, the credits opened next would be ignored.
        menu.OpenTab(menu.pauseTab);
        Assert.False(menu.IsFadingIn);
        menu.OpenTab(menu.creditsTab);
        Assert.True(menu.IsFadingIn);
        match.SettleMenu();
        Assert.True(IsShown(menu.creditsTab));
    }

    /// <summary>
    /// The first end of a match leads to the revive tab, and an end after a revive leads to the
    /// game-over tab. Both must get through a pause tab that is just fading in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_that_ends_while_a_tab_fades_in_still_shows_its_end_tab(bool reviveUsed)
    {
        using var match = RunningMatch();
        var menu = match.Menu();
        if (reviveUsed)
        {
            // Uses up the revive: end the match, revive, close the tab and let it settle. The
            // match has to be running again before the pause button is tapped below.
            match.GameStatus.ForceGameOver();
            match.Step();
            match.SettleMenu();
            match.Perks.Revive();
            menu.CloseTab(menu.reviveTab);
            match.SettleMenu();
            match.Step();
        }
        var endTab = reviveUsed ? menu.gameOverTab : menu.reviveTab;
        var otherEndTab = reviveUsed ? menu.reviveTab : menu.gameOverTab;

        match.Tap(GameplayScreens.PauseButton);
        Assert.True(menu.IsFadingIn);
        match.GameStatus.ForceGameOver();
        match.Step();
        // One frame after the end the right tab is already active, so it did not wait for the
        // pause tab's fade to finish.
        Assert.True(endTab.SceneObject.ActiveSelf);
        match.SettleMenu();
        Assert.True(IsShown(endTab));
        Assert.True(IsHidden(menu.pauseTab));
        Assert.True(IsHidden(otherEndTab));
        var sound = reviveUsed ? ScreenSounds.GameOver : ScreenSounds.ReviveChance;
        // Asks for at least one sound, without fixing how often it plays.
        Assert.True(match.Audio.Count(sound) >= 1);
        Assert.False(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void Returning_to_the_game_between_the_revive_tab_going_and_the_game_over_tab_coming_keeps_it_paused()
    {
        using var match = OnTheReviveTab();
        var menu = match.Menu();

        menu.SkipReviveTab();
        // Stops in the gap where the revive tab has gone and the game-over tab is not yet settled.
        // Focus returning at this moment must not set the match running.
        match.StepUntil(() => !menu.reviveTab.SceneObject.ActiveSelf, maxSeconds: 1f);
        Assert.False(match.ResumesAfterFocusReturn());
        match.SettleMenu();
        Assert.True(IsShown(menu.gameOverTab));
        Assert.Equal(0f, match.Time.TimeScale);
    }

    [Fact]
    public void A_skip_whose_fade_out_an_open_interrupts_still_ends_with_the_game_over_tab_shown()
    {
        using var match = OnTheReviveTab();
        var menu = match.Menu();

        menu.SkipReviveTab();
        match.Step(2);
        // Another open stops the revive tab's fade-out half way.
        menu.OpenTab(menu.creditsTab);
        // Steps a fixed time instead of settling the menu, which gives the skip time to finish
        // after its fade was stopped.
        match.StepSeconds(1.5f);
        Assert.True(IsHidden(menu.reviveTab));
        Assert.True(IsShown(menu.gameOverTab));
        // The interrupted skip must still bring the game-over sound just once, even if the tab has
        // to be opened again.
        Assert.Equal(1, match.Audio.Count(ScreenSounds.GameOver));
        Assert.False(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void A_skip_whose_fade_in_a_close_interrupts_still_ends_with_the_game_over_tab_shown()
    {
        using var match = OnTheReviveTab();
        var menu = match.Menu();

        menu.SkipReviveTab();
        // Waits for the second half of the skip, then steps one frame, so that the close meets the
        // game-over tab partway in.
        match.StepUntil(() => menu.gameOverTab.SceneObject.ActiveSelf, maxSeconds: 1f);
        match.Step();
        // A close of some other tab stops the game-over tab's fade-in half way.
        menu.CloseTab(menu.creditsTab);
        // Proves that the interruption hit a fade in progress; without it the test could pass on a
        // tab already shown.
        Assert.InRange(OpacityOf(menu.gameOverTab), 0.01f, 0.99f);
        match.StepSeconds(1.5f);
        Assert.True(IsHidden(menu.reviveTab));
        Assert.True(IsShown(menu.gameOverTab));
        Assert.False(match.ResumesAfterFocusReturn());
    }

    [Fact]
    public void The_tutorial_from_the_prompt_ends_shown_without_its_close_button_though_a_close_interrupted_the_switch()
    {
        using var match = new GameplayMatch(tutorialSeen: false);
        match.Step();
        match.SettleMenu();
        var menu = match.Menu();
        match.Tap(GameplayScreens.TutorialPromptYesButton);
        // Two frames after the "yes" the prompt is still on its way out, and the open below cuts
        // into that switch.
        match.Step(2);
        menu.OpenTab(menu.creditsTab);
        match.StepSeconds(1.5f);
        Assert.True(IsHidden(menu.tutorialShowTab));
        Assert.True(IsShown(menu.tutorialTab));
        // On a first start the tutorial opens without its close button, and the interrupted switch
        // must not lose that.
        Assert.False(match.Button(GameplayScreens.TutorialCloseButton).SceneObject.ActiveSelf);
    }
}
