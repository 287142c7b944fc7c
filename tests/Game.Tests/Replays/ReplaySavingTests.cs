/*
 * Saves replays of headless matches, by tapping the save buttons or through the library directly,
 * and checks what is kept, listed and played back. Started builds the match on a ManualClock and
 * records its start before a frame runs, so file names are predictable and playback begins alike.
 * PlayedBack runs a loaded replay in a second host, and StateOf turns either run into one string,
 * so a single equality compares them. Order matters: menus settle before the next tap, and the
 * state to compare is read straight after the save, before more frames run.
 */
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.Replays;

/// <summary>"Save replay" on the pause and game-over tabs, and the pause tab's list of saved replays.</summary>
public class ReplaySavingTests
{
    /// <param name="fresh">False for a data directory with a saved match in it, which the first frame restores.</param>
    private static GameplayMatch Started(int seed = 3, string? dataDirectory = null, bool fresh = true)
    {
        var match = new GameplayMatch(seed: seed, dataDirectory: dataDirectory);
        // Stepping frames does not move this clock, only Advance does, so a save made after 400
        // frames is still named 2026-12-25 18-04-31.
        match.Host.Runtime.Clock = new ManualClock(new DateTime(2026, 12, 25, 18, 4, 31));
        // Comes before the first Step, as its counterpart RestoreStart does on playback. A frame
        // later, a saved match would already have been restored and the start would no longer be
        // the start.
        MatchReplays.RecordStart(match.Host.Runtime);
        // No frame has run yet, so the caller can still read the save file as it lies before the
        // first frame takes it up.
        if (!fresh)
            return match;
        // A player's start: the start guide, the perks tab's start, the launch guide.
        match.Step();
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        match.Tap(GameplayScreens.PerksStartButton);
        LaunchAsAPlayer(match);
        return match;
    }

    // The launch guide shows once the ball has rested a while; its tap sends the ball off.
    private static void LaunchAsAPlayer(GameplayMatch match)
    {
        match.StepUntil(() => IsUp(match.Guide<BallLaunchGuideUI>()), maxSeconds: 4f, step: "the launch guide shows");
        match.TapGuide<BallLaunchGuideUI>();
        Assert.True(match.Balls.TrueForAll(b => b.IsBallLaunched), "Step: the launch guide's tap launched no ball.");
    }

