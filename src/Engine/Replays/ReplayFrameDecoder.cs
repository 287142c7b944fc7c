using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Reads a replay's frames one at a time, each into the same fields, so that playing back allocates nothing. The
/// same decoder checks a whole file before it plays: every value must be one the recorder could have written.
/// </summary>
internal sealed class ReplayFrameDecoder
{
    private readonly byte[] stream;
    private readonly int keyCount;
    private int position;
    private int quietLeft;
    private bool ended;
    private readonly Touch[] previous = new Touch[ReplayCodec.MostTouches];
    private int previousCount;
    private readonly Touch[] current = new Touch[ReplayCodec.MostTouches];
    private int currentCount;
    private readonly ReplayEvent[] events = new ReplayEvent[ReplayCodec.MostEvents];
    private int lastTicks;
    // Right after a start point the next frame must carry everything a replay from there starts with.
    private bool mustBeWhole;

    public ReplayFrameDecoder(byte[] stream, int start, int keyCount)
    {
        this.stream = stream;
        position = start;
        this.keyCount = keyCount;
    }

    /// <summary>Frames decoded so far.</summary>
    public int Frame { get; private set; }

    public float FrameTime { get; private set; }

    public bool ScreenChanged { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool AdsChanged { get; private set; }

    public AdSettings Ads { get; private set; }

    public uint PressedKeys { get; private set; }

    public uint ReleasedKeys { get; private set; }

    /// <summary>The keys held this frame; kept from frame to frame until keys change.</summary>
    public uint HeldKeys { get; private set; }

    /// <summary>The gamepad this frame; kept from frame to frame until it changes.</summary>
    public PadState Pad { get; private set; }

    /// <summary>Where the pad stood before this frame, when the frame says (the first after a scene load).</summary>
    public PadState? PadBefore { get; private set; }

    /// <summary>Events before this frame, or after the last one once <see cref="Next"/> has said there are no more.</summary>
    public ReadOnlySpan<ReplayEvent> Events => events.AsSpan(0, EventCount);

    public int EventCount { get; private set; }

    /// <summary>The touches that reached the game this frame.</summary>
    public ReadOnlySpan<Touch> Touches => current.AsSpan(0, currentCount);

    /// <summary>Quiet frames still to come after this one, each the same as it.</summary>
    public int QuietLeft => quietLeft;

    /// <summary>Passes over the quiet frames left, as <see cref="Next"/> would one by one: they change nothing.</summary>
    public void SkipQuiet()
    {
        Frame += quietLeft;
        quietLeft = 0;
    }

    /// <summary>Decodes the next frame; false at the end, with any events that came after the last frame.</summary>
    public bool Next()
    {
        EventCount = 0;
        ScreenChanged = false;
        AdsChanged = false;
        PressedKeys = 0;
        ReleasedKeys = 0;
        PadBefore = null;
        if (ended)
            return false;
        // Last frame's touches carry on unless the frame says otherwise; new positions are written against these.
        previousCount = ReplayCodec.Continue(current.AsSpan(0, currentCount), previous);
        previous.AsSpan(0, previousCount).CopyTo(current);
        currentCount = previousCount;
        if (quietLeft > 0)
        {
            quietLeft--;
            Frame++;
            return true;
        }
        var reader = new ReplayReader(stream.AsSpan(position));
        try
        {
            var more = ReadRecord(ref reader);
            if (more)
                Frame++;
            return more;
        }
        finally
        {
            position += reader.Position;
        }
    }

    private bool ReadRecord(ref ReplayReader reader)
    {
        var tag = reader.ReadByte();
        while (tag == ReplayCodec.StartPoint)
        {
            StartAfresh();
            tag = reader.ReadByte();
        }
        if (tag == ReplayCodec.QuietRun)
        {
            var run = reader.ReadVarUInt();
            if (run == 0 || run > int.MaxValue)
                throw new ReplayFileException("a run of quiet frames has no length");
            if (Frame == 0 || mustBeWhole)
                throw new ReplayFileException("its first frame has no screen or video settings");
            quietLeft = (int)run - 1;
            return true;
        }
        if (tag == ReplayCodec.Trailing)
        {
            ReadEvents(ref reader);
            if (reader.ReadByte() != ReplayCodec.End)
                throw new ReplayFileException("events after the last frame are not the end");
            ended = true;
            return false;
        }
        if (tag == ReplayCodec.End)
        {
            ended = true;
            return false;
        }
        if (tag == 0 || (tag & ~ReplayCodec.FrameFlags) != 0)
            throw new ReplayFileException($"a frame begins with {tag}, which no recording writes");
        if ((tag & ReplayCodec.HasEvents) != 0)
            ReadEvents(ref reader);
        if ((tag & ReplayCodec.HasScreen) != 0)
        {
            ScreenWidth = (int)reader.ReadVarUInt();
            ScreenHeight = (int)reader.ReadVarUInt();
            if (ScreenWidth is < 1 or > ReplayCodec.MostScreenSide || ScreenHeight is < 1 or > ReplayCodec.MostScreenSide)
                throw new ReplayFileException($"a screen of {ScreenWidth}x{ScreenHeight}");
            ScreenChanged = true;
        }
        if ((tag & ReplayCodec.HasAds) != 0)
        {
            Ads = AdSettings.Read(ref reader);
            AdsChanged = true;
        }
        if ((tag & ReplayCodec.HasFrameTime) != 0)
            ReadFrameTime(ref reader);
        if ((tag & ReplayCodec.HasTouches) != 0)
            ReadTouches(ref reader);
        if ((tag & ReplayCodec.HasKeys) != 0)
        {
            PressedKeys = reader.ReadVarUInt();
            ReleasedKeys = reader.ReadVarUInt();
            HeldKeys = reader.ReadVarUInt();
            var known = keyCount >= 32 ? uint.MaxValue : (1u << keyCount) - 1;
            if (((PressedKeys | ReleasedKeys | HeldKeys) & ~known) != 0)
                throw new ReplayFileException("a key this game does not have");
        }
        if ((tag & ReplayCodec.HasPad) != 0)
            ReadPad(ref reader);
        if ((Frame == 0 || mustBeWhole) && (!ScreenChanged || !AdsChanged))
            throw new ReplayFileException("its first frame has no screen or video settings");
        mustBeWhole = false;
        return true;
    }

    // What the recorder forgot at the scene load: the next frame is written against nothing before it.
    private void StartAfresh()
    {
        lastTicks = 0;
        FrameTime = 0f;
        previousCount = 0;
        currentCount = 0;
        HeldKeys = 0;
        Pad = PadState.None;
        mustBeWhole = true;
    }

    private void ReadEvents(ref ReplayReader reader)
    {
        var count = reader.ReadCount(ReplayCodec.MostEvents, "events between two frames");
        if (count == 0)
            throw new ReplayFileException("an empty list of events");
        for (var i = 0; i < count; i++)
        {
            var kind = reader.ReadByte();
            if (kind >= ReplayCodec.EventKinds)
                throw new ReplayFileException($"an event of kind {kind}, which no recording writes");
            events[i] = (ReplayEvent)kind;
        }
        EventCount = count;
    }

    private void ReadPad(ref ReplayReader reader)
    {
        var head = reader.ReadByte();
        if ((head & ~(ReplayCodec.PadConnected | ReplayCodec.PadBeforeFollows)) != 0)
            throw new ReplayFileException("a gamepad written in a way no recording writes");
        if ((head & ReplayCodec.PadBeforeFollows) != 0)
            PadBefore = ReadPadState(ref reader, connected: true);
        Pad = ReadPadState(ref reader, (head & ReplayCodec.PadConnected) != 0);
    }

    private static PadState ReadPadState(ref ReplayReader reader, bool connected)
    {
        if (!connected)
            return PadState.None;
        var buttons = reader.ReadVarUInt();
        var known = (1u << PadInput.Count) - 1;
        if ((buttons & ~known) != 0)
            throw new ReplayFileException("a gamepad button this game does not have");
        return new PadState(true, buttons, ReadAxis(ref reader), ReadAxis(ref reader), ReadAxis(ref reader), ReadAxis(ref reader));
    }

    private static short ReadAxis(ref ReplayReader reader)
    {
        var axis = reader.ReadVarInt();
        if (axis is < -PadState.AxisFull or > PadState.AxisFull)
            throw new ReplayFileException("a gamepad's stick beyond its reach");
        return (short)axis;
    }

    private void ReadFrameTime(ref ReplayReader reader)
    {
        var how = reader.ReadByte();
        if (how == ReplayCodec.TimeInTicks)
        {
            // Added as long so that a large difference cannot wrap past the range check. With 167
            // ticks before, a difference of -1 gives 166, or 0.0166 seconds.
            var ticks = (long)lastTicks + reader.ReadVarInt();
            if (ticks is < 0 or > int.MaxValue)
                throw new ReplayFileException("a frame time below zero");
            lastTicks = (int)ticks;
            FrameTime = FrameTicks.ToSeconds(lastTicks);
        }
        else if (how == ReplayCodec.TimeAsBits)
        {
            FrameTime = reader.ReadSingle();
        }
        else
        {
            throw new ReplayFileException($"a frame time written as {how}, which no recording writes");
        }
    }

    private void ReadTouches(ref ReplayReader reader)
    {
        var count = reader.ReadCount(ReplayCodec.MostTouches, "touches in a frame");
        var before = previous.AsSpan(0, previousCount);
        for (var i = 0; i < count; i++)
        {
            var head = reader.ReadByte();
            var phase = head & 7;
            if (phase > (int)TouchPhase.Cancelled)
                throw new ReplayFileException($"a touch in phase {phase}, which no recording writes");
            // The low three bits are the phase and the high five the id: 0x11 is phase 1, id 2. An
            // id field of 31 means the real id follows as a signed integer.
            var id = head >> 3;
            if (id == ReplayCodec.ShortIdLimit)
                id = reader.ReadVarInt();
            // Only entries below i belong to this frame; those above may still be carried touches.
            // Ids must be unique because ReferenceFor looks positions up by id.
            for (var j = 0; j < i; j++)
            {
                if (current[j].Id == id)
                    throw new ReplayFileException($"touch {id} twice in one frame");
            }
            var kinds = reader.ReadByte();
            // Two bits for x, then two for y, where 3 is no kind. 0x04 keeps x and reads y as a
            // whole difference.
            if (kinds > 0x0F || (kinds & 3) == 3 || (kinds >> 2) == 3)
                throw new ReplayFileException("a touch's position written in a way no recording writes");
            var reference = ReplayCodec.ReferenceFor(before, id);
            var x = ReadCoordinate(ref reader, kinds & 3, reference.X);
            var y = ReadCoordinate(ref reader, kinds >> 2, reference.Y);
            if (!float.IsFinite(x) || !float.IsFinite(y))
                throw new ReplayFileException("a touch somewhere that is not a number");
            current[i] = new Touch(id, new Vector2(x, y), (TouchPhase)phase);
        }
        // The list replaces the carried touches entirely: one left out is gone, and a count of 0
        // clears them.
        currentCount = count;
    }

    /// <summary>
    /// A whole difference of -3 from 120 gives 117; from 120.5, which is not whole, it counts from
    /// 0 and gives -3. A touch that was not there last frame has the origin as its reference.
    /// </summary>
    private static float ReadCoordinate(ref ReplayReader reader, int kind, float reference) => kind switch
    {
        ReplayCodec.CoordinateSame => reference,
        ReplayCodec.CoordinateWhole => (float)((long)ReplayCodec.WholeReference(reference) + reader.ReadVarInt()),
        _ => reader.ReadSingle(),
    };
}
