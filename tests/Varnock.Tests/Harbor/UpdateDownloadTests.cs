/*
 * Drives a whole update of package "Main" from a loopback store into a temporary persistent folder
 * and checks what is fetched, retried, stored and logged. A test usually repacks the store or
 * plants a server fault, calls Check to get the update record, and passes that record to
 * DownLoadUpdate; the store's Update helper does both calls in one. The results are then read from
 * the record, the world's log, the server's request log and the files on disk. Several tests also
 * change static settings such as the free-space probe and the idle timeout, which the store puts
 * back when it is disposed.
 */
using System.Text;
using Harbor;

namespace Varnock.Tests.Harbor;

public sealed class UpdateDownloadTests : IDisposable
{
    /// <summary>
    /// These two prefixes part ways right after "Bundle", so a StartsWith test for one never counts
    /// lines of the other: this one marks a failed transfer, the next a body that arrived but did
    /// not match its expected size or checksum.
    /// </summary>
    private const string Retry = "下载Bundle失败 重试";
    private const string Mismatch = "下载Bundle校验失败 重试";

    private readonly HarborWorld _world = new();
    private readonly UpdateStore _store;

    /// <summary>
    /// The first Pack also fills the packaged folder. Deleting that copy leaves the client with no
    /// shipped bundles, so the first check has to ask the store for both files.
    /// </summary>
    public UpdateDownloadTests()
    {
        _store = new UpdateStore(_world).Write("a.txt", "a1").Write("b.txt", "b1").Pack();
        Directory.Delete(Path.Combine(_world.Packaged, "Main"), recursive: true);
    }

    public void Dispose()
    {
        // Disposing the store also resets the static server address, idle timeout and free-space
        // probe. Without it, a 100-byte disk faked in one test would still be in force in the
        // next.
        _store.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Looked up in the store's file log at every use, so after another Pack it gives the bundle
    /// name of the newest version.
    /// </summary>
    private string A => _store.BundleOf("a.txt");

    private string StorePath(string bundle) => "/BundleData/Main/" + bundle;

    [Fact]
    public void NoMoreThanEightDownloadsAreInFlight()
    {
        // Makes 22 bundles together with a.txt and b.txt, well above the limit of eight. The delay
        // below keeps each request open for 150 ms, so that the downloads overlap and the limit is
        // actually reached.
        for (var i = 0; i < 20; i++)
            _store.Write($"n{i:00}.txt", $"bundle {i}");
        _store.Pack();
        _store.Server.Faults.Delay("*", TimeSpan.FromMilliseconds(150));
        var info = _store.Check();
        // The check has already sent requests of its own. Resetting here makes the peak describe
        // the bundle downloads alone.
        _store.Server.ResetPeak();

        _world.Await(AssetComponent.DownLoadUpdate(info));

        Assert.Equal(8, _store.Server.PeakConcurrentRequests);
        Assert.Equal(info.NeedDownLoadBundleCount, info.FinishDownLoadBundleCount);
        Assert.Equal(info.NeedUpdateSize, info.FinishUpdateSize);
    }

    [Fact]
    public void AFileThatFailsTwiceIsStoredOnTheThirdAttempt()
    {
        // Requests one and two for this bundle get a 503 and the third is served, so exactly two
        // retry lines are expected below.
        _store.Server.Faults.FailFirst(StorePath(A), 2, 503);

        var info = _store.Update();

        Assert.True(info.FinishUpdate);
        Assert.Equal(2, _world.Logs.Errors.Count(e => e.StartsWith(Retry + "\n", StringComparison.Ordinal)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_store.StorePackage, A)), File.ReadAllBytes(_store.Downloaded(A)));
    }