    /// <summary>
    /// Plays the replay back in a host of its own rather than through PlayedBack, because it needs
    /// that host's frame count as well as its score.
    /// </summary>
    [Fact]
    public void Save_replay_on_the_pause_tab_keeps_the_match_so_far_which_plays_back_to_the_score_it_was_saved_with()
    {
        using var match = Started();
        match.Step(400);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        // Score and frame are read with the match paused, before the tap on save, which itself
        // runs frames.
        var score = match.Score.CurrentScore;
        var frame = match.Time.FrameCount;

        match.Tap(ReplaysScreen.PauseSaveButton);

        // Saved, the button gives way to a status that says so and saves nothing more.
        AssertSavedStatus(match, match.Host.Find<ScreenLanguage>().Texts.ReplaySaved);
        var saved = Assert.Single(match.Host.Runtime.Replays.List());
        Assert.Equal(score, saved.Score);
        // The score in the name is the one read before the tap, so the frames of the tap must not
        // change it.
        Assert.Equal($"2026-12-25 18-04-31 score {score}.replay", Path.GetFileName(saved.Path));

        var replay = Replay.Load(saved.Path);
        using var host = new HeadlessHost(seed: replay.Seed);
        var player = new ReplayPlayer(host.Runtime, replay);
        // The start is restored before the scene loads, so that the scene comes up on the recorded
        // beginning.
        MatchReplays.RestoreStart(host.Runtime, replay);
        host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
        // StepReplay does the stepping and returns false once the replay is used up, hence the
        // empty body.
        while (host.StepReplay(player)) { }
        // The two extra frames are those of the tap on the save button, which came after the count
        // was read and belong to the replay.
        Assert.Equal(frame + 2, host.Time.FrameCount);
        Assert.Equal(score, host.Find<Ostravel.Scoring.ScoreSystem>().CurrentScore);

        // Opened again, the tab offers a save again.
        match.Tap(GameplayScreens.ResumeButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        Assert.Equal(match.Host.Find<ScreenLanguage>().Texts.SaveReplay, match.CaptionOf(ReplaysScreen.PauseSaveButton));
        Assert.True(match.Button(ReplaysScreen.PauseSaveButton).SceneObject.ActiveInHierarchy, "Opened again, the tab offers no save.");
        // The status is a part of its own, named after its button plus a suffix, so both must be
        // checked: the button back and the status gone.
        Assert.False(match.Part(ReplaysScreen.PauseSaveButton + ReplaysScreen.SavedStatusSuffix).ActiveSelf);
    }

    /// <summary>The save button is gone and the status in its place reads <paramref name="text"/>; a tap there saves nothing.</summary>
    private static void AssertSavedStatus(GameplayMatch match, string text, string button = ReplaysScreen.PauseSaveButton)
    {
        var status = match.Part(button + ReplaysScreen.SavedStatusSuffix);
        Assert.True(status.ActiveInHierarchy, "No status says the replay was saved.");
        Assert.Equal(text, status.GetComponent<TextLabel>()!.Text);
        Assert.False(match.Button(button).SceneObject.ActiveInHierarchy, "The save button still shows.");
        var count = match.Host.Runtime.Replays.List().Count;
        // Taps the middle of the status, where the button was. The counts before and after are
        // compared, not a fixed number, so the helper also works with other replays in the
        // library.
        match.Host.TapCanvas(UIRect.RectOf(status).Center, frameTime: GameplayMatch.FrameTime);
        Assert.Equal(count, match.Host.Runtime.Replays.List().Count);
    }

    [Fact]
    public void After_a_restart_Save_replay_on_the_pause_tab_keeps_this_match_from_its_scene_load_and_it_plays_back_alike()
    {
        using var match = Started();
        match.Step(300);
        // Kept only to be compared: the reloaded scene brings a new GameStatus object, and that
        // change is what shows the reload.
        var firstStatus = match.GameStatus;
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.PauseRestartButton);
        match.SettleMenu();
        match.Tap(GameplayScreens.RestartYesButton);
        match.StepUntil(() => match.GameStatus != firstStatus, maxSeconds: 3f, step: "the scene reloads");
        // The scene loads at the end of a frame; the new match's frames are the ones after it.
        var loadedAfter = match.Time.FrameCount;
        // While the overlay is a raycast target it catches taps, so the start guide cannot be
        // tapped before this.
        match.StepUntil(() => !match.Host.Find<SceneChanger>().sceneOverlay.RaycastTarget, maxSeconds: 3f, step: "the overlay goes");
        match.SettleMenu();
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        match.Tap(GameplayScreens.PerksStartButton);
        LaunchAsAPlayer(match);
        match.Step(500);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();

        match.Tap(ReplaysScreen.PauseSaveButton);
        // Read before another frame runs, since the replay ends with the frame the tap ended on.
        var recorded = StateOf(match.Host.Runtime);

        var saved = Assert.Single(match.Host.Runtime.Replays.List());
        // Guards the next check: with a score of zero, a replay that lost its score would look the
        // same as one that kept it.
        Assert.True(match.Score.CurrentScore > 0, "Step: the match after the restart scored nothing.");
        Assert.Equal(match.Score.CurrentScore, saved.Score);
        var replay = Replay.Load(saved.Path);
        // Counts only frames after the reload. If the first match's 300 frames and menu taps were
        // still in the recording, the replay would be longer than this difference.
        Assert.Equal(match.Time.FrameCount - loadedAfter, replay.FrameCount);
        Assert.Equal(replay.FrameCount * (double)GameplayMatch.FrameTime, replay.Duration, 3);
        // The text compared holds the frame number and game time, so playback must end on the
        // recorded clocks and not just on the same score.
        Assert.Equal(recorded, PlayedBack(replay));
    }

