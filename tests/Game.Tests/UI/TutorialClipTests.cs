/*
 * Checks the tutorial's recorded clips frame by frame, then the panels that play them. Small
 * helpers scan the shapes of one frame and pick out the ball, platform, aiming line, hand or
 * pressed disc by kind, colour, size or place; the tests gather those answers over a clip's frames
 * and compare their order and positions. Positions are fractions of the picture's width and
 * height, while sizes are fractions of its height, so the two must not be mixed across without the
 * aspect. The clips come from the static TutorialClips.All, whose order matters: drag, launch,
 * pickup. The tests of captions and playback build a GameplayMatch and read its tutorial tab.
 */
using System.Diagnostics;
using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The tutorial's clips, recorded from the real playfield, and the panels that play them.</summary>
public class TutorialClipTests
{
    // Where the playfield's heights land in a clip's picture (y down from 0 to 1).
    private static float PictureY(float worldY) => 0.5f - worldY / (2f * GameplayLayout.HalfViewHeight);

    /// <summary>
    /// The colour must match exactly, so a circle of another tint, such as a pickup, is not counted
    /// as a ball.
    /// </summary>
    private static bool IsBall(in VideoShape shape) => !shape.IsSegment && shape.Shape == SpriteShape.Circle && shape.Color == GameplayTemplates.BallColor;

    private static int Balls(VideoClip clip, int frame)
    {
        var count = 0;
        foreach (var shape in clip.GetFrame(frame))
            count += IsBall(shape) ? 1 : 0;
        return count;
    }

    /// <summary>
    /// Finds the platform by its height and width instead of its colour, and gives its middle as a
    /// fraction of the picture's width. Null means that no shape in the frame fits.
    /// </summary>
    private static float? PlatformX(VideoClip clip, int frame)
    {
        foreach (var shape in clip.GetFrame(frame))
        {
            // Divided by the picture's height, not its width, because shape sizes are measured in
            // heights.
            var width = GameplayLayout.DefaultPlatformWidth / (2f * GameplayLayout.HalfViewHeight);
            if (!shape.IsSegment && MathF.Abs(shape.Centre.Y - PictureY(GameplayLayout.PlatformY)) < 1e-3f && MathF.Abs(shape.Size.X - width) < 1e-3f)
                return shape.Centre.X;
        }
        return null;
    }

