using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The tutorial tab's pager and close button, swiped on the real scene (three panels, 1080 units wide).</summary>
public class TutorialPagerTests
{
    private const float W = 1080f;

    private sealed class Tutorial : IDisposable
    {
        /// <param name="clips">How many of the panels, from the first, get a clip of a few frames to play.</param>
        public Tutorial(int startingPanel = 0, float ease = 150f, bool elastic = false, bool closeButtonAtOnce = true, int clips = 0)
        {
            Match = new GameplayMatch();
            Match.Step();
            Menu = Match.Menu();
            Screen = Menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
            for (var i = 0; i < clips; i++)
            {
                var clip = new VideoClip($"Clip {i}", 10f, 1f);
                for (var frame = 0; frame < 30; frame++)
                    clip.AddFrame([]);
                Screen.videoPlayers[i].Clip = clip;
            }
            Pager = Screen.tutorialOBS;
            Pager.startingPanelIndex = startingPanel;
            Pager.panelChangeEase = ease;
            Pager.shouldSlidingBeElastic = elastic;
            Screen.SetInitialCloseButtonShowing(closeButtonAtOnce);
            Menu.OpenTab(Menu.tutorialTab);
            Match.SettleMenu();
            Pager.onPanelChanged += () => Changes.Add(Pager.CurrentActiveIndicatorIndex);
        }

        public GameplayMatch Match { get; }

        public MenuUI Menu { get; }

        public TutorialUI Screen { get; }

        public OBSManager Pager { get; }

        public List<int> Changes { get; } = new();

        public float HubX => Pager.panelsHub.AnchoredPosition.X;

        public bool CloseButtonShown => Screen.closeButton.SceneObject.ActiveSelf;

        public Color Indicator(int i) => Pager.indicatorHub.Transform.GetChild(i).SceneObject.GetComponent<Image>()!.Color;

        public void Swipe(float travel)
        {
            Match.SwipePager(Pager, travel);
            // The snap takes a fifth of a second of real time.
            Match.StepSeconds(0.4f);
        }

        public void Dispose() => Match.Dispose();
    }

    [Fact]
    public void The_current_page_dot_is_larger_than_the_others_on_every_page()
    {
        using var tutorial = new Tutorial();
        for (var page = 0; page < GameplayScreens.TutorialPanels; page++)
        {
            if (page > 0)
            {
                tutorial.Pager.ShowNextPanel();
                tutorial.Match.StepSeconds(1f);
            }
            var widths = Enumerable.Range(0, GameplayScreens.TutorialPanels)
                .Select(i => UIRect.RectOf(tutorial.Pager.indicatorHub.Transform.GetChild(i).SceneObject).Width).ToList();
            for (var i = 0; i < widths.Count; i++)
            {
                if (i != page)
                    Assert.True(widths[page] >= widths[i] * 1.4f, $"on page {page + 1} its dot is {widths[page]} wide, dot {i + 1} {widths[i]}");
            }
        }
    }

