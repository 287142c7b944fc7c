/*
 * Checks when a game over stores the highest score in the preferences, and that the current score
 * survives a save. Each test starts from Field, a playfield stepped once, raises the score and
 * then forces a game over or captures the state. The highest score lives in the runtime's
 * preferences, apart from the current score that CaptureState hands to the save.
 */
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Scoring;

public class ScoreSystemTests
{
    private static TestPlayfield Field()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { MatchPieces = true });
        field.Step();
        return field;
    }

    [Theory]
    [InlineData(-1, 0, -1)] // nothing stored and nothing scored: nothing is written
    [InlineData(-1, 7, 7)]
    [InlineData(7, 7, 7)]
    [InlineData(7, 8, 8)]
    [InlineData(9, 8, 9)]
    public void Game_over_stores_the_score_only_when_it_beats_the_stored_one(int stored, int score, int expected)
    {
        var field = Field();
        var preferences = field.Host.Runtime.Preferences;
        // A negative number stands for no stored score, so the key is left absent.
        if (stored >= 0)
            preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, stored);
        field.ScoreSystem.IncreaseScore(score);

        field.GameStatus.ForceGameOver();

        if (expected < 0)
        {
            // A score of 0 does not beat the absent value, which reads as 0, so no key is written.
            Assert.False(preferences.HasKey(SavingWrapper.HIGHEST_SCORE_KEY));
            Assert.Equal(0, field.ScoreSystem.GetHighestScore());
        }
        else
        {
            Assert.Equal(expected, field.ScoreSystem.GetHighestScore());
        }
    }

    [Fact]
    public void After_a_revive_the_score_grows_on_and_the_second_game_over_compares_the_total()
    {
        var field = Field();
        field.ScoreSystem.IncreaseScore(5);
        field.GameStatus.ForceGameOver();
        Assert.Equal(5, field.ScoreSystem.GetHighestScore());

        field.GameStatus.Revive();
        field.ScoreSystem.IncreaseScore(3);
        field.GameStatus.ForceGameOver();

        // Revive keeps the 5 points, so the second game over compares 5 + 3 = 8 with the stored 5.
        Assert.Equal(8, field.ScoreSystem.CurrentScore);
        Assert.Equal(8, field.ScoreSystem.GetHighestScore());
    }

    [Fact]
    public void The_score_is_saved_as_a_plain_number()
    {
        var field = Field();
        field.ScoreSystem.IncreaseScore(42);

        var saved = SaveRoundTrip.Through("Ostravel.Scoring.ScoreSystem", field.ScoreSystem.CaptureState(), out var text);
        var fresh = Field();
        fresh.ScoreSystem.RestoreState(saved);

        // Whitespace is stripped so that indentation in the text does not matter.
        Assert.Contains("{\"int\":42}", System.Text.RegularExpressions.Regex.Replace(text, @"\s", ""));
        Assert.Equal(42, fresh.ScoreSystem.CurrentScore);
    }
}
