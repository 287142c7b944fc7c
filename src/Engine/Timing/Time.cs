namespace Ostravel.Engine;

/// <summary>
/// Frame timing: a global time scale that is only ever 0 (paused) or 1 (running), scaled and unscaled frame
/// time, and the fixed physics step. Inside a physics step the frame time is the step length.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>0 stops everything that runs on game time and physics; 1 lets it run.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value != 0f && value != 1f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is only ever 0 (paused) or 1 (running).");
            timeScale = value;
        }
    }

    /// <summary>Scaled frame time; the step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta * timeScale;

    /// <summary>Real frame time, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime => frameDelta;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Physics steps allowed in one frame; after a stall the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the window host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Game time since start, standing still while paused.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real time since start.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    internal double PhysicsBacklog;

    /// <summary>Sets the clocks to where another run's stood at a scene load, for a replay that starts there.</summary>
    internal void Restore(int frameCount, double timeSinceStart, double realTimeSinceStart, float unscaledDelta)
    {
        FrameCount = frameCount;
        TimeSinceStart = timeSinceStart;
        RealTimeSinceStart = realTimeSinceStart;
        frameDelta = unscaledDelta;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            unscaledDelta = 0f;
        frameDelta = unscaledDelta;
        FrameCount++;
        RealTimeSinceStart += unscaledDelta;
        TimeSinceStart += unscaledDelta * timeScale;
        PhysicsBacklog += unscaledDelta * timeScale;
        PhysicsStepsThisFrame = 0;
    }
}
