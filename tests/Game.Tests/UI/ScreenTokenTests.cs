/*
 * Opens each screen through the showcase component, switches the language, waits for the tab and
 * compares the laid-out rectangles with the ScreenStyle constants. PrimaryOf names the button and
 * height expected of a screen, while TextButtons gathers the captioned buttons that the row,
 * column and margin checks run over. Two further tests cover the yes and no of the destructive
 * questions, and the HUD with its draw layers. Positions are compared within half a unit, which
 * leaves room for rounding in the layout.
 */
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// Every screen, opened the way a player opens it, in both languages, read from the laid-out rectangles: its
/// controls sit on the places and gaps all screens share (the primary action where that kind of tab keeps it,
/// buttons a gap apart, ways back at one height, a margin in from the edges), rows read in the language's direction,
/// and the HUD's ends keep the same margin.
/// </summary>
public class ScreenTokenTests
{
    /// <summary>
    /// The cases are the layout tests' own, each screen in each language. A screen added to the
    /// showcase therefore needs an entry in PrimaryOf too, or its cases fail there with an
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string> Screens() => ScreenLayoutTests.Screens();

    /// <summary>The tab's primary action and the height its kind of tab keeps it at.</summary>
    private static (string Name, float CenterY) PrimaryOf(string screen) => screen switch
    {
        "tutorial-prompt" => (GameplayScreens.TutorialPromptYesButton, ScreenStyle.QuestionPrimaryY),
        "exit" => (GameplayScreens.ExitYesButton, ScreenStyle.QuestionPrimaryY),
        "restart" => (GameplayScreens.RestartYesButton, ScreenStyle.QuestionPrimaryY),
        "ad-failure" => (GameplayScreens.AdLoadFailureCloseButton, ScreenStyle.QuestionPrimaryY),
        "ad-incomplete" => (GameplayScreens.AdWatchIncompleteCloseButton, ScreenStyle.QuestionPrimaryY),
        "perks" => (GameplayScreens.PerksWatchVideoButton, ScreenStyle.OfferPrimaryY),
        "revive" => (GameplayScreens.ReviveWatchVideoButton, ScreenStyle.OfferPrimaryY),
        "game-over" => (GameplayScreens.GameOverRestartButton, ScreenStyle.OfferPrimaryY),
        "pause" => (GameplayScreens.ResumeButton, ScreenStyle.MenuPrimaryY),
        "settings" => (GameplayScreens.SettingsBackButton, ScreenStyle.BackY),
        "controls" => (ControlsScreen.BackButton, ScreenStyle.BackY),
        "credits" => (GameplayScreens.CreditsBackButton, ScreenStyle.BackY),
        "tutorial" => (GameplayScreens.TutorialCloseButton, ScreenStyle.BackY),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, null),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screens_controls_sit_on_the_shared_places_gaps_and_margins(string screen, string language)
    {
        // The tutorial prompt is the one screen opened in a match whose tutorial has not been
        // seen.
        using var match = new GameplayMatch(tutorialSeen: screen != "tutorial-prompt");
        // The screen's name is set before the first step, so the showcase already has it when
        // frames begin to run.
        match.Host.Runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = screen;
        match.Step();
        var texts = ScreenTexts.ForCode(language)!;
        match.Host.Find<ScreenLanguage>().Switch(texts);
        var tab = ScreenShowcase.TabOf(match.Host.Find<MenuUI>(), screen);
        // Rectangles are read only after the tab shows; the limit is the showcase's own frame
        // count plus 60 frames, turned into seconds.
        match.WaitUntil($"the {screen} tab shows", () => Fixtures.Screens.IsShown(tab), (ScreenShowcase.ShownFrames + 60) * GameplayMatch.FrameTime);
        var where = $"on the {screen} screen ({language})";

        Assert.Equal(ScreenStyle.TitleY, UIRect.RectOf(Child(tab.SceneObject.Transform, "Title").SceneObject).Center.Y, 0.5f);

        var (primaryName, primaryY) = PrimaryOf(screen);
        var primary = UIRect.RectOf(match.Button(primaryName).SceneObject);
        Assert.True(MathF.Abs(primary.Center.Y - primaryY) < 0.5f, $"The primary {primaryName} {where} sits at {primary.Center.Y}, not {primaryY}.");

        var buttons = TextButtons(tab);
        // Without this, a tab where no button was found would pass the loops below with nothing
        // checked.
        Assert.NotEmpty(buttons);
        foreach (var (button, rect) in buttons)
        {
            // Left and right are held to the margin on both sides whatever the language, and a way
            // back is known by its name's ending.
            Assert.True(MathF.Abs(rect.Height - ScreenStyle.ButtonSize.Y) < 0.5f, $"{button.Name} {where} is {rect.Height} tall.");
            Assert.True(rect.Left >= ScreenStyle.Margin - 0.5f && rect.Right <= UICanvas.ReferenceWidth - ScreenStyle.Margin + 0.5f,
                $"{button.Name} {where} at {rect} reaches past the margin.");
            if (button.Name.EndsWith("Back Button", StringComparison.Ordinal))
                Assert.True(MathF.Abs(rect.Center.Y - ScreenStyle.BackY) < 0.5f, $"The way back {button.Name} {where} sits at {rect.Center.Y}.");
        }

        // Side by side: a gap apart, in reading order from the language's start edge.
        foreach (var row in buttons.GroupBy(b => MathF.Round(b.Rect.Center.Y)).Where(g => g.Count() > 1))
        {
            // Sibling order stands for reading order, so the same order must run leftwards in
            // Persian and rightwards in English.
            var inOrder = row.OrderBy(b => b.Object.Transform.SiblingIndex).ToList();
            for (var i = 1; i < inOrder.Count; i++)
            {
                var (before, after) = (inOrder[i - 1].Rect, inOrder[i].Rect);
                // Right to left, a first button from 400 to 600 and a second from 180 to 380 give
                // 400 - 380 = 20. Were the two swapped, the result would be 180 - 600 = -420, so
                // this one number catches a wrong order as well as a wrong gap.
                var gap = texts.RightToLeft ? before.Left - after.Right : after.Left - before.Right;
                Assert.True(MathF.Abs(gap - ScreenStyle.ButtonGap) < 0.5f,
                    $"{inOrder[i - 1].Object.Name} then {inOrder[i].Object.Name} {where}: a gap of {gap} in reading order, not {ScreenStyle.ButtonGap}.");
            }
        }

        // One under the other (the ways back apart): a gap apart.
        var stacked = buttons.Where(b => !b.Object.Name.EndsWith("Back Button", StringComparison.Ordinal)).GroupBy(b => MathF.Round(b.Rect.Center.X)).Where(g => g.Count() > 1);
        // Buttons share a column when their centres round to the same X; a column of one was
        // dropped above, having no gap to measure.
        foreach (var column in stacked)
        {
            var down = column.OrderBy(b => b.Rect.Top).ToList();
            for (var i = 1; i < down.Count; i++)
            {
                // Y grows downwards: a button ending at 300 and the next starting at 320 are 20
                // apart, and an overlap comes out negative.
                var gap = down[i].Rect.Top - down[i - 1].Rect.Bottom;
                Assert.True(MathF.Abs(gap - ScreenStyle.ButtonGap) < 0.5f, $"{down[i - 1].Object.Name} over {down[i].Object.Name} {where}: a gap of {gap}, not {ScreenStyle.ButtonGap}.");
            }
        }

        // A list begins at the list's top.
        if (screen is "settings" or "credits")
        {
            // The list's first child is measured, not the list itself, so space left above the
            // first row would show.
            var list = Child(tab.SceneObject.Transform, screen == "settings" ? SettingsScreen.ListName : CreditsScreen.ListName);
            Assert.Equal(ScreenStyle.ListTop, UIRect.RectOf(list.GetChild(0).SceneObject).Top, 0.5f);
        }
    }

