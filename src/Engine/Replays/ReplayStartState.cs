namespace Ostravel.Engine;

/// <summary>
/// What the engine held at a scene load that the match after it goes on from, so that a replay can start there in a
/// fresh runtime: the shared random generator's state, the clocks (frames, game and real time, the time scale, the
/// physics step owed) and the rewarded-video service. What the game keeps across the load (objects kept, files,
/// preferences) the game carries in the replay's settings and files.
/// </summary>
internal sealed record ReplayStartState(
    (uint S0, uint S1, uint S2, uint S3) Random,
    int FrameCount,
    double GameTime,
    double RealTime,
    float FrameTime,
    float TimeScale,
    double PhysicsBacklog,
    float FixedDeltaTime,
    int MaxPhysicsStepsPerFrame,
    int TargetFrameRate,
    AdServiceState Ads)
{
    public static ReplayStartState Capture(Runtime runtime)
    {
        var time = runtime.Time;
        return new ReplayStartState(runtime.Random.State, time.FrameCount, time.TimeSinceStart, time.RealTimeSinceStart,
            time.UnscaledDeltaTime, time.TimeScale, time.PhysicsBacklog, time.FixedDeltaTime, time.MaxPhysicsStepsPerFrame,
            time.TargetFrameRate, runtime.RewardedVideos.CaptureState());
    }

    /// <summary>Puts a fresh runtime where the recorded one stood; before its scene loads.</summary>
    public void ApplyTo(Runtime runtime)
    {
        runtime.Random.State = Random;
        var time = runtime.Time;
        time.Restore(FrameCount, GameTime, RealTime, FrameTime);
        time.TimeScale = TimeScale;
        time.PhysicsBacklog = PhysicsBacklog;
        time.FixedDeltaTime = FixedDeltaTime;
        time.MaxPhysicsStepsPerFrame = MaxPhysicsStepsPerFrame;
        time.TargetFrameRate = TargetFrameRate;
        runtime.RewardedVideos.RestoreState(Ads);
    }

    public void Write(ReplayBuffer into)
    {
        into.WriteVarUInt(Random.S0);
        into.WriteVarUInt(Random.S1);
        into.WriteVarUInt(Random.S2);
        into.WriteVarUInt(Random.S3);
        into.WriteVarUInt((uint)FrameCount);
        into.WriteDouble(GameTime);
        into.WriteDouble(RealTime);
        into.WriteSingle(FrameTime);
        into.WriteSingle(TimeScale);
        into.WriteDouble(PhysicsBacklog);
        into.WriteSingle(FixedDeltaTime);
        into.WriteVarUInt((uint)MaxPhysicsStepsPerFrame);
        into.WriteVarInt(TargetFrameRate);
        Ads.Write(into);
    }

    private const int MostStepsPerFrame = 64;
    private const float ShortestStep = 0.001f;
    private const float LongestStep = 0.1f;

    public static ReplayStartState Read(ref ReplayReader reader)
    {
        var random = (reader.ReadVarUInt(), reader.ReadVarUInt(), reader.ReadVarUInt(), reader.ReadVarUInt());
        if ((random.Item1 | random.Item2 | random.Item3 | random.Item4) == 0)
            throw new ReplayFileException("its random generator's state is all zero");
        var frames = reader.ReadCount(Replay.MostFrames, "the frames before its start");
        var gameTime = reader.ReadDouble();
        var realTime = reader.ReadDouble();
        var frameTime = reader.ReadSingle();
        var scale = reader.ReadSingle();
        var backlog = reader.ReadDouble();
        var step = reader.ReadSingle();
        // The game steps its physics 50 times a second, at most 8 steps a frame; these bounds are far wider, and
        // narrow enough that no frame of a replay runs thousands of steps.
        var mostSteps = reader.ReadCount(MostStepsPerFrame, "the physics steps a frame may take");
        var targetRate = reader.ReadVarInt();
        if (!(gameTime >= 0.0 && double.IsFinite(gameTime)) || !(realTime >= 0.0 && double.IsFinite(realTime)) || !(frameTime is >= 0f and <= Replay.MostFrameTime))
            throw new ReplayFileException("its clocks at its start are out of range");
        if (scale is not (0f or 1f) || !(backlog is >= 0.0 and <= Replay.MostFrameTime) || !(step is >= ShortestStep and <= LongestStep)
            || targetRate is < -1 or > 10_000)
            throw new ReplayFileException("its time settings at its start are out of range");
        return new ReplayStartState(random, frames, gameTime, realTime, frameTime, scale, backlog, step, mostSteps, targetRate, AdServiceState.Read(ref reader));
    }
}
