namespace Ostravel.Engine;

/// <summary>
/// Something outside the game that shows a scheduled notification at its time even when the game is not running
/// (on the desktop, a systemd user timer per reminder).
/// </summary>
public interface IReminderTimers
{
    /// <summary>Arranges for the notification to be shown at its time.</summary>
    void Schedule(Notification notification);

    /// <summary>Takes back the arrangement for a notification (cancelled, or shown by the game itself).</summary>
    void Cancel(int notificationId);

    /// <summary>The ids of the notifications that have an arrangement now, this game's own only.</summary>
    IReadOnlyList<int> Scheduled();
}