    [Theory]
    // start panel, row travel (negative: leftward), ease, elastic, panel selected
    // A release without movement: the ease biases it backwards.
    [InlineData(0, 0f, 150f, false, 0)]
    [InlineData(1, 0f, 150f, false, 1)]
    [InlineData(1, 0f, 600f, false, 0)]
    [InlineData(0, 0f, 600f, false, 0)]
    // Halfway: exactly half a panel back goes to the even panel.
    [InlineData(1, 0f, 540f, false, 0)]
    [InlineData(2, 0f, 540f, false, 2)]
    // An ease beyond the panel's width counts as the width.
    [InlineData(2, 0f, 5000f, false, 1)]
    // The ease helps a drag over half way: 390 units and more are enough with 150.
    [InlineData(0, -392f, 150f, false, 1)]
    [InlineData(0, -388f, 150f, false, 0)]
    [InlineData(1, 392f, 150f, false, 0)]
    [InlineData(1, 388f, 150f, false, 1)]
    [InlineData(1, -392f, 150f, false, 2)]
    // Without ease, an exact half goes to the even panel either way.
    [InlineData(0, -540f, 0f, false, 0)]
    [InlineData(1, -540f, 0f, false, 2)]
    [InlineData(1, 540f, 0f, false, 0)]
    [InlineData(2, 540f, 0f, false, 2)]
    // A long drag skips a panel.
    [InlineData(0, -1900f, 0f, false, 2)]
    // Past either end: the row cannot leave it, or, elastic, springs back to the end panel.
    [InlineData(2, -600f, 150f, false, 2)]
    [InlineData(0, 600f, 150f, false, 0)]
    [InlineData(2, -700f, 150f, true, 2)]
    [InlineData(0, 700f, 0f, true, 0)]
    public void A_release_settles_on_the_panel_the_biased_rounded_position_points_at(int start, float travel, float ease, bool elastic, int expected)
    {
        using var tutorial = new Tutorial(start, ease, elastic);
        var pager = tutorial.Pager;
        Assert.Equal(-start * W, tutorial.HubX);

        tutorial.Swipe(travel);
        Assert.Equal(expected, pager.CurrentActiveIndicatorIndex);
        Assert.Equal(-expected * W, tutorial.HubX, 1e-2f);
        Assert.Equal(expected != start ? [expected] : Array.Empty<int>(), tutorial.Changes);
        // Only the old and the new indicator change; the new one alone is lit.
        for (var i = 0; i < GameplayScreens.TutorialPanels; i++)
        {
            var lit = pager.indicatorHub.Transform.GetChild(i).SceneObject.GetComponent<OBSPageIndicator>()!.activatedColor;
            Assert.Equal(i == expected, tutorial.Indicator(i) == lit);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_dragging_the_row_follows_the_finger_and_stops_at_the_ends_unless_elastic(bool elastic)
    {
        using var tutorial = new Tutorial(elastic: elastic);
        var host = tutorial.Match.Host;
        var from = UIRect.RectOf(tutorial.Pager.SceneObject).Center;
        // Rightward past the first panel (up and down movement counts for nothing), then leftward past the last.
        host.TouchBeginAtCanvas(0, from);
        host.Step(1, GameplayMatch.FrameTime);
        host.TouchMoveToCanvas(0, from + new Vector2(30f, 0f));
        host.Step(1, GameplayMatch.FrameTime);
        host.TouchMoveToCanvas(0, from + new Vector2(230f, 40f));
        host.Step(1, GameplayMatch.FrameTime);
        Assert.Equal(elastic ? 200f : 0f, tutorial.HubX, 1e-3f);
        var end = from + new Vector2(230f - 2500f, 0f);
        host.TouchMoveToCanvas(0, end);
        host.Step(1, GameplayMatch.FrameTime);
        Assert.Equal(elastic ? -2300f : -2f * W, tutorial.HubX, 1e-3f);
        host.TouchEndAtCanvas(0, end);
        host.Step(1, GameplayMatch.FrameTime);
        tutorial.Match.StepSeconds(0.4f);
        Assert.Equal(2, tutorial.Pager.CurrentActiveIndicatorIndex);
        Assert.Equal(-2f * W, tutorial.HubX, 1e-2f);
        Assert.Equal([2], tutorial.Changes);
    }

    [Fact]
    public void A_new_drag_during_a_snap_stops_it_where_it_was()
    {
        using var tutorial = new Tutorial();
        tutorial.Match.SwipePager(tutorial.Pager, -600f);
        tutorial.Match.Step(3);
        var host = tutorial.Match.Host;
        var from = UIRect.RectOf(tutorial.Pager.SceneObject).Center;
        host.TouchBeginAtCanvas(0, from);
        host.Step(1, GameplayMatch.FrameTime);
        host.TouchMoveToCanvas(0, from + new Vector2(-30f, 0f));
        host.Step(1, GameplayMatch.FrameTime);
        var held = tutorial.HubX;
        Assert.InRange(held, -W + 1f, -601f);
        tutorial.Match.StepSeconds(0.5f);
        Assert.Equal(held, tutorial.HubX);
        host.TouchEndAtCanvas(0, from + new Vector2(-30f, 0f));
        host.Step(1, GameplayMatch.FrameTime);
        tutorial.Match.StepSeconds(0.4f);
        Assert.Equal(-W, tutorial.HubX, 1e-2f);
    }

    [Theory]
    // Close button offered at once, then the panels visited in turn and whether the button shows after each.
    [InlineData(true, "", "")]
    [InlineData(true, "1,0", "T,T")]
    [InlineData(false, "", "")]
    [InlineData(false, "0", "F")]
    [InlineData(false, "1", "F")]
    [InlineData(false, "1,2", "F,T")]
    [InlineData(false, "2,1,0", "T,T,T")]
    [InlineData(false, "1,0,1", "F,F,F")]
    public void The_close_button_shows_at_once_when_asked_and_otherwise_from_the_last_panel_on(bool atOnce, string panels, string shown)
    {
        using var tutorial = new Tutorial(closeButtonAtOnce: atOnce);
        Assert.Equal(atOnce, tutorial.CloseButtonShown);
        var visits = panels.Length == 0 ? [] : panels.Split(',').Select(int.Parse).ToArray();
        var expected = shown.Length == 0 ? [] : shown.Split(',').Select(s => s == "T").ToArray();
        var current = 0;
        for (var i = 0; i < visits.Length; i++)
        {
            tutorial.Swipe((current - visits[i]) * W);
            current = visits[i];
            Assert.Equal(current, tutorial.Pager.CurrentActiveIndicatorIndex);
            Assert.Equal(expected[i], tutorial.CloseButtonShown);
        }
    }

    [Fact]
    public void The_tutorial_opened_again_starts_over_on_its_first_panel_with_the_button_as_asked_and_the_first_clip_playing()
    {
        // The last panel has no clip.
        using var tutorial = new Tutorial(closeButtonAtOnce: false, clips: 2);
        var players = tutorial.Screen.videoPlayers;
        Assert.True(players[0].IsPlaying);
        tutorial.Match.StepSeconds(0.5f);
        Assert.True(players[0].Frame > 1);
        // A release that stays on the panel leaves its clip running.
        tutorial.Swipe(100f);
        Assert.True(players[0].IsPlaying);

        tutorial.Swipe(-W);
        Assert.False(players[0].IsPlaying);
        Assert.True(players[1].IsPlaying);
        tutorial.Swipe(-W);
        Assert.True(tutorial.CloseButtonShown);
        // Paged to a panel without a clip: every clip stopped on its second frame, none playing.
        Assert.All(players[..2], p => Assert.False(p.IsPlaying));
        Assert.All(players[..2], p => Assert.Equal(1, p.Frame));

        tutorial.Match.Tap(GameplayScreens.TutorialCloseButton);
        tutorial.Match.SettleMenu();
        Assert.True(IsHidden(tutorial.Menu.tutorialTab));
        Assert.All(players, p => Assert.False(p.IsPlaying));

        tutorial.Menu.OpenTab(tutorial.Menu.tutorialTab);
        tutorial.Match.SettleMenu();
        Assert.Equal(0, tutorial.Pager.CurrentActiveIndicatorIndex);
        Assert.Equal(0f, tutorial.HubX);
        Assert.False(tutorial.CloseButtonShown);
        Assert.True(players[0].IsPlaying);
    }
}
