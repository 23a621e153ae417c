/*
 * Runs the update check and download from end to end, and also feeds the comparison hand-written
 * lists. UpdateStore plays the server: its first Pack also becomes the packaged baseline, while a
 * later one reaches the client only through an update. Check compares without downloading; Update
 * also downloads into the persistent folder, which then takes part in the next comparison. A
 * server list starts with a header of time, version and type, followed by lines that each begin
 * with a bundle name.
 */
using Harbor;
using Lantern.Assets;
using Pack;

namespace Varnock.Tests.Harbor;

public sealed class UpdateCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world is not shared
    /// between them and Dispose ends it after each one.
    /// </summary>
    private readonly HarborWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AReleaseDownloadsWhatChangedAndTheGameThenLoadsTheNewContent()
    {
        using var store = new UpdateStore(_world).Write("a.txt", "a1").Write("b.txt", "b1").Write("c.txt", "c1").Pack();
        store.Write("a.txt", "a2").Write("d.txt", "d2").Delete("c.txt").Pack();

        var info = store.Update();

        Assert.Equal([1, 2], info.PackageToVersion["Main"]);
        // a.txt changed and d.txt is new; b.txt is the same in both releases, and the deleted
        // c.txt needs no download.
        Assert.Equal(new[] { store.BundleOf("a.txt"), store.BundleOf("d.txt") }.Order(), info.PackageNeedUpdateBundlesInfos["Main"].Keys.Order());
        Assert.Equal(2, info.NeedDownLoadBundleCount);
        Assert.True(info.FinishUpdate);
        foreach (var log in new[] { "VersionLogs.txt", "FileLogs.txt", "DependLogs.txt", "GroupLogs.txt" })
            Assert.Equal(File.ReadAllText(Path.Combine(store.StorePackage, log)) + "\n", File.ReadAllText(store.Downloaded(log)));
        Assert.True(_world.Init());
        Assert.Equal("a2", AssetComponent.Load<TextAsset>(UpdateStore.AssetRoot + "a.txt")!.Text);
        Assert.Equal("b1", AssetComponent.Load<TextAsset>(UpdateStore.AssetRoot + "b.txt")!.Text);
        Assert.Contains("下载完成", _world.Logs.Infos);

        // The next release drops a downloaded file: it is removed, and so is its checksum line.
        AssetComponent.UnInitializeAll();
        // The bundle's name is read before d.txt leaves the store and the next Pack runs.
        var dropped = store.BundleOf("d.txt");
        store.Delete("d.txt").Write("b.txt", "b3").Pack();
        store.Update();
        Assert.False(File.Exists(store.Downloaded(dropped)));
        Assert.True(File.Exists(store.Downloaded(store.BundleOf("a.txt"))));
        Assert.DoesNotContain(dropped, File.ReadAllText(store.Downloaded("CRCLog.txt")));
        Assert.Equal(0, store.Check().NeedDownLoadBundleCount);
    }

    [Fact]
    public void BothRulesAgreeOverPackagedDownloadedAndMissingFilesButOnlyTheFileRuleSeesADamagedDownload()
    {
        using var store = new UpdateStore(_world).Write("same.txt", "s").Write("changed.txt", "c1").Write("later.txt", "l1").Pack();
        store.Write("later.txt", "l2").Pack();
        store.Update();
        store.Write("changed.txt", "c2").Write("new.txt", "n").Pack();
        // same.txt is current from the packaged folder and later.txt from the download of release
        // 2, so release 3 leaves the changed and the new file to fetch.
        var expected = new[] { store.BundleOf("changed.txt"), store.BundleOf("new.txt") }.Order().ToArray();

        foreach (var checkFiles in new[] { false, true })
            Assert.Equal(expected, store.Check(checkFiles).PackageNeedUpdateBundlesInfos["Main"].Keys.Order());

        // The downloaded "later" is damaged on disk: its recorded checksum still says it is current.
        File.WriteAllText(store.Downloaded(store.BundleOf("later.txt")), "damaged");
        Assert.DoesNotContain(store.BundleOf("later.txt"), store.Check(false).PackageNeedUpdateBundlesInfos["Main"].Keys);
        Assert.Contains(store.BundleOf("later.txt"), store.Check(true).PackageNeedUpdateBundlesInfos["Main"].Keys);
    }

    [Fact]
    public void EveryLineOfALogEndingInALineBreakIsCheckedAcrossBatches()
    {
        using var store = new UpdateStore(_world);
        for (var i = 0; i < 12; i++)
            store.Write($"f{i:00}.txt", $"file {i}");
        store.Pack();
        // Without the packaged folder the local version is 0 and each bundle in the store counts
        // as missing, so a line skipped at the border of a batch would show up here.
        Directory.Delete(Path.Combine(_world.Packaged, "Main"), recursive: true);

        var info = store.Check(checkFiles: true);

        Assert.Equal(store.StoreBundles().Keys.Order(), info.PackageNeedUpdateBundlesInfos["Main"].Keys.Order());
        Assert.Equal(store.StoreBundles().Count, info.NeedDownLoadBundleCount);
        Assert.Equal([0, 1], info.PackageToVersion["Main"]);
        Assert.Equal(0, AssetComponent._checkCount);
    }

    [Fact]
    public void AMalformedLineFailsTheFileCheckWithoutHangingItsBatch()
    {
        var info = new UpdateBundleDataInfo();
        // Good lines stand before and after the broken one, so the failure falls among checks that
        // can succeed.
        var remote = "t|1|False\n" + string.Join('\n', Enumerable.Range(0, 7).Select(i => $"b{i}.bundle|10|{i}")) + "\nbroken line\nb9.bundle|10|9\n";

        var error = _world.Failure<InvalidDataException>(AssetComponent.CalcNeedUpdateBundleFileCRC(info, "Main", remote, "INIT|0"));

        Assert.Contains("broken line", error.Message);
        // The counter is static and shared by later checks, so it must be back at zero after a
        // failure too.
        Assert.Equal(0, AssetComponent._checkCount);
    }

    /// <summary>
    /// The match on true ignores case, and an unrecognised word falls back to Normal. The local
    /// header here has two fields, which is accepted, although a server header needs three.
    /// </summary>
    [Theory]
    [InlineData("origin", UpdateBundleDataInfo.PackageType.Origin)]
    [InlineData("True", UpdateBundleDataInfo.PackageType.Encrypt)]
    [InlineData("tRUE", UpdateBundleDataInfo.PackageType.Encrypt)]
    [InlineData("false", UpdateBundleDataInfo.PackageType.Normal)]
    [InlineData("scrambled", UpdateBundleDataInfo.PackageType.Normal)]
    public void TheServerHeaderGivesThePackageType(string field, UpdateBundleDataInfo.PackageType type)
    {
        var info = new UpdateBundleDataInfo();
        _world.Await(AssetComponent.CalcNeedUpdateBundle(info, "Main", $"t|2|{field}\n", "t|2\n"));
        Assert.Equal(type, info.PackageToType["Main"]);
    }

    [Fact]
    public void ALowerRemoteVersionIsLoggedAndStillDownloadsWhatDiffers()
    {
        var info = new UpdateBundleDataInfo();
        // Versions are kept as local then remote, here 4 and 3, and the lower remote one does not
        // stop the comparison. The value stored for x.bundle is the line's second field, 5, not
        // its third, 77.
        _world.Await(AssetComponent.CalcNeedUpdateBundle(info, "Main", "remote-time|3|False\nx.bundle|5|77\n", "local-time|4|False\n"));

        Assert.Equal([4, 3], info.PackageToVersion["Main"]);
        Assert.Equal(5, info.PackageNeedUpdateBundlesInfos["Main"]["x.bundle"]);
        Assert.Contains("本地版本号优先与远程版本号 4>3\nlocalBundleTime: local-time\nremoteBundleTime: remote-time\nNote: 发送了版本回退或者忘了累进版本号", _world.Logs.Errors);
    }

    /// <summary>
    /// One header has a version that is not a number, the other lacks the type field.
    /// </summary>
    [Theory]
    [InlineData("t|x|False\n")]
    [InlineData("t|1\n")]
    public void AMalformedServerHeaderFailsTheCheck(string remote) =>
        _world.Failure<InvalidDataException>(AssetComponent.CalcNeedUpdateBundle(new UpdateBundleDataInfo(), "Main", remote, "INIT|0"));

    [Fact]
    public void RecordedChecksumsKeepOnlyWellFormedLinesAndTheLastOfEachFile()
    {
        using var store = new UpdateStore(_world).Write("a.txt", "a1").Pack();
        store.Write("a.txt", "a2").Pack();
        var a = store.BundleOf("a.txt");
        var crc = store.StoreBundles()[a].Crc;
        // The download is laid out by hand, folder included, because no update has run.
        Directory.CreateDirectory(Path.Combine(_world.Persistent, "Main"));
        File.WriteAllBytes(store.Downloaded(a), File.ReadAllBytes(Path.Combine(store.StorePackage, a)));
        // The first line's 1 is replaced by the right checksum from the second; the third line has
        // two fields and the last no number, so both are ignored and the second line stands.
        File.WriteAllText(store.Downloaded("CRCLog.txt"), $"{a}|1|t\n{a}|{crc}|t\n{a}|{crc + 1}\n{a}|notanumber|t\n");

        var info = store.Check();

        Assert.Equal(crc, info.PackageCRCDictionary["Main"][a]);
        Assert.Empty(info.PackageNeedUpdateBundlesInfos["Main"]);
    }

    [Fact]
    public void LocalModeReadsThePackagedFolderAndDevelopModeIsRefused()
    {
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        var local = _world.Await(AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = false }));
        Assert.False(local.NeedUpdate);
        // The check also changes the settings: in local mode it points HotfixPath at the local
        // bundle path.
        Assert.Equal(AssetComponentConfig.LocalBundlePath, AssetComponentConfig.HotfixPath);

        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Develop;
        Assert.False(_world.Await(AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = false })).NeedUpdate);
        Assert.Contains("AssetLoadMode = AssetLoadMode.Develop 只能在编辑器下运行", _world.Logs.Errors);
    }

    [Fact]
    public void APackageMissingOnTheServerIsSkippedAndASecondCheckIsRefused()
    {
        using var store = new UpdateStore(_world).Write("a.txt", "a").Pack();

        // Both calls are made before either is awaited, so the second meets a check in progress.
        // It fails through its task and not at the call, and the first still completes.
        var first = AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = true, ["Absent"] = false });
        var second = AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = false });
        var info = _world.Await(first);

        _world.Failure<InvalidOperationException>(second);
        Assert.Equal(["Main"], info.PackageToVersion.Keys);
        Assert.Contains("未找到远程分包: Absent", _world.Logs.Errors);
        Assert.Contains("Absent获取更新索引列表失败", _world.Logs.Errors);
        Assert.False(info.NeedUpdate);
        Assert.Empty(info.PackageCRCFile);
    }

    [Fact]
    public void OriginPackagesKeepTheirIndexFiles()
    {
        using var store = new UpdateStore(_world, PackageKind.Origin).Write("a.txt", "a1").Pack();
        store.Write("a.txt", "a2").Pack();
        Directory.CreateDirectory(Path.Combine(_world.Persistent, "Main"));
        // This marker text would be lost if the update replaced the index; DependLogs.txt, absent
        // before, must stay absent, while VersionLogs.txt is still written.
        File.WriteAllText(store.Downloaded("FileLogs.txt"), "kept");

        var info = store.Update();

        Assert.Equal(UpdateBundleDataInfo.PackageType.Origin, info.PackageToType["Main"]);
        Assert.Equal("kept", File.ReadAllText(store.Downloaded("FileLogs.txt")));
        Assert.False(File.Exists(store.Downloaded("DependLogs.txt")));
        Assert.True(File.Exists(store.Downloaded("VersionLogs.txt")));
    }
}
