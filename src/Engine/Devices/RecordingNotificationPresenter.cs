namespace Ostravel.Engine;

/// <summary>Shows nothing; keeps every notification it was given, in order, for tests.</summary>
public sealed class RecordingNotificationPresenter : INotificationPresenter
{
    public List<Notification> Presented { get; } = new();

    public void Present(Notification notification) => Presented.Add(notification);
}
