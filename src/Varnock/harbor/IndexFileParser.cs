using System.Text.RegularExpressions;

namespace Harbor;

/// <summary>
/// The syntax shared by the three package index files: every "&lt;...&gt;" on one line is an entry,
/// taken in file order; its text is split at every "|" (empty fields count). Text outside entries
/// is ignored. There is no escaping.
/// </summary>
internal static partial class IndexFileParser
{
    [GeneratedRegex(@"\<([^\r\n]+?)>")]
    private static partial Regex EntryPattern();

    /// <summary>The fields of every entry, in file order.</summary>
    public static List<string[]> Parse(string text)
    {
        var entries = new List<string[]>();
        foreach (var match in EntryPattern().EnumerateMatches(text))
            entries.Add(text.Substring(match.Index + 1, match.Length - 2).Split('|'));
        return entries;
    }
}
