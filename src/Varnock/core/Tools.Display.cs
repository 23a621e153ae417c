using System.Globalization;

namespace Varnock.Core;

// Display texts and time used by the update screens.
public static partial class Tools
{
    private const long UnixEpochTicks = 621355968000000000;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long TimeStamp => (DateTime.UtcNow.Ticks - UnixEpochTicks) / 10000000;

    /// <summary>A transfer speed as "1.50KB/s", "2.00MB/s" or "512.00B/s".</summary>
    public static string GetDisplaySpeed(float bytesPerSecond)
    {
        if (bytesPerSecond >= 1048576)
            return Format("{0:f2}MB/s", bytesPerSecond / 1048576);
        if (bytesPerSecond >= 1024)
            return Format("{0:f2}KB/s", bytesPerSecond / 1024);
        return Format("{0:f2}B/s", bytesPerSecond);
    }

    /// <summary>A size as "1.25MB", or in whole kilobytes or bytes ("1.00KB" for 1536, "1023.00B").</summary>
    public static string GetDisplaySize(long bytes)
    {
        if (bytes >= 1048576)
            return Format("{0:f2}MB", bytes * (1f / 1048576));
        if (bytes >= 1024)
            return Format("{0:f2}KB", bytes / 1024);
        return Format("{0:f2}B", bytes);
    }

    /// <summary>Appends <paramref name="suffix"/> to <paramref name="text"/> unless it already ends with it.</summary>
    public static void EnsureEndWith(ref string text, string suffix)
    {
        if (!text.EndsWith(suffix, StringComparison.Ordinal))
            text += suffix;
    }

    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
