/*
 * Writes the bundles first, because the version log needs the size and checksum of each stored
 * file and so comes last. Packer passes a staging folder here and copies or swaps the result
 * later.
 */
using Harbor;

namespace Pack;

/// <summary>
/// Writes one package folder: each bundle encoded, scrambled with the package key when there is one,
/// and checksummed as stored; then the three index files and "VersionLogs.txt".
/// </summary>
public static class PackageWriter
{
    public static PackageSummary Write(PackagePlan plan, string folder, string buildTime, int version,
        IBundleEncoder encoder, IPackProgress? progress)
    {
        var package = plan.Package;
        Directory.CreateDirectory(folder);
        var lines = new List<VersionLogLine>();
        // Each length is an int, but their sum can pass 2,147,483,647.
        long bytes = 0;
        foreach (var bundle in plan.Bundles)
        {
            var stored = encoder.Encode(bundle.FileName, bundle.Assets);
            // Changes the encoder's own array, which is then written, measured and checksummed; a
            // checksum taken before this step would not match the file.
            if (package.Key.Length > 0)
                VerifyHelper.ScrambleInPlace(stored, package.Key);
            File.WriteAllBytes(Path.Combine(folder, bundle.FileName), stored);
            lines.Add(new VersionLogLine(bundle.FileName, stored.Length, VerifyHelper.GetCRC32(stored)));
            bytes += stored.Length;
            progress?.Advance(bundle.FileName);
        }
        foreach (var (name, text) in IndexWriter.Write(plan.Bundles))
            WriteText(Path.Combine(folder, name), text);
        // Scrambling depends on the key alone, but a configured type wins here: a keyed package
        // set to Origin is scrambled and logged as Origin.
        var log = new VersionLog(buildTime, version, package.EffectiveType, lines);
        WriteText(Path.Combine(folder, VersionLog.FileName), log.ToText());
        return new PackageSummary(package.Name, version, plan.Bundles.Count, bytes);
    }

    /// <summary>
    /// Without a byte order mark, the file starts with the text's first character.
    /// </summary>
    private static void WriteText(string path, string text) =>
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
}
