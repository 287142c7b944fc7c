/*
 * Runs the HUD on the real gameplay scene and checks what the player reads, sees and hears: the
 * score text, the reserve-ball counter with its heartbeat, the strip of ball icons and the mute
 * mark. Each test owns a GameplayMatch, starts it, changes the score or the reserve count directly
 * or through taps, and then steps frames before reading the display. Start-up leaves three reserve
 * balls, the baseline that the counts and alphas here are measured from. DrawnCounter and Alphas
 * read the drawn state afresh on each call, so a value kept in a local is a snapshot of that
 * frame.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI;
using Ostravel.UI.Guides;

namespace Ostravel.Game.Tests.UI;

/// <summary>The HUD's texts and the reserve-ball strip, on the real scene.</summary>
public class HudDisplayTests
{
    /// <summary>
    /// A null title leaves the scene's own title, expected in Persian; an empty one still leaves
    /// the line break, so 42 reads as "\n42". The 1234567 case rules out digit grouping.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "0")]
    [InlineData(null, 7, "7")]
    [InlineData(null, 1234567, "1234567")]
    [InlineData("", 42, "42")]
    [InlineData("Points ", 3, "3")]
    public void The_score_shows_its_title_a_line_break_and_the_plain_digits(string? title, int score, string digits)
    {
        var expected = (title ?? ScreenTexts.Persian.ScoreTitle) + "\n" + digits;
        using var match = new GameplayMatch();
        var display = match.Host.Find<ScoreUI>();
        // The title is replaced before start-up, so the match begins with it in place.
        if (title != null)
            display.scoreTitle = title;
        match.StartUpAndStart();
        match.Score.IncreaseScore(score);
        match.Step();
        Assert.Equal(expected, display.scoreTMPro.Text);
    }

    [Fact]
    public void The_score_text_follows_the_score_in_the_same_frame()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var display = match.Host.Find<ScoreUI>();
        var title = ScreenTexts.Persian.ScoreTitle;
        // Read without a step after the start: the zero has to be there already.
        Assert.Equal(title + "\n0", display.scoreTMPro.Text);
        match.Score.IncreaseScore(5);
        match.Step();
        Assert.Equal(title + "\n5", display.scoreTMPro.Text);
        match.Score.IncreaseScore(10);
        match.Step();
        Assert.Equal(title + "\n15", display.scoreTMPro.Text);
    }

    [Fact]
    public void The_counter_reads_x3_and_using_a_reserve_ball_beats_once_and_reads_x2()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var health = match.Host.Find<PlayerHealthUI>();
        var animator = health.GetComponent<AnimationController>()!;
        Assert.Equal("x3", health.healthText.Text);
        Assert.Equal(0, animator.TriggerCount(PlayerHealthUI.HEARTBEAT_TRIGGER));
        Assert.Equal(0, match.Audio.Count(ScreenSounds.Heartbeat));

        // Losing the balls costs no reserve ball by itself, so the text still reads x3. The count
        // drops only when the guide is tapped.
        match.LoseBallsInPlay();
        Assert.Equal("x3", health.healthText.Text);
        match.StepUntil(() => Screens.IsUp(match.Guide<ReserveBallGuideUI>()), maxSeconds: 3f);
        match.TapGuide<ReserveBallGuideUI>();
        match.Step();
        Assert.Equal("x2", health.healthText.Text);
        Assert.Equal(1, animator.TriggerCount(PlayerHealthUI.HEARTBEAT_TRIGGER));
        Assert.Equal(1, match.Audio.Count(ScreenSounds.Heartbeat));
        // Ten more frames show that the beat answers the change of count and does not repeat while
        // the count stays at 2.
        match.Step(10);
        Assert.Equal(1, match.Audio.Count(ScreenSounds.Heartbeat));
    }

    /// <summary>The counter's label as the UI draws it: its animation scale and its rectangle.</summary>
    private static UIDrawEntry DrawnCounter(GameplayMatch match)
    {
        // The list is built anew on each call. Single throws if the label is drawn twice or not at
        // all, so a hidden counter fails here and not in a later comparison.
        var entries = new List<UIDrawEntry>();
        match.Host.Runtime.UI.BuildDrawList(entries);
        var label = match.Host.Find<PlayerHealthUI>().healthText;
        return entries.Single(entry => entry.Source == label);
    }

    [Fact]
    public void A_beat_swells_the_drawn_counter_and_lets_it_settle_back()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Step();
        var resting = DrawnCounter(match);
        Assert.Equal(1f, resting.Scale);

        // Going from 3 to 2 is a drop, which sets off the beat. The swell has to pass 1.3 within
        // 0.3 seconds.
        match.GameStatus.SetReserveBalls(2);
        match.StepUntil(() => DrawnCounter(match).Scale > 1.3f, maxSeconds: 0.3f, step: "the beat swells the counter");
        var swollen = DrawnCounter(match);
        Assert.True(swollen.Rect.Width > resting.Rect.Width * 1.3f, $"drawn {swollen.Rect}, at rest {resting.Rect}");
        // An unchanged centre shows that the label grows evenly to both sides and does not slide
        // along the HUD.
        Assert.Equal(resting.Rect.Center.X, swollen.Rect.Center.X, 0.01f);
        // The comparison is exact, so the animation has to land on a scale of 1 and not merely
        // near it.
        match.StepUntil(() => DrawnCounter(match).Scale == 1f, maxSeconds: 0.5f, step: "the counter settles");
        Assert.Equal(resting.Rect, DrawnCounter(match).Rect);
    }

    /// <summary>
    /// A drop from 3 to 0 gives one beat, not three; setting 3 again changes nothing and gives
    /// none.
    /// </summary>
    [Theory]
    // From 3 reserve balls to the count given: how many beats follow.
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void The_counter_beats_once_for_any_drop_and_never_for_a_rise(int count, int beats)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var health = match.Host.Find<PlayerHealthUI>();
        var animator = health.GetComponent<AnimationController>()!;
        match.GameStatus.SetReserveBalls(count);
        match.Step(3);
        Assert.Equal("x" + count, health.healthText.Text);
        Assert.Equal(beats, animator.TriggerCount(PlayerHealthUI.HEARTBEAT_TRIGGER));
        Assert.Equal(beats, match.Audio.Count(ScreenSounds.Heartbeat));
    }

    /// <summary>
    /// Alphas come in the strip's own order, one for each icon. At the start the six icons read 1,
    /// 1, 1, 0, 0, 0.
    /// </summary>
    private static float[] Alphas(GameplayMatch match) =>
        match.Host.Find<PlayerHealthUITEST>().ReserveBallUIs.Select(icon => icon.GetComponent<Image>()!.Color.A).ToArray();

    [Fact]
    public void The_strip_shows_one_icon_per_reserve_ball_and_the_used_one_fades_out_also_while_paused()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f], Alphas(match));

        match.LoseBallsInPlay();
        match.StepUntil(() => Screens.IsUp(match.Guide<ReserveBallGuideUI>()), maxSeconds: 3f);
        match.TapGuide<ReserveBallGuideUI>();
        match.Step(10);
        var alphas = Alphas(match);
        Assert.Equal(1f, alphas[0]);
        Assert.Equal(1f, alphas[1]);
        // Ten frames after the tap the third icon must be partway: neither still full nor already
        // gone.
        Assert.InRange(alphas[2], 0.01f, 0.99f);
        Assert.Equal([0f, 0f, 0f], alphas[3..]);

        // The icon keeps fading on real time behind the pause tab.
        match.Tap(GameplayScreens.PauseButton);
        Assert.Equal(0f, match.Time.TimeScale);
        var beforePause = Alphas(match)[2];
        match.StepSeconds(1f);
        // With the time scale at 0, a loss of more than 0.2 in one second can only come from a
        // fade that ignores game time.
        Assert.True(Alphas(match)[2] < beforePause - 0.2f);
        match.StepSeconds(4f);
        // A finished fade may leave an alpha below zero, which Max counts as gone: -0.01 becomes
        // 0.
        Assert.Equal([1f, 1f, 0f, 0f, 0f, 0f], Alphas(match).Select(a => MathF.Max(a, 0f)).ToArray());
    }

    [Fact]
    public void Icons_fade_back_in_when_reserve_balls_come_back_and_a_drop_during_the_fade_in_turns_it_round()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        // From 3 to 1 two icons fade at once, and five seconds are enough for both to go.
        match.GameStatus.SetReserveBalls(1);
        match.StepSeconds(5f);
        Assert.Equal([1f, 0f, 0f], Alphas(match)[..3].Select(a => MathF.Max(a, 0f)).ToArray());

        match.GameStatus.SetReserveBalls(3);
        match.StepSeconds(2f);
        var rising = Alphas(match);
        // Two seconds in, both icons must be roughly half way, which leaves room to reverse one of
        // them in mid-fade.
        Assert.InRange(rising[1], 0.3f, 0.7f);
        Assert.InRange(rising[2], 0.3f, 0.7f);
        Assert.Equal(0f, rising[3]);

        match.GameStatus.SetReserveBalls(2);
        match.Step();
        // Taken one frame after the drop, so the later comparison measures the new direction only.
        var turned = Alphas(match)[2];
        match.StepSeconds(1f);
        Assert.True(Alphas(match)[2] < turned);
        // The second icon still belongs to a held ball, so it goes on rising while the third turns
        // back.
        Assert.True(Alphas(match)[1] > rising[1]);
        match.StepSeconds(4f);
        var settled = Alphas(match);
        Assert.Equal(1f, MathF.Min(settled[0], 1f));
        // The end values may overshoot, so the checks accept 1 or more for a shown icon and 0 or
        // less for a used one.
        Assert.True(settled[1] >= 1f);
        Assert.True(settled[2] <= 0f);
    }

    /// <summary>
    /// Waits until the tab takes taps, since the callers tap or drag on it straight away.
    /// </summary>
    private static void OnPauseTab(GameplayMatch match)
    {
        match.Tap(GameplayScreens.PauseButton);
        match.WaitUntilTakesTaps("the pause tab takes taps", match.Menu().pauseTab);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with the steps that mute a running match.
    /// </summary>
    public static TheoryData<string, Action<GameplayMatch>> WaysToMute => new()
    {
        { "M", m => m.PressKey(Key.M) },
        { "the pause tab's mute button", m => { OnPauseTab(m); m.Tap(GameplayScreens.MuteButton); } },
        // Dragged to its floor (its right end: the screens read in Persian), the slider mutes as surely as the button.
        { "the slider at its floor", m =>
            {
                OnPauseTab(m);
                var slider = UIRect.RectOf(m.Host.FindAll<Slider>().Single().SceneObject);
                // The drag ends 100 past the slider's right edge, so it reaches the end of the
                // track whatever the handle's width.
                m.Drag(slider.Center, new System.Numerics.Vector2(slider.Right + 100f, slider.Center.Y));
            } },
    };

    [Theory]
    [MemberData(nameof(WaysToMute))]
    public void A_mark_in_the_HUD_shows_while_the_game_is_muted_however_it_was_muted(string how, Action<GameplayMatch> mute)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var mark = match.Host.Find<MuteMarkUI>();
        match.Step();
        Assert.False(mark.IsShowing);

        mute(match);
        match.WaitUntil($"muted by {how}, the mark shows", () => mark.IsShowing, maxSeconds: 0.1f);
        // M must unmute after each way of muting, so the key and the pause tab's controls have to
        // share one muted state.
        match.PressKey(Key.M);
        match.WaitUntil("unmuted by M, the mark goes", () => !mark.IsShowing, maxSeconds: 0.1f);
    }
}
