/*
 * Checks the update record by itself, without a server: its speed and progress figures, its
 * cancelling, and the version and checksum lines it handles. Two further tests cover the helpers
 * that write update logs and empty folders. The records are filled by hand, with a StringWriter in
 * place of the checksum file. The world supplies the temporary folder and the captured log, and
 * must exist before a test touches the static asset settings.
 */
using Harbor;

namespace Varnock.Tests.Harbor;

public sealed class UpdateRecordTests : IDisposable
{
    private readonly HarborWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheSpeedIsTheWindowAverageTimesTheDownloadsInFlight()
    {
        var info = new UpdateBundleDataInfo { speedAvgCount = 3 };
        var reported = new List<int>();
        info.DownLoadSpeedCallback += reported.Add;

        // The window holds three values, so 7 drops out when 301 arrives. (100 + 200 + 301) / 3 is
        // cut to 200, and 200 times eight downloads gives 1600; multiplying before dividing would
        // give 1602.
        foreach (var speed in new[] { 7, 100, 200, 301 })
            info.AddSpeedQueue(speed);

        Assert.Equal([100, 200, 301], info.downLoadSpeedQueue);
        Assert.Equal(1600, info.DownLoadSpeed);
        Assert.Equal(1600, reported[^1]);
        // An empty window gives 0 and must not divide by its count.
        Assert.Equal(0, new UpdateBundleDataInfo().DownLoadSpeed);
    }

    /// <summary>
    /// The bar stands at 40 and the true progress is 60, a gap of 20. A frame of 0.05 s closes half
    /// of it (50), and from 0.1 s on the whole gap is closed without overshooting. A finished
    /// update goes straight to 100 however short the frame.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, 50f)]
    [InlineData(0.1f, false, 60f)]
    [InlineData(0.5f, false, 60f)]
    [InlineData(0.05f, true, 100f)]
    public void TheProgressStepClosesTheGapInProportionToTheFrame(float deltaTime, bool finished, float expected)
    {
        var info = new UpdateBundleDataInfo { SmoothProgress = 40, NeedUpdateSize = 100, FinishUpdateSize = 60, FinishUpdate = finished };
        float? reported = null;
        info.ProgressCallback += p => reported = p;

        info.UpdateProgress(deltaTime);

        Assert.Equal(expected, info.SmoothProgress, 3);
        Assert.Equal(expected, reported!.Value, 3);
    }

    [Fact]
    public void CancelCallsBackOnceAndLeavesNothingAttached()
    {
        var info = new UpdateBundleDataInfo();
        var writer = new StringWriter();
        info.PackageCRCDictionary["Main"] = [];
        info.PackageCRCFile["Main"] = writer;
        var cancels = 0;
        info.ErrorCancelCallback += () => cancels++;
        // The handler is attached to a static event, so cancelling has to detach it or the record
        // would go on being updated each frame.
        AssetComponent.DownLoadAction += info.UpdateProgress;

        info.CancelUpdate();
        info.CancelUpdate();
        // A download may end after the cancel. Its checksum line must be dropped, since the writer
        // is no longer in the record.
        info.AddCRCFileInfo("Main", "late.bundle", 1);

        Assert.Equal(1, cancels);
        Assert.True(info.Cancel);
        Assert.Empty(info.PackageCRCFile);
        Assert.Null(AssetComponent.DownLoadAction);
        Assert.Null(info.errorCancelCallback);
        // The text of a StringWriter can still be read after it is closed, so this works even
        // though cancelling gave up the writer.
        Assert.Empty(writer.ToString());
    }

    [Fact]
    public void VersionsAndChecksumLinesNeedBuildModeAndAKnownPackage()
    {
        var info = new UpdateBundleDataInfo { UpdateTime = "now" };
        var writer = new StringWriter();
        info.PackageToVersion["Main"] = [1, 2];
        info.PackageCRCDictionary["Main"] = new() { ["old.bundle"] = 5 };
        info.PackageCRCFile["Main"] = writer;

        Assert.Equal([1, 2], info.GetVersion("Main")!);
        Assert.Null(info.GetVersion("Other"));
        // The new checksum goes to the file only: the writer gets 6 while the dictionary keeps the
        // 5 it was loaded with. The unknown package on the next line is logged as an error and
        // writes nothing.
        info.AddCRCFileInfo("Main", "old.bundle", 6);
        info.AddCRCFileInfo("Other", "x.bundle", 7);
        Assert.Equal("old.bundle|6|now\n", writer.ToString());
        Assert.Equal(5u, info.PackageCRCDictionary["Main"]["old.bundle"]);
        Assert.Contains("获取索引号没有找到分包: Other", _world.Logs.Errors);

        // Outside Build mode the same calls that worked above give null or log an error, even for
        // a known package.
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        Assert.Null(info.GetVersion("Main"));
        Assert.Contains("仅Build模式可用获取版本索引", _world.Logs.Infos);
        info.AddCRCFileInfo("Main", "y.bundle", 8);
        Assert.Contains("AssetLoadMode != Build 不涉及更新", _world.Logs.Errors);
    }

    [Fact]
    public void UpdateLogFilesEndWithOneLineBreakAndNoByteOrderMark()
    {
        var path = Path.Combine(_world.Persistent, "log.txt");
        AssetComponent.CreateUpdateLogFile(path, "一|2");
        // Comparing raw bytes shows a byte order mark or a second line break that reading the file
        // as text could hide. Null text still yields the single line break.
        Assert.Equal("一|2\n"u8.ToArray(), File.ReadAllBytes(path));
        AssetComponent.CreateUpdateLogFile(path, null);
        Assert.Equal("\n"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void DeleteDirEmptiesAFolderWithoutFollowingLinks()
    {
        var folder = Path.Combine(_world.Persistent, "clean");
        var outside = Path.Combine(_world.Persistent, "outside");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(folder, "a.txt"), "a");
        File.WriteAllText(Path.Combine(folder, "sub", "b.txt"), "b");
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        // The link must be removed as an entry of the folder; following it would delete keep.txt
        // outside.
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), outside);

        DeleteHelper.DeleteDir(folder);

        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
        Assert.Throws<DirectoryNotFoundException>(() => DeleteHelper.DeleteDir(Path.Combine(_world.Persistent, "missing")));
        // The one error belongs to the missing folder, which is both logged and thrown; emptying
        // the existing folder logged nothing.
        Assert.Single(_world.Logs.Errors);
    }
}