    [Theory]
    [InlineData("exit", GameplayScreens.ExitYesButton, GameplayScreens.ExitNoButton)]
    [InlineData("restart", GameplayScreens.RestartYesButton, GameplayScreens.RestartNoButton)]
    public void A_question_that_gives_up_the_match_puts_a_destructive_yes_at_the_end_of_the_row(string screen, string yes, string no)
    {
        // Each language gets a match of its own, disposed at the end of its pass, so no state
        // carries over from one to the next.
        foreach (var texts in ScreenTexts.All)
        {
            using var match = new GameplayMatch();
            match.Host.Runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = screen;
            match.Step();
            match.Host.Find<ScreenLanguage>().Switch(texts);
            var tab = ScreenShowcase.TabOf(match.Host.Find<MenuUI>(), screen);
            match.WaitUntil($"the {screen} tab shows", () => Fixtures.Screens.IsShown(tab), (ScreenShowcase.ShownFrames + 60) * GameplayMatch.FrameTime);

            var yesButton = match.Button(yes).SceneObject;
            Assert.Equal(ScreenStyle.Danger, yesButton.GetComponent<Image>()!.Color);
            // Follows from the line above only while the two style colours differ; it fails if
            // Danger is ever set to the same colour as Accent.
            Assert.NotEqual(ScreenStyle.Accent, yesButton.GetComponent<Image>()!.Color);
            var yesX = UIRect.RectOf(yesButton).Center.X;
            var noX = UIRect.RectOf(match.Button(no).SceneObject).Center.X;
            // The end of a row is its left in Persian, its right in English.
            Assert.True(texts.RightToLeft ? yesX < noX : yesX > noX, $"In {texts.Code} yes at {yesX}, no at {noX}.");
        }
    }

    [Theory]
    [InlineData("fa")]
    [InlineData("en")]
    public void The_HUDs_ends_keep_one_margin_the_count_and_its_dots_start_together_and_the_mute_mark_stays_in_the_band(string language)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Host.Find<ScreenLanguage>().Switch(ScreenTexts.ForCode(language)!);
        // Zero volume is what brings up the mute mark checked below, and the steps that follow let
        // the HUD take in both this and the language.
        match.Host.Find<Ostravel.Core.AudioManager>().ChangeMasterVolumeFromNormalizedValue(0f);
        match.Step(3);

