/*
 * Checks the text VersionLog writes and the version number read back from the first line of such a
 * file.
 */
namespace Pack.Tests;

public sealed class VersionLogTests
{
    [Theory]
    [InlineData(PackageKind.Normal, "False")]
    [InlineData(PackageKind.Encrypt, "True")]
    [InlineData(PackageKind.Origin, "origin")]
    public void The_log_is_a_header_then_one_sorted_line_per_bundle(PackageKind type, string typeField)
    {
        // The lines go in as b before a, so the expected order proves that ToText sorts them.
        // 4294967295 is the largest uint and must not be cut to an int.
        var log = new VersionLog("2025-03-04 05:06:07", 12, type,
            [new VersionLogLine("main_b.bundle", 10, 4294967295), new VersionLogLine("main_a.bundle", 0, 7)]);

        Assert.Equal($"2025-03-04 05:06:07|12|{typeField}\nmain_a.bundle|0|7\nmain_b.bundle|10|4294967295\n", log.ToText());
    }

    [Fact]
    public void The_version_is_read_back_from_a_header_and_a_damaged_header_is_an_error()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "t|41|False\nx|1|2\n");
            Assert.Equal(41, VersionLog.ReadVersion(file));
            File.WriteAllText(file, "t|forty|False\n");
            Assert.Throws<PackException>(() => VersionLog.ReadVersion(file));
            // A missing file gives null, unlike the damaged header above, which throws.
            File.Delete(file);
            Assert.Null(VersionLog.ReadVersion(file));
        }
        finally
        {
            // File.Delete ignores a file already gone, so this is harmless after the delete above.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_build_time_with_a_bar_is_refused()
    {
        Assert.Throws<PackException>(() => new VersionLog("a|b", 1, PackageKind.Normal, []));
    }
}
