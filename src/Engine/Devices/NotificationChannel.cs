namespace Ostravel.Engine;

/// <summary>
/// A channel notifications are posted on, as a phone groups them. Importance follows the phone's scale:
/// none 0, min 1, low 2, default 3, high 4, max 5.
/// </summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance)
{
    public const int ImportanceNone = 0;
    public const int ImportanceMin = 1;
    public const int ImportanceLow = 2;
    public const int ImportanceDefault = 3;
    public const int ImportanceHigh = 4;
    public const int ImportanceMax = 5;
}
