namespace Ostravel.Engine;

/// <summary>
/// Plays a replay into a runtime, one frame at a time: before each frame what came from outside then (background
/// trips, focus, the player closing a video, a new screen size, new video settings), then the frame with its
/// recorded frame time, the touches, keys and gamepad it had in place of any live input. The runtime must have been made
/// with the replay's seed, and made the player before loading the same scene; anything the game does by itself
/// follows. A replay that starts mid-run first puts the fresh runtime where the recorded one stood then.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Runtime runtime;
    private readonly ReplayFrameDecoder decoder;
    private bool pendingDecoded;
    private bool hasPending;

    public ReplayPlayer(Runtime runtime, Replay replay)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Replay = replay ?? throw new ArgumentNullException(nameof(replay));
        decoder = replay.Decode();
        if (replay.Start is { } start)
        {
            if (runtime.Time.FrameCount != 0)
                throw new InvalidOperationException("A replay that starts mid-run plays into a runtime that has run no frame.");
            start.ApplyTo(runtime);
        }
        // The first frame's screen and video settings hold from the start, as they did while the scene loaded.
        if (NextFrameTime >= 0f && !IsFinished && hasPending)
        {
            if (decoder.ScreenChanged)
                runtime.Screen.Resize(decoder.ScreenWidth, decoder.ScreenHeight);
            if (decoder.AdsChanged)
                decoder.Ads.ApplyTo(runtime.RewardedVideos);
        }
    }

    public Replay Replay { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>True once every frame has been played and what came after the last one has been sent, or play has stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>
    /// Asked after every frame whether the game still stands where the recorded run could have stood: null while it
    /// does, otherwise why not in a few words. A replay that leaves those bounds plays something the recording never
    /// was, and stops there (see <see cref="StoppedBecause"/>).
    /// </summary>
    public Func<Runtime, string?>? Bounds { get; set; }

    /// <summary>Why play stopped before the last frame (from <see cref="Bounds"/>); null while it has not.</summary>
    public string? StoppedBecause { get; private set; }

    /// <summary>Plays the next frame; at the end sends what came after the last frame and returns false.</summary>
    public bool PlayFrame()
    {
        if (IsFinished)
            return false;
        if (!pendingDecoded)
            hasPending = decoder.Next();
        pendingDecoded = false;
        SendEvents(decoder.Events);
        if (!hasPending)
        {
            IsFinished = true;
            return false;
        }
        if (decoder.ScreenChanged)
            runtime.Screen.Resize(decoder.ScreenWidth, decoder.ScreenHeight);
        if (decoder.AdsChanged)
            decoder.Ads.ApplyTo(runtime.RewardedVideos);
        runtime.ReplayInput = this;
        try
        {
            runtime.RunFrame(decoder.FrameTime);
        }
        finally
        {
            runtime.ReplayInput = null;
        }
        FramesPlayed++;
        if (Bounds?.Invoke(runtime) is { } why)
        {
            StoppedBecause = $"at frame {FramesPlayed} {why}";
            IsFinished = true;
            return false;
        }
        return true;
    }

    /// <summary>The frame time of the next frame, without playing it; 0 at the end.</summary>
    public float NextFrameTime
    {
        get
        {
            if (IsFinished)
                return 0f;
            if (!pendingDecoded)
            {
                hasPending = decoder.Next();
                pendingDecoded = true;
            }
            return hasPending ? decoder.FrameTime : 0f;
        }
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd()
    {
        while (PlayFrame()) { }
    }

    /// <summary>Takes the recorded frame's input in place of the live one; called by the runtime as the frame begins.</summary>
    internal void FeedInput(TouchInput touches, KeyInput keys, PadInput pad)
    {
        touches.BeginReplayedFrame(decoder.Touches);
        keys.BeginReplayedFrame(decoder.PressedKeys, decoder.ReleasedKeys, decoder.HeldKeys);
        if (decoder.PadBefore is { } before)
            pad.Restore(before);
        pad.BeginReplayedFrame(decoder.Pad);
    }

    private void SendEvents(ReadOnlySpan<ReplayEvent> events)
    {
        for (var i = 0; i < events.Length; i++)
        {
            switch (events[i])
            {
                case ReplayEvent.Resumed: runtime.SendApplicationPause(false); break;
                case ReplayEvent.Paused: runtime.SendApplicationPause(true); break;
                case ReplayEvent.FocusLost: runtime.SendApplicationFocus(false); break;
                case ReplayEvent.FocusGained: runtime.SendApplicationFocus(true); break;
                case ReplayEvent.Quit: runtime.SendApplicationQuit(); break;
                case ReplayEvent.VideoClosed: runtime.RewardedVideos.Close(); break;
            }
        }
    }
}
