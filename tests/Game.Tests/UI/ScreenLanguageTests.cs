/*
 * Switches the language in a running match and reads the result from the labels, the preferences
 * and the texts in use. The first test taps through pause and settings, then starts a second match
 * on the same data directory to see the choice kept. The second test plants a stored code that no
 * language has and expects Persian and a single log line. Both depend on the first match being
 * disposed before the next one opens the directory.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The screens in Persian or English, switched from the pause tab, on the real scene.</summary>
public class ScreenLanguageTests
{
    /// <summary>
    /// Looks for one character in the Unicode Arabic block, which Persian is written in; an empty
    /// text has none.
    /// </summary>
    private static bool HasPersianLetters(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0600' and <= '\u06FF')
                return true;
        }
        return false;
    }

    // Every label with words in it: the numbers on blocks and the reserve counter read the same in both.
    private static List<TextLabel> AllLabels(GameplayMatch match) =>
        match.Host.FindAll<TextLabel>(includeInactive: true)
            .Where(l => l.Text.Length > 0 && l.SceneObject.Name is not ("Health Label" or "Reserve Ball Counter" or GameplayTemplates.PickupMark))
            .ToList();

    [Fact]
    public void The_language_button_rewrites_every_text_at_once_and_the_next_start_keeps_the_choice()
    {
        // Declared before both matches, so it is disposed after them and the directory outlives
        // each one.
        using var data = new TemporaryDirectory();
        using (var match = new GameplayMatch(dataDirectory: data.Path))
        {
            match.StartUpAndStart();
            match.Step();
            // Nothing is stored in the new directory, so the match comes up in Persian, and the
            // language button names the language a tap would switch to.
            Assert.All(AllLabels(match), l => Assert.True(l.RightToLeft, l.SceneObject.Name));
            Assert.Equal(ScreenTexts.English.Name, LabelOf(match.Button(GameplayScreens.LanguageButton).SceneObject));

            match.Tap(GameplayScreens.PauseButton);
            match.SettleMenu();
            match.OpenSettings();
            match.Tap(GameplayScreens.LanguageButton);
            match.Step();

            // No Persian left anywhere, every label left to right, and the pause tab still open over the match.
            var labels = AllLabels(match);
            Assert.All(labels, l => Assert.False(l.RightToLeft, l.SceneObject.Name));
            // The one text allowed to stay in Persian script is the language button's caption,
            // which now offers Persian by its own name. Both the object's name and the text must
            // match, so any other caption with Persian letters still fails.
            Assert.All(labels.Where(l => l.SceneObject.Name != "Caption" || l.Text != ScreenTexts.Persian.Name),
                l => Assert.False(HasPersianLetters(l.Text), $"{l.SceneObject.Name}: {l.Text}"));
            Assert.Equal(ScreenTexts.Persian.Name, LabelOf(match.Button(GameplayScreens.LanguageButton).SceneObject));
            Assert.Equal(ScreenTexts.English.Resume, LabelOf(match.Button(GameplayScreens.ResumeButton).SceneObject));
            Assert.StartsWith(ScreenTexts.English.ScoreTitle, match.Host.Find<ScoreUI>().scoreTMPro.Text);
            Assert.Equal(ScreenTexts.English.VideoCaption, match.Host.Runtime.RewardedVideos.Caption);
            Assert.False(match.Host.Runtime.RewardedVideos.CaptionRightToLeft);
            Assert.True(IsShown(match.Menu().pauseTab));
            // Switching must not resume the match: the time scale is still 0 under the open pause
            // tab.
            Assert.Equal(0f, match.Time.TimeScale);
            Assert.Equal("en", match.Host.Runtime.Preferences.GetString(ScreenLanguage.PreferenceKey));
        }

        using var next = new GameplayMatch(dataDirectory: data.Path);
        next.Step();
        Assert.Equal(ScreenTexts.English.StartGuide, LabelOf(next.Guide<StartGameGuideUI>().SceneObject));
        Assert.Same(ScreenTexts.English, next.Host.Find<ScreenLanguage>().Texts);
    }

    [Theory]
    [InlineData("klingon")]
    [InlineData("")]
    public void A_language_the_game_does_not_have_in_the_preferences_falls_back_to_Persian_with_one_line(string stored)
    {
        using var data = new TemporaryDirectory();
        // This match only plants the stored value; its block ends before the next match starts and
        // reads the preference.
        using (var first = new GameplayMatch(dataDirectory: data.Path))
            first.Host.Runtime.Preferences.SetString(ScreenLanguage.PreferenceKey, stored);

        using var match = new GameplayMatch(dataDirectory: data.Path);
        match.Step();

        Assert.Same(ScreenTexts.Persian, match.Host.Find<ScreenLanguage>().Texts);
        Assert.Equal(ScreenTexts.Persian.StartGuide, LabelOf(match.Guide<StartGameGuideUI>().SceneObject));
        // Assert.Single fails on no matching line as well as on two, so the fallback may be
        // neither silent nor repeated.
        Assert.Single(match.Host.Log.Recent, line => line.Contains("Unknown screen language", StringComparison.Ordinal));
    }
}
