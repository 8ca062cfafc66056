/*
 * Checks how GameTime turns the device clock into Unix seconds, local date times and display text,
 * and how it adds the server offset. Each test first calls Boot, which starts a host with a clock
 * fixed at a given instant and zone and then adds the GameTime component. After that, time moves
 * only when the test writes to elapsed.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core;

public sealed class GameTimeTests : IDisposable
{
    private HeadlessHost? host;
    private double elapsed;

    private void Boot(string instant, string zone)
    {
        // The lambda reads the elapsed field at each call, so a test can move the clock after
        // booting.
        host = new HeadlessHost(new HostOptions
        {
            Clock = new OffsetDeviceClock(DeviceClock.ParseInstant(instant), () => elapsed, TimeZoneInfo.FindSystemTimeZoneById(zone)),
        });
        new GameObject("GameTime").AddComponent<GameTime>();
    }

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Tokyo is nine hours ahead: 15:05 UTC on 7 April is 0:05 on the 8th, so the weekday changes
    /// too. Seconds are dropped, and the hour is not padded.
    /// </summary>
    [Theory]
    [InlineData("2021-04-07T15:05:00Z", "UTC", "4/7 WEN 15:05")]
    [InlineData("2021-04-07T15:05:00Z", "Asia/Tokyo", "4/8 THU 0:05")]
    [InlineData("2021-04-06T15:05:59Z", "Asia/Tokyo", "4/7 WEN 0:05")]
    [InlineData("2021-12-31T23:59:30Z", "UTC", "12/31 FRI 23:59")]
    [InlineData("2021-12-31T23:59:30Z", "Asia/Tokyo", "1/1 SAT 8:59")]
    public void Time_texts_follow_the_device_zone(string instant, string zone, string text)
    {
        Boot(instant, zone);
        Assert.Equal(text, GameTime.ConvertTimeString(GameTime.LocalUnixTime()));
    }

    [Theory]
    [InlineData("UTC")]
    [InlineData("Asia/Tokyo")]
    public void Date_times_convert_back_to_the_same_unix_time(string zone)
    {
        Boot("2021-04-01T10:00:00Z", zone);
        // A constant offset is enough because neither zone shifts its clock at the tested
        // instants.
        var offset = zone == "UTC" ? 0 : 9;
        foreach (var t in new long[] { 0, 1, 1617271200, -86401, 4102444800 })
        {
            var local = GameTime.ConvertDateTime(t);
            Assert.Equal(GameTime.zeroTime.AddSeconds(t).AddHours(offset), DateTime.SpecifyKind(local, DateTimeKind.Utc));
            Assert.Equal(t, GameTime.ConvertUnixTime(TimeZoneInfo.ConvertTimeToUtc(local, DeviceClock.LocalZone)));
        }
    }

    [Fact]
    public void Unix_time_cuts_the_fraction_off()
    {
        Boot("1970-01-01T00:00:00.999Z", "UTC");
        Assert.Equal(0, GameTime.LocalUnixTime());
        // 0.999 + 0.002 is 1.001 seconds, which is cut to 1.
        elapsed = 0.002;
        Assert.Equal(1, GameTime.LocalUnixTime());
        // This instant is -1.5 seconds; cutting goes towards zero and gives -1, where rounding
        // down would give -2.
        Assert.Equal(-1, GameTime.ConvertUnixTime(new DateTime(1969, 12, 31, 23, 59, 58, 500, DateTimeKind.Utc)));
    }

    [Fact]
    public void Server_time_is_device_time_plus_the_offset()
    {
        Boot("2021-04-01T10:00:00Z", "Asia/Tokyo");
        var start = GameTime.LocalUnixTime();
        Assert.Equal(1617271200, start);
        Assert.Equal(start, GameTime.ServerUnixTime());

        GameTime.SetServerDiffTime(300);
        Assert.Equal(start + 300, GameTime.ServerUnixTime());
        Assert.Equal(GameTime.ConvertDateTime(start + 300), GameTime.ServerDateTime());

        // the device clock set back an hour moves both clocks; the offset stays
        elapsed = -3600;
        Assert.Equal(start - 3600, GameTime.LocalUnixTime());
        Assert.Equal(start - 3600 + 300, GameTime.ServerUnixTime());
    }
}
