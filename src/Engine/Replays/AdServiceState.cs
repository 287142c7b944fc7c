namespace Ostravel.Engine;

/// <summary>
/// Where the rewarded-video service stood at a scene load, for a replay that starts there: how many of its chances
/// had been drawn, the next response's number, the filled responses not yet shown, the requests still out and the
/// video on screen. What answers the requests still out was the match that went with the load, which takes no notice
/// of them any more; played back, those answers go nowhere, and come at the same moments.
/// </summary>
internal sealed record AdServiceState(
    long OutcomeDraws,
    int NextResponse,
    string? ApplicationId,
    string[] Fillable,
    (string Placement, double DueAt)[] Pending,
    (string ResponseId, float Length, float Elapsed, bool Finished, string Caption, bool RightToLeft)? OnScreen,
    string Caption,
    bool CaptionRightToLeft)
{
    /// <summary>Drawing back more chances than this would make a replay slow to start: no run asks for so many videos.</summary>
    public const long MostOutcomeDraws = 10_000_000;

    private const int MostEntries = 1024;
    private const int MostTextLength = 256;

    public void Write(ReplayBuffer into)
    {
        into.WriteVarUInt((uint)OutcomeDraws);
        into.WriteVarUInt((uint)NextResponse);
        into.WriteByte(ApplicationId == null ? (byte)0 : (byte)1);
        if (ApplicationId != null)
            into.WriteText(ApplicationId);
        into.WriteVarUInt((uint)Fillable.Length);
        foreach (var id in Fillable)
            into.WriteText(id);
        into.WriteVarUInt((uint)Pending.Length);
        foreach (var (placement, dueAt) in Pending)
        {
            into.WriteText(placement);
            into.WriteDouble(dueAt);
        }
        into.WriteByte(OnScreen == null ? (byte)0 : (byte)1);
        if (OnScreen is { } video)
        {
            into.WriteText(video.ResponseId);
            into.WriteSingle(video.Length);
            into.WriteSingle(video.Elapsed);
            into.WriteByte(video.Finished ? (byte)1 : (byte)0);
            into.WriteText(video.Caption);
            into.WriteByte(video.RightToLeft ? (byte)1 : (byte)0);
        }
        into.WriteText(Caption);
        into.WriteByte(CaptionRightToLeft ? (byte)1 : (byte)0);
    }

    public static AdServiceState Read(ref ReplayReader reader)
    {
        var draws = reader.ReadCount((int)MostOutcomeDraws, "the videos' chances drawn");
        var next = reader.ReadCount(int.MaxValue, "the next video's number");
        if (next < 1)
            throw new ReplayFileException("the next video's number is 0");
        var applicationId = Flag(ref reader) ? Text(ref reader, "the video service's application") : null;
        var fillable = new string[reader.ReadCount(MostEntries, "the videos waiting to be shown")];
        for (var i = 0; i < fillable.Length; i++)
            fillable[i] = Text(ref reader, "a video waiting to be shown");
        var pending = new (string, double)[reader.ReadCount(MostEntries, "the video requests out")];
        for (var i = 0; i < pending.Length; i++)
        {
            var placement = Text(ref reader, "a video request");
            var dueAt = reader.ReadDouble();
            if (!double.IsFinite(dueAt))
                throw new ReplayFileException("a video request is due at no time");
            pending[i] = (placement, dueAt);
        }
        (string, float, float, bool, string, bool)? onScreen = null;
        if (Flag(ref reader))
        {
            var id = Text(ref reader, "the video on screen");
            var length = reader.ReadSingle();
            var elapsed = reader.ReadSingle();
            if (!(length is >= 0f and <= 3600f) || !(elapsed is >= 0f and <= 3600f))
                throw new ReplayFileException("the video on screen lasts out of range");
            onScreen = (id, length, elapsed, Flag(ref reader), Text(ref reader, "the video's caption"), Flag(ref reader));
        }
        return new AdServiceState(draws, next, applicationId, fillable, pending, onScreen, Text(ref reader, "the videos' caption"), Flag(ref reader));
    }

    private static bool Flag(ref ReplayReader reader) => reader.ReadByte() switch
    {
        0 => false,
        1 => true,
        var other => throw new ReplayFileException($"a yes or no written as {other}"),
    };

    private static string Text(ref ReplayReader reader, string what) => Replay.ReadText(ref reader, MostTextLength, what);
}