    [Fact]
    public void A_match_restored_from_its_save_is_kept_from_where_this_run_took_it_up_with_the_save_it_came_from()
    {
        // Declared before the matches, so it is disposed after them and the directory outlives the
        // files they use.
        using var data = new TemporaryDirectory();
        using (var earlier = Started(dataDirectory: data.Path))
        {
            // The autopilot keeps the ball in play until something is scored. The restored score
            // is checked to be above zero later, which needs this.
            earlier.Pilot = GameplayMatch.Autopilot.Catch;
            earlier.StepUntil(() => earlier.Score.CurrentScore > 0, maxSeconds: 60f, step: "the earlier run's match scores");
            // Off to the background, and never back: the match is saved, and the run that played it ends.
            earlier.Host.SendToBackground();
        }
        using var match = Started(dataDirectory: data.Path, fresh: false);
        // Taken before the first Step, to be compared with the copy of the save the replay
        // carries.
        var save = File.ReadAllBytes(match.SaveFilePath);
        match.Step();
        Assert.True(match.Host.Log.Contains("You have loaded your game"), "Step: the match was not restored.");
        var restoredScore = match.Score.CurrentScore;
        match.StepUntil(() => IsUp(match.Guide<StartGameGuideUI>()), maxSeconds: 1f, step: "the restored match waits for the start guide's tap");
        match.TapGuide<StartGameGuideUI>();
        match.Step(300);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();

        match.Tap(ReplaysScreen.PauseSaveButton);
        var recorded = StateOf(match.Host.Runtime);

        var replay = Replay.Load(Assert.Single(match.Host.Runtime.Replays.List()).Path);
        // Nothing is subtracted here, unlike after a restart: recording began before this run's
        // first frame, so the replay holds the whole run.
        Assert.Equal(match.Time.FrameCount, replay.FrameCount);
        Assert.Equal(save, replay.Files[MatchReplays.SaveFile]);
        Assert.True(restoredScore > 0, "Step: the earlier run's score did not come back with its match.");
        Assert.Equal(recorded, PlayedBack(replay));
    }

    [Fact]
    public void The_pause_tabs_list_shows_the_saved_replays_latest_first_picks_one_to_watch_and_Escape_goes_back_to_the_tab()
    {
        using var match = Started();
        var clock = (ManualClock)match.Host.Runtime.Clock;
        var library = match.Host.Runtime.Replays;
        match.Step(100);
        // Saved through the library with made-up scores, so that the older replay is the best one:
        // 500 at 18:04, then 20 at 19:04.
        library.Save(500, GameFiles.ReplayName);
        clock.Advance(TimeSpan.FromHours(1));
        match.Step(100);
        library.Save(20, GameFiles.ReplayName);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.OpenSettings();

        match.Tap(ReplaysScreen.ReplaysButton);

        var list = match.Host.Find<ReplayList>();
        Assert.True(list.IsOpen, "Step: the list did not open.");
        Assert.Equal(library.List().Select(r => r.Path), list.Shown);
        var texts = match.Host.Find<ScreenLanguage>().Texts;
        // Rows are numbered from 1 and Shown from 0, so row 1 is Shown[0], the later save, and row
        // 2 is Shown[1].
        Assert.Equal($"2026-12-25 19:04   {texts.ReplayScoreTitle}20", match.CaptionOf(ReplaysScreen.RowPrefix + 1));
        Assert.Equal($"2026-12-25 18:04   {texts.ReplayScoreTitle}500   {texts.BestReplay}", match.CaptionOf(ReplaysScreen.RowPrefix + 2));
        Assert.False(match.Button(ReplaysScreen.RowPrefix + 3).SceneObject.ActiveSelf);

        match.Tap(ReplaysScreen.RowPrefix + 2);
        Assert.Equal(list.Shown[1], library.TakeWatchRequest());

        // The key is held for one frame and released before the next press, so each press counts
        // as a new one. Three presses go back one layer at a time: list, settings, then the pause
        // tab, and only the last resumes the match.
        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        match.Step();
        Assert.False(list.IsOpen, "Step: Escape did not close the list.");
        Assert.True(match.Pause.IsGamePaused, "Step: Escape over the list resumed the match.");

        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        match.SettleMenu();
        Assert.True(IsHidden(SettingsScreen.TabOf(match.Menu())), "Step: Escape on the settings did not go back.");
        Assert.True(match.Pause.IsGamePaused, "Step: Escape on the settings resumed the match.");

        match.Host.PressKey(Key.Escape);
        match.Step();
        match.Host.ReleaseKey(Key.Escape);
        match.SettleMenu();
        Assert.False(match.Pause.IsGamePaused, "Step: Escape on the pause tab did not resume.");
    }

