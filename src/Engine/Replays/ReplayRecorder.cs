namespace Ostravel.Engine;

/// <summary>
/// Keeps a replay of everything the runtime plays, as it plays: per frame the frame time and the input that
/// reached the game (touches with their phases and screen positions, key edges and the keys held after them, the gamepad when it changes), and between frames what came from
/// outside (background trips, focus, quit, the player closing a rewarded video), the screen size and the video
/// service's settings whenever they change. What the game does by itself inside a frame is not kept: played again
/// from the same seed, it happens again. A steady frame writes a few bytes into chunks that are allocated only
/// when full; <see cref="TakeReplay()"/> copies the whole run out. Each scene load is a start point (see
/// <see cref="ReplayStartPoint"/>): the match that follows can be taken out alone, from there on
/// (<see cref="TakeMatchReplay"/>).
/// </summary>
public sealed partial class ReplayRecorder
{
    private readonly Runtime runtime;
    private readonly ReplayBuffer frames = new();
    private readonly Dictionary<string, string> settings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private ReplayEvent[] pending = new ReplayEvent[8];
    private Touch[] previous = new Touch[16];
    private Touch[] expected = new Touch[16];
    private int previousCount;
    private int expectedCount;
    private int pendingCount;
    private int quietRun;
    private uint lastTimeBits;
    private int lastTicks;
    private int lastWidth;
    private int lastHeight;
    private AdSettings lastAds = AdSettings.None;
    // After a start point the keys held are written with the next frame, which a replay from there begins with.
    private bool keysFromScratch;
    // The pad as last written; after a start point, none, with the state before the next frame written beside it.
    private PadState lastPad;
    private bool padFromScratch;
    // Recording had stopped when the match being played loaded: there is no replay of it.
    private bool matchUnrecorded;

    internal ReplayRecorder(Runtime runtime)
    {
        this.runtime = runtime;
        Seed = runtime.Random.CurrentSeed;
        runtime.Log.AddSink(Failures, hearsDebug: false);
    }

    /// <summary>Whether the run has logged a failure worth reporting, so that its replay is kept beside the log.</summary>
    public FailureWatch Failures { get; } = new();

    /// <summary>
    /// When the run logged a failure, writes its replay beside the log, as <paramref name="fileName"/> in the data
    /// directory, and says so in the log; returns the file, or null when there was nothing to keep or it could not be
    /// written.
    /// </summary>
    public string? KeepIfFailed(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (!Failures.Seen)
            return null;
        var path = runtime.DataFilePath(fileName);
        try
        {
            TakeReplay().Save(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"Could not keep the replay beside the log at {path}: {LogText.OneLine(error.Message)}");
            return null;
        }
        runtime.Log.Line($"The run met a failure (\"{LogText.OneLine(Failures.First!)}\"); its replay is kept as {path}, to attach with the log to a report");
        return path;
    }

    /// <summary>
    /// The most a recording holds before it stops, what a replay file may hold (<see cref="Replay.MostFrameBytes"/>):
    /// hours of play. What was recorded until then stays and can be saved.
    /// </summary>
    public const long MostBytes = Replay.MostFrameBytes - 1024;

    /// <summary>False stops recording from the next frame on.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The seed of the shared random generator the run started from.</summary>
    public int Seed { get; }

    public int FramesRecorded { get; private set; }

    /// <summary>Bytes the frames take so far, before the file is compressed.</summary>
    public long BytesRecorded => frames.Length;

    /// <summary>Memory the recording holds: whole chunks, the last one partly filled.</summary>
    public long BytesHeld => frames.Capacity;

    /// <summary>A setting of the run that changes play (the demo player, how the match starts), kept in the replay's header.</summary>
    public void SetSetting(string name, string value)
    {
        ReplayHeaderRules.CheckSetting(name, value);
        settings[name] = value;
    }

    /// <summary>A file the run started from (a saved match, the preferences), kept whole so a replay starts the same.</summary>
    public void AttachFile(string name, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ReplayHeaderRules.CheckFile(name, content.Length);
        files[name] = content;
    }

    /// <summary>The latest scene load, where the match being played began; null before any.</summary>
    public ReplayStartPoint? LatestStart { get; private set; }