    [Fact]
    public void ThreeFailuresCancelTheUpdateOnceAndTheDownloadEndsWithTheReason()
    {
        // One failure more than in the test above uses up all three attempts, which turns a
        // retried error into a cancelled update.
        _store.Server.Faults.FailFirst(StorePath(A), 3, 503);
        var info = _store.Check();
        var cancels = 0;
        info.ErrorCancelCallback += () => cancels++;

        var error = _world.Failure<BundleUpdateException>(AssetComponent.DownLoadUpdate(info));

        Assert.Equal(BundleUpdateFailure.Download, error.Failure);
        Assert.Contains(A, error.Message);
        Assert.Equal(1, cancels);
        Assert.True(info.Cancel);
        Assert.False(File.Exists(_store.Downloaded(A)));
        // A failed bundle must leave no trace that a later check could take for a finished one: no
        // file, no checksum line, and no local version log, which would announce the new version.
        Assert.DoesNotContain(A, File.ReadAllText(_store.Downloaded("CRCLog.txt")));
        Assert.False(File.Exists(_store.Downloaded("VersionLogs.txt")));
        // The per-frame callback is static, so a handler left behind would keep running for a dead
        // update.
        Assert.Null(AssetComponent.DownLoadAction);
    }

    [Theory]
    [InlineData("truncate")]
    [InlineData("corrupt")]
    public void BodiesThatDoNotMatchTheVersionLogAreRetriedAndNeverStored(string fault)
    {
        var expected = _store.StoreBundles()[A];
        void Inject(int count)
        {
            if (fault == "truncate")
                _store.Server.Faults.Truncate(StorePath(A), 3, count);
            else
                _store.Server.Faults.Corrupt(StorePath(A), count);
        }

        // Two bad bodies are followed by a good one, so the update finishes after exactly two
        // mismatch lines.
        Inject(2);
        Assert.True(_store.Update().FinishUpdate);
        var lines = _world.Logs.Errors.Where(e => e.StartsWith(Mismatch, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // The log line has to give the size and checksum that were expected, as the version log
        // states them.
        Assert.Contains($"期望: {expected.Size} 字节, CRC {expected.Crc}", lines[0]);
        Assert.Equal(expected.Crc, VerifyHelper.GetCRC32(File.ReadAllBytes(_store.Downloaded(A))));

        // Removes the stored bundle together with the checksum log that records it, so the next
        // check asks for the bundle again.
        File.Delete(_store.Downloaded(A));
        File.Delete(_store.Downloaded("CRCLog.txt"));
        // Outlasts any number of attempts, so every body received in this second round is bad.
        Inject(int.MaxValue);
        var info = _store.Check();
        Assert.Equal(BundleUpdateFailure.Download, _world.Failure<BundleUpdateException>(AssetComponent.DownLoadUpdate(info)).Failure);
        Assert.False(File.Exists(_store.Downloaded(A)));
        // Rejected bodies must not stay behind under their temporary names either.
        Assert.Empty(Directory.GetFiles(Path.Combine(_world.Persistent, "Main"), "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ALargeFileResumesWithARangeAfterADroppedConnection()
    {
        // Three MiB is large enough to be streamed into a partial file, which is what makes
        // resuming possible; small bundles go through a temporary file instead.
        var big = Noise(3 * 1024 * 1024);
        _store.Write("big.bytes", big).Pack();
        var bundle = _store.BundleOf("big.bytes");
        _store.Server.Faults.CloseMidBody(StorePath(bundle), 1);

        Assert.True(_store.Update().FinishUpdate);

        var requests = _store.Server.Log.Entries.Where(e => e.Path == StorePath(bundle)).ToList();
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        // If the first answer broke off after n body bytes, the second request must ask for
        // "bytes=n-": nothing already received is fetched again and nothing is left out. Status
        // 206 confirms that the server sent only the rest.
        Assert.Equal($"bytes={requests[0].BodyBytes}-", requests[1].Range);
        Assert.Equal(206, requests[1].Status);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_store.StorePackage, bundle)), File.ReadAllBytes(_store.Downloaded(bundle)));
        Assert.Empty(Directory.GetFiles(Path.Combine(_world.Persistent, "Main"), "*" + PackageFiles.PartialSuffix));
    }

    [Fact]
    public void AResumedFileIsVerifiedWholeAndAServerIgnoringRangesRestartsItCleanly()
    {
        _store.Write("big.bytes", Noise(3 * 1024 * 1024)).Pack();
        var bundle = _store.BundleOf("big.bytes");
        var (size, crc) = _store.StoreBundles()[bundle];
        var folder = Path.Combine(_world.Persistent, "Main");
        Directory.CreateDirectory(folder);
        // The checksum is part of the partial file's name, so bytes kept for one version of a
        // bundle are not resumed for another.
        var partial = PackageFiles.PartialPathOf(folder, bundle, crc);

        // A stale start (not this file's bytes): the resumed file fails its check and is fetched whole.
        File.WriteAllBytes(partial, Noise(1000, seed: 9));
        // The download resumes behind 1000 foreign bytes. The checksum covers the whole file and
        // not just the fetched tail, so it fails once, and the retry starts again from zero.
        Assert.True(_store.Update().FinishUpdate);
        Assert.Single(_world.Logs.Errors, e => e.StartsWith(Mismatch, StringComparison.Ordinal));

        // The right start, from a server that answers every range with the whole file.
        File.Delete(_store.Downloaded(bundle));
        File.Delete(_store.Downloaded("CRCLog.txt"));
        File.WriteAllBytes(partial, File.ReadAllBytes(Path.Combine(_store.StorePackage, bundle)).AsSpan(0, 1000).ToArray());
        // The client asks for the bytes from 1000 on but gets the file from its beginning.
        // Appending that answer to the partial file would give size + 1000 bytes, which the length
        // check below would catch.
        _store.Server.Faults.IgnoreRange(StorePath(bundle));
        Assert.True(_store.Update().FinishUpdate);
        Assert.Equal(size, new FileInfo(_store.Downloaded(bundle)).Length);
        Assert.Equal(crc, VerifyHelper.GetCRC32(File.ReadAllBytes(_store.Downloaded(bundle))));
    }

    [Fact]
    public void AStalledConnectionTimesOutAndIsRetried()
    {
        // Has to come after the store is built, because its constructor sets this timeout to 5
        // seconds. The short value ends the stalled request quickly and reappears in the expected
        // message as "0.5 s".
        AssetComponentConfig.DownLoadIdleTimeout = 0.5f;
        _store.Server.Faults.Stall(StorePath(A), 1);

        Assert.True(_store.Update().FinishUpdate);

        Assert.Single(_world.Logs.Errors, e => e.StartsWith(Retry, StringComparison.Ordinal) && e.Contains("received nothing for 0.5 s"));
    }

    [Fact]
    public void TooLittleFreeSpaceStopsTheUpdateBeforeAnyByteIsWritten()
    {
        var info = _store.Check();
        // Set only after the check, so the shortage is first met by the download. The request
        // count is taken here too, and its being unchanged at the end proves that nothing was
        // fetched.
        DiskSpace.AvailableBytes = _ => 100;
        var requests = _store.Server.Log.Entries.Count;

        var error = _world.Failure<BundleUpdateException>(AssetComponent.DownLoadUpdate(info));

        Assert.Equal(BundleUpdateFailure.DiskFull, error.Failure);
        // The space asked for may exceed the plain sum of the bundle sizes, so the sum is only a
        // lower bound.
        Assert.True(error.NeededBytes >= info.NeedUpdateSize);
        Assert.Contains($"{error.NeededBytes} 字节", error.Message);
        Assert.Contains("只剩 100 字节", error.Message);
        Assert.True(info.Cancel);
        Assert.Equal(requests, _store.Server.Log.Entries.Count);
        // CRCLog.txt is created by the check, before the download looks at the free space, so it
        // is the one file allowed here.
        Assert.Equal(["CRCLog.txt"], Directory.GetFiles(Path.Combine(_world.Persistent, "Main")).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileThatCannotBeStoredCancelsTheUpdateWithAWriteFailure()
    {
        var info = _store.Check();
        // A folder standing at the bundle's own path makes storing the file fail whatever rights
        // the test process has.
        Directory.CreateDirectory(_store.Downloaded(A));

        var error = _world.Failure<BundleUpdateException>(AssetComponent.DownLoadUpdate(info));

        Assert.Equal(BundleUpdateFailure.Write, error.Failure);
        Assert.Contains(_store.Downloaded(A), error.Message);
    }

    /// <summary>
    /// The flag picks the way a bundle is written: true for the large one streamed to a partial
    /// file, false for a small one written through a temporary file. The text picks the fault, and
    /// "volume unreadable" also makes the free-space probe throw.
    /// </summary>
    [Theory]
    [InlineData(true, "full")]
    [InlineData(false, "full")]
    [InlineData(true, "unwritable")]
    [InlineData(true, "full, volume unreadable")]
    public void ADiskThatFillsUpOrAFileThatCannotBeWrittenDuringTheDownloadEndsItAtOnceAsTheDevicesFailure(bool streamed, string fault)
    {
        _store.Write("big.bytes", Noise(3 * 1024 * 1024)).Pack();
        var info = _store.Check();
        var bundle = streamed ? _store.BundleOf("big.bytes") : A;
        var crc = _store.StoreBundles()[bundle].Crc;
        var folder = Path.Combine(_world.Persistent, "Main");
        // The fault must sit at exactly the path the download will open, and that path differs
        // between the two ways of writing.
        var written = streamed ? PackageFiles.PartialPathOf(folder, bundle, crc) : _store.Downloaded(bundle) + AtomicFile.TempSuffix;
        var full = fault.StartsWith("full", StringComparison.Ordinal);
        // Linux answers every write to /dev/full with "no space left on device", so the disk seems
        // to fill up in mid-download. A folder at the same path cannot be opened as a file, which
        // gives a plain write failure.
        if (full)
            File.CreateSymbolicLink(written, "/dev/full");
        else
            Directory.CreateDirectory(written);
        // Room enough when the download starts; a few bytes once it writes (or a volume that cannot be asked any more).
        var left = fault == "full" ? 1000 : 0;
        var started = false;
        DiskSpace.AvailableBytes = _ => !started ? long.MaxValue / 4 : left > 0 ? left : throw new IOException("the volume cannot be asked");
        var download = AssetComponent.DownLoadUpdate(info);
        // Switched only once the call has returned its pending task. The space check at the start
        // must run inside that call and see plenty of room; later probes see 1000 bytes or throw.
        started = true;

        var error = _world.Failure<BundleUpdateException>(download);

        Assert.Equal(full ? BundleUpdateFailure.DiskFull : BundleUpdateFailure.Write, error.Failure);
        Assert.Contains(written, error.Message);
        // Not a network failure worth more attempts.
        Assert.DoesNotContain(_world.Logs.Errors, e => e.StartsWith(Retry, StringComparison.Ordinal));
        // What the files not stored yet need (at least the one that failed), less what is free.
        var sizes = info.PackageNeedUpdateBundlesInfos["Main"];
        // How many other bundles were stored before the failure depends on timing, hence a range:
        // from the failed bundle alone up to all of them. With 1000 bytes free, both ends drop by
        // 1000; when the volume cannot be asked, free space counts as 0. A failure that is not
        // about space reports no shortfall.
        if (full)
            Assert.InRange(info.SpaceShortfall, UpdateDownload.SpaceNeeded([sizes[bundle]]) - left, UpdateDownload.SpaceNeeded(sizes.Values) - left);
        else
            Assert.Equal(0, info.SpaceShortfall);
    }

    [Fact]
    public void BackslashesInNamesAreFoldersOnTheServerAndOnDiskAndNamesLeavingTheFolderAreRefused()
    {
        var body = Encoding.UTF8.GetBytes("inside a folder");
        var crc = VerifyHelper.GetCRC32(body);
        Directory.CreateDirectory(Path.Combine(_store.StorePackage, "sub"));
        File.WriteAllBytes(Path.Combine(_store.StorePackage, "sub", "x.bundle"), body);
        // Replaces the packed version log by hand. The size and checksum given for the second
        // entry are valid, so only its name can be the reason for refusing it.
        File.WriteAllText(Path.Combine(_store.StorePackage, "VersionLogs.txt"),
            $"t|2|False\nsub\\x.bundle|{body.Length}|{crc}\n..\\evil.bundle|{body.Length}|{crc}\n");

        var info = _store.Update();

        // The record keeps the name with its backslash as the key; only the path on disk and the
        // request path turn it into a folder separator.
        Assert.Equal(["sub\\x.bundle"], info.PackageNeedUpdateBundlesInfos["Main"].Keys);
        Assert.Contains(_world.Logs.Errors, e => e.StartsWith("Refused bundle \"..\\evil.bundle\"", StringComparison.Ordinal));
        var stored = Path.Combine(_world.Persistent, "Main", "sub", "x.bundle");
        Assert.Equal(body, File.ReadAllBytes(stored));
        Assert.EndsWith("/Main/sub/x.bundle", AssetComponent.BundleFileExistPath("Main", "sub\\x.bundle"));
        // This is where "..\evil.bundle" would land if it were resolved against the package
        // folder; the next line checks the matching address on the server.
        Assert.False(File.Exists(Path.Combine(_world.Persistent, "evil.bundle")));
        Assert.False(store_has_requested("/BundleData/evil.bundle"));

        bool store_has_requested(string path) => _store.Server.Log.Entries.Any(e => e.Path == path);
    }

    [Fact]
    public void AnInterruptedLogCommitAndLeftoverFilesAreFinishedByTheNextCheck()
    {
        var folder = Path.Combine(_world.Persistent, "Main");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "VersionLogs.txt"), "old|1|False\n");
        // Sets up a commit that stopped halfway: the old log is still in place, the new one lies
        // ready under its commit name, and the marker below lists what remains to be swapped. The
        // marker's second entry points out of the folder.
        File.WriteAllText(Path.Combine(folder, "VersionLogs.txt.commit" + AtomicFile.TempSuffix), "new|1|False\n\n");
        File.WriteAllText(Path.Combine(folder, PackageLogCommit.MarkerName), "VersionLogs.txt\n../escape.txt");
        File.WriteAllText(Path.Combine(folder, A + AtomicFile.TempSuffix), "half");
        var crc = _store.StoreBundles()[A].Crc;
        // A checksum one off from the store's makes this partial file belong to another version,
        // so the check has to delete it instead of keeping it for a resume.
        File.WriteAllText(PackageFiles.PartialPathOf(folder, A, crc + 1), "another version");

        var info = _store.Check();

        Assert.Equal("new|1|False\n\n", File.ReadAllText(Path.Combine(folder, "VersionLogs.txt")));
        Assert.False(File.Exists(Path.Combine(folder, PackageLogCommit.MarkerName)));
        Assert.Equal(["CRCLog.txt", "VersionLogs.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // One is the version in the log that was just committed, the other the version of the
        // store's only pack; both are 1.
        Assert.Equal([1, 1], info.PackageToVersion["Main"]);
    }

    [Fact]
    public void AnUpdateStoppedBeforeItReplacedTheLogsIsFinishedWithoutFetchingBundles()
    {
        _store.Update();
        // Leaves the bundles and CRCLog.txt in place, which is the state after the last bundle is
        // stored and before the new logs are.
        foreach (var log in new[] { "VersionLogs.txt", "FileLogs.txt", "DependLogs.txt", "GroupLogs.txt" })
            File.Delete(_store.Downloaded(log));
        var requests = _store.Server.Log.Entries.Count;

        var info = _store.Update();

        Assert.True(info.NeedUpdate);
        // An update can be needed with nothing to download: the logs alone are missing, so the
        // size is 0 while NeedUpdate is true.
        Assert.Equal(0, info.NeedUpdateSize);
        // The local copy is one line break longer than the store's, because writing an update log
        // adds one to the text.
        Assert.Equal(File.ReadAllText(Path.Combine(_store.StorePackage, "VersionLogs.txt")) + "\n", File.ReadAllText(_store.Downloaded("VersionLogs.txt")));
        // Skipping the requests counted earlier leaves only those of the second update.
        Assert.DoesNotContain(_store.Server.Log.Entries.Skip(requests), e => e.Path.EndsWith(".bundle", StringComparison.Ordinal));
        Assert.False(_store.Check().NeedUpdate);
    }

    [Fact]
    public void ARecordWithNothingToDownloadEndsAtOnce()
    {
        var info = _store.Check();
        _world.Await(AssetComponent.DownLoadUpdate(info));
        // Everything is stored by now, so this record lists no work. Downloading it must still
        // complete, and progress must read 100 although there is no size to take a share of.
        var nothing = _world.Await(AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = false }));

        _world.Await(AssetComponent.DownLoadUpdate(nothing));

        Assert.False(nothing.NeedUpdate);
        Assert.Equal(100f, nothing.Progress);
    }

    /// <summary>
    /// A fixed seed gives the same bytes in every run, and a different seed gives a different
    /// start, as the stale partial file needs.
    /// </summary>
    private static byte[] Noise(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
