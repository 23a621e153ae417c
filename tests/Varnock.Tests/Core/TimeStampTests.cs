using Varnock.Core;

namespace Varnock.Tests.Core;

public class TimeStampTests
{
    private static readonly DateTime Epoch = new(1970, 1, 1);

    [Theory]
    [InlineData(125, "{0}:{1}", "2:5")]
    [InlineData(125, "{0:00}:{1:00}", "02:05")]
    [InlineData(59, "{0}:{1}", "0:59")]
    [InlineData(3600, "{0}m{1}s", "60m0s")]
    public void Format_string_splits_minutes_and_seconds(int second, string format, string expected) =>
        Assert.Equal(expected, TimeStamp.GetFormatString(second, format));

    [Theory]
    [InlineData(0L, 15_000_000L, 1)]
    [InlineData(15_000_000L, 0L, 1)]
    [InlineData(5L, 5L, 0)]
    [InlineData(0L, 9_999_999L, 0)]
    [InlineData(100_000_000L, 30_000_000L, 7)]
    public void Seconds_between_stamps_are_symmetric_and_truncated(long l, long r, int expected) =>
        Assert.Equal(expected, TimeStamp.GetSecondBetweenTimeStamp(l, r));

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-5)]
    public void Stamp_counts_from_local_midnight_of_1970(int offsetHours)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var utcNow = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        var stamp = TimeStamp.GetTimeStamp(utcNow, zone);

        Assert.Equal((utcNow - Epoch).Ticks + TimeSpan.FromHours(offsetHours).Ticks, stamp);
        Assert.Equal(new DateTime(2024, 3, 1, 12 + offsetHours, 0, 0), Epoch.AddTicks(stamp));
    }

    [Theory]
    [InlineData("2024-03-01 23:59", "2024-03-02 00:01", true)]
    [InlineData("2024-03-01 00:01", "2024-03-01 23:59", false)]
    [InlineData("2023-12-31 12:00", "2024-12-31 12:00", true)]
    public void Zero_clock_is_passed_when_the_local_date_changed(string taken, string now, bool passed)
    {
        var stamp = (DateTime.Parse(taken, System.Globalization.CultureInfo.InvariantCulture) - Epoch).Ticks;

        Assert.Equal(passed, TimeStamp.PassZeroClock(stamp, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_stamp_of_now_has_not_passed_the_zero_clock()
    {
        var before = DateTime.Now.Date;
        var passed = TimeStamp.PassZeroClock(TimeStamp.GetTimeStamp());

        Assert.Equal(before != DateTime.Now.Date, passed);
    }
}
