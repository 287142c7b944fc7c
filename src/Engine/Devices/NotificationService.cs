using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostravel.Engine;

/// <summary>
/// The desktop's stand-in for a phone's notification service: channels, notifications scheduled for a local
/// time, and the ones already shown. Everything is kept in <c>notifications.json</c> in the data directory,
/// so pending reminders survive a restart. <see cref="Update"/> shows whatever has come due: it is logged as
/// "Notification: title — text" and handed to the presenter. Main thread only.
/// </summary>
public sealed class NotificationService
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        Converters = { new WallClockConverter() },
        TypeInfoResolver = NotificationJsonContext.Default,
    };

    private readonly List<NotificationChannel> channels = new();
    // Kept in the order they fire (ties in the order scheduled), so Update only looks at the first.
    private readonly List<Notification> pending = new();
    private readonly List<Notification> displayed = new();
    private readonly Log log;
    private IClock clock;
    private INotificationPresenter presenter;
    private int nextId = 1;

    public NotificationService(string path, IClock clock, INotificationPresenter presenter, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        if (StateFile.TryLoad(FilePath, "Notification", "no notifications", log, Parse, out var state))
        {
            nextId = state.NextId;
            channels.AddRange(state.Channels);
            pending.AddRange(state.Pending);
            pending.Sort(FiringOrder);
            displayed.AddRange(state.Displayed);
        }
    }

    public string FilePath { get; }

    public IClock Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public INotificationPresenter Presenter
    {
        get => presenter;
        set => presenter = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Shows the reminders at their time while the game is closed too; none shows them only while it runs.</summary>
    public IReminderTimers? Timers { get; set; }

    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>Scheduled and not yet shown, in the order they will fire.</summary>
    public IReadOnlyList<Notification> Pending => pending;

    /// <summary>Shown and not cancelled, oldest first.</summary>
    public IReadOnlyList<Notification> Displayed => displayed;

    public NotificationChannel? GetChannel(string id) => channels.Find(c => c.Id == id);

    /// <summary>Registers a channel; registering an existing id again updates it.</summary>
    public void RegisterChannel(string id, string name, string description, int importance)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(description);
        CheckImportance(importance, nameof(importance));
        var channel = new NotificationChannel(id, name, description, importance);
        var index = channels.FindIndex(c => c.Id == id);
        if (index >= 0 && channels[index] == channel)
            return;
        if (index >= 0)
            channels[index] = channel;
        else
            channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification on a registered channel for a local time; returns its id.</summary>
    public int Schedule(string channelId, string title, string text, DateTime fireAtLocal)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (GetChannel(channelId) == null)
            throw new ArgumentException($"No notification channel '{channelId}' is registered.", nameof(channelId));
        var local = fireAtLocal.Kind == DateTimeKind.Utc ? fireAtLocal.ToLocalTime() : DateTime.SpecifyKind(fireAtLocal, DateTimeKind.Local);
        var notification = new Notification(TakeId(), channelId, title, text, local);
        var at = pending.Count;
        while (at > 0 && pending[at - 1].FireAtLocal > local)
            at--;
        pending.Insert(at, notification);
        Save();
        Timers?.Schedule(notification);
        return notification.Id;
    }

    /// <summary>Cancels one scheduled notification; false when it is not pending (shown or cancelled already).</summary>
    public bool Cancel(int id)
    {
        var index = pending.FindIndex(n => n.Id == id);
        if (index < 0)
            return false;
        pending.RemoveAt(index);
        Save();
        Timers?.Cancel(id);
        return true;
    }

    /// <summary>Cancels every scheduled notification, and takes back every timer of this data directory that no reminder holds.</summary>
    public void CancelAllScheduled()
    {
        if (pending.Count > 0)
        {
            var cancelled = pending.ToArray();
            pending.Clear();
            Save();
            foreach (var notification in cancelled)
                Timers?.Cancel(notification.Id);
        }
        RemoveOrphanedTimers();
    }

    /// <summary>
    /// Takes back the timers that no pending reminder holds: a damaged file set aside, or a game that stopped
    /// between writing the file and a timer, leaves timers that would fire for nothing and never be cancelled.
    /// Returns how many went.
    /// </summary>
    public int RemoveOrphanedTimers()
    {
        if (Timers == null)
            return 0;
        var removed = 0;
        foreach (var id in Timers.Scheduled())
        {
            if (pending.Exists(n => n.Id == id))
                continue;
            Timers.Cancel(id);
            removed++;
            // A unit just stopped may still be loaded under its name: new reminders count on from past it.
            if (id >= nextId && id < int.MaxValue)
                nextId = id + 1;
        }
        if (removed > 0)
            log.Line($"Removed {removed} reminder timers that no reminder holds");
        return removed;
    }

    /// <summary>
    /// Shows one pending notification now, whatever its time (its timer came due while the game was closed);
    /// false when it is not pending (shown or cancelled meanwhile).
    /// </summary>
    public bool ShowNow(int id)
    {
        var index = pending.FindIndex(n => n.Id == id);
        if (index < 0)
            return false;
        var notification = pending[index];
        pending.RemoveAt(index);
        displayed.Add(notification);
        Save();
        Show(notification);
        return true;
    }

    /// <summary>Forgets the shown notifications (a desktop popup closes by itself).</summary>
    public void CancelAllDisplayed()
    {
        if (displayed.Count == 0)
            return;
        displayed.Clear();
        Save();
    }

    /// <summary>Shows every pending notification whose time has come, in order; returns how many. Allocates nothing when none is due.</summary>
    public int Update()
    {
        if (pending.Count == 0)
            return 0;
        var now = clock.LocalNow;
        var due = 0;
        while (due < pending.Count && pending[due].FireAtLocal <= now)
            due++;
        if (due == 0)
            return 0;
        var shown = pending.GetRange(0, due);
        pending.RemoveRange(0, due);
        displayed.AddRange(shown);
        // Saved before showing: a crash while showing must not bring the same reminder back on the next start.
        Save();
        foreach (var notification in shown)
            Show(notification);
        return due;
    }

    private void Show(Notification notification)
    {
        // Shown here, so its timer must not show it again.
        Timers?.Cancel(notification.Id);
        log.Line($"Notification: {LogText.OneLine(notification.Title)} — {LogText.OneLine(notification.Text)}");
        try
        {
            presenter.Present(notification);
        }
        catch (Exception error)
        {
            log.Line($"Could not present notification {notification.Id}: {error.GetType().Name}: {error.Message}");
        }
    }

    /// <summary>Writes the file now (changes already do); false, with a log line, when the disk refused.</summary>
    public bool Save() => StateFile.TrySave(FilePath, "Notification", log, writer =>
        JsonSerializer.Serialize(writer, new NotificationState(NotificationState.CurrentFormat, nextId, channels, pending, displayed), FileOptions));

    private static NotificationState Parse(byte[] bytes)
    {
        var state = JsonSerializer.Deserialize<NotificationState>(AtomicFile.StripByteOrderMark(bytes), FileOptions)
            ?? throw StateFile.Damage("the file holds null");
        if (state.Format != NotificationState.CurrentFormat)
            throw StateFile.Damage($"unknown format {state.Format}");
        var channelIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var channel in state.Channels)
        {
            if (channel.Id.Length == 0 || !channelIds.Add(channel.Id))
                throw StateFile.Damage($"channel id '{channel.Id}' is empty or repeated");
            if (channel.Importance is < NotificationChannel.ImportanceNone or > NotificationChannel.ImportanceMax)
                throw StateFile.Damage($"channel '{channel.Id}' has importance {channel.Importance}");
        }
        if (state.NextId <= 0)
            throw StateFile.Damage($"next notification id {state.NextId} is not positive");
        // Ids above the next one are those taken before counting went round past the largest int.
        var ids = new HashSet<int>();
        foreach (var notification in state.Pending.Concat(state.Displayed))
        {
            if (notification.Id <= 0 || !ids.Add(notification.Id))
                throw StateFile.Damage($"notification id {notification.Id} is out of range or repeated");
        }
        return state;
    }

    /// <summary>
    /// The next free id. Ids count up and, past the largest int, start again from 1, skipping those still held:
    /// a timer is named by its id, so a reminder's id is never negative and never another's.
    /// </summary>
    private int TakeId()
    {
        for (var tries = 0L; tries <= int.MaxValue; tries++)
        {
            var id = nextId;
            nextId = id == int.MaxValue ? 1 : id + 1;
            if (!pending.Exists(n => n.Id == id) && !displayed.Exists(n => n.Id == id))
                return id;
        }
        throw new InvalidOperationException("Every notification id is taken.");
    }

    private static int FiringOrder(Notification a, Notification b)
    {
        var byTime = a.FireAtLocal.CompareTo(b.FireAtLocal);
        return byTime != 0 ? byTime : a.Id.CompareTo(b.Id);
    }

    private static void CheckImportance(int importance, string name)
    {
        if (importance is < NotificationChannel.ImportanceNone or > NotificationChannel.ImportanceMax)
            throw new ArgumentOutOfRangeException(name, importance, "Importance runs from 0 (none) to 5 (max).");
    }
}
