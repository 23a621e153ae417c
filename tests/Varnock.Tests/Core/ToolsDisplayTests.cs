/*
 * Pins the text helpers and the clock of Tools to literal values, so that a change in rounding,
 * unit thresholds or suffix handling fails a case. The tests share no state and call Tools
 * directly.
 */
using Varnock.Core;

namespace Varnock.Tests.Core;

public sealed class ToolsDisplayTests
{
    /// <summary>
    /// Kilobytes are cut to a whole number before formatting, so 2047 gives 1.00KB, while 1572864
    /// keeps its half as 1.50MB. Negative sizes fall into the byte case.
    /// </summary>
    [Theory]
    [InlineData(1536, "1.00KB")]
    [InlineData(2047, "1.00KB")]
    [InlineData(1048576, "1.00MB")]
    [InlineData(1572864, "1.50MB")]
    [InlineData(1023, "1023.00B")]
    [InlineData(0, "0.00B")]
    [InlineData(-5, "-5.00B")]
    public void Sizes_show_megabytes_with_fraction_and_kilobytes_whole(long bytes, string expected) =>
        Assert.Equal(expected, Tools.GetDisplaySize(bytes));

    [Theory]
    [InlineData(1536f, "1.50KB/s")]
    [InlineData(1048576f, "1.00MB/s")]
    [InlineData(3670016f, "3.50MB/s")]
    [InlineData(1023.5f, "1023.50B/s")]
    public void Speeds_keep_their_fraction(float bytesPerSecond, string expected) =>
        Assert.Equal(expected, Tools.GetDisplaySpeed(bytesPerSecond));

    [Theory]
    [InlineData("a/", "/", "a/")]
    [InlineData("a", "/", "a/")]
    [InlineData("", ".bytes", ".bytes")]
    [InlineData("x.bytes", ".bytes", "x.bytes")]
    public void EnsureEndWith_appends_the_suffix_once(string text, string suffix, string expected)
    {
        Tools.EnsureEndWith(ref text, suffix);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void TimeStamp_counts_whole_seconds_since_1970_utc()
    {
        // The clock is read on both sides of the call, so a second ticking over in between cannot
        // fail the test.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var stamp = Tools.TimeStamp;
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.InRange(stamp, before, after);
    }
}
