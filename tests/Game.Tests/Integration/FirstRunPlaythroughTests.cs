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
    private static readonly ScreenTexts Texts = ScreenTexts.Persian;

    [Fact]
    public void A_first_run_from_the_tutorial_to_a_restart_with_the_high_score_kept()
    {
        using var data = new TemporaryDirectory();
        int savedScore, savedReserve, savedBlocks;

        using (var first = new GameplayMatch(seed: 7, dataDirectory: data.Path, tutorialSeen: false))
        {
            var menu = first.Menu();

            // The tutorial prompt greets a fresh install; yes opens the tutorial, paged to its last panel and closed.
            first.Step();
            first.SettleMenu();
            Assert.True(IsShown(menu.tutorialShowTab));
            Assert.Equal(Texts.TutorialQuestion, TitleOf(menu.tutorialShowTab));
            first.Tap(GameplayScreens.TutorialPromptYesButton);
            first.SettleMenu();
            first.SettleMenu();
            Assert.True(IsShown(menu.tutorialTab));
            var tutorial = menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
            Assert.False(tutorial.closeButton.SceneObject.ActiveSelf);
            for (var panel = 1; panel < GameplayScreens.TutorialPanels; panel++)
            {
                first.SwipePager(tutorial.tutorialOBS, -GameplayScreens.TutorialPagerSize.X);
                first.StepSeconds(0.4f);
                Assert.Equal(panel, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);
            }
            Assert.True(tutorial.closeButton.SceneObject.ActiveSelf);
            first.Tap(GameplayScreens.TutorialCloseButton);
            first.SettleMenu();
            Assert.True(IsHidden(menu.tutorialTab));

            // The start guide blinks over the waiting match; its tap opens the perks offer.
            var startGuide = first.Guide<StartGameGuideUI>();
            first.StepUntil(() => IsUp(startGuide), maxSeconds: 1f);
            Assert.Equal(Texts.StartGuide, LabelOf(startGuide.SceneObject));
            first.TapGuide<StartGameGuideUI>();
            first.SettleMenu();
            Assert.True(IsShown(menu.perksTab));
            Assert.Equal(Texts.PerksTitle, TitleOf(menu.perksTab));
            Assert.Equal(Texts.PerksSkip, first.CaptionOf(GameplayScreens.PerksStartButton));

            // A video watched to its end wins the perks: the start button now starts, with more balls and power.
            first.Tap(GameplayScreens.PerksWatchVideoButton);
            first.StepUntil(() => first.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 2f);
            first.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
            first.Step(2);
            Assert.True(first.Part(GameplayScreens.PerksSuccessButton).ActiveSelf);
            Assert.Equal(Texts.PerksStart, first.CaptionOf(GameplayScreens.PerksStartButton));
            Assert.Equal(3 + GameplayScreens.PerkExtraReserveBalls, first.GameStatus.CurrentAmountOfReserveBalls);
            Assert.Equal(GameplayScreens.PerkBallDamageModifier, first.GameStatus.CurrentBallDamageModifer);
            Assert.Equal("Long Platform", first.GameStatus.ActivePlatform.Name);
            first.Tap(GameplayScreens.PerksStartButton);
            first.SettleMenu();
            Assert.True(first.GameStatus.IsGameStarted);
            Assert.Equal(1f, first.Time.TimeScale);
            Assert.True(IsHidden(menu.perksTab));

            // The launch guide sends the resting ball; rows fall and the ball breaks blocks for points.
            first.Pilot = GameplayMatch.Autopilot.Catch;
            first.StepUntil(() => IsUp(first.Guide<BallLaunchGuideUI>()), maxSeconds: 4f);
            first.TapGuide<BallLaunchGuideUI>();
            first.StepUntil(() => first.Blocks.Count > 0, maxSeconds: 4f);
            var block = first.Blocks[^1];
            var top = block.Transform.Position.Y;
            first.Step(4);
            Assert.True(block.Transform.Position.Y < top);
            first.StepUntil(() => first.Score.CurrentScore > 0, maxSeconds: 40f);
            Assert.StartsWith(Texts.ScoreTitle, first.Host.Find<ScoreUI>().scoreTMPro.Text);

            // A ball lost: the reserve guide's tap brings the next one, and the counter goes down by one.
            var reserve = first.GameStatus.CurrentAmountOfReserveBalls;
            first.LoseBallsInPlay();
            first.StepUntil(() => IsUp(first.Guide<ReserveBallGuideUI>()), maxSeconds: 4f);
            first.TapGuide<ReserveBallGuideUI>();
            first.Step();
            Assert.Equal(reserve - 1, first.GameStatus.CurrentAmountOfReserveBalls);
            Assert.Single(first.Balls);
            Assert.Equal($"x{reserve - 1}", first.Host.Find<PlayerHealthUI>().healthText.Text);

            // The window is minimised: the match is saved, and then the process ends without another word.
            first.StepSeconds(1f);
            first.Host.SendToBackground();
            Assert.True(File.Exists(first.SaveFilePath));
            savedScore = first.Score.CurrentScore;
            savedReserve = first.GameStatus.CurrentAmountOfReserveBalls;
            savedBlocks = first.Blocks.Count;
        }

        using var next = new GameplayMatch(seed: 8, dataDirectory: data.Path, tutorialSeen: false);
        var nextMenu = next.Menu();

        // The next start restores the match where it was, with no tutorial prompt and no second perks offer.
        next.Step();
        Assert.False(nextMenu.tutorialShowTab.SceneObject.ActiveSelf);
        Assert.Equal(savedScore, next.Score.CurrentScore);
        Assert.Equal(savedReserve, next.GameStatus.CurrentAmountOfReserveBalls);
        Assert.Equal(savedBlocks, next.Blocks.Count);
        Assert.Equal("Long Platform", next.GameStatus.ActivePlatform.Name);
        next.StepUntil(() => IsUp(next.Guide<StartGameGuideUI>()), maxSeconds: 1f);
        next.TapGuide<StartGameGuideUI>();
        Assert.True(next.GameStatus.IsGameStarted);
        Assert.False(nextMenu.perksTab.SceneObject.ActiveSelf);

        // Play on, leaving the balls to fall: unbroken rows come down to the red line and the match ends there.
        next.Pilot = GameplayMatch.Autopilot.Miss;
        next.LaunchRestingBalls();
        next.StepUntil(() => next.GameStatus.IsGameOver, maxSeconds: 90f);
        Assert.True(next.GameStatus.CurrentAmountOfReserveBalls > 0);
        Assert.Contains(next.Blocks, b => b.Transform.Position.Y - GameplayLayout.BlockSize / 2f < GameplayLayout.RedLineY + 1f);

        // The first end of a match offers one revive for a video; watched, the match goes on from there.
        next.SettleMenu();
        Assert.True(IsShown(nextMenu.reviveTab));
        Assert.Equal(Texts.ReviveTitle, TitleOf(nextMenu.reviveTab));
        next.Tap(GameplayScreens.ReviveWatchVideoButton);
        next.StepUntil(() => next.Host.Runtime.RewardedVideos.Current != null, maxSeconds: 2f);
        next.Host.WatchVideoToEnd(GameplayMatch.FrameTime);
        next.SettleMenu();
        Assert.False(next.GameStatus.IsGameOver);
        Assert.True(IsHidden(nextMenu.reviveTab));
        Assert.Equal(1f, next.Time.TimeScale);
        Assert.Empty(next.Blocks);
        Assert.Single(next.Balls);
        var scoreAtRevive = next.Score.CurrentScore;

        // Every ball lost, the reserve spent through its guide: the last one ends the match for good.
        next.Pilot = GameplayMatch.Autopilot.Off;
        while (next.GameStatus.CurrentAmountOfReserveBalls > 0)
        {
            next.LoseBallsInPlay();
            next.StepUntil(() => IsUp(next.Guide<ReserveBallGuideUI>()), maxSeconds: 4f);
            next.TapGuide<ReserveBallGuideUI>();
            next.Step();
        }
        next.LoseBallsInPlay();
        next.Step();
        Assert.True(next.GameStatus.IsGameOver);
        next.SettleMenu();
        Assert.True(IsShown(nextMenu.gameOverTab));
        Assert.False(nextMenu.reviveTab.SceneObject.ActiveSelf);
        Assert.Equal(Texts.GameOverTitle, TitleOf(nextMenu.gameOverTab));
        var finalScore = next.Score.CurrentScore;
        Assert.True(finalScore >= scoreAtRevive);
        var gameOver = next.Host.Find<GameOverUI>();
        Assert.Equal($"{Texts.ScoreTitle}\n{finalScore}", gameOver.scoreText.Text);
        Assert.Equal($"{Texts.HighScoreTitle}\n{finalScore}", gameOver.highScoreText.Text);
        Assert.False(File.Exists(next.SaveFilePath));

        // Play again: a fresh match waits for its start tap, the high score kept.
        var oldStatus = next.GameStatus;
        next.Tap(GameplayScreens.GameOverRestartButton);
        next.StepUntil(() => next.GameStatus != oldStatus, maxSeconds: 3f);
        next.SettleMenu();
        Assert.False(next.GameStatus.IsGameStarted);
        Assert.False(next.GameStatus.IsGameOver);
        Assert.Equal(0, next.Score.CurrentScore);
        Assert.Equal(finalScore, next.Score.GetHighestScore());
        Assert.Equal(3, next.GameStatus.CurrentAmountOfReserveBalls);
        Assert.Single(next.Balls);
        Assert.True(next.Guide<StartGameGuideUI>().ShouldUIBeShown());
        Assert.False(next.Menu().tutorialShowTab.SceneObject.ActiveSelf);
    }
}
