/*
 * Drives a full match with simulated fingers and keys and checks which of two things a press
 * moves: the platform, or the aim of the ball resting on it. StartedWithRestingBall gives a
 * running match with one unlaunched ball; the tests then press, move and lift at world points,
 * stepping the match so that it sees the touches. The outcome is read from the ball's launched
 * state, its controller's launch phase, the aiming line's point count and the platform's place.
 * Touch 0 is the player's first finger throughout.
 */
using Ostravel.Content.Screens;
using System.Numerics;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.Control;

/// <summary>
/// The hand on the real scene: a press on the platform slides it, a press on the resting ball aims, every shot
/// can be pulled inside the window, and an aim interrupted by a pause or the end of the match never fires later.
/// </summary>
public class AimAndSlideTests
{
    private const float RestY = GameplayLayout.BallRestY;
    private const float PlatformY = GameplayLayout.PlatformY;

    /// <summary>
    /// The fixed seed keeps runs alike. One step after the start the ball rests on the platform;
    /// the check stops a test early if that precondition is missing.
    /// </summary>
    private static GameplayMatch StartedWithRestingBall()
    {
        var match = new GameplayMatch(seed: 4);
        match.StartUpAndStart();
        match.Step();
        Assert.Equal(1, match.GameStatus.AmountOfUnlaunchedBalls);
        return match;
    }

    /// <summary>
    /// Single throws unless exactly one ball is unlaunched, so call this while the ball rests and
    /// keep the result: once launched, it can no longer be found this way.
    /// </summary>
    private static BallMover RestingBall(GameplayMatch match) => match.Balls.Single(b => !b.IsBallLaunched);

    private static float PlatformX(GameplayMatch match) => match.GameStatus.ActivePlatform.Transform.Position.X;

    /// <summary>
    /// The line has two points while an aim is shown and none otherwise, so its point count tells
    /// whether one is drawn.
    /// </summary>
    private static LineRenderer AimingLine(GameplayMatch match) => match.Host.Find<TrajectoryRenderer>().GetComponent<LineRenderer>()!;

    /// <summary>Press, move through the points one frame each, release at the last.</summary>
    private static void Drag(GameplayMatch match, Vector2 from, params Vector2[] through)
    {
        match.Host.TouchBeginAtWorld(0, from);
        // The press gets a frame of its own before the finger moves, so what it grabbed is decided
        // at the starting point.
        match.Step();
        foreach (var point in through)
        {
            match.Host.TouchMoveToWorld(0, point);
            match.Step();
        }
        match.Host.TouchEndAtWorld(0, through.Length > 0 ? through[^1] : from);
        match.Step();
    }

    /// <summary>What is drawn of a ball: its colour, and its glow's colour and width.</summary>
    private readonly record struct BallLook(Color Ball, Color Glow, float GlowWidth, bool GlowShown);

