using System.Globalization;
using Harbor;
using Varnock.Core;

namespace Game.Developer;

/// <summary>
/// The developer overlay's texts, read from the live state: the frame meter, the bundle manager's loaded
/// bundles and unload pools, its transfers in flight and the on-screen log. Tables come as columns, one
/// text per column with one line per row, so the overlay can align them with a proportional font.
/// </summary>
public static class OverlayReport
{
    private const string BundleSuffix = ".bundle";

    /// <summary>"frame 16.7 ms · avg 16.9 · max 33.4   alloc 1.20KB/frame · max 4.00KB".</summary>
    public static string Frame(FrameMeter meter) => string.Format(CultureInfo.InvariantCulture,
        "frame {0:f1} ms · avg {1:f1} · max {2:f1}    alloc {3}/frame · max {4}",
        meter.LastMs, meter.AverageMs, meter.MaxMs, Tools.GetDisplaySize(meter.AverageBytes), Tools.GetDisplaySize(meter.MaxBytes));

    /// <summary>
    /// The loaded bundles of every initialised package (package/file, references, state), the most referenced
    /// first, at most <paramref name="maxRows"/>; <paramref name="total"/> is how many there are.
    /// </summary>
    public static (string Names, string Refs, string States) Bundles(int maxRows, out int total)
    {
        var rows = LoadedBundles().OrderByDescending(r => r.RefCount).ThenBy(r => r.Name, StringComparer.Ordinal).ToList();
        total = rows.Count;
        var shown = rows.Take(maxRows).ToList();
        return (Lines(shown.Select(r => r.Name)), Lines(shown.Select(r => r.RefCount.ToString(CultureInfo.InvariantCulture))), Lines(shown.Select(r => r.State)));
    }

    /// <summary>The two unload pools, one line each: their size and the bundles in them.</summary>
    public static string Pools() =>
        $"pre-unload {AssetComponent.PreUnLoadPool.Count}: {Names(AssetComponent.PreUnLoadPool.Keys)}\n"
        + $"true-unload {AssetComponent.TrueUnLoadPool.Count}: {Names(AssetComponent.TrueUnLoadPool.Keys)}";

    /// <summary>The transfers in flight (file, received of size, speed), at most <paramref name="maxRows"/>.</summary>
    public static (string Files, string Progress, string Speeds) Downloads(int maxRows, out int total)
    {
        var all = DownloadsInFlight.Snapshot();
        total = all.Length;
        var shown = all.Take(maxRows).ToList();
        return (Lines(shown.Select(d => FileOf(d.Url))),
            Lines(shown.Select(d => d.Size >= 0 ? $"{Tools.GetDisplaySize(d.Received)} / {Tools.GetDisplaySize(d.Size)}" : Tools.GetDisplaySize(d.Received))),
            Lines(shown.Select(d => Tools.GetDisplaySpeed((float)d.BytesPerSecond))));
    }

    /// <summary>The last <paramref name="maxLines"/> lines of the on-screen log <paramref name="text"/>.</summary>
    public static string LastLines(string text, int maxLines)
    {
        var lines = text.TrimEnd('\n').Split('\n');
        return lines.Length <= maxLines ? string.Join('\n', lines) : string.Join('\n', lines[^maxLines..]);
    }

    private static IEnumerable<(string Name, int RefCount, string State)> LoadedBundles()
    {
        foreach (var (package, info) in AssetComponent.BundleNameToRuntimeInfo)
        {
            var records = info.LoadFileDic.Values.Cast<LoadBase>().Concat(info.LoadDependDic.Values).Concat(info.LoadGroupDic.Values);
            foreach (var record in records.Where(r => r.LoadState != LoadState.NoLoad).DistinctBy(r => r.PackFileName))
                yield return (package + "/" + Short(record.PackFileName), record.RefCount, State(record));
        }
    }

    private static string State(LoadBase record) =>
        record.LoadState == LoadState.Loading ? "loading"
        : AssetComponent.TrueUnLoadPool.ContainsKey(record.PackFileName) ? "true pool"
        : AssetComponent.PreUnLoadPool.ContainsKey(record.PackFileName) ? "pre pool"
        : "loaded";

    private static string Names(IEnumerable<string> fileNames)
    {
        var names = fileNames.Select(Short).Order(StringComparer.Ordinal).ToList();
        if (names.Count == 0)
            return "—";
        return names.Count <= 3 ? string.Join(", ", names) : string.Join(", ", names.Take(3)) + $" +{names.Count - 3}";
    }

    private static string Short(string fileName) =>
        fileName.EndsWith(BundleSuffix, StringComparison.Ordinal) ? fileName[..^BundleSuffix.Length] : fileName;

    private static string FileOf(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Uri.UnescapeDataString(uri.AbsolutePath) : url;
        var parts = path.TrimEnd('/').Split('/');
        return Short(parts.Length >= 2 ? parts[^2] + "/" + parts[^1] : parts[^1]);
    }

    private static string Lines(IEnumerable<string> lines) => string.Join('\n', lines);
}
