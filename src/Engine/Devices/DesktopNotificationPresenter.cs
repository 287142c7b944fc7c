using Tmds.DBus.Protocol;

namespace Ostravel.Engine;

/// <summary>
/// Shows notifications on the Linux desktop through its notification service (<c>org.freedesktop.Notifications</c>
/// on the session bus), the texts sent as D-Bus strings: nothing of them ever reaches a command line. Without a
/// session bus or a notification service the log line the notification service writes is all there is; a failure
/// costs one line.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    public const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long a notification may take to reach the desktop before it is given up.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly Log log;
    private readonly string applicationName;
    private readonly string? busAddress;
    private readonly string icon;

    /// <param name="log">Where a failure to show is said.</param>
    /// <param name="applicationName">The name the desktop shows the notification under.</param>
    /// <param name="busAddress">The session bus; the one the desktop names (DBUS_SESSION_BUS_ADDRESS) by default.</param>
    /// <param name="icon">The icon shown beside the texts: a name from the icon theme or a file.</param>
    public DesktopNotificationPresenter(Log log, string applicationName = ApplicationInfo.DefaultName, string? busAddress = null, string icon = "ostravel-bricks")
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.applicationName = applicationName ?? throw new ArgumentNullException(nameof(applicationName));
        this.busAddress = busAddress ?? DBusAddress.Session;
        this.icon = icon ?? "";
    }

    public void Present(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (string.IsNullOrEmpty(busAddress))
        {
            if (log.Once("no session bus"))
                log.Line("No desktop session bus: notifications are only logged");
            return;
        }
        try
        {
            var shown = Task.Run(() => NotifyAsync(busAddress, notification));
            if (!shown.Wait(Patience))
                log.Line($"Could not show notification {notification.Id} on the desktop: no answer within {Patience.TotalSeconds:0} s");
        }
        catch (AggregateException error)
        {
            log.Line($"Could not show notification {notification.Id} on the desktop: {LogText.OneLine(error.InnerException?.Message ?? error.Message)}");
        }
    }

    private async Task NotifyAsync(string address, Notification notification)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            // Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout).
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(applicationName);
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(notification.Title);
            writer.WriteString(notification.Text);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }
}
