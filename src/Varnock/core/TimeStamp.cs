using System.Globalization;

namespace Varnock.Core;

/// <summary>
/// Time stamps: 100-nanosecond ticks since 1970-01-01 00:00 local time, so a stamp's date read from
/// 1970-01-01 is the local calendar date it was taken on.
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

    /// <summary>True when today's local date differs from the date the stamp was taken on.</summary>
    public static bool PassZeroClock(long l) => PassZeroClock(l, DateTime.Now);

    /// <summary>True when the date of <paramref name="now"/> differs from the date the stamp was taken on.</summary>
    public static bool PassZeroClock(long l, DateTime now) => now.Date != Epoch.AddMilliseconds(l / 10_000).Date;
}
