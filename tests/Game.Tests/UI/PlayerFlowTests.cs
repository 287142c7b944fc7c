/*
 * Follows a player through the tutorial prompt, pausing, losing balls, the game over, restarting
 * and leaving, and checks what is on screen together with the time scale, the sounds, the
 * preferences and the save file. A test builds a GameplayMatch, brings it to a running match,
 * usually with StartUpAndStart, then taps and lets the menu settle before the next tap, since a
 * tab opened while another fades in is ignored. Tests about a later start give two matches the
 * same data directory and dispose the first before creating the second, so that only what was
 * stored carries over.
 */
using System.Numerics;
using Ostravel.Content;
using Ostravel.Combat;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The screens a player meets, driven by taps on the real scene.</summary>
public class PlayerFlowTests
{
    [Fact]
    public void A_fresh_install_offers_the_tutorial_then_the_start_guide_opens_the_perks_tab_whose_button_starts_the_match()
    {
        using var match = new GameplayMatch(tutorialSeen: false);
        match.Step();
        var menu = match.Menu();
        Assert.True(menu.tutorialShowTab.SceneObject.ActiveSelf);
        // The key is stored as soon as the prompt opens, before the player answers it. That alone
        // keeps the prompt away on the next start, even when the first run ends without an answer.
        Assert.True(match.Host.Runtime.Preferences.HasKey(SavingWrapper.TUTORIAL_SHOW_KEY));
        match.SettleMenu();
        match.Tap(GameplayScreens.TutorialPromptNoButton);
        match.SettleMenu();
        Assert.True(IsHidden(menu.tutorialShowTab));

        // The start guide fades in on real time while the match waits paused.
        var start = match.Guide<StartGameGuideUI>();
        Assert.Equal(0f, match.Time.TimeScale);
        Assert.True(IsUp(start));
        match.TapGuide<StartGameGuideUI>();
        // The flag is set by the tap on the guide, while the match has yet to start. Saved with
        // the match, it lets a restored one skip the perks tab.
        Assert.True(match.Perks.ArePerksUsed);
        match.SettleMenu();
        Assert.True(IsShown(menu.perksTab));
        Assert.False(match.GameStatus.IsGameStarted);
        Assert.Equal(0f, start.panelGroup.Opacity);
        // An invisible guide that still blocked input would swallow the taps meant for the perks
        // tab beneath it, so zero opacity alone is not enough.
        Assert.False(start.panelGroup.BlocksInput);

        match.Tap(GameplayScreens.PerksStartButton);
        Assert.True(match.GameStatus.IsGameStarted);
        Assert.Equal(1f, match.Time.TimeScale);
        match.SettleMenu();
        Assert.True(IsHidden(menu.perksTab));
        Assert.True(match.Audio.Count(ScreenSounds.Click) >= 3);
    }

