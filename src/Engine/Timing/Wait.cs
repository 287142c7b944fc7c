namespace Ostravel.Engine;

/// <summary>
/// What a stepped routine may yield: null for the next frame, a <see cref="Wait"/> span, or anything
/// <see cref="IAwaitable"/> (another routine, a scene load).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume once this much real time has passed; runs while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeWait(seconds);

    /// <summary>Resume once this much game time has passed; stands still while the game is paused.</summary>
    public static Wait Seconds(float seconds) => new GameTimeWait(seconds);

    internal abstract double Deadline(Time time);

    internal abstract bool IsOver(Time time, double deadline);

    private sealed class RealTimeWait(float seconds) : Wait
    {
        internal override double Deadline(Time time) => time.RealTimeSinceStart + seconds;

        internal override bool IsOver(Time time, double deadline) => time.RealTimeSinceStart >= deadline - 1e-9;
    }

    private sealed class GameTimeWait(float seconds) : Wait
    {
        internal override double Deadline(Time time) => time.TimeSinceStart + seconds;

        internal override bool IsOver(Time time, double deadline) => time.TimeSinceStart >= deadline - 1e-9;
    }
}

/// <summary>Something a stepped routine can wait for.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
