/*
 * Runs FileMgr against real files in a temporary folder that each test gets for itself. The tests
 * check that an outcome is told by the return value, false or null on failure, and that a read or
 * write that fails also leaves a logged exception in Lines, which the base class records.
 */
using Lantern.Logging;
using Varnock.Core;

namespace Varnock.Tests.Core;

public sealed class FileMgrTests : CoreTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("varnock-files-").FullName;

    /// <summary>
    /// The folder goes first, with whatever the test left in it; the base then resets the engine
    /// and the log.
    /// </summary>
    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }

    [Fact]
    public void Bytes_round_trip_and_truncate_an_existing_file()
    {
        var path = Path.Combine(_folder, "a.bin");
        Assert.True(FileMgr.ByteToFile([1, 2, 3, 4], path));
        // The second write is shorter on purpose: if it only overwrote the first byte, the file
        // would read 9, 2, 3, 4.
        Assert.True(FileMgr.ByteToFile([9], path));

        Assert.True(FileMgr.HasFile(path));
        Assert.Equal(new byte[] { 9 }, FileMgr.FileToByte(path));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Reading_a_missing_file_gives_null_and_one_logged_exception()
    {
        var path = Path.Combine(_folder, "missing.bin");

        Assert.Null(FileMgr.FileToByte(path));

        var line = Assert.Single(Lines);
        Assert.Equal(LogLevel.Exception, line.Level);
        Assert.Contains(path, line.Text);
    }

    [Fact]
    public void Writing_where_no_file_can_be_gives_false_and_a_logged_exception()
    {
        var path = Path.Combine(_folder, "no-such-dir", "a.bin");

        Assert.False(FileMgr.ByteToFile([1], path));
        // Here the path is an existing directory, while above the parent directory is missing;
        // each call logs one exception, hence 2.
        Assert.False(FileMgr.ByteToFile([1], _folder));

        Assert.Equal(2, Lines.Count(l => l.Level == LogLevel.Exception));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Delete_removes_a_file_or_a_whole_directory_and_ignores_anything_else()
    {
        var file = Path.Combine(_folder, "f.txt");
        File.WriteAllText(file, "x");
        var dir = Path.Combine(_folder, "d");
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        File.WriteAllText(Path.Combine(dir, "sub", "g.txt"), "y");

        FileMgr.Delete(file);
        FileMgr.Delete(dir);
        FileMgr.Delete(Path.Combine(_folder, "nothing-here"));

        Assert.False(File.Exists(file));
        Assert.False(Directory.Exists(dir));
        Assert.True(Directory.Exists(_folder));
    }
}
