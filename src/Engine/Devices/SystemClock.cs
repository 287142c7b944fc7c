/*
 * Reads the machine's time anew at each call and holds no state, so one shared instance is enough.
 */
namespace Ostravel.Engine;

/// <summary>The computer's own clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime LocalNow => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
