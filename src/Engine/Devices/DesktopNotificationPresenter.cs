namespace Ostravel.Engine;

/// <summary>
/// Shows notifications on the Linux desktop through <c>notify-send</c>, started without a shell and not
/// waited for. Without <c>notify-send</c> the notification's log line is all there is.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    public const string Program = "notify-send";

    private readonly IProcessStarter processes;
    private readonly Log log;
    private readonly string applicationName;

    public DesktopNotificationPresenter(IProcessStarter processes, Log log, string applicationName = ApplicationInfo.DefaultName)
    {
        this.processes = processes ?? throw new ArgumentNullException(nameof(processes));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.applicationName = applicationName ?? throw new ArgumentNullException(nameof(applicationName));
    }

    public void Present(Notification notification)
    {
        var program = processes.Find(Program);
        if (program == null)
            return;
        // "--" ends the options, so a title starting with "-" is shown rather than read as a switch.
        string[] arguments = ["--app-name", applicationName, "--", notification.Title, notification.Text];
        if (!processes.TryStart(program, arguments, out var failure))
            log.Line($"Could not show notification {notification.Id} on the desktop: {failure}");
    }
}