    private static BallLook LookOf(BallMover ball)
    {
        var glow = ball.GetComponent<BallController>()!.glowSprite!;
        // Size times scale gives the width as drawn, whichever of the two the glow is swelled by.
        // The record compares by value, so two looks are equal only if colours, width and
        // visibility all match.
        return new BallLook(ball.GetComponent<SpriteRenderer>()!.Color, glow.Color, glow.Size.X * glow.Transform.LocalScale.X, glow.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Weighs the colour by its opacity, so a glow counts as brighter when it turns lighter or less
    /// transparent: opaque white gives 3, half-transparent white 1.5.
    /// </summary>
    private static float Brightness(Color color) => (color.R + color.G + color.B) * color.A;

    private static void SlidePlatformTo(GameplayMatch match, float x)
    {
        // Grabs the platform at its middle. The end point is passed twice, so the finger stays
        // there for a frame before lifting. A target past the platform's range leaves it at the
        // end of that range, so x is a request and the real place has to be read back.
        Drag(match, new Vector2(PlatformX(match), PlatformY), new Vector2(x, PlatformY), new Vector2(x, PlatformY));
        match.Step(2);
    }

    [Theory]
    [InlineData(-0.78f, PlatformY)]   // its left end
    [InlineData(-0.4f, PlatformY)]
    [InlineData(0f, PlatformY)]       // its middle, right under the ball
    [InlineData(0f, PlatformY + 0.09f)] // its top edge
    [InlineData(0.4f, PlatformY - 0.09f)]
    [InlineData(0.78f, PlatformY)]    // its right end
    public void A_press_on_the_platform_slides_it_and_launches_nothing(float x, float y)
    {
        using var match = StartedWithRestingBall();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;

        var rest = LookOf(ball);
        match.Host.TouchBeginAtWorld(0, new Vector2(x, y));
        match.Step();
        Assert.False(controller.IsInLaunchPhase);
        Assert.Equal(rest, LookOf(ball));
        foreach (var to in new[] { x + 0.5f, x + 1.2f, x - 0.6f })
        {
            match.Host.TouchMoveToWorld(0, new Vector2(to, y));
            match.Step();
        }
        match.Host.TouchEndAtWorld(0, new Vector2(x - 0.6f, y));
        match.Step(3);

        Assert.False(ball.IsBallLaunched);
        Assert.Equal(1, match.GameStatus.AmountOfUnlaunchedBalls);
        // The platform's middle goes to the finger rather than along by the finger's travel: a
        // press at -0.78 let go at -1.38 leaves it at -1.38, and the ball rides with it.
        Assert.Equal(x - 0.6f, PlatformX(match), 3);
        Assert.Equal(x - 0.6f, ball.Transform.Position.X, 3);
        Assert.Equal(0, AimingLine(match).PositionCount);
    }

    /// <summary>
    /// Pulling one way launches the other: down and right gives up and left. The sizes of the two
    /// launch parts add up to 10 in each row, 0 + 10 or 8 + 2. A platform asked to go to 3 stops
    /// near 1.6, which is why a pull ending at 1.6 goes straight up there, while one ending at 2.65
    /// is 1.05 to the right of the ball, the same pull as from the middle.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> Pulls() => new()
    {
        // window, platform x, where the pull ends, the launch
        { 0, 0f, 0f, -4.75f, 0f, 10f },     // straight down: straight up
        { 0, 0f, 1.05f, -4.7f, -8f, 2f },   // the flattest, either way
        { 0, 0f, -1.05f, -4.7f, 8f, 2f },
        { 0, 3f, 2.65f, -4.75f, -8f, 2f },  // the ball at the right end of its range still has room on its right
        { 0, 3f, 1.6f, -4.75f, 0f, 10f },
        { 0, -3f, -2.65f, -4.75f, 8f, 2f },
        { 1, 0f, 0f, -4.75f, 0f, 10f },     // the same in a full-screen window, wider than tall
        { 1, 3f, 2.65f, -4.75f, -8f, 2f },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void Every_shot_from_straight_up_to_the_flattest_is_pulled_inside_the_window(int window, float platformX, float endX, float endY, float vx, float vy)
    {
        using var match = StartedWithRestingBall();
        // The window is resized first, because the drags and the bounds check below turn world
        // points into screen points, which depend on its size.
        if (window == 1)
            match.Host.Runtime.Screen.Resize(1920, 1080);
        if (platformX != 0f)
            SlidePlatformTo(match, platformX);
        var ball = RestingBall(match);
        var start = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        var end = new Vector2(endX, endY);
        var screen = match.Host.Runtime.Screen;
        var endOnScreen = match.Host.WorldToScreen(end);
        // A pull that ended outside the window could not be made by a player, so the row itself is
        // checked before it is used.
        Assert.InRange(endOnScreen.X, 0f, screen.Width - 1);
        Assert.InRange(endOnScreen.Y, 0f, screen.Height - 1);

        Drag(match, start, Vector2.Lerp(start, end, 0.5f), end);

        Assert.True(ball.IsBallLaunched);
        VectorAssert.Near(new Vector2(vx, vy), ball.CurrentVelocity, 0.05f);
    }

    [Fact]
    public void Grabbing_the_ball_from_inside_the_touch_band_leaves_the_platform_where_it_was()
    {
        using var match = StartedWithRestingBall();
        SlidePlatformTo(match, 0.5f);
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;

        // Beside and a little under the ball: close enough to grab it, and inside the band that drags the platform.
        match.Host.TouchBeginAtWorld(0, new Vector2(0.8f, RestY - 0.2f));
        match.Step();
        Assert.True(controller.IsInLaunchPhase);
        // Had the band taken the press too, the platform would have gone to the finger at 0.8
        // instead of staying at 0.5.
        Assert.Equal(0.5f, PlatformX(match), 3);
        match.Host.TouchMoveToWorld(0, new Vector2(1.2f, -4.7f));
        match.Step(3);
        Assert.Equal(0.5f, PlatformX(match), 3);
        match.Host.TouchEndAtWorld(0, new Vector2(1.2f, -4.7f));
        match.Step(2);

        Assert.True(ball.IsBallLaunched);
        Assert.Equal(0.5f, PlatformX(match), 3);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(3f)]
    public void The_resting_ball_at_either_end_of_the_platforms_travel_touches_no_pin(float platformX)
    {
        using var match = StartedWithRestingBall();
        SlidePlatformTo(match, platformX);
        var playedBefore = match.Audio.Played.Count;
        var ball = RestingBall(match);
        var pins = match.Host.FindAll<PinController>();

        // The pins swing through their whole range, up and back, a few times.
        for (var swing = 0; swing < 4; swing++)
        {
            for (var i = 0; i < 15; i++)
            {
                // The hit state is asked for in each of 15 frames to bring the pins up, and the 25
                // frames after let them swing back.
                foreach (var pin in pins)
                    pin.RotatePinToHitState();
                match.Step();
            }
            match.Step(25);
        }

        // A touch of ball and pin would be heard, so the lack of a ball-hit sound, together with
        // an unmoved ball, shows they stayed apart. Sounds from before the swings are skipped.
        Assert.DoesNotContain(match.Audio.Played.Skip(playedBefore), p => GameplaySounds.BallHits.Contains(p.Clip));
        Assert.False(ball.IsBallLaunched);
        Assert.Equal(RestY, ball.Transform.Position.Y, 3);
    }

    public enum Interruption { PauseTab, Background }

    [Theory]
    [InlineData(Interruption.PauseTab)]
    [InlineData(Interruption.Background)]
    public void A_finger_lifted_while_the_game_stood_still_launches_nothing_when_play_resumes(Interruption interruption)
    {
        using var match = StartedWithRestingBall();
        var ball = RestingBall(match);
        var pull = new Vector2(1f, -4.7f);
        match.Host.TouchBeginAtWorld(0, new Vector2(0f, RestY));
        match.Step();
        match.Host.TouchMoveToWorld(0, pull);
        match.Step(15);
        // Makes sure an aim was really under way; otherwise the lack of a launch later would prove
        // nothing.
        Assert.Equal(2, AimingLine(match).PositionCount);

        if (interruption == Interruption.PauseTab)
        {
            match.Host.PressKey(Key.Escape);
            match.Step();
            match.Host.ReleaseKey(Key.Escape);
            match.StepUntil(() => match.Pause.IsGamePaused, maxSeconds: 1f);
            // The finger goes up while the game is paused, and only afterwards is Resume tapped,
            // so play never runs during the release.
            match.Host.TouchEndAtWorld(0, pull);
            match.Step(30);
            match.Tap(GameplayScreens.ResumeButton);
        }
        else
        {
            match.Host.SendToBackground();
            match.Host.TouchEndAtWorld(0, pull);
            match.Step(5);
            match.Host.BringToForeground();
        }
        match.StepUntil(() => !match.Pause.IsGamePaused, maxSeconds: 2f);
        // Half a second of running play gives a launch held back by the interruption time to show
        // itself.
        match.StepSeconds(0.5f);

        Assert.False(ball.IsBallLaunched);
        Assert.False(ball.GetComponent<BallController>()!.IsInLaunchPhase);
        Assert.Equal(0, AimingLine(match).PositionCount);
        Assert.DoesNotContain(match.Host.Log.Recent, line => line.StartsWith("Launching ball", StringComparison.Ordinal));
    }

    public enum Resumption
    {
        /// <summary>Escape on the pause tab, the finger still down.</summary>
        EscapeOnThePauseTab,

        /// <summary>Resume, then the window away and back while the tab fades out: play goes on once it has gone.</summary>
        PauseTabFadingAfterTheWindowCameBack,
    }

    [Theory]
    [InlineData(Resumption.EscapeOnThePauseTab)]
    [InlineData(Resumption.PauseTabFadingAfterTheWindowCameBack)]
    public void A_press_on_the_resting_ball_while_the_game_stands_still_aims_once_play_resumes_and_never_slides_the_platform(Resumption how)
    {
        using var match = StartedWithRestingBall();
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        var platformX = PlatformX(match);
        var at = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        var pauseTab = match.Menu().pauseTab;
        match.PressKey(Key.Escape);
        match.WaitUntilTakesTaps("the pause tab fades in", pauseTab);

        if (how == Resumption.EscapeOnThePauseTab)
        {
            // The finger goes down on the ball behind the open tab and stays down while Escape
            // closes it.
            match.Host.TouchBeginAtWorld(0, at);
            match.Step(5);
            match.PressKey(Key.Escape);
        }
        else
        {
            match.Tap(GameplayScreens.ResumeButton);
            match.Host.SendToBackground();
            match.Step();
            match.Host.BringToForeground();
            // These two checks pin the moment: the tab is still fading and play still stopped, so
            // the press below falls in the gap between Resume and play going on.
            Assert.Equal(MenuTabState.Closing, match.Menu().StateOf(pauseTab));
            Assert.True(match.Pause.IsGamePaused);
            match.Host.TouchBeginAtWorld(0, at);
            match.Step();
        }
        match.StepUntil(() => !match.Pause.IsGamePaused, maxSeconds: 1f);
        // One frame of running play lets the controller take up the finger that is already down.
        match.Step();
        Assert.True(controller.IsInLaunchPhase, "The press held on the ball does not aim now that play runs.");

        foreach (var to in new[] { at + new Vector2(0.2f, -0.3f), at + new Vector2(0.5f, -0.6f), at + new Vector2(0.5f, -0.7f) })
        {
            match.Host.TouchMoveToWorld(0, to);
            match.Step();
        }
        match.Host.TouchEndAtWorld(0, at + new Vector2(0.5f, -0.7f));
        match.Step(3);

        Assert.True(ball.IsBallLaunched);
        Assert.Equal(platformX, PlatformX(match), 3);
    }

    [Theory]
    [InlineData(GameplayScreens.SettingsBackButton)]
    [InlineData(ControlsScreen.ResetButton)]
    public void A_tap_on_the_pause_tab_over_the_platforms_band_leaves_the_platform_where_it_was_when_play_resumes(string button)
    {
        using var match = StartedWithRestingBall();
        // The platform aside, so that the tab's controls down the middle lie over the band beside it.
        SlidePlatformTo(match, 1.6f);
        var ball = RestingBall(match);
        var platformX = PlatformX(match);
        match.Tap(GameplayScreens.PauseButton);
        match.WaitUntilTakesTaps("the pause tab fades in", match.Menu().pauseTab);
        if (button != GameplayScreens.PauseExitButton)
            match.OpenSettings();
        if (button == ControlsScreen.ResetButton)
            match.Tap(ControlsScreen.OpenButton);
        // A precondition of the test: the button must lie low enough for the band and more than 1
        // unit beside the platform, or a tap leaking through to the field would not move it
        // visibly.
        var center = match.Host.Runtime.UI.CanvasToWorld(UIRect.RectOf(match.Button(button).SceneObject).Center);
        Assert.True(center.Y <= GameplayLayout.TouchBandTop && MathF.Abs(center.X - platformX) > 1f, $"{button} lies at {center}, not over the band beside the platform.");

        match.Tap(button);
        match.SettleMenu();
        // The controls page stays open over the settings; its back and the settings' lead back.
        if (button == ControlsScreen.ResetButton)
        {
            match.Tap(ControlsScreen.BackButton);
            match.Tap(GameplayScreens.SettingsBackButton);
            match.SettleMenu();
        }
        match.Tap(GameplayScreens.ResumeButton);
        // Play runs for half a second so that a tap kept from the pause would have time to slide
        // the platform or launch the ball.
        match.StepSeconds(0.5f);

        Assert.False(match.Pause.IsGamePaused);
        Assert.Equal(platformX, PlatformX(match), 3);
        Assert.Equal(platformX, ball.Transform.Position.X, 3);
        Assert.False(ball.IsBallLaunched);
    }

    [Fact]
    public void The_aiming_line_is_gone_once_the_match_is_over()
    {
        using var match = StartedWithRestingBall();
        match.Host.TouchBeginAtWorld(0, new Vector2(0f, RestY));
        match.Step();
        match.Host.TouchMoveToWorld(0, new Vector2(-0.8f, -4.7f));
        match.Step(15);
        Assert.Equal(2, AimingLine(match).PositionCount);

        match.GameStatus.ForceGameOver();
        // The finger is still down here, so the line must go because the match ended and not
        // because of a release. The release that follows must not bring it back.
        match.Step(30);
        Assert.Equal(0, AimingLine(match).PositionCount);
        match.Host.TouchEndAtWorld(0, new Vector2(-0.8f, -4.7f));
        match.Step(30);

        Assert.True(match.GameStatus.IsGameOver);
        Assert.Equal(0, AimingLine(match).PositionCount);
    }

    public enum LetGo { BackOnTheBall, Away, Cancelled, MatchOver }

    [Theory]
    [InlineData(LetGo.BackOnTheBall)]
    [InlineData(LetGo.Away)]
    [InlineData(LetGo.Cancelled)]
    [InlineData(LetGo.MatchOver)]
    public void A_grabbed_ball_lights_up_while_it_is_held_and_looks_as_before_once_let_go(LetGo letGo)
    {
        using var match = StartedWithRestingBall();
        var ball = RestingBall(match);
        var rest = LookOf(ball);
        var at = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        var pull = new Vector2(0.8f, -4.7f);

        match.Host.TouchBeginAtWorld(0, at);
        match.Step();
        // Taken one frame after the press, before any pull; the second look comes ten frames into
        // the pull. Both must be brighter and wider than at rest.
        var held = LookOf(ball);
        match.Host.TouchMoveToWorld(0, pull);
        match.Step(10);
        var aiming = LookOf(ball);
        foreach (var look in new[] { held, aiming })
        {
            Assert.True(look.GlowShown);
            Assert.True(look.Glow.A > rest.Glow.A && Brightness(look.Glow) > Brightness(rest.Glow), $"The glow {look.Glow} against {rest.Glow} at rest.");
            Assert.True(look.GlowWidth > rest.GlowWidth * 1.1f, $"The glow {look.GlowWidth} wide against {rest.GlowWidth} at rest.");
            Assert.True(Brightness(look.Ball) > Brightness(rest.Ball), $"The ball {look.Ball} against {rest.Ball} at rest.");
        }

        switch (letGo)
        {
            case LetGo.BackOnTheBall:
                // The finger returns to the ball and gets a frame there before lifting, which ends
                // the aim without a shot.
                match.Host.TouchMoveToWorld(0, at);
                match.Step();
                match.Host.TouchEndAtWorld(0, at);
                break;
            case LetGo.Away:
                match.Host.TouchEndAtWorld(0, pull);
                break;
            case LetGo.Cancelled:
                match.Host.TouchCancel(0);
                break;
            case LetGo.MatchOver:
                match.GameStatus.ForceGameOver();
                break;
        }
        match.Step(2);

        Assert.Equal(letGo == LetGo.Away, ball.IsBallLaunched);
        var after = LookOf(ball);
        // A launched ball has its resting colour back but its glow hidden, so the glow's colour
        // and width are not compared; in the other cases the whole look must be as it was.
        if (letGo == LetGo.Away)
            Assert.Equal((rest.Ball, false), (after.Ball, after.GlowShown));
        else
            Assert.Equal(rest, after);
    }

    public enum GuidePress { Space, Enter, SecondFinger }

    [Theory]
    [InlineData(GuidePress.Space)]
    [InlineData(GuidePress.Enter)]
    [InlineData(GuidePress.SecondFinger)]
    public void A_ball_the_launch_guide_sends_off_while_it_is_aimed_ends_the_aim(GuidePress press)
    {
        // Started as a player does, so no other guide is up for the keys to press.
        using var match = new GameplayMatch(seed: 4);
        match.WaitUntil("the start guide blinks", () => match.Guide<Ostravel.UI.Guides.StartGameGuideUI>().IsBlinking, maxSeconds: 1f);
        match.TapGuide<Ostravel.UI.Guides.StartGameGuideUI>();
        // Being shown and taking taps are separate states of the tab, so both are awaited before
        // its start button is tapped.
        match.WaitUntil("the perks tab fades in", () => Screens.IsShown(match.Menu().perksTab) && PanelGroup.InteractableAt(match.Menu().perksTab.SceneObject), maxSeconds: 2f);
        match.Tap(GameplayScreens.PerksStartButton);
        match.WaitUntil("a ball rests", () => match.Menu().FrontTab == null && !match.Menu().IsChanging && match.GameStatus.AmountOfUnlaunchedBalls == 1, maxSeconds: 2f);
        var ball = RestingBall(match);
        var controller = ball.GetComponent<BallController>()!;
        var guide = match.Guide<Ostravel.UI.Guides.BallLaunchGuideUI>();
        var pull = new Vector2(-0.8f, -4.7f);
        match.Host.TouchBeginAtWorld(0, new Vector2(ball.Transform.Position.X, RestY));
        match.Step();
        match.Host.TouchMoveToWorld(0, pull);
        // Held past the guide's delay: the aimed ball still rests, so the guide comes up.
        match.StepUntil(() => Screens.IsUp(guide), maxSeconds: 4f);
        // The guide coming up must not have ended the aim, or the press below would only launch a
        // ball that is merely resting.
        Assert.True(controller.IsInLaunchPhase);

        switch (press)
        {
            case GuidePress.Space:
                match.PressKey(Key.Space);
                break;
            case GuidePress.Enter:
                match.PressKey(Key.Enter);
                break;
            case GuidePress.SecondFinger:
                match.Host.TapCanvas(UIRect.RectOf(guide.SceneObject).Center, id: 1, frameTime: GameplayMatch.FrameTime);
                // Touch 1 is a second finger: touch 0 stays down on the field and keeps its pull.
                break;
        }
        match.Step(30);

        Assert.True(ball.IsBallLaunched);
        // The launch came from the guide and not from the finger's release, so the aim has to be
        // closed all the same: phase ended, line gone and the platform free to slide.
        Assert.False(controller.IsInLaunchPhase);
        Assert.Equal(0, AimingLine(match).PositionCount);
        Assert.True(match.GameStatus.ActivePlatform.GetComponent<PlatformController>()!.CanPlatformMove);

        // The first finger, still down and then let go, neither aims nor launches again.
        match.Host.TouchEndAtWorld(0, pull);
        match.Step(2);
        Assert.False(controller.IsInLaunchPhase);
        Assert.Equal(0, AimingLine(match).PositionCount);
    }
}
