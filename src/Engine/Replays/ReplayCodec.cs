namespace Ostravel.Engine;

/// <summary>
/// The frame stream's vocabulary, shared by the recorder and the decoder. A frame in which nothing changed (the
/// same frame time, touches held still, no key, no event) costs nothing on its own: a run of them is one count.
/// Any other frame is a byte of flags saying which parts follow, in this order: events before the frame, the screen
/// size, the rewarded-video settings, the frame time, the touches, the key edges, the gamepad. At a scene load the stream starts
/// afresh (<see cref="StartPoint"/>), so that a replay can begin there.
/// </summary>
internal static class ReplayCodec
{
    public const byte HasEvents = 1 << 0;
    public const byte HasScreen = 1 << 1;
    public const byte HasAds = 1 << 2;
    public const byte HasFrameTime = 1 << 3;
    public const byte HasTouches = 1 << 4;
    public const byte HasKeys = 1 << 5;
    // Bit 6 stays clear in a frame's flags: with it, a byte would read as one of the records below.
    public const byte HasPad = 1 << 7;
    public const byte FrameFlags = HasEvents | HasScreen | HasAds | HasFrameTime | HasTouches | HasKeys | HasPad;

    // The first byte of a frame's pad: a pad is there; the state the pad stood in before this frame follows first
    // (after a scene load, for the edges a replay from there must see).
    public const byte PadConnected = 1 << 0;
    public const byte PadBeforeFollows = 1 << 1;

    /// <summary>A run of unchanged frames: a count follows.</summary>
    public const byte QuietRun = 0x40;

    /// <summary>Events after the last frame (the quit at the end): the last record before <see cref="End"/>.</summary>
    public const byte Trailing = 0x41;

    public const byte End = 0x42;

    /// <summary>
    /// A scene load, where a replay of the match after it may start: the frame after it is written whole (its screen,
    /// video settings, frame time, touches and held keys against nothing before), and reading goes on from scratch.
    /// </summary>
    public const byte StartPoint = 0x43;

    // How a frame time is written: as whole ticks, a difference from the last ticks, or its four bytes.
    public const byte TimeInTicks = 0;
    public const byte TimeAsBits = 1;

    // How a touch's coordinate is written, two bits each: the same as before, a whole pixel as a difference, raw.
    public const int CoordinateSame = 0;
    public const int CoordinateWhole = 1;
    public const int CoordinateRaw = 2;

    public const int MostTouches = 32;
    public const int MostEvents = 256;
    public const int MostScreenSide = 1 << 16;

    /// <summary>Ids below this go in the touch's first byte with its phase.</summary>
    public const int ShortIdLimit = 31;

    public const int EventKinds = (int)ReplayEvent.VideoClosed + 1;

    /// <summary>True when the coordinate is a whole number small enough to be written as one.</summary>
    public static bool IsWhole(float value) =>
        value == MathF.Floor(value) && MathF.Abs(value) <= 1 << 24 && !(value == 0f && float.IsNegative(value));

    /// <summary>The same touch to the last bit of its position.</summary>
    public static bool Same(in Touch a, in Touch b) =>
        a.Id == b.Id && a.Phase == b.Phase
        && BitConverter.SingleToUInt32Bits(a.Position.X) == BitConverter.SingleToUInt32Bits(b.Position.X)
        && BitConverter.SingleToUInt32Bits(a.Position.Y) == BitConverter.SingleToUInt32Bits(b.Position.Y);

    /// <summary>The whole number a coordinate differs from; 0 when the reference is not whole.</summary>
    public static int WholeReference(float reference) => IsWhole(reference) ? (int)reference : 0;

    /// <summary>
    /// What last frame's touches become when nothing new is heard: the ended ones leave, the others stand still.
    /// Writes them into <paramref name="into"/> and returns how many.
    /// </summary>
    public static int Continue(ReadOnlySpan<Touch> previous, Span<Touch> into)
    {
        var count = 0;
        for (var i = 0; i < previous.Length; i++)
        {
            var touch = previous[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                continue;
            into[count++] = touch with { Phase = TouchPhase.Stationary };
        }
        return count;
    }

    /// <summary>Where the touch with this id was last frame, or the origin for a new one.</summary>
    public static System.Numerics.Vector2 ReferenceFor(ReadOnlySpan<Touch> previous, int id)
    {
        for (var i = 0; i < previous.Length; i++)
        {
            if (previous[i].Id == id)
                return previous[i].Position;
        }
        return default;
    }
}
