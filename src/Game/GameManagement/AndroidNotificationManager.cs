using Ostravel.Engine;

/// <summary>
/// Invites the player back to beat their record: every start replaces any pending reminders with two fresh
/// ones, one and two reminder periods later, on the game's notification channel, in the screens' language.
/// The player can turn reminders off (kept in the preferences): then a start only takes the old ones back.
/// </summary>
public sealed class AndroidNotificationManager : Component
{
    public const string MAIN_CHANNEL_ID = "MAIN_CHANNEL";

    /// <summary>The preference that holds whether reminders are on (1, the default) or off (0).</summary>
    public const string RemindersPreferenceKey = "Reminders";

    private const string ChannelName = "Main";
    private const string ChannelDescription = "Main notifications.";

    // Config
    public float reminderNotificationHoursDelay = 24f;

    /// <summary>Runs with the stored choice when the scene starts, and after every change with the new one.</summary>
    public List<Action<bool>> onRemindersChanged = new();

    private ReminderNotificationTexts texts = ReminderNotificationTexts.Persian;
    private bool started;
    // The pair this start scheduled, so a change of language rewrites those still waiting at their own times.
    private int firstId;
    private int secondId;

    /// <summary>True while the player wants reminders.</summary>
    public bool RemindersOn { get; private set; } = true;

    /// <summary>The texts the reminders are written in.</summary>
    public ReminderNotificationTexts Texts => texts;

    protected override void OnCreate()
    {
        RemindersOn = StoredRemindersOn(Runtime);
        NotifyRemindersChanged();
    }

    /// <summary>The stored choice. Only 0 reads as off: a damaged value keeps the game's own behaviour.</summary>
    public static bool StoredRemindersOn(Runtime runtime) => runtime.Preferences.GetInt(RemindersPreferenceKey, 1) != 0;

    protected override void OnFirstFrame()
    {
        var notifications = Runtime.Notifications;
        notifications.CancelAllDisplayed();
        notifications.CancelAllScheduled();
        started = true;
        // Turned off, nothing is asked for or scheduled: the player said no to reminders.
        if (!RemindersOn)
            return;
        AskNotificationPermission();
        CreateNotificationChannel();
        SendReminderNotification();
    }

    /// <summary>
    /// Writes the reminders in these texts from now on; the ones this start scheduled and that still wait are
    /// written again at their own times.
    /// </summary>
    public void UseTexts(ReminderNotificationTexts chosen)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        if (chosen == texts)
            return;
        texts = chosen;
        if (!started || !RemindersOn)
            return;
        firstId = Rewrite(firstId, texts.FirstTitle, texts.FirstText);
        secondId = Rewrite(secondId, texts.SecondTitle, texts.SecondText);
    }

    /// <summary>Turns reminders on (a fresh pair counted from now) or off (the pending ones taken back), and keeps the choice.</summary>
    public void SetRemindersOn(bool on)
    {
        if (on == RemindersOn)
            return;
        RemindersOn = on;
        Runtime.Preferences.SetInt(RemindersPreferenceKey, on ? 1 : 0);
        Log.Line($"Reminders are now {(on ? "on" : "off")}");
        if (started)
        {
            Runtime.Notifications.CancelAllScheduled();
            firstId = secondId = 0;
            if (on)
            {
                AskNotificationPermission();
                CreateNotificationChannel();
                SendReminderNotification();
            }
        }
        NotifyRemindersChanged();
    }

    public void ToggleReminders() => SetRemindersOn(!RemindersOn);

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
        firstId = notifications.Schedule(MAIN_CHANNEL_ID, texts.FirstTitle, texts.FirstText, Runtime.Clock.LocalNow.AddHours(reminderNotificationHoursDelay));
        secondId = notifications.Schedule(MAIN_CHANNEL_ID, texts.SecondTitle, texts.SecondText, Runtime.Clock.LocalNow.AddHours(reminderNotificationHoursDelay * 2f));
    }

    private int Rewrite(int id, string title, string text)
    {
        var notifications = Runtime.Notifications;
        var pending = notifications.Pending;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Id != id)
                continue;
            var at = pending[i].FireAtLocal;
            notifications.Cancel(id);
            return notifications.Schedule(MAIN_CHANNEL_ID, title, text, at);
        }
        // Shown or taken back meanwhile: nothing waits to be rewritten.
        return 0;
    }

    private void NotifyRemindersChanged()
    {
        for (var i = 0; i < onRemindersChanged.Count; i++)
            onRemindersChanged[i](RemindersOn);
    }
}