    /// <summary>
    /// Segments stand for the aiming line in these tests: the drag clip must have none, and the
    /// launch clip only between its first and last frames.
    /// </summary>
    private static bool HasSegment(VideoClip clip, int frame)
    {
        foreach (var shape in clip.GetFrame(frame))
        {
            if (shape.IsSegment)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The index and name pairs pin the order of the clips, on which the other tests rely when they
    /// pick a clip by number.
    /// </summary>
    [Theory]
    [InlineData(0, "Drag the platform")]
    [InlineData(1, "Pull and let go")]
    [InlineData(2, "Pickups give balls")]
    public void Each_clip_runs_three_to_four_seconds_at_the_clip_rate_in_the_playfields_proportions(int index, string name)
    {
        var clip = TutorialClips.All[index];
        Assert.Equal(name, clip.Name);
        Assert.Equal(TutorialClips.FrameRate, clip.FrameRate);
        Assert.InRange(clip.Length, 3f, 4f);
        Assert.Equal(GameplayLayout.HalfViewWidth / GameplayLayout.HalfViewHeight, clip.Aspect, 1e-5f);
        for (var frame = 0; frame < clip.FrameCount; frame++)
            Assert.False(clip.GetFrame(frame).IsEmpty);
    }

    [Fact]
    public void The_drag_clip_sweeps_the_platform_across_the_bottom_band()
    {
        var clip = TutorialClips.All[0];
        var xs = Enumerable.Range(0, clip.FrameCount).Select(f => PlatformX(clip, f)).ToList();
        // Must hold before the extremes are read: Max and Min skip nulls, so a frame without a
        // platform would otherwise go unnoticed.
        Assert.All(xs, x => Assert.NotNull(x));
        // Right of the middle, then left of it, over more than half of the picture's width.
        Assert.True(xs.Max()!.Value > 0.75f, $"rightmost {xs.Max()}");
        Assert.True(xs.Min()!.Value < 0.25f, $"leftmost {xs.Min()}");
        // The extremes are values taken from the list itself, so the exact search finds them, at
        // the first frame that reaches each. The later comparison then proves the order, right
        // before left.
        var right = xs.IndexOf(xs.Max());
        var left = xs.IndexOf(xs.Min());
        Assert.True(right < left);
        // No aiming: the finger in the band only moves the platform.
        Assert.DoesNotContain(Enumerable.Range(0, clip.FrameCount), f => HasSegment(clip, f));
    }

    [Fact]
    public void The_launch_clip_shows_the_ball_resting_then_the_aiming_line_then_the_ball_flying()
    {
        var clip = TutorialClips.All[1];
        var frames = Enumerable.Range(0, clip.FrameCount).ToList();
        // Frame numbers in rising order, so the last entry is the final frame before the aiming
        // line disappears.
        var aimed = frames.Where(f => HasSegment(clip, f)).ToList();
        Assert.NotEmpty(aimed);
        Assert.False(HasSegment(clip, 0));
        Assert.False(HasSegment(clip, clip.FrameCount - 1));
        // The line starts at the resting ball.
        var rest = new Vector2(0.5f, PictureY(GameplayLayout.BallRestY));
        foreach (var shape in clip.GetFrame(aimed[^1]))
        {
            // A segment's Centre is the end it starts from and End is the other one, so this
            // measures from the line's start and not from its middle.
            if (shape.IsSegment)
                Assert.True(Vector2.Distance(rest, shape.Centre) < 0.02f, $"line from {shape.Centre}");
        }
        Ball(0, y => Assert.Equal(PictureY(GameplayLayout.BallRestY), y, 1e-3f));
        // Picture heights grow downward, so a smaller y than the red line's means the ball has
        // flown above it.
        Ball(clip.FrameCount - 1, y => Assert.True(y < PictureY(GameplayLayout.RedLineY), $"ball at {y}"));

        // Checks the first ball found in the frame and fails when there is none, so that a missing
        // ball cannot pass by leaving the check uncalled.
        void Ball(int frame, Action<float> check)
        {
            foreach (var shape in clip.GetFrame(frame))
            {
                if (IsBall(shape))
                {
                    check(shape.Centre.Y);
                    return;
                }
            }
            Assert.Fail($"No ball in frame {frame}.");
        }
    }

    [Fact]
    public void The_pickup_clip_ends_with_more_balls_than_it_starts_with()
    {
        var clip = TutorialClips.All[2];
        Assert.Equal(1, Balls(clip, 0));
        Assert.True(Balls(clip, clip.FrameCount - 1) > 1, $"{Balls(clip, clip.FrameCount - 1)} balls at the end");
        // The pickup shows at first and is gone once taken.
        static bool HasPickup(VideoClip c, int f)
        {
            foreach (var shape in c.GetFrame(f))
            {
                if (shape.Shape == SpriteShape.Circle && shape.Color == GameplayTemplates.TripleBallColor)
                    return true;
            }
            return false;
        }
        Assert.True(HasPickup(clip, 0));
        Assert.False(HasPickup(clip, clip.FrameCount - 1));
    }

    // The disc under a pressed fingertip (a ripple fades it), and the fingertip itself.
    private static Vector2? Touch(VideoClip clip, int frame)
    {
        // Accepts a disc of any size, so a non-null answer alone does not prove that the finger is
        // down; IsPressed also compares the size.
        foreach (var shape in clip.GetFrame(frame))
        {
            if (shape.Shape == SpriteShape.Circle && shape.Color == TutorialFinger.TouchColor)
                return shape.Centre;
        }
        return null;
    }

    /// <summary>
    /// Any one of the three colours is enough, so a hand counts as present as soon as a single part
    /// of it is drawn.
    /// </summary>
    private static bool IsHand(in VideoShape shape) =>
        !shape.IsSegment && (shape.Color == TutorialFinger.SkinColor || shape.Color == TutorialFinger.NailColor || shape.Color == TutorialFinger.OutlineColor);

    private static bool HasHand(VideoClip clip, int frame)
    {
        foreach (var shape in clip.GetFrame(frame))
        {
            if (IsHand(shape))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Maps a world point to picture fractions, each axis by its own extent: x of 0 lands at 0.5,
    /// minus HalfViewWidth at 0 and plus HalfViewWidth at 1.
    /// </summary>
    private static Vector2 Picture(Vector2 world) => new(0.5f + world.X / (2f * GameplayLayout.HalfViewWidth), PictureY(world.Y));

    [Fact]
    public void In_the_drag_clip_a_finger_holds_the_platform_all_the_way()
    {
        var clip = TutorialClips.All[0];
        for (var frame = 0; frame < clip.FrameCount; frame++)
        {
            Assert.True(HasHand(clip, frame), $"no hand in frame {frame}");
            // A missing disc fails here with the frame's number, and the checks below can use the
            // position without a null test.
            var touch = Touch(clip, frame) ?? throw new Xunit.Sdk.XunitException($"no finger down in frame {frame}");
            Assert.Equal(PictureY(GameplayLayout.PlatformY), touch.Y, 1e-3f);
            // The platform follows the finger within a frame's travel.
            Assert.True(MathF.Abs(touch.X - PlatformX(clip, frame)!.Value) < 0.05f, $"frame {frame}: finger at {touch.X}, platform at {PlatformX(clip, frame)}");
        }
    }

    [Fact]
    public void In_the_launch_clip_a_finger_takes_the_ball_pulls_it_back_against_the_aim_and_lets_go()
    {
        var clip = TutorialClips.All[1];
        var frames = Enumerable.Range(0, clip.FrameCount).ToList();
        // Needs both the hand and a full-size disc. The first entry is the press and the last is
        // the final frame before the release.
        var down = frames.Where(f => Touch(clip, f) is { } t && HasHand(clip, f) && IsPressed(clip, f)).ToList();
        Assert.NotEmpty(down);
        Assert.False(HasHand(clip, 0));
        Assert.False(HasHand(clip, clip.FrameCount - 1));
        // It comes in before it presses, on the resting ball.
        Assert.Contains(frames.Take(down[0]), f => HasHand(clip, f));
        var rest = Picture(new Vector2(0f, GameplayLayout.BallRestY));
        var radius = GameplayLayout.BallTouchRadius / (2f * GameplayLayout.HalfViewHeight);
        Assert.True(Vector2.Distance(rest, Touch(clip, down[0])!.Value) < radius, $"first press at {Touch(clip, down[0])}");
        // The finger is down all the while the aiming line shows, on the far side of the ball from where the line points.
        foreach (var frame in frames.Where(f => HasSegment(clip, f)))
        {
            // Every aiming frame must be a pressed one, which also guarantees that Touch has a
            // value on the next line.
            Assert.Contains(frame, down);
            var touch = Touch(clip, frame)!.Value;
            foreach (var shape in clip.GetFrame(frame))
            {
                // A negative dot product means the line and the finger lie more than a right angle
                // apart as seen from the ball. With the finger 0.1 below it and the line going 0.2
                // up, the product is 0.1 times -0.2, or -0.02. Segments that start away from the
                // ball are not compared.
                if (shape.IsSegment && Vector2.Distance(shape.Centre, rest) < 0.02f)
                    Assert.True(Vector2.Dot(shape.End - shape.Centre, touch - rest) < 0f, $"frame {frame}: finger at {touch}, line to {shape.End}");
            }
        }
        // Let go: the ball is away and the finger is up.
        Assert.True(down[^1] < clip.FrameCount - 1);
        // Looks at the disc alone, without asking for a hand, so a full-size disc left behind
        // after the hand has gone would fail here.
        Assert.DoesNotContain(frames.Skip(down[^1] + 1), f => IsPressed(clip, f));
    }

    [Fact]
    public void In_the_pickup_clip_a_finger_taps_the_launch_guide_and_the_ball_flies()
    {
        var clip = TutorialClips.All[2];
        var frames = Enumerable.Range(0, clip.FrameCount).ToList();
        // Finds the launch guide by its rounded box and colour, and returns the whole shape
        // because the tap is later measured against its size. Null means the guide is not shown.
        static VideoShape? Guide(VideoClip c, int f)
        {
            foreach (var shape in c.GetFrame(f))
            {
                if (shape.Shape == SpriteShape.RoundedBox && shape.Color == TutorialClips.GuideColor)
                    return shape;
            }
            return null;
        }
        var guide = Guide(clip, 0) ?? throw new Xunit.Sdk.XunitException("no guide at first");
        var pressed = frames.Where(f => IsPressed(clip, f)).ToList();
        Assert.NotEmpty(pressed);
        // The tap is on the guide, which shows until it and is gone after.
        var tap = Touch(clip, pressed[0])!.Value;
        // The width is given in picture heights, so dividing by the aspect (width over height)
        // turns it into a fraction of the width. With an aspect of 0.5, a size of 0.3 covers 0.6
        // of the width, and half of that is 0.3.
        var half = new Vector2(guide.Size.X / clip.Aspect, guide.Size.Y) / 2f;
        Assert.InRange(tap.X, guide.Centre.X - half.X, guide.Centre.X + half.X);
        Assert.InRange(tap.Y, guide.Centre.Y - half.Y, guide.Centre.Y + half.Y);
        // The last pressed frame belongs to the "before" side: if it is frame 20, Take(21) covers
        // 0 to 20 and Skip(21) begins at 21. The guide must be in the first group throughout and
        // absent from the second.
        Assert.All(frames.Take(pressed[^1] + 1), f => Assert.NotNull(Guide(clip, f)));
        Assert.All(frames.Skip(pressed[^1] + 1), f => Assert.Null(Guide(clip, f)));
        // The ball waits for the tap.
        var restY = PictureY(GameplayLayout.BallRestY);
        // The frame is copied to an array because the assertion with a predicate needs an
        // enumerable collection.
        Assert.All(frames.Take(pressed[^1] + 1), f => Assert.Contains(clip.GetFrame(f).ToArray(), s => IsBall(s) && MathF.Abs(s.Centre.Y - restY) < 1e-3f));
        // Three frames after the last press, no ball may be within 0.001 of the resting height,
        // which leaves the launch a moment to show. The clip must run at least that long past the
        // tap.
        Assert.DoesNotContain(clip.GetFrame(pressed[^1] + 3).ToArray(), s => IsBall(s) && MathF.Abs(s.Centre.Y - restY) < 1e-3f);
    }

    // A disc at full strength: the finger is down (a ripple after it is fainter).
    private static bool IsPressed(VideoClip clip, int frame)
    {
        foreach (var shape in clip.GetFrame(frame))
        {
            // Touch matches the same shape and colour, so the size is what sets a held finger
            // apart: it must equal TouchSize, as a fraction of the picture's height, to within
            // 0.0001.
            if (shape.Shape == SpriteShape.Circle && shape.Color == TutorialFinger.TouchColor &&
                MathF.Abs(shape.Size.X - TutorialFinger.TouchSize / (2f * GameplayLayout.HalfViewHeight)) < 1e-4f)
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_hand_comes_in_from_the_bottom_edge_and_never_reaches_past_it(int index)
    {
        var clip = TutorialClips.All[index];
        for (var frame = 0; frame < clip.FrameCount; frame++)
        {
            foreach (var shape in clip.GetFrame(frame))
            {
                if (!IsHand(shape))
                    continue;
                // Every part has its middle inside the picture (the player draws no other), and what reaches below
                // the picture (a part's slanted cut end) stays well inside the strip that hides it, a twelfth of the
                // picture's height.
                Assert.InRange(shape.Centre.Y, 0f, 1f);
                Assert.InRange(shape.Centre.X, 0f, 1f);
                // Rotation is in degrees, while SinCos takes radians.
                var (sin, cos) = MathF.SinCos(shape.Rotation * MathF.PI / 180f);
                // Half the height of the upright box around the turned part. A part 0.1 wide and
                // 0.2 high reaches 0.1 below its middle when upright, and 0.05 when turned by 90
                // degrees. Sizes are in picture heights, so the result adds directly to Centre.Y.
                var reach = MathF.Abs(shape.Size.X / 2f * sin) + MathF.Abs(shape.Size.Y / 2f * cos);
                Assert.True(shape.Centre.Y + reach < 1f + 1f / 12f, $"clip {index}, frame {frame}: {shape} reaches {shape.Centre.Y + reach}");
            }
        }
    }

    [Fact]
    public void Recording_again_gives_the_same_frames_and_takes_well_under_a_second()
    {
        // Read before the stopwatch starts, so that any work done on a first read stays out of the
        // measured time.
        var kept = TutorialClips.All;
        var watch = Stopwatch.StartNew();
        var again = TutorialClips.Record();
        watch.Stop();
        Assert.True(watch.Elapsed.TotalMilliseconds < 500, $"{watch.Elapsed.TotalMilliseconds:F0} ms");
        Assert.True(TutorialClips.RecordingMilliseconds < 1000, $"{TutorialClips.RecordingMilliseconds:F0} ms");
        Assert.Equal(kept.Count, again.Length);
        for (var i = 0; i < again.Length; i++)
        {
            // Different objects prove that Record made new clips; without this, comparing a clip
            // with itself would pass trivially.
            Assert.NotSame(kept[i], again[i]);
            Assert.Equal(kept[i].FrameCount, again[i].FrameCount);
            // Compares the shapes one by one and in order, so the same shapes drawn in another
            // order would fail too.
            for (var frame = 0; frame < again[i].FrameCount; frame++)
                Assert.True(kept[i].GetFrame(frame).SequenceEqual(again[i].GetFrame(frame)), $"clip {i}, frame {frame}");
        }
    }

    /// <summary>
    /// Each language lists two texts per panel, first the caption and then the note, so panel i
    /// uses entries 2i and 2i + 1: panel 1 has entries 2 and 3. Line breaks are part of the
    /// expected text.
    /// </summary>
    public static TheoryData<string, string[]> PageTexts => new()
    {
        { "fa", [
            "سکو را بکشید", "با شیفت چپ یا Z و شیفت راست یا / بازوهای پایین را بچرخانید تا توپ را نجات دهید.",
            "بکشید و رها کنید", "عدد روی هر آجر می‌گوید\nچند ضربه‌ی دیگر تاب می‌آورد.",
            "جایزه‌ها توپ می‌دهند", "اگر آجری به خط قرمز برسد، بازی تمام می‌شود.",
        ] },
        { "en", [
            "Drag the platform", "Left Shift or Z and Right Shift or / swing the pins to save a ball.",
            "Pull back and let go", "The number on a block is how many hits it can still take.",
            "Pickups give balls", "The match ends when a block reaches the red line.",
        ] },
    };

    [Theory]
    [MemberData(nameof(PageTexts))]
    public void Each_page_says_what_its_clip_shows_and_one_thing_more_the_pins_the_block_numbers_the_red_line(string language, string[] texts)
    {
        using var match = new GameplayMatch();
        match.Step();
        var lang = match.Host.Find<ScreenLanguage>();
        // The language changes after the scene has been built and stepped, so the labels have to
        // take up the new texts while they exist.
        lang.Switch(ScreenTexts.ForCode(language)!);
        var players = match.Menu().tutorialTab.SceneObject.GetComponent<TutorialUI>()!.videoPlayers;
        for (var i = 0; i < players.Length; i++)
        {
            var panel = PanelOf(players[i].SceneObject);
            Assert.Equal(texts[2 * i], Child(panel, GameplayScreens.TutorialCaption).Text);
            var note = Child(panel, GameplayScreens.TutorialNote);
            Assert.Equal(texts[2 * i + 1], note.Text);
            // The note's reading direction must follow the language as well as its words: right to
            // left for "fa" only.
            Assert.Equal(language == "fa", note.RightToLeft);
        }
    }

    // The page the clip lies on, however deep in its column.
    private static SceneObject PanelOf(SceneObject clip)
    {
        // Climbs from the clip's own object to the nearest one whose name begins with "Panel ". It
        // relies on such an ancestor existing, since there is no stop at the top of the tree.
        var transform = clip.Transform;
        while (!transform.SceneObject.Name.StartsWith("Panel ", StringComparison.Ordinal))
            transform = transform.Parent!;
        return transform.SceneObject;
    }

    // Anywhere on the panel: the words lie in a column under the clip.
    private static TextLabel Child(SceneObject panel, string name) =>
        Descendants(panel).Single(o => o.Name == name).GetComponent<TextLabel>()!;

    /// <summary>
    /// Walks the tree depth first, giving each child before its own descendants and leaving out the
    /// parent itself. Child searches this with Single, so a label's name must occur exactly once on
    /// a panel.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(c => parent.Transform.GetChild(c).SceneObject)
            .SelectMany(o => Descendants(o).Prepend(o));

    [Fact]
    public void The_panels_get_the_kept_clips_and_opening_the_tutorial_plays_the_first()
    {
        using var match = new GameplayMatch();
        match.Step();
        var menu = match.Menu();
        var tutorial = menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
        var players = tutorial.videoPlayers;
        Assert.Equal(GameplayScreens.TutorialPanels, players.Length);
        // The same object is required, not an equal one: the panels must share the kept clips.
        for (var i = 0; i < players.Length; i++)
            Assert.Same(TutorialClips.All[i], players[i].Clip);

        menu.OpenTab(menu.tutorialTab);
        match.StepSeconds(1f);
        Assert.True(IsShown(menu.tutorialTab));
        Assert.True(players[0].IsPlaying);
        // After one second the clip must have moved on, but the range leaves open exactly when
        // within that second it began to play.
        Assert.InRange(players[0].Frame, 10, 30);
        Assert.False(players[0].CurrentShapes.IsEmpty);
        Assert.All(players.Skip(1), p => Assert.False(p.IsPlaying));

        // A second match (the scene built again) reuses the clips rather than recording them anew.
        using var other = new GameplayMatch();
        // The first match is still alive here, so the clip of its first panel can be compared by
        // reference with the second one's.
        other.Step();
        Assert.Same(players[0].Clip, other.Menu().tutorialTab.SceneObject.GetComponent<TutorialUI>()!.videoPlayers[0].Clip);
    }
}
