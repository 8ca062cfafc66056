using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// One notion of "now" in Unix seconds: the device clock, and the server clock as the device clock plus an offset
/// kept in memory for the process. Local date-times use the device clock's zone.
/// </summary>
public class GameTime : Singleton<GameTime>
{
    public static readonly DateTime zeroTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly string[] WeekdayNames = ["SUN", "MON", "TUE", "WEN", "THU", "FRI", "SAT"];

    /// <summary>Server clock minus device clock, in whole seconds.</summary>
    public long serverTimeDiff;

    public static long LocalUnixTime() => SecondsSinceEpoch(DeviceClock.UtcNow.UtcDateTime);

    public static long ServerUnixTime() => LocalUnixTime() + (Instance?.serverTimeDiff ?? 0);

    public static DateTime ServerDateTime() => ConvertDateTime(ServerUnixTime());

    public static void SetServerDiffTime(long diff)
    {
        var self = Instance;
        if (self is not null) self.serverTimeDiff = diff;
    }

    /// <summary>The device-local date-time of a Unix time. It is of kind Local only when the device zone is the
    /// machine's own; otherwise Unspecified, so converting it back with the device zone stays exact.</summary>
    public static DateTime ConvertDateTime(long unixTime)
    {
        var zone = DeviceClock.LocalZone;
        var local = TimeZoneInfo.ConvertTimeFromUtc(zeroTime.AddSeconds(unixTime), zone);
        return DateTime.SpecifyKind(local, zone.Id == TimeZoneInfo.Local.Id ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    /// <summary>Takes the date-time as UTC whatever its kind; callers convert local ones first.</summary>
    public static long ConvertUnixTime(DateTime time) =>
        SecondsSinceEpoch(DateTime.SpecifyKind(time, DateTimeKind.Utc));

    public static string ConvertTimeString(long unixTime)
    {
        var t = ConvertDateTime(unixTime);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1} {2} {3}:{4:00}",
            t.Month, t.Day, WeekdayNames[(int)t.DayOfWeek], t.Hour, t.Minute);
    }

    // whole seconds, the fraction cut off toward zero (also before the epoch)
    private static long SecondsSinceEpoch(DateTime utc) => (utc - zeroTime).Ticks / TimeSpan.TicksPerSecond;
}
