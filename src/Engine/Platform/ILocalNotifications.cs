namespace Vorn.Engine.Platform;

/// <summary>Local notifications: scheduled by id with a delay, a title, a text and their effects; cancelled by id.</summary>
public interface ILocalNotifications
{
    void Schedule(int id, long delayMs, string title, string text, NotificationLook look);

    void Cancel(int id);
}