    /// <summary>
    /// What the game keeps at each start point besides the engine's own state (the files as they are then, the
    /// settings of a replay from there): called at every scene load, after the old scene has gone and before the new
    /// one is built.
    /// </summary>
    public Action<ReplayStartPoint>? StartPointTaken { get; set; }

    /// <summary>The run so far as a replay; recording goes on.</summary>
    public Replay TakeReplay() => Take(0, FramesRecorded, settings, files, null);

    /// <summary>
    /// The match being played from its scene load on, so far: the whole run while no scene has loaded, null when
    /// recording had stopped by the time this match's scene loaded.
    /// </summary>
    public Replay? TakeMatchReplay()
    {
        if (matchUnrecorded)
            return null;
        return LatestStart is { } start ? TakeReplay(start) : TakeReplay();
    }

    /// <summary>The run from <paramref name="start"/> on, so far; recording goes on.</summary>
    public Replay TakeReplay(ReplayStartPoint start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (start.IsRunStart)
        {
            var atStart = new Dictionary<string, string>(settings, StringComparer.Ordinal);
            foreach (var (name, value) in start.Settings)
                atStart[name] = value;
            foreach (var name in start.LeftOut)
                atStart.Remove(name);
            var startFiles = new Dictionary<string, byte[]>(files, StringComparer.Ordinal);
            foreach (var (name, content) in start.Files)
                startFiles[name] = content;
            return Take(start.Offset, FramesRecorded - start.FramesBefore, atStart, startFiles, null);
        }
        var later = new Dictionary<string, string>(settings, StringComparer.Ordinal);
        foreach (var name in start.LeftOut)
            later.Remove(name);
        foreach (var (name, value) in start.Settings)
            later[name] = value;
        return Take(start.Offset, FramesRecorded - start.FramesBefore, later, new Dictionary<string, byte[]>(start.Files, StringComparer.Ordinal), start.State);
    }

    private Replay Take(long offset, int frameCount, IReadOnlyDictionary<string, string> settingsThen, IReadOnlyDictionary<string, byte[]> filesThen, ReplayStartState? state)
    {
        var tail = new ReplayBuffer();
        if (quietRun > 0)
        {
            tail.WriteByte(ReplayCodec.QuietRun);
            tail.WriteVarUInt((uint)quietRun);
        }
        if (pendingCount > 0)
        {
            tail.WriteByte(ReplayCodec.Trailing);
            WriteEvents(tail);
        }
        tail.WriteByte(ReplayCodec.End);
        var body = frames.ToArray(offset);
        var end = tail.ToArray();
        var stream = new byte[body.Length + end.Length];
        body.CopyTo(stream, 0);
        end.CopyTo(stream, body.Length);
        return Replay.FromRecording(runtime.Application.FullVersion, Seed, new Dictionary<string, string>(settingsThen),
            new Dictionary<string, byte[]>(filesThen), frameCount, stream, state);
    }

    /// <summary>
    /// A scene is about to be built: the match that follows starts here. Past the run's first frame the recording
    /// marks the place and writes the next frame whole, as a replay from here needs it, and keeps the engine's state.
    /// </summary>
    internal void TakeStartPoint()
    {
        if (!Enabled)
        {
            LatestStart = null;
            matchUnrecorded = true;
            return;
        }
        ReplayStartState? state = null;
        if (FramesRecorded > 0)
        {
            if (quietRun > 0)
            {
                frames.WriteByte(ReplayCodec.QuietRun);
                frames.WriteVarUInt((uint)quietRun);
                quietRun = 0;
            }
            frames.WriteByte(ReplayCodec.StartPoint);
            lastTimeBits = 0;
            lastTicks = 0;
            lastWidth = 0;
            lastHeight = 0;
            lastAds = AdSettings.None;
            previousCount = 0;
            expectedCount = 0;
            keysFromScratch = true;
            lastPad = PadState.None;
            padFromScratch = true;
            state = ReplayStartState.Capture(runtime);
        }
        LatestStart = new ReplayStartPoint(frames.Length, FramesRecorded, state);
        StartPointTaken?.Invoke(LatestStart);
    }

    // ---- fed by the runtime ------------------------------------------------------------------

