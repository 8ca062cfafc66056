namespace Kelva.Engine;

public enum NotificationImportance { None, Low, High, Default }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

public sealed record LocalNotification(
    int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, int Badge, DateTimeOffset FireTime);

/// <summary>Local notifications: channels, and notifications scheduled for a time.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; returns its id (the given one, or a new one when 0).</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels every scheduled notification and removes every shown one.</summary>
    void ClearAll();

    IReadOnlyList<NotificationChannel> channels { get; }
    IReadOnlyList<LocalNotification> scheduled { get; }
}
