using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelva.Engine;

/// <summary>
/// Notifications kept in "notifications.json" in the data directory, rewritten whole at every change. The desktop
/// has no notification area and tests need to see the schedule, so both use this one: the file is the schedule.
/// </summary>
public sealed class FileLocalNotifications : ILocalNotifications
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly List<NotificationChannel> channelList = new();
    private readonly List<LocalNotification> list = new();
    private readonly FileSystem fs;

    public FileLocalNotifications(string dataDir, FileSystem? fs = null)
    {
        this.fs = fs ?? FileSystem.Physical;
        FilePath = Path.Combine(dataDir, "notifications.json");
        Load();
    }

    public string FilePath { get; }

    public IReadOnlyList<NotificationChannel> channels => channelList;
    public IReadOnlyList<LocalNotification> scheduled => list;

    public sealed record Store(List<NotificationChannel> Channels, List<LocalNotification> Scheduled);

    public void RegisterChannel(NotificationChannel channel)
    {
        channelList.RemoveAll(c => c.Id == channel.Id);
        channelList.Add(channel);
        Save();
    }

    public int Schedule(LocalNotification notification)
    {
        if (!channelList.Any(c => c.Id == notification.ChannelId))
            Log.Warning($"notification {notification.Title}: channel '{notification.ChannelId}' is not registered");
        var id = notification.Id != 0 ? notification.Id : list.Select(n => n.Id).DefaultIfEmpty(0).Max() + 1;
        list.RemoveAll(n => n.Id == id);
        list.Add(notification with { Id = id });
        Save();
        return id;
    }

    public void ClearAll()
    {
        list.Clear();
        Save();
    }

    /// <summary>Reads the schedule back; a file that cannot be read starts an empty schedule and is left alone
    /// until the next change rewrites it.</summary>
    private void Load()
    {
        if (!fs.Exists(FilePath)) return;
        try
        {
            var s = JsonSerializer.Deserialize<Store>(fs.ReadAllText(FilePath), Json);
            if (s is null) return;
            channelList.AddRange(s.Channels ?? []);
            list.AddRange(s.Scheduled ?? []);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Warning("notifications: schedule not readable, starting empty: " + e.Message);
        }
    }

    private void Save()
    {
        try
        {
            fs.WriteAllBytesAtomic(FilePath, JsonSerializer.SerializeToUtf8Bytes(new Store(channelList, list), Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("notifications: schedule not saved: " + e.Message);
        }
    }

    /// <summary>Reads a schedule file as a test or a tool sees it.</summary>
    public static Store ReadFile(string path) =>
        JsonSerializer.Deserialize<Store>(File.ReadAllText(path), Json) ?? new Store(new(), new());
}
