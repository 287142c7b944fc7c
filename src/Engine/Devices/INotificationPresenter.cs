namespace Ostravel.Engine;

/// <summary>Puts a notification that has come due in front of the player.</summary>
public interface INotificationPresenter
{
    void Present(Notification notification);
}
