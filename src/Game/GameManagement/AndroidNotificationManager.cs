/*
 * Does all its work on the component's first frame: it clears old notifications, asks for
 * permission, registers the channel and then schedules two reminders on it. Because the old
 * schedule is dropped first, each start counts the delay afresh.
 */
using Ostravel.Engine;

/// <summary>
/// Invites the player back to beat their record: every start replaces any pending reminders with two fresh
/// ones, one and two reminder periods later, on the game's notification channel.
/// </summary>
public sealed class AndroidNotificationManager : Component
{
    public const string MAIN_CHANNEL_ID = "MAIN_CHANNEL";

    private const string ChannelName = "Main";
    private const string ChannelDescription = "Main notifications.";
    private const string FirstTitle = "رکورد جدید بزن!";
    private const string FirstText = "نمی\u200Cخوای برگردی و رکورد قبلیتو بشکنی؟";
    private const string SecondTitle = "نمی\u200Cخوای رکورد جدید بزنی؟";
    private const string SecondText = "وقتشه که برگردی و یه رکورد جدید بزنی!";

    // Config
    public float reminderNotificationHoursDelay = 24f;

    protected override void OnFirstFrame()
    {
        var notifications = Runtime.Notifications;
        notifications.CancelAllDisplayed();
        // Has to run before the scheduling below, or it would cancel the new reminders too.
        notifications.CancelAllScheduled();
        AskNotificationPermission();
        CreateNotificationChannel();
        SendReminderNotification();
    }

    private void AskNotificationPermission()
    {
        var permissions = Runtime.Permissions;
        // The outcome of the request is not read here, so the channel and the reminders are set up
        // whatever the player answers.
        if (!permissions.IsGranted(NotificationPermissions.PostNotifications))
            permissions.Request(NotificationPermissions.PostNotifications);
    }

    private void CreateNotificationChannel() =>
        Runtime.Notifications.RegisterChannel(MAIN_CHANNEL_ID, ChannelName, ChannelDescription, NotificationChannel.ImportanceDefault);

    private void SendReminderNotification()
    {
        var notifications = Runtime.Notifications;
        notifications.Schedule(MAIN_CHANNEL_ID, FirstTitle, FirstText, Runtime.Clock.LocalNow.AddHours(reminderNotificationHoursDelay));
        // With the default delay of 24, the first reminder is due 24 hours from now and this one
        // 48.
        notifications.Schedule(MAIN_CHANNEL_ID, SecondTitle, SecondText, Runtime.Clock.LocalNow.AddHours(reminderNotificationHoursDelay * 2f));
    }
}
