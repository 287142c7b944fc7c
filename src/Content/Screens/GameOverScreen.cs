using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The end of a match: the score, a "new best" banner when it beat the best, the best score, another go, and
/// saving the match's replay.
/// </summary>
public static class GameOverScreen
{
    public const string ScoresName = "Scores";
    public const string FinalScore = "Final Score Label";
    public const string HighScore = "High Score Label";
    public const string NewBestBanner = "New Best Banner";
    public const string OfferName = "Offer";

    private const int Sparks = 12;
    private const float SparkSize = 18f;

    public static void Build(ScreenLanguage lang, SceneObject gameOver, MenuUI menu, BestScoreWatch watch)
    {
        Title(lang, gameOver, t => t.GameOverTitle);
        var gameOverUI = gameOver.AddComponent<GameOverUI>();
        lang.OnSwitch(texts =>
        {
            gameOverUI.scoreTitle = texts.ScoreTitle;
            gameOverUI.highScoreTitle = texts.HighScoreTitle;
        });
        var scores = Column(gameOver, ScoresName, ScreenStyle.ListTop, 10f);
        gameOverUI.scoreText = ScoreBlock(lang, scores.SceneObject, FinalScore, new Vector2(900f, 250f), ScreenStyle.BodyText, ScoreNumberText, out var finalLines);
        // The banner keeps its place when it does not show, so the scores sit still from one match to the next.
        var banner = Status(lang, scores.SceneObject, NewBestBanner, t => t.NewBest);
        banner.SceneObject.GetComponent<UIRect>()!.SizeDelta = ScreenStyle.LineSize;
        gameOverUI.highScoreText = ScoreBlock(lang, scores.SceneObject, HighScore, new Vector2(900f, 150f), ScreenStyle.SmallText, ScreenStyle.TitleText, out _);
        Follow(lang, scores);

        var moment = gameOver.AddComponent<NewBestUI>();
        moment.watch = watch;
        moment.banner = banner.SceneObject;
        moment.score = finalLines;
        moment.sparks = new UIRect[Sparks];
        moment.sparkImages = new Image[Sparks];
        for (var i = 0; i < Sparks; i++)
        {
            var spark = banner.SceneObject.CreateChild($"Spark {i + 1}");
            var rect = spark.AddComponent<UIRect>();
            // From the banner's middle the moment throws each spark outward a frame at a time: a place in motion,
            // not one a container keeps.
            rect.AnchorTo(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SparkSize, SparkSize));
            var image = spark.AddComponent<Image>();
            image.Shape = SpriteShape.Circle;
            image.Color = (i % 2 == 0 ? ScreenStyle.Success : ScreenStyle.Countdown).WithAlpha(0f);
            image.RaycastTarget = false;
            moment.sparks[i] = rect;
            moment.sparkImages[i] = image;
        }
        banner.SceneObject.SetActive(false);

        // No confirmation here: the match is over and its save already gone.
        var restart = menu.restartConfirmationTab.SceneObject.GetComponent<RestartConfirmationUI>()!;
        var offer = Column(gameOver, OfferName, ScreenStyle.OfferPrimaryY - ScreenStyle.ButtonSize.Y / 2f);
        var playAgain = Button(lang, offer.SceneObject, GameplayScreens.GameOverRestartButton, ButtonKind.Primary, t => t.PlayAgain, menu, restart.ConfirmRestart);
        ReplaysScreen.SaveButton(lang, offer.SceneObject, ReplaysScreen.GameOverSaveButton, menu);
        Follow(lang, offer);
        // The match is over: no way back, only on to the next.
        Shortcuts(gameOver, null, playAgain);
    }

    /// <summary>The final score's number: the largest text on the tab.</summary>
    private const float ScoreNumberText = 120f;
}
