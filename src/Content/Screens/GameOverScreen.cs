using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The end of a match: the score, the best score, another go, and saving the match's replay.</summary>
public static class GameOverScreen
{
    public static void Build(ScreenLanguage lang, SceneObject gameOver, MenuUI menu)
    {
        Title(lang, gameOver, t => t.GameOverTitle);
        var gameOverUI = gameOver.AddComponent<GameOverUI>();
        lang.OnSwitch(texts =>
        {
            gameOverUI.scoreTitle = texts.ScoreTitle;
            gameOverUI.highScoreTitle = texts.HighScoreTitle;
        });
        gameOverUI.scoreText = Bold(Label(lang, gameOver, "Final Score Label", null, new Vector2(540f, 760f), new Vector2(900f, 200f), ScreenStyle.TitleText));
        gameOverUI.highScoreText = Bold(Label(lang, gameOver, "High Score Label", null, new Vector2(540f, 980f), new Vector2(900f, 200f), ScreenStyle.HeadingText));

        // No confirmation here: the match is over and its save already gone.
        var restart = menu.restartConfirmationTab.SceneObject.GetComponent<RestartConfirmationUI>()!;
        // The match is over: no way back, only on to the next.
        Shortcuts(gameOver, null, Button(lang, gameOver, GameplayScreens.GameOverRestartButton, ButtonKind.Primary, t => t.PlayAgain, new Vector2(540f, 1300f), menu, restart.ConfirmRestart));
        ReplaysScreen.SaveButton(lang, gameOver, ReplaysScreen.GameOverSaveButton, new Vector2(540f, 1480f), menu);
    }
}
