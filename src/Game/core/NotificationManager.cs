using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>Registers notification channels and schedules the application's local notifications.</summary>
public class NotificationManager : Singleton<NotificationManager>
{
    public enum ChannelImportance
    {
        None = 0,
        Low = 1,
        High = 2,
        Default = 3,
    }

    /// <summary>Names of the notification icons; set in the scene.</summary>
    public string smallIconID = "";
    public string largeIconID = "";

    private static ILocalNotifications Service => World.Current.Services.Get<ILocalNotifications>();

    public static void RegisterChannel(string channelID, string name, string description, ChannelImportance importance)
    {
        if (Instance is null) return;
        if (ToSystem(importance) is not { } system)
        {
            Debug.LogWarning("RegisterChannel() [" + channelID + "]: unknown importance " + ((int)importance).ToString(CultureInfo.InvariantCulture));
            return;
        }
        Service.RegisterChannel(new NotificationChannel(channelID, name, description, system));
    }

    /// <summary>Schedules one notification <paramref name="sec"/> seconds from now in device time. With an
    /// <paramref name="id"/> other than 0 it replaces the notification scheduled earlier under that id.</summary>
    public static void AddNotification(string title, string message, int badge, int sec, string channelID, int id = 0)
    {
        var self = Instance;
        if (self is null) return;
        Debug.LogWarning("AddNotification() [" + title + "][" + message + "] sec[" + sec.ToString(CultureInfo.InvariantCulture) + "]");
        var fireTime = DeviceClock.Now.AddSeconds(sec);
        Service.Schedule(new LocalNotification(id, channelID, title, message, self.smallIconID, self.largeIconID, badge, fireTime));
    }

    /// <summary>Cancels every scheduled notification and removes every shown one.</summary>
    public static void Clear()
    {
        if (Instance is null) return;
        Service.ClearAll();
    }

    private static NotificationImportance? ToSystem(ChannelImportance importance) => importance switch
    {
        ChannelImportance.None => NotificationImportance.None,
        ChannelImportance.Low => NotificationImportance.Low,
        ChannelImportance.High => NotificationImportance.High,
        ChannelImportance.Default => NotificationImportance.Default,
        _ => null,
    };
}
