using System.Text.RegularExpressions;

namespace Varnock.Core;

/// <summary>
/// Reads the comma-separated table of texts: a header of language codes after the key column, then one
/// line per key. Cells are split at commas outside double quotes; a cell wrapped in quotes loses them
/// and doubled quotes become one. A line with fewer cells than the header, or a key seen before, is
/// reported with its line and key and left out (the first occurrence of a key wins); blank lines are skipped.
/// </summary>
internal static partial class LocalizationTable
{
    /// <summary>The texts by lower-case language code, each by key, in header order.</summary>
    /// <param name="text">The table's text.</param>
    /// <param name="file">The table's name, for the reports.</param>
    public static Dictionary<string, Dictionary<string, string>> Parse(string text, string file)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = LineBreak().Split(text);
        if (lines.Length == 0 || lines[0].Length == 0)
            return tables;
        var header = Cells(lines[0]);
        var columns = new List<Dictionary<string, string>>();
        for (var i = 1; i < header.Length; i++)
        {
            var code = header[i].ToLowerInvariant();
            if (!tables.TryGetValue(code, out var column))
                tables[code] = column = new Dictionary<string, string>(StringComparer.Ordinal);
            columns.Add(column);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0)
                continue;
            var cells = Cells(lines[n]);
            var key = cells[0];
            if (cells.Length < header.Length)
            {
                Log.PrintError($"{file} line {n + 1}: key '{key}' has {cells.Length} cells, the header has {header.Length}; the line is skipped");
                continue;
            }
            if (!seen.Add(key))
            {
                Log.PrintError($"{file} line {n + 1}: key '{key}' is repeated; its first line is kept");
                continue;
            }
            for (var i = 0; i < columns.Count; i++)
                columns[i].TryAdd(key, cells[i + 1]);
        }
        return tables;
    }

    /// <summary>The values of one line's cells.</summary>
    public static string[] Cells(string line)
    {
        var raw = CellSeparator().Split(line);
        for (var i = 0; i < raw.Length; i++)
            raw[i] = Value(raw[i]);
        return raw;
    }

    private static string Value(string cell)
    {
        if (cell.Length >= 2 && cell[0] == '"' && cell[^1] == '"')
            cell = cell[1..^1];
        return cell.Replace("\"\"", "\"", StringComparison.Ordinal);
    }

    [GeneratedRegex("\r\n|\r|\n")]
    private static partial Regex LineBreak();

    // A comma followed by an even number of double quotes up to the end of the line lies outside quotes.
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)")]
    private static partial Regex CellSeparator();
}
