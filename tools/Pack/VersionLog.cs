using System.Globalization;
using System.Text;

namespace Pack;

/// <summary>
/// A package's "VersionLogs.txt": the header "build time|version|type", then one line per bundle
/// "file name|size|CRC", in ordinal file-name order, each line ended by "\n".
/// </summary>
public sealed class VersionLog
{
    public const string FileName = "VersionLogs.txt";

    public VersionLog(string buildTime, int version, PackageKind type, IEnumerable<VersionLogLine> lines)
    {
        IndexText.Check(buildTime, "Build time");
        BuildTime = buildTime;
        Version = version;
        Type = type;
        Lines = lines.OrderBy(l => l.FileName, StringComparer.Ordinal).ToList();
    }

    public string BuildTime { get; }

    public int Version { get; }

    public PackageKind Type { get; }

    public IReadOnlyList<VersionLogLine> Lines { get; }

    /// <summary>The header's type field: "origin", or whether the bundles are scrambled ("True"/"False").</summary>
    public static string TypeField(PackageKind type) => type switch
    {
        PackageKind.Origin => "origin",
        PackageKind.Encrypt => "True",
        _ => "False",
    };

    /// <summary>The build time as the header shows it.</summary>
    public static string FormatBuildTime(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The version in the header of the log at <paramref name="path"/>, or null when there is no such
    /// file; a header that cannot be read is an error, so a damaged store is never silently restarted at 1.
    /// </summary>
    public static int? ReadVersion(string path)
    {
        if (!File.Exists(path))
            return null;
        var header = File.ReadLines(path, Encoding.UTF8).FirstOrDefault() ?? "";
        var fields = header.Split('|');
        if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            throw new PackException($"The version log '{path}' has no readable version in its header '{header}'.");
        return version;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{BuildTime}|{Version}|{TypeField(Type)}\n");
        foreach (var line in Lines)
            text.Append(CultureInfo.InvariantCulture, $"{line.FileName}|{line.Size}|{line.Crc}\n");
        return text.ToString();
    }
}
