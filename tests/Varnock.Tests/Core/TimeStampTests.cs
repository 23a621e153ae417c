/*
 * Tests the TimeStamp helpers, where a stamp is the number of 100 ns ticks since 1970-01-01 00:00
 * on the local clock, not in UTC. Most tests pass the current time and the zone explicitly, so
 * results do not depend on the machine. A stamp must be read back in the zone it was taken in,
 * because the offset is already part of it.
 */
using Varnock.Core;

namespace Varnock.Tests.Core;

public class TimeStampTests
{
    private static readonly DateTime Epoch = new(1970, 1, 1);

    /// <summary>
    /// 125 seconds are 2 * 60 + 5. Minutes are not carried into hours, so 3600 gives 60 minutes,
    /// and padding is left to the format string.
    /// </summary>
    [Theory]
    [InlineData(125, "{0}:{1}", "2:5")]
    [InlineData(125, "{0:00}:{1:00}", "02:05")]
    [InlineData(59, "{0}:{1}", "0:59")]
    [InlineData(3600, "{0}m{1}s", "60m0s")]
    public void Format_string_splits_minutes_and_seconds(int second, string format, string expected) =>
        Assert.Equal(expected, TimeStamp.GetFormatString(second, format));

    /// <summary>
    /// One second is 10,000,000 ticks. The difference is taken without sign and cut, not rounded:
    /// 15,000,000 gives 1, 9,999,999 gives 0, and 100,000,000 against 30,000,000 gives 7.
    /// </summary>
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

        // The zone's offset is added to the UTC ticks. Noon UTC therefore reads back as 20:00 at
        // +8 and as 07:00 at -5.
        Assert.Equal((utcNow - Epoch).Ticks + TimeSpan.FromHours(offsetHours).Ticks, stamp);
        Assert.Equal(new DateTime(2024, 3, 1, 12 + offsetHours, 0, 0), Epoch.AddTicks(stamp));
    }

    // Stamps taken and asked in one zone (times in UTC). "Summer" is +1 in winter and +2 from the last
    // Sunday of March to the last Sunday of October, as central Europe; "East8" is +8 all year.
    [Theory]
    [InlineData("UTC", "2024-03-01 23:59", "2024-03-02 00:01", true)]
    [InlineData("UTC", "2024-03-01 00:01", "2024-03-01 23:59", false)]
    [InlineData("UTC", "2023-12-31 12:00", "2024-12-31 12:00", true)]
    [InlineData("Summer", "2024-07-14 22:30", "2024-07-15 10:00", false)] // 00:30 and 12:00 of the 15th, summer time
    [InlineData("Summer", "2024-07-14 21:59", "2024-07-14 22:01", true)] // 23:59 to 00:01 across a pinned summer midnight
    [InlineData("Summer", "2024-07-14 22:01", "2024-07-15 21:59", false)] // 00:01 to 23:59 of one summer day
    [InlineData("Summer", "2024-01-15 22:59", "2024-01-15 23:01", true)] // 23:59 to 00:01 in winter
    [InlineData("Summer", "2024-01-15 23:01", "2024-01-16 22:59", false)]
    [InlineData("Summer", "2024-03-30 22:30", "2024-03-31 00:30", true)] // 23:30 winter time to 01:30 of the night the clocks go forward
    [InlineData("Summer", "2024-10-26 22:30", "2024-10-27 22:30", false)] // 00:30 summer time to 23:30 winter time of the day the clocks go back
    [InlineData("Summer", "2024-10-27 22:30", "2024-10-27 23:30", true)] // 23:30 to 00:30 winter time
    [InlineData("East8", "2024-03-01 15:59", "2024-03-01 16:01", true)] // 23:59 to 00:01 in UTC+8
    [InlineData("East8", "2024-03-01 16:30", "2024-03-02 15:00", false)] // 00:30 and 23:00 of the 2nd
    public void Zero_clock_is_passed_when_the_local_date_changed(string zone, string taken, string now, bool passed)
    {
        // The stamp gets the offset valid when it was taken, while the current time gets the one
        // valid now. Across a clock change these differ, so a single offset for both would move
        // one of the dates.
        var stamp = TimeStamp.GetTimeStamp(Utc(taken), Zone(zone));

        Assert.Equal(passed, TimeStamp.PassZeroClock(stamp, Utc(now), Zone(zone)));
    }

    /// <summary>
    /// long.MaxValue ticks lie far beyond the year 9999, the end of DateTime's range. The message
    /// has to contain the value, so a corrupt stamp can be recognised from the log.
    /// </summary>
    [Fact]
    public void A_stamp_outside_the_calendar_is_refused_naming_it()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TimeStamp.LocalDate(long.MaxValue, TimeZoneInfo.Utc));

        Assert.Contains(long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }

    /// <summary>
    /// Parse returns a time of unspecified kind; SpecifyKind marks it as UTC without shifting the
    /// hours.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// Any name other than the two listed falls back to UTC, so a misspelt zone in a row would not
    /// fail by itself.
    /// </summary>
    private static TimeZoneInfo Zone(string name) => name switch
    {
        "Summer" => Summer(),
        "East8" => TimeZoneInfo.CreateCustomTimeZone("Test/East8", TimeSpan.FromHours(8), "Test/East8", "Test/East8"),
        _ => TimeZoneInfo.Utc,
    };

    /// <summary>
    /// Base offset +1 with one more hour in summer. Week 5 means the last such weekday of the
    /// month. The change times are wall clock times: 02:00 at +1 and 03:00 at +2 are both 01:00
    /// UTC, which is why 00:30 UTC on 31 March still counts as winter time.
    /// </summary>
    private static TimeZoneInfo Summer() => TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test/Summer", "Winter", "Summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Uses the overloads that read the machine's clock and zone. The expected value is not a fixed
    /// false, since midnight may fall between taking the stamp and asking about it.
    /// </summary>
    [Fact]
    public void A_stamp_of_now_has_not_passed_the_zero_clock()
    {
        var before = DateTime.Now.Date;
        var passed = TimeStamp.PassZeroClock(TimeStamp.GetTimeStamp());

        Assert.Equal(before != DateTime.Now.Date, passed);
    }
}