    [Fact]
    public void Save_replay_with_the_clock_set_back_400_days_and_eleven_replays_there_keeps_it_and_lists_it_first()
    {
        using var match = Started();
        var clock = (ManualClock)match.Host.Runtime.Clock;
        var library = match.Host.Runtime.Replays;
        for (var i = 0; i < 11; i++)
        {
            match.Step(10);
            // The oldest replay gets the highest score, 100000, and the others 1001 to 1010, so
            // the best is also the first that an order by date would drop.
            library.Save(i == 0 ? 100_000 : 1_000 + i, GameFiles.ReplayName);
            clock.Advance(TimeSpan.FromMinutes(5));
        }
        Assert.Equal(11, library.List().Count);
        // Eleven steps of five minutes brought the clock from 18:04:31 to 18:59:31. Going back 400
        // days from 2026-12-25 gives 2025-11-20, the date expected in row 1.
        clock.Advance(TimeSpan.FromDays(-400));
        match.Step(100);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        var score = match.Score.CurrentScore;

        match.Tap(ReplaysScreen.PauseSaveButton);
        var texts = match.Host.Find<ScreenLanguage>().Texts;
        AssertSavedStatus(match, texts.ReplaySaved);
        match.OpenSettings();
        match.Tap(ReplaysScreen.ReplaysButton);

        var list = match.Host.Find<ReplayList>();
        // By its date the new replay is the oldest of the twelve, so ordering or clearing out by
        // date alone would put it last or delete it.
        Assert.True(File.Exists(list.Shown[0]), "The replay just saved is not there.");
        Assert.Equal($"2025-11-20 18:59   {texts.ReplayScoreTitle}{score}", match.CaptionOf(ReplaysScreen.RowPrefix + 1));
        // The best replay holds the last row, although ten of the others were saved after it.
        Assert.Equal($"2026-12-25 18:04   {texts.ReplayScoreTitle}100000   {texts.BestReplay}", match.CaptionOf(ReplaysScreen.RowPrefix + ReplaysScreen.Rows));
    }

