using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The simulated rewarded video on the desktop: a full-screen veil over everything, the game's clip in a box (a
/// ball sweeping across when there is none), a progress bar filling the way the video's caption reads, the seconds
/// left, and a close control in the top right corner. While a video shows, the pointer belongs to the overlay, not
/// the game: a tap on the close control closes the video — early, without the reward, or after its end, with it.
/// (Escape is the game's: its key map closes the video the same way.)
/// </summary>
public sealed class RewardedVideoOverlay : IScreenLayer
{
    // Opaque: the game under a video (its score, its tabs) would read as part of the video's own screen.
    private static readonly Color Veil = new(0.02f, 0.02f, 0.04f, 1f);
    private static readonly Color Picture = Color.FromHex("#1B2235");
    private static readonly Color Track = Color.FromHex("#3A4157");
    private static readonly Color Bar = Color.FromHex("#3E8EDE");
    private static readonly Color Ink = Color.White;
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly Runtime runtime;
    private bool pressedOnClose;

    public RewardedVideoOverlay(Runtime runtime) => this.runtime = runtime;

    /// <summary>True while a video is on screen and the overlay owns the pointer.</summary>
    public bool IsShowing => runtime.RewardedVideos.Current != null;

    /// <summary>The close control: a circle in the top right of the view.</summary>
    public static (Vector2 Centre, float Radius) CloseControl(ScreenRect viewport)
    {
        var radius = viewport.Width * 0.06f;
        return (new Vector2(viewport.Right - radius * 1.6f, viewport.Y + radius * 1.6f), radius);
    }

    /// <summary>
    /// Feeds the window's kept button edges to the overlay instead of the game, each press and release in order
    /// where it happened, so a click shorter than a frame closes the video as a long press does; the game hears
    /// none of them. Returns false, taking nothing, when no video shows.
    /// </summary>
    public bool HandleInput(InputEdges edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        if (!TakesPointer())
            return false;
        edges.DeliverMouse(this);
        return true;
    }

    /// <summary>
    /// Feeds the button's state, read once a frame where the window's events cannot be heard, to the overlay
    /// instead of the game: press and release on the close control closes the video. Returns false when no video
    /// shows (the game takes the pointer as usual).
    /// </summary>
    public bool HandleInput(bool mouseDown, bool mouseReleased, Vector2 mouse)
    {
        if (!TakesPointer())
            return false;
        if (mouseDown && !pressedOnClose && OnClose(mouse))
            pressedOnClose = true;
        if (mouseReleased)
            Release(mouse);
        return true;
    }

    /// <summary>The button went down at <paramref name="position"/> (window pixels) while the video shows.</summary>
    public void Press(Vector2 position) => pressedOnClose = IsShowing && OnClose(position);

    /// <summary>The button came up at <paramref name="position"/>: a press that began on the close control and ends on it closes the video.</summary>
    public void Release(Vector2 position)
    {
        if (pressedOnClose && OnClose(position))
            runtime.RewardedVideos.Close();
        pressedOnClose = false;
    }

    // A press begun with no video on screen was the game's, not the close control's.
    private bool TakesPointer()
    {
        if (IsShowing)
            return true;
        pressedOnClose = false;
        return false;
    }

    // The control takes a finger a little wider than it is drawn.
    private bool OnClose(Vector2 position)
    {
        var (centre, radius) = CloseControl(ScreenRect.FromViewport(runtime.Screen.Viewport));
        return Vector2.Distance(position, centre) <= radius * 1.3f;
    }

    /// <summary>Where the video's parts go in the view: the picture, the progress track, the caption, the seconds left and the close control.</summary>
    public static VideoLayout Layout(ScreenRect view)
    {
        var box = new ScreenRect(view.X + view.Width * 0.08f, view.Y + view.Height * 0.14f, view.Width * 0.84f, view.Height * 0.6f);
        var track = new ScreenRect(box.X, box.Bottom + view.Height * 0.03f, box.Width, view.Height * 0.012f);
        var caption = new ScreenRect(box.X, track.Bottom + view.Height * 0.02f, box.Width, view.Height * 0.08f);
        // The seconds sit centred over the picture, narrow enough to stay clear of the close control in the corner.
        var counterWidth = view.Width * 0.3f;
        var counter = new ScreenRect(view.X + (view.Width - counterWidth) / 2f, box.Y - view.Height * 0.08f, counterWidth, view.Height * 0.06f);
        var (centre, radius) = CloseControl(view);
        var close = new ScreenRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        return new VideoLayout(box, track, caption, counter, close);
    }

    public void Draw(ScreenDrawContext context)
    {
        var video = runtime.RewardedVideos.Current;
        if (video == null)
            return;
        var view = context.Viewport;
        context.FillRect(view, Veil);

        var layout = Layout(view);
        var box = layout.Picture;
        context.FillRoundedRect(box, box.Width * 0.03f, Picture);
        var clip = runtime.RewardedVideos.Clip;
        if (clip is { FrameCount: > 0 })
        {
            // The game's own clip, looping while the video runs.
            var index = (int)(video.Elapsed * clip.FrameRate) % clip.FrameCount;
            UILayer.DrawClipFrame(context, clip, clip.GetFrame(index), box, Color.White);
        }
        else
        {
            // No clip: a ball crossing the picture and back while the video runs.
            var phase = MathF.Abs(MathF.Sin(video.Elapsed * 1.3f));
            var ball = box.Width * 0.05f;
            context.FillCircle(new Vector2(box.X + ball * 2f + (box.Width - ball * 4f) * phase, box.Y + box.Height * (0.5f + 0.25f * MathF.Sin(video.Elapsed * 3.1f))), ball, Ink);
        }

        var track = layout.Track;
        context.FillRoundedRect(track, track.Height / 2f, Track);
        // The bar grows the way the video's caption reads: from the right in a right-to-left language.
        var watched = track.Width * video.Progress;
        context.FillRoundedRect(track with { X = video.CaptionRightToLeft ? track.Right - watched : track.X, Width = watched }, track.Height / 2f, Bar);

        // The video's own caption: it comes and goes with the video.
        if (video.Caption.Length > 0)
            context.Text.DrawText(context.Batch, video.Caption, layout.Caption, new TextStyle(view.Height * 0.03f, Ink, RightToLeft: video.CaptionRightToLeft));

        var secondsLeft = video.SecondsLeft;
        var countdown = secondsLeft < Digits.Length ? Digits[secondsLeft] : "9";
        // √ rather than ✓, which the game's own font lacks.
        context.Text.DrawText(context.Batch, video.IsFinished ? "√" : countdown, layout.Counter, new TextStyle(view.Height * 0.045f, Ink));

        var (centre, radius) = CloseControl(view);
        context.FillCircle(centre, radius, Track);
        IconPainter.Draw(context, IconShape.Close, layout.Close, Ink, 0.8f);
    }
}
