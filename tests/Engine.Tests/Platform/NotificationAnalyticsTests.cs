/*
 * Covers two services that keep their data as files in the fixture's data folder: local
 * notifications, stored as one JSON document, and analytics, stored as one JSON line per event.
 * The tests act through the service and then read the file back on its own, so they check what
 * reached the disk and not just what is in memory. A second notification service opened on the
 * same folder plays the part of a restart.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class NotificationAnalyticsTests : PlatformFixture
{
    private static readonly DateTimeOffset Due = new(2021, 4, 1, 11, 0, 0, TimeSpan.FromHours(9));

    [Fact]
    public void Schedule_is_persisted_as_json_and_survives_a_restart()
    {
        var service = host.World.Services.Get<ILocalNotifications>();
        service.RegisterChannel(new NotificationChannel("event_notify", "イベント", "event start", NotificationImportance.High));
        // Both requests carry id 0 and come back as 1 and 2, so 0 asks the service to number them;
        // a nonzero id, such as the 7 used further down, is kept.
        var id = service.Schedule(new LocalNotification(0, "event_notify", "Kelva", "始まります", "icon_small", "icon_large", 1, Due));
        var second = service.Schedule(new LocalNotification(0, "event_notify", "Kelva", "again", "", "", 2, Due.AddHours(1)));
        Assert.Equal((1, 2), (id, second));

        var stored = FileLocalNotifications.ReadFile(Path.Combine(DataDir, "notifications.json"));
        Assert.Equal("event_notify", stored.Channels.Single().Id);
        Assert.Equal(NotificationImportance.High, stored.Channels.Single().Importance);
        Assert.Equal(new[] { "始まります", "again" }, stored.Scheduled.Select(n => n.Text));
        // DateTimeOffset equality compares the instant, so a stored time with another offset would
        // pass as well.
        Assert.Equal(Due, stored.Scheduled[0].FireTime);
        Assert.Equal("icon_small", stored.Scheduled[0].SmallIcon);

        var reopened = new FileLocalNotifications(DataDir);
        Assert.Equal(2, reopened.scheduled.Count);
        // Clearing drops the scheduled entries but must leave the channel registered, in the file
        // too.
        reopened.ClearAll();
        Assert.Empty(FileLocalNotifications.ReadFile(reopened.FilePath).Scheduled);
        Assert.Single(FileLocalNotifications.ReadFile(reopened.FilePath).Channels);
    }

    [Fact]
    public void Unreadable_schedule_starts_empty_with_a_warning()
    {
        // The broken text has to be there before the service is made, because the schedule is read
        // on construction.
        File.WriteAllText(Path.Combine(DataDir, "notifications.json"), "{ broken");
        var service = new FileLocalNotifications(DataDir);
        Assert.Empty(service.scheduled);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("notifications: schedule not readable"));
        service.Schedule(new LocalNotification(7, "c", "t", "x", "", "", 0, Due));
        Assert.Equal(7, FileLocalNotifications.ReadFile(service.FilePath).Scheduled.Single().Id);
    }

    [Fact]
    public void Events_are_written_as_json_lines_and_the_keys_never()
    {
        var analytics = host.World.Services.Get<IAnalytics>();
        // Both keys contain the word "secret", so a single search of the file and of the log
        // covers them.
        const string key = "secret-android-key-0123456789abcdef0123456789ab";
        analytics.Configure(new AnalyticsConfig { AndroidKey = key, IosKey = "secret-ios" });
        analytics.TrackEvent("parts_get_background", "105");
        analytics.TrackEvent("main_quest_score", "3", 2);
        // A value of 0 must stay distinct from no value: this event reads back as 0, the first one
        // as null.
        analytics.TrackEvent("tweet_post", "count", 0);

        var path = Path.Combine(DataDir, "analytics.jsonl");
        var events = JsonLinesAnalytics.ReadFile(path);
        Assert.Equal(new (string, string, long?)[] { ("parts_get_background", "105", null), ("main_quest_score", "3", 2), ("tweet_post", "count", 0) },
            events.Select(e => (e.Category, e.Name, e.Value)));
        // stamped with the device clock, not the machine's
        Assert.InRange((events[0].Time - new DateTimeOffset(2021, 4, 1, 1, 0, 0, TimeSpan.Zero)).TotalSeconds, 0, 1);
        var text = File.ReadAllText(path);
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("secret"));
        Assert.Equal(3, File.ReadAllLines(path).Length);
    }
}