    [Theory]
    [InlineData("fa")]
    [InlineData("en")]
    public void A_tap_on_a_listed_replay_that_cannot_play_says_why_on_the_list_and_watches_nothing(string language)
    {
        using var match = Started();
        var library = match.Host.Runtime.Replays;
        match.Step(100);
        library.Save(500, GameFiles.ReplayName);
        // A run that kept no note of its waves, named as the game names its own: it opens, but cannot play here.
        Directory.CreateDirectory(library.Folder);
        // The hour in the name, 17-00-00, is earlier than the playable replay's 18-04-31, which
        // puts this one in row 2.
        var unplayable = Path.Combine(library.Folder, "2026-12-25 17-00-00 score 3.replay");
        using (var elsewhere = new HeadlessHost())
        {
            // This host never loads the gameplay scene, so its recording has frames but no waves.
            elsewhere.Step(20);
            elsewhere.Runtime.Recorder.TakeReplay().Save(unplayable);
        }
        match.Host.Find<ScreenLanguage>().Switch(ScreenTexts.ForCode(language)!);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        match.OpenSettings();
        match.Tap(ReplaysScreen.ReplaysButton);
        var list = match.Host.Find<ReplayList>();
        Assert.Equal(unplayable, list.Shown[1]);
        Assert.False(match.Part(ReplaysScreen.ProblemName).ActiveSelf, "Step: the list opened with a reason showing.");

        match.Tap(ReplaysScreen.RowPrefix + 2);

        Assert.Null(library.TakeWatchRequest());
        var texts = match.Host.Find<ScreenLanguage>().Texts;
        var problem = match.Part(ReplaysScreen.ProblemName);
        Assert.True(problem.ActiveSelf, "No reason shows on the list.");
        Assert.Equal(texts.ReplayCannotPlay, LabelOf(problem, ReplaysScreen.ProblemHeadline));
        // The reason is the same English text in both languages; only the headline comes from the
        // language's texts.
        Assert.Equal("it does not say which waves it was played with", LabelOf(problem, ReplaysScreen.ProblemReason));
        Assert.True(match.Host.Log.Contains("Cannot play the replay " + unplayable + ": it does not say which waves it was played with."));

        // The playable one still plays, and the reason goes.
        match.Tap(ReplaysScreen.RowPrefix + 1);
        Assert.Equal(list.Shown[0], library.TakeWatchRequest());
        Assert.False(problem.ActiveSelf, "The reason stayed after a replay that plays was picked.");
    }

    [Fact]
    public void The_game_over_tab_saves_the_whole_match_with_its_final_score()
    {
        using var match = Started();
        match.Step(60);
        // Ends the match without playing it out. The revive offer comes first and has to be
        // skipped before the game-over tab shows.
        match.GameStatus.ForceGameOver();
        match.Step();
        match.SettleMenu();
        match.Tap(GameplayScreens.ReviveSkipButton);
        match.StepUntil(() => match.Menu().gameOverTab.SceneObject.ActiveSelf, maxSeconds: 2f);
        match.SettleMenu();
        var score = match.Score.CurrentScore;

        match.Tap(ReplaysScreen.GameOverSaveButton);

        AssertSavedStatus(match, match.Host.Find<ScreenLanguage>().Texts.ReplaySaved, ReplaysScreen.GameOverSaveButton);
        Assert.Equal(score, Assert.Single(match.Host.Runtime.Replays.List()).Score);
    }

    /// <summary>Plays the replay headless, as the window does, and reads the match where it stops.</summary>
    private static string PlayedBack(Replay replay)
    {
        // The host takes the screen size the replay began with, so recorded touches land on the
        // same places.
        var (width, height) = replay.FirstScreen;
        using var host = new HeadlessHost(width, height, seed: replay.Seed);
        var player = new ReplayPlayer(host.Runtime, replay);
        MatchReplays.RestoreStart(host.Runtime, replay);
        host.Runtime.Scenes.LoadScene(GameplayScene.Register(host.Runtime));
        while (host.StepReplay(player)) { }
        return StateOf(host.Runtime);
    }

    // What a player sees of the match: the clocks, the score, the balls and blocks, the platform, whether it runs.
    private static string StateOf(Runtime runtime)
    {
        var status = runtime.FindFirst<Ostravel.Core.GameStatus>()!;
        var score = runtime.FindFirst<Ostravel.Scoring.ScoreSystem>()!;
        // The R format writes floating-point numbers in full, so even a tiny drift in a clock or
        // the platform's place makes the strings differ, and a failed comparison shows which value
        // it was.
        return $"frame {runtime.Time.FrameCount}, game time {runtime.Time.TimeSinceStart:R}, match time {status.TimeSinceStartOfGame:R}, "
            + $"score {score.CurrentScore}, best {score.GetHighestScore()}, balls {status.AmountOfBallsInScene}, reserve {status.CurrentAmountOfReserveBalls}, "
            + $"blocks {status.BlocksParent.Transform.ChildCount}, platform {status.ActivePlatform.Transform.Position.X:R}, time scale {runtime.Time.TimeScale}";
    }
}
