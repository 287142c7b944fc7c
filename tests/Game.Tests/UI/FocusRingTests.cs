/*
 * Plays the real pause tab by keyboard and scripted pad and follows the focus ring, read from the
 * UI runtime as the name of the focused object. OnThePauseTab starts a match, sets the language,
 * opens the tab and waits until it takes input; at that point nothing is focused yet. From there
 * the tests check the order Tab walks in, what a press acts on, how the d-pad moves, and when the
 * ring must disappear.
 */
using Ostravel.Content.Screens;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Control;
using Ostravel.Game.Tests.Fixtures;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// The real screens from the keyboard and the d-pad: over a tab the arrows bring a ring up on its primary control and
/// walk its controls, Tab reaches every control on screen in the reading order of the language, and Enter or the
/// pad's South presses the one in the ring.
/// </summary>
public class FocusRingTests
{
    /// <summary>
    /// The language is switched before the tab opens, so the tab is first seen with its final
    /// reading direction.
    /// </summary>
    private static GameplayMatch OnThePauseTab(ScreenTexts language)
    {
        var match = KeyboardPlayTests.StartedByThePlayer();
        match.Host.Find<ScreenLanguage>().Switch(language);
        match.PressKey(Key.Escape);
        match.WaitUntil("the pause tab takes presses", () => match.Menu().FrontTab == match.Menu().pauseTab && !match.Menu().IsChanging
            && PanelGroup.InteractableAt(match.Menu().pauseTab.SceneObject), maxSeconds: 2f);
        return match;
    }

    /// <summary>
    /// Null while no control holds the ring.
    /// </summary>
    private static string? Focused(GameplayMatch match) => match.Host.Runtime.UI.Focused?.SceneObject.Name;

    public static TheoryData<string> Languages => new() { "fa", "en" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Over_the_pause_tab_an_arrow_rings_resume_and_tab_reaches_every_control_in_reading_order(string code)
    {
        var language = ScreenTexts.ForCode(code)!;
        using var match = OnThePauseTab(language);
        Assert.Null(match.Host.Runtime.UI.Focused);

        match.PressKey(Key.Down);
        Assert.Equal(GameplayScreens.ResumeButton, Focused(match));

        var seen = new List<Component>();
        // Tab goes round, so the first control met a second time ends the walk; 40 is only a
        // bound. The ring already stands on resume, which therefore enters the list only when the
        // walk comes back to it.
        for (var i = 0; i < 40; i++)
        {
            match.PressKey(Key.Tab);
            var focused = match.Host.Runtime.UI.Focused!;
            if (seen.Contains(focused))
                break;
            seen.Add(focused);
        }
        // Compared one way only: each usable button of the tab must have been reached, while the
        // walk may also pass controls outside the tab.
        var onTab = match.Host.FindAll<Button>().Where(b => b.IsInteractable && IsUnder(b.SceneObject, match.Menu().pauseTab.SceneObject)).ToList();
        Assert.NotEmpty(onTab);
        Assert.All(onTab, button => Assert.Contains(button, seen));
        // Along a row, the ring goes the way the language reads.
        for (var i = 1; i < seen.Count; i++)
        {
            var a = UIRect.RectOf(seen[i - 1].SceneObject);
            var b = UIRect.RectOf(seen[i].SceneObject);
            // Two controls share a row when their centres differ in height by less than half the
            // smaller one. With heights of 60 and 40 the limit is 20: 15 apart is one row, 20 is
            // not. Steps between rows are left unchecked.
            if (MathF.Abs(a.Center.Y - b.Center.Y) < MathF.Min(a.Height, b.Height) / 2f)
                Assert.True(language.RightToLeft ? b.Center.X < a.Center.X : b.Center.X > a.Center.X,
                    $"{seen[i - 1].SceneObject.Name} then {seen[i].SceneObject.Name} in {code}.");
        }
        var entries = new List<UIDrawEntry>();
        match.Host.Runtime.UI.BuildDrawList(entries);
        // The last entry of the draw list, so no other control is drawn after the ring and over
        // it.
        Assert.Equal(UIDrawKind.FocusRing, entries[^1].Kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_pads_south_presses_the_ringed_control_not_the_primary_one(bool pad)
    {
        using var match = OnThePauseTab(ScreenTexts.English);
        var source = new ScriptedPadSource();
        match.Host.Runtime.Pad.Source = source;
        source.Connect();
        match.Step();
        var restart = match.Button(GameplayScreens.PauseRestartButton);
        // The ring is moved off resume on purpose. Had the press gone to the primary control, the
        // match would resume and the restart question would not open.
        Assert.True(match.Host.Runtime.UI.Focus(restart));

        if (pad)
        {
            source.Hold(PadButton.South);
            match.Step();
            source.Release(PadButton.South);
            match.Step();
        }
        else
        {
            match.PressKey(Key.Enter);
        }

        match.WaitUntil("the restart question opens", () => match.Menu().FrontTab == match.Menu().restartConfirmationTab, maxSeconds: 2f);
        // The question alone must not restart or resume the match.
        Assert.True(match.Pause.IsGamePaused);
    }

    [Fact]
    public void The_d_pad_walks_a_tab_as_the_arrows_do()
    {
        using var match = OnThePauseTab(ScreenTexts.Persian);
        var pad = new ScriptedPadSource();
        match.Host.Runtime.Pad.Source = pad;
        pad.Connect();
        match.Step();
        void Press(PadButton button)
        {
            pad.Hold(button);
            match.Step();
            pad.Release(button);
            match.Step();
        }

        // With nothing focused, the first press only brings the ring up on resume; the second is
        // the first that moves it.
        Press(PadButton.DpadDown);
        Assert.Equal(GameplayScreens.ResumeButton, Focused(match));
        Press(PadButton.DpadDown);
        // Under resume, the row of what keeps the match.
        Assert.Contains(Focused(match), new[] { ReplaysScreen.PauseSaveButton, GameplayScreens.PauseSettingsButton });
        Press(PadButton.DpadUp);
        Assert.Equal(GameplayScreens.ResumeButton, Focused(match));
    }

    [Fact]
    public void In_play_the_arrows_stay_the_platforms_and_a_tap_puts_the_ring_away()
    {
        using var match = OnThePauseTab(ScreenTexts.English);
        match.PressKey(Key.Down);
        Assert.NotNull(match.Host.Runtime.UI.Focused);
        // Mute leaves the tab open, so it is the tap itself that clears the ring, not a change of
        // tab.
        match.Tap(GameplayScreens.MuteButton);
        Assert.Null(match.Host.Runtime.UI.Focused);

        match.PressKey(Key.Escape);
        match.WaitUntil("the match runs", () => match.Menu().FrontTab == null && !match.Pause.IsGamePaused, maxSeconds: 2f);
        // The same key that raised the ring over the tab must not raise it once no tab is in
        // front.
        match.PressKey(Key.Down);
        Assert.Null(match.Host.Runtime.UI.Focused);
    }

    /// <summary>
    /// Climbs the parents starting from the object itself, so an object counts as under itself;
    /// running out of parents means no.
    /// </summary>
    private static bool IsUnder(SceneObject sceneObject, SceneObject ancestor)
    {
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
                return true;
        }
        return false;
    }
}