    /// <summary>Something from outside reached the game between frames.</summary>
    internal void Note(ReplayEvent happening)
    {
        // Inside a frame it is the game's own doing (the demo player closing a video), which plays again by itself.
        if (!Enabled || runtime.InFrame)
            return;
        if (pendingCount == ReplayCodec.MostEvents)
        {
            Stop($"more than {ReplayCodec.MostEvents} application events came between two frames");
            return;
        }
        if (pendingCount == pending.Length)
            Array.Resize(ref pending, pending.Length * 2);
        pending[pendingCount++] = happening;
    }

    /// <summary>The frame has begun and its input has been taken in.</summary>
    internal void CaptureFrame(float frameTime)
    {
        if (!Enabled)
            return;
        if (frames.Length > MostBytes)
        {
            Stop($"the recording has reached {MostBytes / (1024 * 1024)} MB");
            return;
        }
        if (FramesRecorded >= Replay.MostFrames)
        {
            Stop($"the recording has reached {Replay.MostFrames} frames");
            return;
        }
        FramesRecorded++;
        byte flags = 0;
        if (pendingCount > 0)
            flags |= ReplayCodec.HasEvents;
        var screen = runtime.Screen;
        if (screen.Width != lastWidth || screen.Height != lastHeight)
            flags |= ReplayCodec.HasScreen;
        var ads = AdSettings.Of(runtime.RewardedVideos);
        if (!ads.Equals(lastAds))
            flags |= ReplayCodec.HasAds;
        var timeBits = BitConverter.SingleToUInt32Bits(frameTime);
        if (timeBits != lastTimeBits)
            flags |= ReplayCodec.HasFrameTime;
        var touches = runtime.Input.RawTouches;
        if (!TouchesContinue(touches))
            flags |= ReplayCodec.HasTouches;
        var (pressedKeys, releasedKeys, heldKeys) = runtime.Keys.Masks();
        if ((pressedKeys | releasedKeys) != 0 || (keysFromScratch && heldKeys != 0))
            flags |= ReplayCodec.HasKeys;
        keysFromScratch = false;
        var pad = runtime.Pad.State;
        var padBefore = runtime.Pad.StateBefore;
        var writePadBefore = padFromScratch && padBefore != PadState.None;
        if (pad != lastPad || writePadBefore)
            flags |= ReplayCodec.HasPad;
        padFromScratch = false;

        if (flags == 0)
        {
            quietRun++;
            return;
        }
        if (quietRun > 0)
        {
            frames.WriteByte(ReplayCodec.QuietRun);
            frames.WriteVarUInt((uint)quietRun);
            quietRun = 0;
        }
        frames.WriteByte(flags);
        if ((flags & ReplayCodec.HasEvents) != 0)
            WriteEvents(frames);
        if ((flags & ReplayCodec.HasScreen) != 0)
        {
            frames.WriteVarUInt((uint)screen.Width);
            frames.WriteVarUInt((uint)screen.Height);
            lastWidth = screen.Width;
            lastHeight = screen.Height;
        }
        if ((flags & ReplayCodec.HasAds) != 0)
        {
            ads.Write(frames);
            lastAds = ads;
        }
        if ((flags & ReplayCodec.HasFrameTime) != 0)
            WriteFrameTime(frameTime, timeBits);
        if ((flags & ReplayCodec.HasTouches) != 0)
            WriteTouches(touches);
        if ((flags & ReplayCodec.HasKeys) != 0)
        {
            frames.WriteVarUInt(pressedKeys);
            frames.WriteVarUInt(releasedKeys);
            frames.WriteVarUInt(heldKeys);
        }
        if ((flags & ReplayCodec.HasPad) != 0)
        {
            frames.WriteByte((byte)((pad.Connected ? ReplayCodec.PadConnected : 0) | (writePadBefore ? ReplayCodec.PadBeforeFollows : 0)));
            if (writePadBefore)
                WritePad(padBefore);
            WritePad(pad);
            lastPad = pad;
        }
        KeepTouches(touches);
    }

    // Recording ends, said once; a replay taken later holds everything up to here.
    private void Stop(string why)
    {
        Enabled = false;
        runtime.Log.Line($"Recording of the match stops: {why}");
    }
}
