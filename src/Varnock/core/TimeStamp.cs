using System.Globalization;

namespace Varnock.Core;

/// <summary>
/// Time stamps: 100-nanosecond ticks since 1970-01-01 00:00 local time (an instant fixed by the zone's
/// offset of 1970). A stamp's calendar date is read back with the offset of its own day
/// (<see cref="LocalDate"/>), which differs from 1970's in summer time.
/// </summary>
public static class TimeStamp
{
    private const long TicksPerSecond = 10_000_000;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The stamp of now in the machine's time zone.</summary>
    public static long GetTimeStamp() => GetTimeStamp(DateTime.UtcNow, TimeZoneInfo.Local);

    /// <summary>The stamp of <paramref name="utcNow"/> in <paramref name="zone"/>, whose 1970 rules fix the local epoch.</summary>
    public static long GetTimeStamp(DateTime utcNow, TimeZoneInfo zone) =>
        utcNow.ToUniversalTime().Ticks - TimeZoneInfo.ConvertTimeToUtc(Epoch, zone).Ticks;

    /// <summary>Whole seconds between two stamps, in either order.</summary>
    public static int GetSecondBetweenTimeStamp(long l, long r) => (int)(Math.Abs(l - r) / TicksPerSecond);

    /// <summary><paramref name="format"/> with {0} the minutes and {1} the remaining seconds of <paramref name="second"/>.</summary>
    public static string GetFormatString(int second, string format) =>
        string.Format(CultureInfo.InvariantCulture, format, second / 60, second % 60);

    /// <summary>True when today's local date differs from the local date the stamp was taken on.</summary>
    public static bool PassZeroClock(long l) => PassZeroClock(l, DateTime.UtcNow, TimeZoneInfo.Local);

    /// <summary>
    /// True when the date of <paramref name="utcNow"/> in <paramref name="zone"/> differs from the date the
    /// stamp (taken in that zone) was taken on. Both are read the same way, each with the zone's offset of its
    /// own day: a summer stamp read with the offset of 1970 would fall an hour early, onto the day before.
    /// </summary>
    public static bool PassZeroClock(long l, DateTime utcNow, TimeZoneInfo zone) =>
        LocalDate(l, zone) != LocalDate(GetTimeStamp(utcNow, zone), zone);

    /// <summary>The local calendar date in <paramref name="zone"/> on which <paramref name="stamp"/> was taken.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The stamp lies outside the calendar's range.</exception>
    public static DateTime LocalDate(long stamp, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var epoch = TimeZoneInfo.ConvertTimeToUtc(Epoch, zone).Ticks;
        if (stamp > DateTime.MaxValue.Ticks - epoch || stamp < -epoch)
            throw new ArgumentOutOfRangeException(nameof(stamp), stamp, $"The time stamp {stamp} lies outside the calendar.");
        return TimeZoneInfo.ConvertTimeFromUtc(new DateTime(epoch + stamp, DateTimeKind.Utc), zone).Date;
    }
}
