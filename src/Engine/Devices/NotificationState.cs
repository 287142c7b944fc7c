/*
 * Carries ids, channels and notifications between Save and Parse, which checks them on load.
 */
namespace Ostravel.Engine;

/// <summary>What <c>notifications.json</c> holds.</summary>
internal sealed record NotificationState(
    int Format,
    int NextId,
    List<NotificationChannel> Channels,
    List<Notification> Pending,
    List<Notification> Displayed)
{
    /// <summary>
    /// Save writes this number; Parse rejects a file with any other.
    /// </summary>
    public const int CurrentFormat = 1;
}
