using System.Globalization;

namespace Harbor;

/// <summary>
/// A package's "VersionLogs.txt": lines split at "\n"; the header "build time|version|type", then one
/// line "file name|size|CRC" per bundle; blank lines are skipped. A local copy that cannot be read
/// stands as <see cref="Missing"/>.
/// </summary>
internal sealed class VersionLogText
{
    public const string FileName = "VersionLogs.txt";

    /// <summary>The text that stands for a local log that cannot be read: no bundles, version 0.</summary>
    public const string Missing = "INIT|0";

    private VersionLogText(string[] lines, string[] header, string source)
    {
        Lines = lines;
        Header = header;
        Source = source;
    }

    /// <summary>All lines, the header first.</summary>
    public string[] Lines { get; }

    public string[] Header { get; }

    /// <summary>Where the text came from, for messages.</summary>
    public string Source { get; }

    public string BuildTime => Header[0];

    public int Version => int.Parse(Header[1], NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The lines after the header, blank ones included (the check counts them in its batches).</summary>
    public ReadOnlySpan<string> BundleLines => Lines.AsSpan(1);

    /// <summary>
    /// Reads a server's log: its header must have three fields and a numeric version.
    /// </summary>
    /// <exception cref="InvalidDataException">The header is malformed.</exception>
    public static VersionLogText Remote(string text, string source)
    {
        var log = Split(text, source);
        if (log.Header.Length < 3 || !IsVersion(log.Header[1]))
            throw new InvalidDataException($"The version log {source} has a malformed header \"{log.Lines[0]}\" (expected \"build time|version|type\")");
        return log;
    }

    /// <summary>
    /// Reads a local copy (two header fields suffice). A copy whose header is unreadable counts as
    /// missing, with an error log, so that a damaged local file is replaced by the next update
    /// instead of stopping every check.
    /// </summary>
    public static VersionLogText Local(string? text, string source)
    {
        if (text is not null)
        {
            var log = Split(text, source);
            if (log.Header.Length >= 2 && IsVersion(log.Header[1]))
                return log;
            AssetLogHelper.LogError($"The local version log {source} has a malformed header \"{log.Lines[0]}\"; it counts as missing");
        }
        return Split(Missing, source);
    }

    /// <summary>The package type the header's third field names: "origin", a true boolean text, or anything else.</summary>
    public UpdateBundleDataInfo.PackageType Type
    {
        get
        {
            var third = Header.Length > 2 ? Header[2] : "";
            if (third == "origin")
                return UpdateBundleDataInfo.PackageType.Origin;
            return bool.TryParse(third, out var encrypted) && encrypted
                ? UpdateBundleDataInfo.PackageType.Encrypt
                : UpdateBundleDataInfo.PackageType.Normal;
        }
    }

    /// <summary>True for a line holding only white space (or nothing).</summary>
    public static bool IsBlank(string line) => string.IsNullOrWhiteSpace(line);

    /// <summary>Splits one bundle line into name, size and CRC.</summary>
    /// <exception cref="InvalidDataException">Fewer than three fields, or a size or CRC that is not a number.</exception>
    public static (string Name, long Size, uint Crc) Bundle(string line, string source)
    {
        var fields = line.Split('|');
        if (fields.Length < 3
            || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            || !uint.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var crc))
            throw new InvalidDataException($"The version log {source} has a malformed bundle line \"{line}\" (expected \"file name|size|CRC\")");
        return (fields[0], size, crc);
    }

    /// <summary>Every bundle line, blank lines skipped.</summary>
    public IEnumerable<(string Name, long Size, uint Crc)> Bundles()
    {
        for (var i = 1; i < Lines.Length; i++)
        {
            if (!IsBlank(Lines[i]))
                yield return Bundle(Lines[i], Source);
        }
    }

    private static VersionLogText Split(string text, string source)
    {
        var lines = text.Split('\n');
        return new VersionLogText(lines, lines[0].Split('|'), source);
    }

    private static bool IsVersion(string field) => int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
}
