/*
 * Plays the tutorial through its on-screen buttons and checks what the player would see. Each test
 * builds its own GameplayMatch with the tutorial unseen, lets FirstStartTutorial get past the
 * prompt, then taps from page to page. Shows and X look the button up again on each call, so their
 * answers hold only for the moment they are asked. After a tap, time has to be stepped or waited
 * out before the result is checked.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// The tutorial's ways on and out, as a first-start player finds them: "Next" and "Skip" on every page before the
/// last, "Skip" first in reading order and "Next" at the end; on the last page the close button in their place;
/// "Skip" closes the tutorial as the close button does.
/// </summary>
public class TutorialWaysTests
{
    /// <summary>
    /// Needs a match whose tutorial prompt comes up by itself. It returns only once the tutorial
    /// tab takes taps, so callers can tap its buttons at once.
    /// </summary>
    private static TutorialUI FirstStartTutorial(GameplayMatch match, ScreenTexts texts)
    {
        match.Host.Find<ScreenLanguage>().Switch(texts);
        match.WaitUntilTakesTaps("the tutorial prompt fades in", match.Menu().tutorialShowTab);
        match.Tap(GameplayScreens.TutorialPromptYesButton);
        match.WaitUntilTakesTaps("yes opens the tutorial", match.Menu().tutorialTab);
        return match.Host.Find<TutorialUI>();
    }

    private static bool Shows(GameplayMatch match, string button) => match.Button(button).SceneObject.ActiveInHierarchy;

    private static float X(GameplayMatch match, string button) => UIRect.RectOf(match.Button(button).SceneObject).Center.X;

    [Theory]
    [InlineData("fa")]
    [InlineData("en")]
    public void Next_and_Skip_show_on_every_page_before_the_last_and_the_close_button_on_the_last(string language)
    {
        using var match = new GameplayMatch(tutorialSeen: false);
        var texts = ScreenTexts.ForCode(language)!;
        var tutorial = FirstStartTutorial(match, texts);

        // Pages count from 1 and the loop stops one short of the last: with three panels it checks
        // pages 1 and 2, and its final tap lands on page 3.
        for (var page = 1; page < GameplayScreens.TutorialPanels; page++)
        {
            Assert.True(Shows(match, GameplayScreens.TutorialNextButton), $"No Next on page {page}.");
            Assert.True(Shows(match, GameplayScreens.TutorialSkipButton), $"No Skip on page {page}.");
            Assert.False(Shows(match, GameplayScreens.TutorialCloseButton));
            Assert.Equal(texts.Next, match.CaptionOf(GameplayScreens.TutorialNextButton));
            Assert.Equal(texts.TutorialSkip, match.CaptionOf(GameplayScreens.TutorialSkipButton));
            var (skip, next) = (X(match, GameplayScreens.TutorialSkipButton), X(match, GameplayScreens.TutorialNextButton));
            // X grows to the right, so the button read first has the larger X in a right-to-left
            // language and the smaller one otherwise.
            Assert.True(texts.RightToLeft ? skip > next : skip < next, $"In {language} Skip at {skip}, Next at {next}.");

            match.Tap(GameplayScreens.TutorialNextButton);
            match.StepSeconds(0.4f);
            // The indicator counts from 0, so after Next on page 1 it reads 1, the number of the
            // page just left.
            Assert.Equal(page, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);
        }

        match.Step();
        Assert.False(Shows(match, GameplayScreens.TutorialNextButton), "Next on the last page.");
        Assert.True(Shows(match, GameplayScreens.TutorialCloseButton), "No close button on the last page.");
        Assert.Equal(UICanvas.ReferenceWidth / 2f, X(match, GameplayScreens.TutorialCloseButton), 0.5f);
        match.Tap(GameplayScreens.TutorialCloseButton);
        match.WaitUntil("the close button closes it", () => MatchInvariants.OpenTabs(match.Host) == "no tab open", maxSeconds: 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Skip_closes_the_tutorial_from_any_page_before_the_last_as_its_close_button_does(int page)
    {
        using var match = new GameplayMatch(tutorialSeen: false);
        var tutorial = FirstStartTutorial(match, ScreenTexts.Persian);
        // Reaching a page takes one tap fewer than its number: none for page 1, one for page 2.
        for (var i = 1; i < page; i++)
        {
            match.Tap(GameplayScreens.TutorialNextButton);
            match.StepSeconds(0.4f);
        }
        // Makes sure Skip is tapped on the intended page, not one where a Next tap went missing.
        Assert.Equal(page - 1, tutorial.tutorialOBS.CurrentActiveIndicatorIndex);

        match.Tap(GameplayScreens.TutorialSkipButton);

        match.WaitUntil("Skip closes it", () => MatchInvariants.OpenTabs(match.Host) == "no tab open", maxSeconds: 1f);
        Assert.All(tutorial.videoPlayers, p => Assert.False(p.IsPlaying));
        // As after the close button: the start guide is next.
        Assert.False(match.GameStatus.IsGameStarted);
    }
}
