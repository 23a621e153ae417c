using System.Globalization;
using System.Text;

namespace Harbor;

/// <summary>
/// A package's "CRCLog.txt" in the persistent folder: one line "file name|CRC|update time" per
/// downloaded file, appended after the file is in place. Reading keeps lines of exactly three fields
/// whose CRC is an unsigned 32-bit number; a later line for a name replaces an earlier one.
/// </summary>
internal static class CrcLog
{
    public const string FileName = "CRCLog.txt";

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    /// <summary>The line recorded for one stored file, with its line break.</summary>
    public static string Line(string fileName, uint crc, string updateTime) =>
        fileName + "|" + crc.ToString(CultureInfo.InvariantCulture) + "|" + updateTime + "\n";

    /// <summary>The checksum of every file the text records, later lines winning.</summary>
    public static void Read(string text, Dictionary<string, uint> into)
    {
        foreach (var (name, crc, _) in Entries(text))
            into[name] = crc;
    }

    /// <summary>
    /// Opens the log for appending. A last line cut short (the process stopped while writing it) is
    /// ended first, so the next line is not glued to it.
    /// </summary>
    public static TextWriter OpenAppend(string path)
    {
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                var last = stream.ReadByte();
                if (last != '\n')
                    stream.WriteByte((byte)'\n');
            }
            return new StreamWriter(stream, Utf8);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Rewrites the log atomically with only the last line of each file that <paramref name="keep"/>
    /// accepts, so lines of files that were removed do not pile up.
    /// </summary>
    public static void Compact(string path, Func<string, bool> keep)
    {
        if (!File.Exists(path))
            return;
        var last = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, _, line) in Entries(File.ReadAllText(path, Utf8)))
        {
            last.Remove(name);
            if (keep(name))
                last[name] = line;
        }
        var text = new StringBuilder();
        foreach (var line in last.Values)
            text.Append(line).Append('\n');
        AtomicFile.WriteAllText(path, text.ToString());
    }

    private static IEnumerable<(string Name, uint Crc, string Line)> Entries(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split('|');
            if (fields.Length == 3 && uint.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var crc))
                yield return (fields[0], crc, line);
        }
    }
}