    [Fact]
    public void The_next_start_shows_no_tutorial_prompt()
    {
        using var data = new TemporaryDirectory();
        // The first match takes one step, enough for its prompt to be recorded, and is disposed
        // before the second opens the same directory. The directory is declared first, so it is
        // disposed last, after both matches.
        using (var first = new GameplayMatch(dataDirectory: data.Path, tutorialSeen: false))
            first.Step();
        using var second = new GameplayMatch(dataDirectory: data.Path, tutorialSeen: false);
        second.Step();
        Assert.False(second.Menu().tutorialShowTab.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pause_tab_pauses_mutes_and_unmutes_with_the_icons_and_the_stored_decibels_and_resumes()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step();
        var menu = match.Menu();
        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
        match.SettleMenu();
        Assert.True(IsShown(menu.pauseTab));

        var pause = match.Host.Find<PauseMenuUI>();
        var audio = match.Host.Find<AudioManager>();
        match.Tap(GameplayScreens.MuteButton);
        Assert.Equal(0f, pause.masterAudioSlider.Value);
        // Zero on the slider has no finite decibel value, since its logarithm is minus infinity,
        // so mute is held as -80. The preference stores these decibels, not the slider's position.
        Assert.Equal(-80f, audio.CurrentMasterVolume, 1e-3f);
        Assert.Equal(-80f, match.Host.Runtime.Preferences.GetFloat(SavingWrapper.MASTER_VOLUME_KEY, 0f), 1e-3f);
        Assert.False(pause.soundOnImage.SceneObject.ActiveSelf);
        Assert.True(pause.soundOffImage.SceneObject.ActiveSelf);

        match.Tap(GameplayScreens.MuteButton);
        Assert.Equal(1f, pause.masterAudioSlider.Value);
        Assert.Equal(0f, audio.CurrentMasterVolume, 1e-4f);
        Assert.True(pause.soundOnImage.SceneObject.ActiveSelf);
        Assert.False(pause.soundOffImage.SceneObject.ActiveSelf);

        // A tap on the slider's quarter where it starts (the right, in Persian) sets a quarter of full volume.
        var slider = UIRect.RectOf(pause.masterAudioSlider.SceneObject);
        // The slider fills from the right, so a point a quarter of the width in from the right
        // edge gives 0.25. Measured from the left edge, the same distance would give 0.75.
        match.Host.TapCanvas(new Vector2(slider.Right - slider.Width / 4f, slider.Center.Y), frameTime: GameplayMatch.FrameTime);
        Assert.Equal(0.25f, pause.masterAudioSlider.Value, 1e-3f);
        // The slider is a linear gain turned into decibels: 20 * log10(0.25) is about -12.04, and
        // full volume gives 0.
        Assert.Equal(20f * MathF.Log10(0.25f), audio.CurrentMasterVolume, 1e-2f);

        match.Tap(GameplayScreens.ResumeButton);
        Assert.Equal(1f, match.Time.TimeScale);
        match.SettleMenu();
        Assert.True(IsHidden(menu.pauseTab));
    }

    [Fact]
    public void After_a_restart_with_the_sound_muted_the_pause_tab_opens_at_a_hair_above_zero_with_the_sound_off_icon()
    {
        using var data = new TemporaryDirectory();
        using (var first = new GameplayMatch(dataDirectory: data.Path))
        {
            first.StartUpAndStart();
            first.Tap(GameplayScreens.PauseButton);
            first.SettleMenu();
            first.Tap(GameplayScreens.MuteButton);
        }
        using var match = new GameplayMatch(dataDirectory: data.Path);
        match.StartUpAndStart();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        var pause = match.Host.Find<PauseMenuUI>();
        // Only the decibels survive the restart, and turning -80 back into a gain gives
        // 10^(-80/20) = 0.0001, not the zero that was set. The icon must still count this as
        // muted.
        Assert.Equal(0.0001f, pause.masterAudioSlider.Value, 1e-6f);
        Assert.True(pause.soundOffImage.SceneObject.ActiveSelf);
        // 0.0001 is not zero: the first press mutes fully, the second turns the sound on.
        match.Tap(GameplayScreens.MuteButton);
        Assert.Equal(0f, pause.masterAudioSlider.Value);
        Assert.True(pause.soundOffImage.SceneObject.ActiveSelf);
        match.Tap(GameplayScreens.MuteButton);
        Assert.Equal(1f, pause.masterAudioSlider.Value);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_tab_during_a_match()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step();
        // Each toggle is a press, one step to let the game see it, and a release. Without the
        // release the second press would not be a new one, and the tab would stay open.
        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        Assert.Equal(0f, match.Time.TimeScale);
        match.SettleMenu();
        Assert.True(IsShown(match.Menu().pauseTab));
        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        Assert.Equal(1f, match.Time.TimeScale);
        match.SettleMenu();
        Assert.True(IsHidden(match.Menu().pauseTab));
    }

    [Fact]
    public void Losing_the_last_ball_with_reserve_left_brings_the_reserve_guide_after_two_seconds_whose_tap_places_a_resting_ball()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var status = match.GameStatus;
        var ball = Assert.Single(match.Balls);
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, -10f));
        // Past the platform already, on its way into the dead zone.
        ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(0f, -4.9f);
        // Waits for the ball to be counted out, so the two seconds measured below begin at the
        // loss. The reserve is still 3 here, because losing a ball does not itself spend one.
        match.StepUntil(() => status.AmountOfBallsInScene == 0, maxSeconds: 2f);
        Assert.Equal(3, status.CurrentAmountOfReserveBalls);

        var guide = match.Guide<ReserveBallGuideUI>();
        // The two waits bracket the delay: after 1.9 seconds the guide must still be down, and
        // after 2.1 it must be up. Changing the delay in the game means moving both.
        match.StepSeconds(1.9f);
        Assert.False(IsUp(guide));
        match.StepSeconds(0.2f);
        Assert.True(IsUp(guide));

        match.TapGuide<ReserveBallGuideUI>();
        var resting = Assert.Single(match.Balls);
        Assert.False(resting.IsBallLaunched);
        Assert.Equal(2, status.CurrentAmountOfReserveBalls);
        match.StepSeconds(0.3f);
        Assert.False(IsUp(guide));

        // Left alone, the resting ball brings up the launch guide; its tap launches the ball.
        match.StepSeconds(2f);
        // The ball has now rested for about 2.3 seconds, counting the 0.3 in which the reserve
        // guide faded out.
        Assert.True(IsUp(match.Guide<BallLaunchGuideUI>()));
        match.TapGuide<BallLaunchGuideUI>();
        Assert.True(resting.IsBallLaunched);
    }

    [Fact]
    public void The_first_game_over_opens_the_revive_tab_with_its_sound_and_skipping_it_shows_the_game_over_tab_and_scores()
    {
        using var match = new GameplayMatch();
        // A stored best of 7 lies below the 12 scored later, so the tab can read 12 for both only
        // if the new best was taken over before the texts were filled in.
        match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, 7);
        match.StartUpAndStart();
        match.Score.IncreaseScore(12);
        match.GameStatus.ForceGameOver();
        match.Step();
        var menu = match.Menu();
        Assert.True(menu.reviveTab.SceneObject.ActiveSelf);
        Assert.Equal(1, match.Audio.Count(ScreenSounds.ReviveChance));
        Assert.Equal(0, match.Audio.Count(ScreenSounds.GameOver));
        match.SettleMenu();

        match.Tap(GameplayScreens.ReviveSkipButton);
        // The revive tab goes first; the game-over tab and its sound follow.
        Assert.Equal(0, match.Audio.Count(ScreenSounds.GameOver));
        // Checked right after the tap, with no wait, to prove the order: the revive tab must be
        // gone first, and the game-over tab then has a tenth of a second to appear.
        Assert.False(menu.gameOverTab.SceneObject.ActiveSelf);
        match.StepUntil(() => !menu.reviveTab.SceneObject.ActiveSelf, maxSeconds: 1f);
        match.StepUntil(() => menu.gameOverTab.SceneObject.ActiveSelf, maxSeconds: 0.1f);
        Assert.Equal(1, match.Audio.Count(ScreenSounds.GameOver));
        match.SettleMenu();
        Assert.True(IsShown(menu.gameOverTab));

        var display = match.Host.Find<GameOverUI>();
        Assert.Equal("امتیاز: \n12", display.scoreText.Text);
        Assert.Equal("بهترین امتیاز: \n12", display.highScoreText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_hit_in_the_step_that_ends_the_match_never_leaves_the_best_score_below_the_score_shown(bool reviveUsed)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        if (reviveUsed)
        {
            // Spends the one revive without a video: Revive is called directly and the tab is
            // closed by hand, as no reward is there to close it. The game over below then goes
            // straight to the last tab.
            match.GameStatus.ForceGameOver();
            match.SettleMenu();
            match.Perks.Revive();
            match.Menu().CloseTab(match.Menu().reviveTab);
            match.SettleMenu();
        }
        match.WaitUntil("a row of blocks has come", () => match.Blocks.Count > 0, maxSeconds: 6f);
        match.Score.IncreaseScore(2249);
        var ball = match.Balls[0].GetComponent<Fighter>()!;
        var block = match.Blocks[0];

        // The red line ends the match inside a physics step; a ball's contact with a block later in that step still lands.
        match.GameStatus.ForceGameOver();
        // The hit is dealt by a direct call after the game over and before any step, which
        // reproduces that order without relying on physics. Points it earns must reach the best
        // score as well.
        ball.Hurt(block);
        match.SettleMenu();
        if (!reviveUsed)
        {
            match.Tap(GameplayScreens.ReviveSkipButton);
            match.WaitUntilTakesTaps("the game-over tab fades in", match.Menu().gameOverTab);
        }
        Assert.True(IsShown(match.Menu().gameOverTab));

        var display = match.Host.Find<GameOverUI>();
        // The label and the number are separated by a line break, so the second piece is the
        // number: "امتیاز: \n12" gives 12.
        var shown = int.Parse(display.scoreText.Text.Split('\n')[1]);
        var best = int.Parse(display.highScoreText.Text.Split('\n')[1]);
        Assert.True(best >= shown, $"The game-over tab reads score {shown}, best {best}.");
        Assert.Equal(best, match.Host.Runtime.Preferences.GetInt(SavingWrapper.HIGHEST_SCORE_KEY));
    }

    [Fact]
    public void A_game_over_after_the_revive_was_used_goes_straight_to_the_game_over_tab()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.GameStatus.ForceGameOver();
        match.Step();
        match.SettleMenu();
        match.Perks.Revive();
        match.Menu().CloseTab(match.Menu().reviveTab);
        match.SettleMenu();
        match.Step();

        match.GameStatus.ForceGameOver();
        match.Step();
        var menu = match.Menu();
        Assert.True(menu.gameOverTab.SceneObject.ActiveSelf);
        Assert.False(menu.reviveTab.SceneObject.ActiveSelf);
        Assert.Equal(1, match.Audio.Count(ScreenSounds.ReviveChance));
        Assert.Equal(1, match.Audio.Count(ScreenSounds.GameOver));
    }

    [Fact]
    public void A_confirmed_restart_deletes_the_save_and_reloads_the_scene_behind_the_overlay_keeping_the_high_score()
    {
        using var match = new GameplayMatch();
        match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, 40);
        match.StartUpAndStart();
        match.Step(10);
        match.Host.Find<SavingWrapper>().Save();
        Assert.True(File.Exists(match.SaveFilePath));
        // The reload creates a new status object, so this reference is kept to tell when it has
        // happened: the wait below ends once the match returns a different one.
        var oldStatus = match.GameStatus;

        match.Tap(GameplayScreens.PauseButton);
        // A tab opened while another still fades in is ignored: the player waits for the pause tab.
        match.SettleMenu();
        match.Tap(GameplayScreens.PauseRestartButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.RestartYesButton);
        // The save is deleted by the tap itself, while the old scene is still running behind the
        // overlay, not when the new one loads.
        Assert.False(File.Exists(match.SaveFilePath));
        Assert.Contains("You have deleted your savegame: save0001.", match.Host.Log.Recent);

        match.StepUntil(() => match.GameStatus != oldStatus, maxSeconds: 3f);
        Assert.False(match.GameStatus.IsGameStarted);
        Assert.True(match.Guide<StartGameGuideUI>().ShouldUIBeShown());
        Assert.Equal(40, match.Score.GetHighestScore());
        Assert.Equal(0, match.Score.CurrentScore);
    }

    [Theory]
    [InlineData("background")]
    [InlineData("quit")]
    public void A_match_given_up_for_a_restart_is_not_saved_again_on_the_way_out(string leaving)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step(10);
        var oldStatus = match.GameStatus;
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.PauseRestartButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.RestartYesButton);
        match.Step(5);
        // Guards the setup: if the reload were already over after five steps, leaving would
        // concern the new match and the test would prove nothing.
        Assert.True(match.Host.Find<SceneChanger>().IsReloading, "the overlay should still be fading in");

        // The window goes away (or closes) while the overlay fades in over the match just given up.
        if (leaving == "background")
        {
            match.Host.SendToBackground();
            match.Host.BringToForeground();
        }
        else
        {
            match.Host.Quit();
        }
        // Confirming the restart had deleted the file, so finding one here would mean that leaving
        // had written the abandoned match back, to be restored at the next start.
        Assert.False(File.Exists(match.SaveFilePath));

        match.StepUntil(() => match.GameStatus != oldStatus, maxSeconds: 3f, step: "the scene reloads");
        Assert.False(match.Host.Find<SceneChanger>().IsReloading);
        Assert.False(match.GameStatus.IsGameStarted);
        Assert.Equal(0, match.Score.CurrentScore);
    }

    [Fact]
    public void A_confirmed_exit_during_a_match_saves_it_and_the_next_start_restores_it_and_starts_at_the_first_tap()
    {
        using var data = new TemporaryDirectory();
        int score;
        using (var first = new GameplayMatch(dataDirectory: data.Path))
        {
            first.Step();
            first.TapGuide<StartGameGuideUI>();
            first.SettleMenu();
            first.Tap(GameplayScreens.PerksStartButton);
            Assert.True(first.GameStatus.IsGameStarted);
            first.SettleMenu();
            first.Score.IncreaseScore(33);
            score = first.Score.CurrentScore;
            first.Tap(GameplayScreens.PauseButton);
            first.SettleMenu();
            first.Tap(GameplayScreens.PauseExitButton);
            first.SettleMenu();
            Assert.True(IsShown(first.Menu().exitConfirmationTab));
            first.Tap(GameplayScreens.ExitYesButton);
            // The button only asks to quit. The host then carries it out, and the save file is
            // looked for after that, when the way out is complete.
            Assert.True(first.Host.Runtime.QuitRequested);
            first.Host.Quit();
            Assert.True(File.Exists(first.SaveFilePath));
        }

        using var next = new GameplayMatch(dataDirectory: data.Path);
        next.Step();
        Assert.Equal(score, next.Score.CurrentScore);
        // Restored from the save, this is why the guide's tap below starts the match at once and
        // the perks tab stays closed, unlike on the first run.
        Assert.True(next.Perks.ArePerksUsed);
        next.TapGuide<StartGameGuideUI>();
        Assert.True(next.GameStatus.IsGameStarted);
        Assert.Equal(1f, next.Time.TimeScale);
        Assert.False(next.Menu().perksTab.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Still_taps_in_the_platform_band_never_open_the_makers_menu_and_its_own_corner_does()
    {
        using var match = new GameplayMatch(debugMenu: true);
        match.StartUpAndStart();
        var debugMenu = match.Host.Find<Ostravel.UI.DebuggingUI>().debugMenu.SceneObject;
        // Two spots near each bottom corner, mirrored across a width of 1080 (8 and 1072, 40 and
        // 1040), and one in the middle, so an opening area reaching into either corner is noticed.
        Vector2[] band = [new(8f, 1912f), new(40f, 1880f), new(540f, 1900f), new(1072f, 1912f), new(1040f, 1880f)];
        foreach (var spot in band)
        {
            match.Host.TapCanvas(spot, frameTime: GameplayMatch.FrameTime);
            Assert.False(debugMenu.ActiveSelf, $"opened by a tap at {spot}");
        }
        // The counterpart to the loop: without a spot that does open the menu, the checks above
        // would also pass if no tap could ever open it.
        match.Host.TapCanvas(GameplayScreens.DebugOpenCenter, frameTime: GameplayMatch.FrameTime);
        Assert.True(debugMenu.ActiveSelf);
    }
}
