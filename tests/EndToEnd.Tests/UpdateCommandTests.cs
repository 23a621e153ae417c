/*
 * Runs the game's update command as a separate process against a local store and judges it by exit
 * code, output, files on disk and the requests the server logged. One test updates twice from a
 * plain static server, one kills runs midway and lets a last one finish, and one feeds it failing
 * situations. Args builds the command line shared by the first two, and Package is where the
 * fetched files land. Each test works in its own data folder, which Dispose deletes.
 */
using Store;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The built game's headless update command, as a person or a script runs it against a store.</summary>
public sealed class UpdateCommandTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with no installed version; the
    /// first update therefore reads v0 -&gt; v1.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("update-data-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Package => Path.Combine(_data, "Main");

    [Fact]
    public void APlainStaticServerServesAsTheReleaseStore()
    {
        using var store = new PackedStore(smallFiles: 30, smallSize: 4096, largeFiles: 2, largeSize: 3 * 1024 * 1024);
        using var nginx = new NginxServer(store.Folder);

        var bundles = store.Bundles().Count;

        using var first = GameProcess.Start(Args(nginx.BaseUrl, store));
        Assert.True(first.WaitForExit(Timeout) == 0, first.Output);
        Assert.Contains($"Update of Main v0 -> v1: {bundles} files", first.Output);
        Assert.Contains($"files {bundles}/{bundles}", first.Output);
        Assert.Empty(store.Mismatches(Package));
        // Counted after the first run, so the second can be held to the same number: a run that is
        // up to date must request no bundle.
        var fetched = BundleRequests(nginx);
        Assert.Equal(bundles, fetched);

        using var again = GameProcess.Start(Args(nginx.BaseUrl, store));
        Assert.True(again.WaitForExit(Timeout) == 0, again.Output);
        Assert.Contains("Up to date: Main v1", again.Output);
        Assert.Equal(fetched, BundleRequests(nginx));
    }

    [Fact]
    public void AnUpdateKilledAtRandomMomentsConvergesWithoutFetchingVerifiedFilesAgain()
    {
        const int Trials = 20;
        using var store = new PackedStore(smallFiles: 40, smallSize: 8192, largeFiles: 3, largeSize: 3 * 1024 * 1024);
        using var server = StoreServer.Start(store.Folder);
        // Slowed and delayed answers stretch a run, so that the kill lands while files are still
        // on their way.
        server.Faults.Throttle("*", 256 * 1024);
        server.Faults.Delay("*", TimeSpan.FromMilliseconds(30));
        var total = store.Bundles().Values.Sum(b => b.Size);
        // A fixed seed repeats the same series of pauses; the point a run has reached when it is
        // killed still varies with the machine.
        var random = new Random(20261224);
        var recorded = new HashSet<string>();
        var refetched = new List<string>();
        var killed = 0;

        for (var trial = 0; trial < Trials; trial++)
        {
            // The log grows over all trials, so entries past this count belong to the present run.
            var before = server.Log.Entries.Count;
            using var run = GameProcess.Start(Args(server.BaseUrl, store));
            Thread.Sleep(random.Next(200, 1500));
            // A run that ended by itself is not counted as killed; the share of real kills is
            // asserted at the end.
            if (!run.HasExited)
            {
                run.Kill();
                killed++;
            }
            // Answers to the killed client end (and are logged) only when the store next writes to it:
            // wait for them, so none is counted as a request of the next run.
            Assert.True(SpinWait.SpinUntil(() => server.RequestsInFlight == 0, TimeSpan.FromSeconds(10)));
            // Compared before this run's own files are added. A file recorded in trial 3 and
            // requested in trial 4 is listed, while one both fetched and recorded in trial 4 is
            // not.
            refetched.AddRange(server.Log.Entries.Skip(before).Where(e => recorded.Contains(e.Path)).Select(e => e.Path));
            recorded.UnionWith(RecordedFiles().Select(name => "/BundleData/Main/" + name));
        }

        using var last = GameProcess.Start(Args(server.BaseUrl, store));
        Assert.True(last.WaitForExit(Timeout) == 0, last.Output);
        // Sums the bundle bytes of all runs, so what exceeds the total was sent more than once:
        // 130 sent of 100 is 30, or 30 %.
        var sent = server.Log.Entries.Where(e => e.Path.EndsWith(".bundle", StringComparison.Ordinal)).Sum(e => e.BodyBytes);
        output.WriteLine($"{Trials} trials, {killed} killed mid-run, converged; {sent - total} of {total} bytes sent again ({(double)(sent - total) / total:P1})");

        Assert.Empty(store.Mismatches(Package));
        Assert.Empty(refetched);
        Assert.True(killed >= Trials / 2, $"only {killed} of {Trials} runs were killed before they ended");
        Assert.Empty(Directory.GetFiles(Package, "*.harbor-tmp", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Package, "*.partial", SearchOption.AllDirectories));
        // The installed logs must equal the store's plus one closing newline.
        foreach (var log in new[] { "VersionLogs.txt", "FileLogs.txt", "DependLogs.txt", "GroupLogs.txt" })
            Assert.Equal(File.ReadAllText(Path.Combine(store.PackageFolder, log)) + "\n", File.ReadAllText(Path.Combine(Package, log)));
    }

    /// <summary>
    /// Code 1 goes with an update that was tried and failed, code 2 with a command line that was
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("unreachable", 1, "has no version log for Main")]
    [InlineData("no store", 2, "no --store address was given")]
    [InlineData("bad timeout", 2, "--idle-timeout: '-1' is not a positive number of seconds")]
    public void FailuresEndWithTheReasonAndANonZeroCode(string situation, int code, string reason)
    {
        string[] args = situation switch
        {
            "unreachable" => ["update", "--store", "http://127.0.0.1:9/BundleData/", "--data", _data],
            "no store" => ["update", "--data", _data],
            _ => ["update", "--store", "http://127.0.0.1:9/", "--data", _data, "--idle-timeout", "-1"],
        };
        using var run = GameProcess.Start(args);
        Assert.Equal(code, run.WaitForExit(Timeout));
        Assert.Contains(reason, run.Output);
    }

    // Every GET of the package but its logs.
    private static int BundleRequests(NginxServer nginx) =>
        nginx.AccessLog().Count(line => line.Contains("GET /BundleData/Main/") && !line.Contains(".txt "));

    private string[] Args(string storeUrl, PackedStore store) =>
        ["update", "--store", storeUrl + "BundleData/", "--data", _data, "--packaged", store.EmptyPackaged];

    /// <summary>
    /// The first field of each CRCLog line that has exactly three: "a|b|c" gives a, while a line
    /// cut short to "a|b" is skipped. A run killed before the log exists gives an empty list.
    /// </summary>
    private IEnumerable<string> RecordedFiles()
    {
        var log = Path.Combine(Package, "CRCLog.txt");
        return File.Exists(log)
            ? File.ReadAllLines(log).Select(l => l.Split('|')).Where(f => f.Length == 3).Select(f => f[0])
            : [];
    }
}
