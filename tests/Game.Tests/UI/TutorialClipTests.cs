/*
 * Reads the recorded clips shape by shape and recognises the ball, platform, aiming line and
 * pickup by form, colour, size or place. The tests rely on the order of TutorialClips.All: 0 is
 * the drag, 1 the launch, 2 the pickup, and the panels take their clips by the same index. That
 * list is shared between tests and matches, so nothing here may alter a clip. The last two tests
 * record the clips afresh to compare them, and open the tutorial tab to see them played.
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
    /// Colour matters as much as form, because the pickup is a circle too and differs only in its
    /// colour.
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
    /// Gives the platform's centre across the picture, where 0.5 is the middle, or null when no
    /// shape in the frame has both the platform's height and its width. Both are compared within
    /// 0.001.
    /// </summary>
    private static float? PlatformX(VideoClip clip, int frame)
    {
        foreach (var shape in clip.GetFrame(frame))
        {
            // Sizes are measured in picture heights, even across, hence the division by the full
            // view height and not by the width.
            var width = GameplayLayout.DefaultPlatformWidth / (2f * GameplayLayout.HalfViewHeight);
            if (!shape.IsSegment && MathF.Abs(shape.Centre.Y - PictureY(GameplayLayout.PlatformY)) < 1e-3f && MathF.Abs(shape.Size.X - width) < 1e-3f)
                return shape.Centre.X;
        }
        return null;
    }

    /// <summary>
    /// In these clips a segment is the aiming line, so this tells whether the player is aiming in
    /// the frame.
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
        // Half width over half height equals full width over full height, so no doubling is
        // needed.
        Assert.Equal(GameplayLayout.HalfViewWidth / GameplayLayout.HalfViewHeight, clip.Aspect, 1e-5f);
        for (var frame = 0; frame < clip.FrameCount; frame++)
            Assert.False(clip.GetFrame(frame).IsEmpty);
    }

    [Fact]
    public void The_drag_clip_sweeps_the_platform_across_the_bottom_band()
    {
        var clip = TutorialClips.All[0];
        // One entry per frame, in order, so a position in this list is also a frame number; the
        // order check on the two extremes depends on that.
        var xs = Enumerable.Range(0, clip.FrameCount).Select(f => PlatformX(clip, f)).ToList();
        Assert.All(xs, x => Assert.NotNull(x));
        // Right of the middle, then left of it, over more than half of the picture's width.
        Assert.True(xs.Max()!.Value > 0.75f, $"rightmost {xs.Max()}");
        Assert.True(xs.Min()!.Value < 0.25f, $"leftmost {xs.Min()}");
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
        // Filtering keeps the frames in order, so the last entry is the last frame in which the
        // line is drawn.
        var aimed = frames.Where(f => HasSegment(clip, f)).ToList();
        Assert.NotEmpty(aimed);
        Assert.False(HasSegment(clip, 0));
        Assert.False(HasSegment(clip, clip.FrameCount - 1));
        // The line starts at the resting ball.
        var rest = new Vector2(0.5f, PictureY(GameplayLayout.BallRestY));
        foreach (var shape in clip.GetFrame(aimed[^1]))
        {
            if (shape.IsSegment)
                Assert.True(Vector2.Distance(rest, shape.Centre) < 0.02f, $"line from {shape.Centre}");
        }
        Ball(0, y => Assert.Equal(PictureY(GameplayLayout.BallRestY), y, 1e-3f));
        // Picture heights grow downward, so a smaller y means the ball has flown above the red
        // line.
        Ball(clip.FrameCount - 1, y => Assert.True(y < PictureY(GameplayLayout.RedLineY), $"ball at {y}"));

        // Checks the first ball found and fails when there is none, so a frame without a ball
        // cannot pass unnoticed.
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
            // Looks for the triple-ball colour on a circle; the balls themselves have another
            // colour and are not mistaken for it.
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

    [Fact]
    public void Recording_again_gives_the_same_frames_and_takes_well_under_a_second()
    {
        // Fetched before the watch starts, so that whatever reading the kept clips costs stays out
        // of the measured time.
        var kept = TutorialClips.All;
        var watch = Stopwatch.StartNew();
        var again = TutorialClips.Record();
        watch.Stop();
        Assert.True(watch.Elapsed.TotalMilliseconds < 500, $"{watch.Elapsed.TotalMilliseconds:F0} ms");
        Assert.True(TutorialClips.RecordingMilliseconds < 1000, $"{TutorialClips.RecordingMilliseconds:F0} ms");
        Assert.Equal(kept.Count, again.Length);
        for (var i = 0; i < again.Length; i++)
        {
            // Separate objects are required first; otherwise the comparison below could be
            // matching a clip with itself.
            Assert.NotSame(kept[i], again[i]);
            Assert.Equal(kept[i].FrameCount, again[i].FrameCount);
            // Frame counts are already known to agree, so the index fits both clips. Shapes must
            // match exactly and in the same order, with no tolerance.
            for (var frame = 0; frame < again[i].FrameCount; frame++)
                Assert.True(kept[i].GetFrame(frame).SequenceEqual(again[i].GetFrame(frame)), $"clip {i}, frame {frame}");
        }
    }

    [Fact]
    public void The_panels_get_the_kept_clips_with_captions_and_opening_the_tutorial_plays_the_first()
    {
        string[] captions = ["سکو را بکشید", "بکشید و رها کنید", "جایزه‌ها توپ می‌دهند"];
        using var match = new GameplayMatch();
        match.Step();
        var menu = match.Menu();
        var tutorial = menu.tutorialTab.SceneObject.GetComponent<TutorialUI>()!;
        var players = tutorial.videoPlayers;
        Assert.Equal(GameplayScreens.TutorialPanels, players.Length);
        for (var i = 0; i < players.Length; i++)
        {
            Assert.Same(TutorialClips.All[i], players[i].Clip);
            // The caption is a sibling of the player under the same panel, so it is sought among
            // the parent's children. Single fails if it is missing or there are two.
            var panel = players[i].SceneObject.Transform.Parent!.SceneObject;
            var caption = Enumerable.Range(0, panel.Transform.ChildCount).Select(c => panel.Transform.GetChild(c).SceneObject)
                .Single(o => o.Name == GameplayScreens.TutorialCaption).GetComponent<TextLabel>()!;
            Assert.Equal(captions[i], caption.Text);
        }

        menu.OpenTab(menu.tutorialTab);
        match.StepSeconds(1f);
        Assert.True(IsShown(menu.tutorialTab));
        Assert.True(players[0].IsPlaying);
        // A range, not an exact frame, since the count depends on when within that second playing
        // began; at least 10 shows the clip is really advancing.
        Assert.InRange(players[0].Frame, 10, 30);
        Assert.False(players[0].CurrentShapes.IsEmpty);
        Assert.All(players.Skip(1), p => Assert.False(p.IsPlaying));

        // A second match (the scene built again) reuses the clips rather than recording them anew.
        using var other = new GameplayMatch();
        other.Step();
        Assert.Same(players[0].Clip, other.Menu().tutorialTab.SceneObject.GetComponent<TutorialUI>()!.videoPlayers[0].Clip);
    }
}
