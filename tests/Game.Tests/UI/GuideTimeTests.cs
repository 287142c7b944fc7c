using Ostravel.Content;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.Guides;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>Guides animate on the frame time they are set to: scaled time stops with the game, real time does not.</summary>
public class GuideTimeTests
{
    [Fact]
    public void The_start_guide_is_out_of_sight_while_the_pause_tab_is_open_and_back_once_it_closes()
    {
        using var match = new GameplayMatch();
        var guide = match.Guide<StartGameGuideUI>();
        match.WaitUntil("the start guide comes up", () => guide.IsBlinking, maxSeconds: 2f);

        match.Tap(GameplayScreens.PauseButton);
        match.WaitUntil("the pause tab is open", () => IsShown(match.Menu().pauseTab), maxSeconds: 1f);
        // A whole blink under the tab: never drawn, though the guide still blinks on its own.
        for (var frame = 0; frame < 60; frame++)
        {
            match.Step();
            Assert.Equal(0f, guide.panelGroup.EffectiveOpacity);
        }
        Assert.True(guide.IsBlinking);

        match.Tap(GameplayScreens.ResumeButton);
        match.WaitUntil("the start guide shows again", () => guide.panelGroup.EffectiveOpacity > 0f, maxSeconds: 1f);
    }

    [Fact]
    public void A_hidden_guide_takes_no_tap_and_a_fading_one_still_clicks()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var guide = match.Guide<BallLaunchGuideUI>();
        var ball = Assert.Single(match.Balls);
        var clicks = match.Audio.Count(ScreenSounds.Click);

        match.TapGuide<BallLaunchGuideUI>();
        Assert.False(ball.IsBallLaunched);
        Assert.Equal(clicks, match.Audio.Count(ScreenSounds.Click));

        match.StepUntil(() => guide.IsBlinking, maxSeconds: 3f);
        match.TapGuide<BallLaunchGuideUI>();
        Assert.True(ball.IsBallLaunched);
        Assert.Equal(clicks + 1, match.Audio.Count(ScreenSounds.Click));
        // No resting ball is left: the guide fades out, and still takes taps until it has gone.
        Assert.True(guide.panelGroup.Opacity > 0f);
        match.TapGuide<BallLaunchGuideUI>();
        Assert.Equal(clicks + 2, match.Audio.Count(ScreenSounds.Click));
        match.StepSeconds(0.3f);
        Assert.False(IsUp(guide));
        Assert.False(guide.panelGroup.BlocksInput);
        match.TapGuide<BallLaunchGuideUI>();
        Assert.Equal(clicks + 2, match.Audio.Count(ScreenSounds.Click));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blinking_guide_stands_still_while_paused_on_scaled_time_and_keeps_blinking_on_real_time(bool unscaled)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var guide = match.Guide<BallLaunchGuideUI>();
        Assert.False(guide.shouldTimeBeUnscaled);
        guide.shouldTimeBeUnscaled = unscaled;
        // The resting ball left alone brings the launch guide up; it fades in, then blinks.
        match.StepUntil(() => guide.IsBlinking, maxSeconds: 3f);
        match.Step(5);

        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
        var opacities = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            match.Step();
            opacities.Add(guide.panelGroup.Opacity);
        }
        if (unscaled)
        {
            // A triangle wave of a second's period: within 0.6 s it has gone both up and down.
            Assert.Contains(opacities.Zip(opacities.Skip(1)), p => p.Second > p.First);
            Assert.Contains(opacities.Zip(opacities.Skip(1)), p => p.Second < p.First);
        }
        else
        {
            Assert.All(opacities, o => Assert.Equal(opacities[0], o));
        }
        Assert.True(guide.panelGroup.BlocksInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_guide_fades_in_while_the_match_waits_paused_only_on_real_time(bool unscaled)
    {
        using var match = new GameplayMatch();
        var guide = match.Guide<StartGameGuideUI>();
        guide.shouldTimeBeUnscaled = unscaled;
        match.Step();
        Assert.Equal(0f, match.Time.TimeScale);
        match.StepSeconds(0.3f);
        if (unscaled)
        {
            Assert.True(guide.panelGroup.Opacity >= 1f || guide.IsBlinking);
            match.StepSeconds(0.25f);
            Assert.True(guide.panelGroup.Opacity < 1f);
        }
        else
        {
            Assert.Equal(0f, guide.panelGroup.Opacity);
            Assert.False(guide.IsBlinking);
        }
        // Either way it takes taps from the first frame it wants to be shown.
        Assert.True(guide.panelGroup.BlocksInput);
    }
}