        var counter = UIRect.RectOf(match.Part("Reserve Ball Counter"));
        var strip = UIRect.RectOf(match.Part("Reserve Ball Strip"));
        var pause = UIRect.RectOf(match.Part(GameplayScreens.PauseButton));
        var mark = match.Part(GameplayScreens.MuteMark);
        // The counter and its strip keep to the left edge in both languages, and the pause button
        // to the right: the HUD's ends are not mirrored as the tabs' rows are.
        Assert.Equal(ScreenStyle.Margin, counter.Left, 0.5f);
        Assert.Equal(ScreenStyle.Margin, strip.Left, 0.5f);
        Assert.Equal(TextAlignment.Start, match.Part("Reserve Ball Counter").GetComponent<TextLabel>()!.Alignment);
        Assert.Equal(UICanvas.ReferenceWidth - ScreenStyle.Margin, pause.Right, 0.5f);
        // Checked before the mark's rectangle, since a position says nothing about whether the
        // object shows.
        Assert.True(mark.ActiveInHierarchy, "Muted, the game shows no mark.");
        var markRect = UIRect.RectOf(mark);
        Assert.True(markRect.Top >= 0f && markRect.Bottom <= ScreenStyle.HudBandHeight, $"The mute mark at {markRect} leaves the HUD band.");
        Assert.True(markRect.Right <= pause.Left, $"The mute mark at {markRect} runs under the pause button at {pause}.");
        Assert.True(pause.Bottom <= ScreenStyle.HudBandHeight && counter.Bottom <= ScreenStyle.HudBandHeight && strip.Bottom <= ScreenStyle.HudBandHeight);

        // The score's number is larger than its title.
        var score = match.Part("Score Label").Transform;
        var title = Child(score, "Number Title").SceneObject.GetComponent<TextLabel>()!;
        var number = Child(score, "Number").SceneObject.GetComponent<TextLabel>()!;
        Assert.True(number.FontSize > title.FontSize * 1.4f, $"The number at {number.FontSize} beside its title at {title.FontSize}.");
        Assert.Equal(ScreenTexts.ForCode(language)!.ScoreTitle, title.Text);
        Assert.Equal("0", number.Text);
        Assert.Equal(UICanvas.ReferenceWidth / 2f, UIRect.RectOf(number.SceneObject).Center.X, 0.5f);

        // The controls for live play draw on a layer of their own, which a replay's viewer leaves out; the score stays.
        var entries = new List<UIDrawEntry>();
        match.Host.Runtime.UI.BuildDrawList(entries);
        // Takes the canvas order of the first entry drawn by the part or by anything below it.
        // First throws when the part draws nothing, so a hidden part fails the test too.
        int OrderOf(SceneObject part) => entries.First(e => e.Source.SceneObject == part || IsUnder(e.Source.SceneObject, part)).CanvasSortOrder;
        Assert.Equal(GameplayScreens.HudControlsSortOrder, OrderOf(match.Part(GameplayScreens.PauseButton)));
        Assert.Equal(GameplayScreens.HudControlsSortOrder, OrderOf(mark));
        Assert.Equal(GameplayScreens.HudSortOrder, OrderOf(number.SceneObject));
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as under itself; OrderOf tests that case
    /// separately.
    /// </summary>
    private static bool IsUnder(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject == outer)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Searches direct children only and throws if none has the name, so a renamed object fails at
    /// once.
    /// </summary>
    private static Transform Child(Transform parent, string name) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).First(t => t.SceneObject.Name == name);

    private static bool HasChild(Transform parent, string name) =>
        Enumerable.Range(0, parent.ChildCount).Any(i => parent.GetChild(i).SceneObject.Name == name);

    /// <summary>The tab's buttons with a caption that show now (icon buttons and the rows of lists apart), with their rectangles.</summary>
    private static List<(SceneObject Object, CanvasRect Rect)> TextButtons(UIRect tab)
    {
        var found = new List<(SceneObject, CanvasRect)>();
        // Depth first, in sibling order. An inactive child is skipped with all below it, so
        // ActiveSelf is enough for everything under the tab; the tab's own state is left to the
        // caller, which has waited for it to show.
        void Walk(Transform transform)
        {
            for (var i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i).SceneObject;
                if (!child.ActiveSelf)
                    continue;
                if (child.GetComponent<Button>() != null && HasChild(child.Transform, "Caption") && !child.Name.StartsWith(ReplaysScreen.RowPrefix, StringComparison.Ordinal))
                    found.Add((child, UIRect.RectOf(child)));
                // Runs for a button or a list row as well, so captioned buttons nested inside one
                // are still found.
                Walk(child.Transform);
            }
        }
        Walk(tab.SceneObject.Transform);
        return found;
    }
}
