namespace Ostravel.Engine;

/// <summary>The wall clock of the device, for things that happen at a time of day (reminders), not per frame.</summary>
public interface IClock
{
    DateTime LocalNow { get; }

    DateTime UtcNow { get; }
}
