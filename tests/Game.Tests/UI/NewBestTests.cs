using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// A match that beats the best stored before it: a small cue the moment the score goes past the best in play, and
/// on the game-over tab a "new best" banner and a score that counts up to its number. A match under the best, or
/// level with it, gets none of it.
/// </summary>
public class NewBestTests
{
    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var texts in ScreenTexts.All)
        {
            data.Add(texts.Code, 40, 120, true);
            data.Add(texts.Code, 500, 120, false);
            data.Add(texts.Code, 120, 120, false);
        }
        // The first match of all beats the nothing stored before it; there was no best to go past in play.
        data.Add("en", 0, 120, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Beating_the_stored_best_shows_new_best_and_counts_the_score_up_and_a_match_under_it_does_not(string language, int bestBefore, int score, bool newBest)
    {
        using var match = new GameplayMatch();
        if (bestBefore > 0)
            match.Host.Runtime.Preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, bestBefore);
        match.StartUpAndStart();
        var texts = ScreenTexts.ForCode(language)!;
        match.Host.Find<ScreenLanguage>().Switch(texts);

        match.Score.IncreaseScore(score);
        match.Step(2);
        var passedInPlay = newBest && bestBefore > 0;
        Assert.Equal(passedInPlay, match.Host.Find<BestScoreWatch>().Passed);
        Assert.Equal(passedInPlay ? 1 : 0, match.Audio.Count(ScreenSounds.BestPassed));

        match.GameStatus.ForceGameOver();
        match.Step();
        match.SettleMenu();
        match.Tap(GameplayScreens.ReviveSkipButton);
        var gameOver = match.Menu().gameOverTab;
        match.StepUntil(() => gameOver.SceneObject.ActiveSelf, maxSeconds: 2f, step: "the game-over tab opens");

        var number = Child(match.Part(GameOverScreen.FinalScore), "Number");
        var banner = match.Part(GameOverScreen.NewBestBanner);
        var shown = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            match.Step();
            shown.Add(int.Parse(number.Text));
        }

        Assert.True(IsShown(gameOver));
        Assert.Equal(newBest, banner.ActiveInHierarchy);
        Assert.Equal(newBest ? 1 : 0, match.Audio.Count(ScreenSounds.NewBest));
        Assert.Equal(score, shown[^1]);
        if (newBest)
        {
            Assert.Equal(texts.NewBest, banner.GetComponent<TextLabel>()!.Text);
            Assert.True(shown[0] < score / 2, $"The count starts at {shown[0]}.");
            var counting = shown.Count(n => n < score);
            Assert.True(counting * GameplayMatch.FrameTime > 0.8f, $"The count took {counting} frames.");
            Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second >= p.First, $"The count went back from {p.First} to {p.Second}."));
        }
        else
        {
            Assert.All(shown, n => Assert.Equal(score, n));
        }
        // The display's own text keeps its rule whatever the count shows.
        Assert.Equal($"{texts.ScoreTitle}\n{score}", match.Host.Find<GameOverUI>().scoreText.Text);
    }

    private static TextLabel Child(SceneObject parent, string name)
    {
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).SceneObject.Name == name)
                return transform.GetChild(i).SceneObject.GetComponent<TextLabel>()!;
        }
        throw new InvalidOperationException($"{parent.Name} has no {name}.");
    }
}
