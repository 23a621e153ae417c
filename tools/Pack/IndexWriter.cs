namespace Pack;

/// <summary>
/// Writes the three index files of a package, one entry per line:
/// "FileLogs.txt" (asset path|bundle|dependency keys...), "DependLogs.txt" (key|bundle) and
/// "GroupLogs.txt" (group key|bundle|dependency keys...), groups in the order the client searches them.
/// </summary>
public static class IndexWriter
{
    public const string FileLogs = "FileLogs.txt";
    public const string DependLogs = "DependLogs.txt";
    public const string GroupLogs = "GroupLogs.txt";

    /// <summary>The text of each index file by file name, for the planned bundles.</summary>
    public static Dictionary<string, string> Write(IReadOnlyList<PlannedBundle> bundles) => new()
    {
        [FileLogs] = Entries(bundles, BundleKind.File, withDependencies: true),
        [DependLogs] = Entries(bundles, BundleKind.Depend, withDependencies: false),
        [GroupLogs] = Entries(bundles, BundleKind.Group, withDependencies: true),
    };

    private static string Entries(IReadOnlyList<PlannedBundle> bundles, BundleKind kind, bool withDependencies)
    {
        var text = new System.Text.StringBuilder();
        foreach (var bundle in bundles.Where(b => b.Kind == kind))
        {
            var fields = new List<string> { bundle.Key, bundle.FileName };
            if (withDependencies)
                fields.AddRange(bundle.DependencyKeys);
            foreach (var field in fields)
                IndexText.Check(field, $"Index field of bundle '{bundle.FileName}'");
            text.Append(IndexText.Entry(fields)).Append('\n');
        }
        return text.ToString();
    }
}
