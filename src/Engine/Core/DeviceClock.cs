namespace Kelva.Engine;

/// <summary>The device's date, time and zone. Injectable so the game can stand on any instant.</summary>
public interface IDeviceClock
{
    DateTimeOffset UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A clock that starts at a given instant and runs with a supplied elapsed-seconds source.</summary>
public sealed class OffsetDeviceClock(DateTimeOffset start, Func<double> elapsedSeconds, TimeZoneInfo? zone = null) : IDeviceClock
{
    public DateTimeOffset UtcNow => start.ToUniversalTime().AddSeconds(elapsedSeconds());
    public TimeZoneInfo LocalZone { get; set; } = zone ?? TimeZoneInfo.Local;
}

public static class DeviceClock
{
    private static IDeviceClock Clock => World.HasCurrent ? World.Current.Services.TryGet<IDeviceClock>() ?? Fallback : Fallback;
    private static readonly IDeviceClock Fallback = new SystemDeviceClock();

    public static DateTimeOffset UtcNow => Clock.UtcNow;
    public static TimeZoneInfo LocalZone => Clock.LocalZone;
    public static DateTimeOffset Now => TimeZoneInfo.ConvertTime(Clock.UtcNow, Clock.LocalZone);

    /// <summary>Parses an instant such as "2021-04-01T10:00+09:00" in the invariant culture.</summary>
    public static DateTimeOffset ParseInstant(string text) =>
        DateTimeOffset.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal);
}
