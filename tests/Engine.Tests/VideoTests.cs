/*
 * Checks how a scene is filmed into a clip and how the clip plays back, on headless hosts stepped
 * by hand. RecordMovingBox builds a small scene in a host of its own and films it; the tests then
 * read its frames or give the clip to a player, or to the runtime's rewarded videos, in another
 * host. The expected numbers follow from that recording: ten frames a second and a box moving half
 * a unit per frame. Clip sources are tested by counting how often they are asked.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests;

public class VideoTests
{
    /// <summary>
    /// An orthographic size of 5 gives a view 10 units high, and the 9:16 clip makes it 5.625 wide,
    /// so the back sprite fills the picture exactly.
    /// </summary>
    private static VideoClip RecordMovingBox(int frames)
    {
        var source = new HeadlessHost();
        source.ActiveScene.CreateObject("Camera").AddComponent<Camera>().OrthographicSize = 5f;
        var box = source.ActiveScene.CreateObject("Box");
        var sprite = box.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1f, 1f);
        sprite.SortingOrder = 2;
        var back = source.ActiveScene.CreateObject("Back").AddComponent<SpriteRenderer>();
        back.Size = new Vector2(5.625f, 10f);
        back.Color = Color.Black;
        var line = source.ActiveScene.CreateObject("Aim").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0f, 2.5f, 0f)]);
        line.Width = 0.1f;

        var clip = new VideoClip("moving box", 10f, 9f / 16f);
        var recorder = new VideoRecorder(source.Runtime, clip);
        for (var i = 0; i < frames; i++)
        {
            // Move, step, then capture: the frame has to be taken after the scene has run with the
            // new position.
            box.Transform.Position = new Vector3(-2f + i * 0.5f, 0f, 0f);
            source.Step();
            recorder.CaptureFrame();
        }
        return clip;
    }

    [Fact]
    public void A_recorded_frame_holds_what_the_camera_saw_in_picture_space_and_drawing_order()
    {
        var clip = RecordMovingBox(3);
        Assert.Equal(3, clip.FrameCount);
        var frame = clip.GetFrame(2);
        Assert.Equal(3, frame.Length);
        Assert.Equal(Color.Black, frame[0].Color);           // order 0 first
        Assert.Equal(new Vector2(0.5f, 0.5f), frame[0].Centre);
        Assert.Equal(0.5f - 1f / 5.625f, frame[1].Centre.X, 4); // the box at x = -1
        Assert.Equal(0.1f, frame[1].Size.Y, 4);              // one unit of ten high
        Assert.True(frame[2].IsSegment);
        // Picture space runs from 0 to 1 with y downwards: a point 2.5 units above the middle of a
        // view 10 high lands at 0.5 - 0.25 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.25f), frame[2].End);
    }

    [Fact]
    public void A_player_plays_on_real_time_pauses_rewinds_and_loops()
    {
        var clip = RecordMovingBox(10); // one second at 10 frames a second
        var host = new HeadlessHost();
        var player = host.ActiveScene.CreateObject("Player").AddComponent<VideoPlayer>();
        player.Clip = clip;
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Prepare();
        Assert.False(player.IsPrepared);
        host.Step();
        Assert.True(player.IsPrepared);
        Assert.Equal(1, prepared);

        // Game time stands still from here, so only real time can move the player: 30 steps of
        // 0.01 s are 0.3 s, which is frame 3.
        host.Time.TimeScale = 0f;
        player.Play();
        host.Step(30, 0.01f);
        Assert.Equal(3, player.Frame);
        player.Pause();
        host.Step(30, 0.01f);
        Assert.Equal(3, player.Frame);
        player.Frame = 1;
        Assert.Equal(1, player.Frame);
        Assert.Equal(clip.GetFrame(1)[1].Centre, player.CurrentShapes[1].Centre);

        player.Play();
        // One second is the whole ten-frame clip, so a looping player comes round to frame 1
        // again. Without looping, the same second runs past the end, so the player stops and holds
        // the last frame, 9.
        host.Step(100, 0.01f);
        Assert.Equal(1, player.Frame);
        player.IsLooping = false;
        host.Step(100, 0.01f);
        Assert.False(player.IsPlaying);
        Assert.Equal(9, player.Frame);
    }

    [Fact]
    public void A_player_without_a_clip_does_nothing()
    {
        var host = new HeadlessHost();
        var player = host.ActiveScene.CreateObject("Player").AddComponent<VideoPlayer>();
        player.Prepare();
        player.Play();
        host.Step(5);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Frame);
        Assert.True(player.CurrentShapes.IsEmpty);
    }

    // A clip the game records of itself is made when first shown, not when a screen prepares its players at start.
    [Fact]
    public void A_clip_from_a_source_is_made_once_when_first_played_not_when_prepared()
    {
        var clip = RecordMovingBox(10);
        var host = new HeadlessHost();
        var player = host.ActiveScene.CreateObject("Player").AddComponent<VideoPlayer>();
        var asked = 0;
        player.SetClipSource(() =>
        {
            asked++;
            return clip;
        });
        player.Prepare();
        host.Step(5);
        Assert.True(player.IsPrepared);
        Assert.Equal(0, asked);

        host.Time.TimeScale = 0f;
        player.Play();
        host.Step(30, 0.01f);
        Assert.True(player.IsPlaying);
        Assert.Equal(3, player.Frame);
        Assert.Same(clip, player.Clip);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_rewarded_video_s_clip_source_is_asked_once_when_the_clip_is_first_wanted_and_a_clip_set_replaces_it()
    {
        var host = new HeadlessHost();
        var clip = RecordMovingBox(2);
        var videos = host.Runtime.RewardedVideos;
        var asked = 0;
        videos.SetClipSource(() =>
        {
            asked++;
            return clip;
        });
        host.Step(5);
        Assert.Equal(0, asked);
        Assert.Same(clip, videos.Clip);
        Assert.Same(clip, videos.Clip);
        Assert.Equal(1, asked);

        // The throwing source shows that setting a clip, even null, drops the source: reading Clip
        // would otherwise call it.
        videos.SetClipSource(() => throw new InvalidOperationException("never asked"));
        videos.Clip = null;
        Assert.Null(videos.Clip);
    }
}
