/*
 * Plays one player's first session through the real scene with simulated taps and swipes, and
 * checks screens, scores and files along the way. Two GameplayMatch objects run one after the
 * other over a shared temporary directory, so whatever the second one remembers must have come
 * through that directory. The steps form a chain: each starts on the screen and in the match state
 * the step before left behind, so they can't be reordered or run alone. Most steps act through a
 * tap, wait with a time limit for the screen or the match to reach the expected state, and then
 * assert on it. Values that outlive a step, such as the saved score, sit in locals that the
 * lambdas capture.
 */
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// A player's first evening with the game, from an empty data directory to a second match, through the real
/// scene's screens: tutorial, perks for a video, play, a ball lost, the window minimised and the game started
/// again, the red line, a revive for a video, the last ball, game over and a restart.
/// </summary>
public class FirstRunPlaythroughTests
{
    /// <summary>
    /// The wording the screens are compared with. No step picks a language, so the test also
    /// expects these texts to be what a fresh install shows.
    /// </summary>
    private static readonly ScreenTexts Texts = ScreenTexts.Persian;

    [Fact]
    public void A_first_run_from_the_tutorial_to_a_restart_with_the_high_score_kept()
    {
        // Declared before both matches because using variables are disposed in reverse order: the
        // second match is closed before the directory it writes to goes away.
        using var data = new TemporaryDirectory();
        // Filled in at the end of the first match and compared in the second, so they have to live
        // outside the first match's block.
        int savedScore = 0, savedReserve = 0, savedBlocks = 0;

        // The block's end disposes the first match before the second is created, which stands for
        // the process ending between two starts of the game.
        using (var first = new GameplayMatch(seed: 7, dataDirectory: data.Path, tutorialSeen: false))
        {
            var menu = first.Menu();
            var steps = first.Steps;

            steps.Step("the tutorial prompt greets a fresh install", () =>
            {
                first.Step();
                steps.Until("the prompt has faded in", () => IsShown(menu.tutorialShowTab) && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(IsShown(menu.tutorialShowTab));
                Assert.Equal(Texts.TutorialQuestion, TitleOf(menu.tutorialShowTab));
            });

            steps.Step("yes opens the tutorial, paged to its last panel and closed", () =>
            {
                first.Tap(GameplayScreens.TutorialPromptYesButton);
                steps.Until("the tutorial has faded in", () => IsShown(menu.tutorialTab) && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(IsShown(menu.tutorialTab));
                var tutorial = menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
                // The close button stays hidden until the last panel is reached; the check after
                // the paging loop expects it to have appeared.
                Assert.False(tutorial.closeButton.SceneObject.ActiveSelf);
                // Panel 0 is already showing, so the count starts at 1 and the loop swipes once
                // less than there are panels: four panels would take three swipes.
                for (var panel = 1; panel < GameplayScreens.TutorialPanels; panel++)
                {
                    // A negative distance of one pager width drags the content to the left, which
                    // brings in the next panel.
                    first.SwipePager(tutorial.tutorialOBS, -GameplayScreens.TutorialPagerSize.X);
                    // The pager's glide to the next panel.
                    first.StepSeconds(0.4f);
                    Assert.Equal(panel, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);
                }
                Assert.True(tutorial.closeButton.SceneObject.ActiveSelf);
                first.Tap(GameplayScreens.TutorialCloseButton);
                steps.Until("the tutorial has faded out", () => IsHidden(menu.tutorialTab) && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(IsHidden(menu.tutorialTab));
            });

            steps.Step("the start guide blinks over the waiting match; its tap opens the perks offer", () =>
            {
                var startGuide = first.Guide<StartGameGuideUI>();
                steps.Until("the start guide is up", () => IsUp(startGuide), maxSeconds: 1f);
                Assert.Equal(Texts.StartGuide, LabelOf(startGuide.SceneObject));
                first.TapGuide<StartGameGuideUI>();
                steps.Until("the perks offer has faded in", () => IsShown(menu.perksTab) && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(IsShown(menu.perksTab));
                Assert.Equal(Texts.PerksTitle, TitleOf(menu.perksTab));
                // Before the video this button carries the skip caption. The next step expects the
                // same button to read as a start button once the perks are won.
                Assert.Equal(Texts.PerksSkip, first.CaptionOf(GameplayScreens.PerksStartButton));
            });

            steps.Step("a video watched to its end wins the perks: the start button now starts, with more balls and power", () =>
            {
                first.Tap(GameplayScreens.PerksWatchVideoButton);
                steps.Until("the video is showing", () => first.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 2f);
                first.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
                steps.Until("the perks tab says they are won", () => first.Part(GameplayScreens.PerksSuccessButton).ActiveSelf, maxSeconds: 1f);
                Assert.True(first.Part(GameplayScreens.PerksSuccessButton).ActiveSelf);
                Assert.Equal(Texts.PerksStart, first.CaptionOf(GameplayScreens.PerksStartButton));
                // The 3 is the reserve of a match without perks, as the restarted match at the end
                // of the test confirms; the perk's balls come on top of it.
                Assert.Equal(3 + GameplayScreens.PerkExtraReserveBalls, first.GameStatus.CurrentAmountOfReserveBalls);
                Assert.Equal(GameplayScreens.PerkBallDamageModifier, first.GameStatus.CurrentBallDamageModifer);
                Assert.Equal("Long Platform", first.GameStatus.ActivePlatform.Name);
            });

            steps.Step("the start button starts the match", () =>
            {
                first.Tap(GameplayScreens.PerksStartButton);
                steps.Until("the perks offer has faded out", () => IsHidden(menu.perksTab) && !menu.IsChanging, maxSeconds: 1f);
                Assert.True(first.GameStatus.IsGameStarted);
                Assert.Equal(1f, first.Time.TimeScale);
                Assert.True(IsHidden(menu.perksTab));
            });

            steps.Step("the launch guide sends the resting ball; rows fall and the ball breaks blocks for points", () =>
            {
                // Set before the launch, so the pilot is already minding the ball when it comes
                // back down.
                first.Pilot = GameplayMatch.Autopilot.Catch;
                steps.Until("the launch guide is up", () => IsUp(first.Guide<BallLaunchGuideUI>()), maxSeconds: 4f);
                first.TapGuide<BallLaunchGuideUI>();
                steps.Until("the first row is in", () => first.Blocks.Count > 0, maxSeconds: 4f);
                var block = first.Blocks[^1];
                // The height is noted once and the same block is watched afterwards, so a newer
                // row appearing higher up can't be mistaken for movement.
                var top = block.Transform.Position.Y;
                steps.Until("the row comes down", () => block.Transform.Position.Y < top, maxSeconds: 1f);
                Assert.True(block.Transform.Position.Y < top);
                steps.Until("a block broken scores", () => first.Score.CurrentScore > 0, maxSeconds: 40f);
                Assert.StartsWith(Texts.ScoreTitle, first.Host.Find<ScoreUI>().scoreTMPro.Text);
            });

            steps.Step("a ball lost: the reserve guide's tap brings the next one, and the counter goes down by one", () =>
            {
                // Read before the ball is lost, so the loss and the tap together may cost only
                // one: a reserve of 5 must end at 4, with the counter reading "x4".
                var reserve = first.GameStatus.CurrentAmountOfReserveBalls;
                first.LoseBallsInPlay();
                steps.Until("the reserve guide is up", () => IsUp(first.Guide<ReserveBallGuideUI>()), maxSeconds: 4f);
                first.TapGuide<ReserveBallGuideUI>();
                first.Step();
                Assert.Equal(reserve - 1, first.GameStatus.CurrentAmountOfReserveBalls);
                Assert.Single(first.Balls);
                Assert.Equal($"x{reserve - 1}", first.Host.Find<PlayerHealthUI>().healthText.Text);
            });

            steps.Step("the window is minimised: the match is saved, and then the process ends without another word", () =>
            {
                first.StepSeconds(1f);
                first.Host.SendToBackground();
                Assert.True(File.Exists(first.SaveFilePath));
                // No frame is stepped between going to the background and these reads, so they
                // describe the match as it stood when it was saved.
                savedScore = first.Score.CurrentScore;
                savedReserve = first.GameStatus.CurrentAmountOfReserveBalls;
                savedBlocks = first.Blocks.Count;
            });
        }

        // The seed differs from the first match's, so equal scores and block counts can't come
        // from replaying the same random run. The tutorial is again not marked as seen by the
        // fixture.
        using var next = new GameplayMatch(seed: 8, dataDirectory: data.Path, tutorialSeen: false);
        var nextMenu = next.Menu();
        var again = next.Steps;

        again.Step("the next start restores the match where it was, with no tutorial prompt and no second perks offer", () =>
        {
            next.Step();
            Assert.False(nextMenu.tutorialShowTab.SceneObject.ActiveSelf);
            Assert.Equal(savedScore, next.Score.CurrentScore);
            Assert.Equal(savedReserve, next.GameStatus.CurrentAmountOfReserveBalls);
            Assert.Equal(savedBlocks, next.Blocks.Count);
            Assert.Equal("Long Platform", next.GameStatus.ActivePlatform.Name);
            again.Until("the start guide is up", () => IsUp(next.Guide<StartGameGuideUI>()), maxSeconds: 1f);
            // This time the tap starts the match directly, where in the first match it opened the
            // perks offer.
            next.TapGuide<StartGameGuideUI>();
            Assert.True(next.GameStatus.IsGameStarted);
            Assert.False(nextMenu.perksTab.SceneObject.ActiveSelf);
        });

        again.Step("play on, leaving the balls to fall: unbroken rows come down to the red line and the match ends there", () =>
        {
            next.Pilot = GameplayMatch.Autopilot.Miss;
            next.LaunchRestingBalls();
            again.Until("the match is over", () => next.GameStatus.IsGameOver, maxSeconds: 90f);
            // Balls left in reserve show that the blocks ended this match, not a lack of balls.
            Assert.True(next.GameStatus.CurrentAmountOfReserveBalls > 0);
            // Subtracting half a block gives the lower edge, which must be less than one unit
            // above the red line: 0.4 above passes, 1.2 above doesn't.
            Assert.Contains(next.Blocks, b => b.Transform.Position.Y - GameplayLayout.BlockSize / 2f < GameplayLayout.RedLineY + 1f);
        });

        // Kept outside the step because the next one checks that the final score hasn't dropped
        // below it.
        var scoreAtRevive = 0;
        again.Step("the first end of a match offers one revive for a video; watched, the match goes on from there", () =>
        {
            again.Until("the revive offer has faded in", () => IsShown(nextMenu.reviveTab) && !nextMenu.IsChanging, maxSeconds: 1f);
            Assert.True(IsShown(nextMenu.reviveTab));
            Assert.Equal(Texts.ReviveTitle, TitleOf(nextMenu.reviveTab));
            next.Tap(GameplayScreens.ReviveWatchVideoButton);
            again.Until("the video is showing", () => next.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 2f);
            next.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
            again.Until("the revive offer has faded out", () => IsHidden(nextMenu.reviveTab) && !nextMenu.IsChanging, maxSeconds: 1f);
            Assert.False(next.GameStatus.IsGameOver);
            Assert.True(IsHidden(nextMenu.reviveTab));
            Assert.Equal(1f, next.Time.TimeScale);
            Assert.Empty(next.Blocks);
            Assert.Single(next.Balls);
            scoreAtRevive = next.Score.CurrentScore;
        });

        var finalScore = 0;
        again.Step("every ball lost, the reserve spent through its guide: the last one ends the match for good", () =>
        {
            next.Pilot = GameplayMatch.Autopilot.Off;
            // The count is checked at the start of each pass and may be 0 to 10, so eleven taps
            // are allowed and a twelfth pass fails.
            for (var taken = 0; next.GameStatus.CurrentAmountOfReserveBalls > 0; taken++)
            {
                // Each tap takes one: a reserve that never shrinks is a fault, not a longer wait.
                again.Expect("each reserve ball is taken by its own tap", () => taken <= 10);
                next.LoseBallsInPlay();
                again.Until("the reserve guide is up", () => IsUp(next.Guide<ReserveBallGuideUI>()), maxSeconds: 4f);
                next.TapGuide<ReserveBallGuideUI>();
                next.Step();
            }
            // With the reserve at zero, losing this ball must end the match within a single frame.
            next.LoseBallsInPlay();
            next.Step();
            Assert.True(next.GameStatus.IsGameOver);
            again.Until("the game over tab has faded in", () => IsShown(nextMenu.gameOverTab) && !nextMenu.IsChanging, maxSeconds: 1f);
            Assert.True(IsShown(nextMenu.gameOverTab));
            // The one revive was used in the earlier step, so this end must go straight to the
            // game over tab.
            Assert.False(nextMenu.reviveTab.SceneObject.ActiveSelf);
            Assert.Equal(Texts.GameOverTitle, TitleOf(nextMenu.gameOverTab));
            finalScore = next.Score.CurrentScore;
            Assert.True(finalScore >= scoreAtRevive);
            var gameOver = next.Host.Find<GameOverUI>();
            Assert.Equal($"{Texts.ScoreTitle}\n{finalScore}", gameOver.scoreText.Text);
            // The directory began empty and this is the first match played to its final end, so
            // its score is also the high score.
            Assert.Equal($"{Texts.HighScoreTitle}\n{finalScore}", gameOver.highScoreText.Text);
            // A finished match must leave no save behind, or the next start would have something
            // to resume.
            Assert.False(File.Exists(next.SaveFilePath));
        });

        again.Step("play again: a fresh match waits for its start tap, the high score kept", () =>
        {
            // The restart brings a new GameStatus into the scene, so holding on to the old one
            // lets the wait tell when the new match has replaced it.
            var oldStatus = next.GameStatus;
            next.Tap(GameplayScreens.GameOverRestartButton);
            again.Until("the new match is in the scene", () => next.GameStatus != oldStatus, maxSeconds: 3f);
            next.SettleMenu();
            Assert.False(next.GameStatus.IsGameStarted);
            Assert.False(next.GameStatus.IsGameOver);
            Assert.Equal(0, next.Score.CurrentScore);
            Assert.Equal(finalScore, next.Score.GetHighestScore());
            // Back to the plain 3: the reserve balls won with the first match's perks aren't
            // carried into a new match.
            Assert.Equal(3, next.GameStatus.CurrentAmountOfReserveBalls);
            Assert.Single(next.Balls);
            Assert.True(next.Guide<StartGameGuideUI>().ShouldUIBeShown());
            // The menu is looked up again because nextMenu was fetched before the restart and
            // belongs to the match that has been replaced.
            Assert.False(next.Menu().tutorialShowTab.SceneObject.ActiveSelf);
        });
    }
}
