using Harbor;
using Pack;

namespace EndToEnd.Tests;

/// <summary>
/// What the client's update does with a package on the store, done plainly: every bundle its version
/// log lists (size and CRC checked), the index files and the version log, written to a folder.
/// </summary>
internal sealed class StoreDownload(string packageUrl) : IDisposable
{
    private static readonly string[] IndexFiles = ["FileLogs.txt", "DependLogs.txt", "GroupLogs.txt"];

    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>The text at <paramref name="url"/>.</summary>
    public string Text(string url) => _http.GetStringAsync(url).GetAwaiter().GetResult();

    /// <summary>Downloads the package into <paramref name="folder"/> and returns the bundle names its version log lists.</summary>
    public List<string> Into(string folder)
    {
        Directory.CreateDirectory(folder);
        var versionLog = Text(packageUrl + VersionLog.FileName);
        var names = new List<string>();
        foreach (var fields in versionLog.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split('|')))
        {
            var bytes = _http.GetByteArrayAsync(packageUrl + fields[0]).GetAwaiter().GetResult();
            Assert.Equal(long.Parse(fields[1]), bytes.Length);
            Assert.Equal(uint.Parse(fields[2]), VerifyHelper.GetCRC32(bytes));
            File.WriteAllBytes(Path.Combine(folder, fields[0]), bytes);
            names.Add(fields[0]);
        }
        foreach (var index in IndexFiles)
            File.WriteAllText(Path.Combine(folder, index), Text(packageUrl + index));
        File.WriteAllText(Path.Combine(folder, VersionLog.FileName), versionLog);
        return names;
    }

    public void Dispose() => _http.Dispose();
}
