namespace Ostravel.Engine;

// How a frame is written: the events noted since the last one, the frame time, the gamepad and the touches, each in
// as few bytes as a steady frame allows (frame times in ticks, touches written against where last frame's stand now).
public sealed partial class ReplayRecorder
{
    private void WriteEvents(ReplayBuffer into)
    {
        into.WriteVarUInt((uint)pendingCount);
        for (var i = 0; i < pendingCount; i++)
            into.WriteByte((byte)pending[i]);
        pendingCount = 0;
    }

    // A pad not there holds nothing, so only a connected pad's buttons and sticks are written; the state before a
    // frame writes its own connection in front.
    private void WritePad(PadState pad)
    {
        if (!pad.Connected)
            return;
        frames.WriteVarUInt(pad.Buttons);
        frames.WriteVarInt(pad.LeftX);
        frames.WriteVarInt(pad.LeftY);
        frames.WriteVarInt(pad.RightX);
        frames.WriteVarInt(pad.RightY);
    }

    private void WriteFrameTime(float frameTime, uint bits)
    {
        if (FrameTicks.TryFromSeconds(frameTime, out var ticks))
        {
            frames.WriteByte(ReplayCodec.TimeInTicks);
            frames.WriteVarInt(ticks - lastTicks);
            lastTicks = ticks;
        }
        else
        {
            frames.WriteByte(ReplayCodec.TimeAsBits);
            frames.WriteSingle(frameTime);
        }
        lastTimeBits = bits;
    }

    private bool TouchesContinue(ReadOnlySpan<Touch> touches)
    {
        if (expected.Length < previousCount)
            expected = new Touch[previous.Length];
        var count = expectedCount = ReplayCodec.Continue(previous.AsSpan(0, previousCount), expected);
        if (count != touches.Length)
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!ReplayCodec.Same(expected[i], touches[i]))
                return false;
        }
        return true;
    }

    private void WriteTouches(ReadOnlySpan<Touch> touches)
    {
        var count = Math.Min(touches.Length, ReplayCodec.MostTouches);
        frames.WriteVarUInt((uint)count);
        // Positions are written against where last frame's touches stand now, as the decoder has them.
        var before = expected.AsSpan(0, expectedCount);
        for (var i = 0; i < count; i++)
        {
            var touch = touches[i];
            var shortId = touch.Id is >= 0 and < ReplayCodec.ShortIdLimit;
            frames.WriteByte((byte)(((shortId ? touch.Id : ReplayCodec.ShortIdLimit) << 3) | (int)touch.Phase));
            if (!shortId)
                frames.WriteVarInt(touch.Id);
            var reference = ReplayCodec.ReferenceFor(before, touch.Id);
            var kindX = CoordinateKind(touch.Position.X, reference.X);
            var kindY = CoordinateKind(touch.Position.Y, reference.Y);
            frames.WriteByte((byte)(kindX | (kindY << 2)));
            WriteCoordinate(kindX, touch.Position.X, reference.X);
            WriteCoordinate(kindY, touch.Position.Y, reference.Y);
        }
    }

    private static int CoordinateKind(float value, float reference)
    {
        if (BitConverter.SingleToUInt32Bits(value) == BitConverter.SingleToUInt32Bits(reference))
            return ReplayCodec.CoordinateSame;
        return ReplayCodec.IsWhole(value) ? ReplayCodec.CoordinateWhole : ReplayCodec.CoordinateRaw;
    }

    private void WriteCoordinate(int kind, float value, float reference)
    {
        if (kind == ReplayCodec.CoordinateWhole)
            frames.WriteVarInt((int)value - ReplayCodec.WholeReference(reference));
        else if (kind == ReplayCodec.CoordinateRaw)
            frames.WriteSingle(value);
    }

    private void KeepTouches(ReadOnlySpan<Touch> touches)
    {
        var count = Math.Min(touches.Length, ReplayCodec.MostTouches);
        if (previous.Length < count)
        {
            previous = new Touch[ReplayCodec.MostTouches];
            expected = new Touch[ReplayCodec.MostTouches];
        }
        touches[..count].CopyTo(previous);
        previousCount = count;
    }
}
