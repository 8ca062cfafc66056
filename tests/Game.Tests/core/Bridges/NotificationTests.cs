/*
 * Checks that NotificationManager turns its static calls into stored channels and scheduled
 * notifications. The constructor places one manager with its icon ids; tests then call the static
 * methods and read the outcome through Persisted. Fire times are compared exactly, which works
 * because a test reads DeviceClock.Now and schedules without running a frame in between.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core.Bridges;

public sealed class NotificationTests : BridgeFixture
{
    private readonly NotificationManager manager;

    /// <summary>
    /// The icon ids are set before the manager wakes, and each scheduled notification carries them.
    /// </summary>
    public NotificationTests() => manager = Placed<NotificationManager>("NotificationManager", m =>
    {
        m.smallIconID = "icon_small";
        m.largeIconID = "icon_large";
    });

    /// <summary>
    /// The file is read again on each access, so the tests see what was really persisted. Take it
    /// once into a local when several checks need the same snapshot.
    /// </summary>
    private FileLocalNotifications.Store Persisted => FileLocalNotifications.ReadFile(platform.Notifications.FilePath);

    [Theory]
    [InlineData(NotificationManager.ChannelImportance.None, NotificationImportance.None)]
    [InlineData(NotificationManager.ChannelImportance.Low, NotificationImportance.Low)]
    [InlineData(NotificationManager.ChannelImportance.High, NotificationImportance.High)]
    [InlineData(NotificationManager.ChannelImportance.Default, NotificationImportance.Default)]
    public void Channels_are_registered_with_the_system_importance(NotificationManager.ChannelImportance importance, NotificationImportance expected)
    {
        NotificationManager.RegisterChannel("event", "イベント", "event start", importance);
        Assert.Equal(new NotificationChannel("event", "イベント", "event start", expected), Persisted.Channels.Single());
    }

    [Fact]
    public void Scheduled_notifications_fire_in_device_time_and_clear_empties_the_schedule()
    {
        NotificationManager.RegisterChannel("event", "イベント", "", NotificationManager.ChannelImportance.High);
        // Running the host before reading the clock moves device time on, so a delay counted from
        // the start of the host would give a wrong fire time.
        host.RunFor(2);
        var now = DeviceClock.Now;
        NotificationManager.AddNotification("Kelva", "始まります", 1, 3600, "event");
        NotificationManager.AddNotification("Kelva", "again", 2, 60, "event");

        var stored = Persisted.Scheduled;
        // The store keeps the order of the calls, not of firing: the one due in 3600 seconds
        // stands before the one due in 60.
        Assert.Equal(new[] { "始まります", "again" }, stored.Select(n => n.Text));
        var first = stored[0];
        Assert.Equal(("event", "Kelva", "icon_small", "icon_large", 1), (first.ChannelId, first.Title, first.SmallIcon, first.LargeIcon, first.Badge));
        Assert.Equal(now.AddHours(1), first.FireTime);
        Assert.Equal(now.AddMinutes(1), stored[1].FireTime);

        NotificationManager.Clear();
        Assert.Empty(Persisted.Scheduled);
        // Clear empties the schedule but keeps the channel registered.
        Assert.Single(Persisted.Channels);
    }

    [Fact]
    public void A_notification_scheduled_again_under_its_id_replaces_the_earlier_one()
    {
        NotificationManager.RegisterChannel("event", "イベント", "", NotificationManager.ChannelImportance.High);
        var now = DeviceClock.Now;
        NotificationManager.AddNotification("Kelva", "first", 0, 3600, "event", 7);
        // This call passes no id, and its notification must survive the replacement of number 7.
        NotificationManager.AddNotification("Kelva", "other", 0, 60, "event");
        NotificationManager.AddNotification("Kelva", "second", 0, 1800, "event", 7);
        var stored = Persisted.Scheduled;
        // The texts are sorted first, so the test does not depend on where the replacement lands
        // in the list.
        Assert.Equal(["other", "second"], stored.Select(n => n.Text).Order());
        // The second call under id 7 asked for 1800 seconds, so its fire time is 30 minutes from
        // now and not the hour of the first.
        Assert.Equal(now.AddMinutes(30), stored.Single(n => n.Id == 7).FireTime);
    }

    [Fact]
    public void The_log_line_is_a_diagnostic_of_development_builds_only()
    {
        platform.SystemInfo.SetDevelopmentBuild(true);
        NotificationManager.AddNotification("T", "M", 0, 10, "c");
        platform.SystemInfo.SetDevelopmentBuild(false);
        NotificationManager.AddNotification("T2", "M2", 0, 20, "c");
        Assert.Contains("AddNotification() [T][M] sec[10]", host.LogLines(LogLevel.Warning));
        Assert.DoesNotContain(host.LogLines(), l => l.StartsWith("AddNotification() [T2]"));
        // Both notifications are stored, so the build kind affects the log line and not the
        // scheduling.
        Assert.Equal(2, Persisted.Scheduled.Count);
    }
}
