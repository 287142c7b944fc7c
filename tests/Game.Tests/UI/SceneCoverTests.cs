using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>While the scene changer's overlay swallows taps, nothing under it looks as if it took them.</summary>
public class SceneCoverTests
{
    // A match under way, restarted as a player restarts it: pause, restart, yes.
    private static GameplayMatch RestartedFromThePauseTab()
    {
        var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Tap(GameplayScreens.PauseButton);
        match.WaitUntilTakesTaps("the pause tab takes taps", match.Menu().pauseTab);
        match.Tap(GameplayScreens.PauseRestartButton);
        match.WaitUntilTakesTaps("the restart question takes taps", match.Menu().restartConfirmationTab);
        match.Tap(GameplayScreens.RestartYesButton);
        return match;
    }

    [Fact]
    public void After_a_restart_the_start_guide_and_the_buttons_look_tappable_only_once_taps_reach_them()
    {
        using var match = RestartedFromThePauseTab();

        // Every frame the overlay swallows taps and lets anything show through, the guide is not up and the
        // pause button shows as off.
        var covered = 0;
        match.WaitUntil("the new match's overlay has gone", () =>
        {
            var overlay = match.Host.Find<SceneChanger>().sceneOverlay;
            if (!overlay.RaycastTarget)
                return covered > 0;
            if (overlay.Color.A >= 1f)
                return false;
            covered++;
            var guide = match.Host.Find<StartGameGuideUI>();
            Assert.False(guide.TakesTaps && guide.panelGroup.EffectiveOpacity > 0f, $"the start guide shows under the overlay ({covered} frames in)");
            var pause = match.Button(GameplayScreens.PauseButton);
            Assert.Equal(pause.DisabledColor, pause.CurrentTint);
            return false;
        }, maxSeconds: 3f);

        match.WaitUntil("the start guide comes up", () => IsUp(match.Guide<StartGameGuideUI>()) && match.Guide<StartGameGuideUI>().panelGroup.EffectiveOpacity > 0f, maxSeconds: 1f);
        Assert.Equal(match.Button(GameplayScreens.PauseButton).NormalColor, match.Button(GameplayScreens.PauseButton).CurrentTint);
        match.TapGuide<StartGameGuideUI>();
        match.WaitUntil("its tap opens the perks tab", () => IsShown(match.Menu().perksTab), maxSeconds: 1f);
    }

    [Fact]
    public void After_a_restart_the_sight_shows_the_start_guide_only_once_it_takes_taps()
    {
        using var match = RestartedFromThePauseTab();

        // A player outside the game who reads "start" presses the start key: under the overlay, or before the
        // guide is up, it would go nowhere. Every frame the sight says what the guide does.
        var taker = new SightTaker();
        var sight = new PlayfieldSight();
        var frames = 0;
        match.WaitUntil("the new match's start guide takes taps", () =>
        {
            taker.Take(match.Host.Runtime, sight);
            var takes = match.Host.TryFind<StartGameGuideUI>() is { TakesTaps: true };
            frames++;
            Assert.True(takes == sight.StartGuide, $"{frames} frames after the restart the sight {(sight.StartGuide ? "shows" : "hides")} the start guide, which {(takes ? "takes" : "takes no")} taps");
            return takes && frames > 1;
        }, maxSeconds: 4f);
    }
}
