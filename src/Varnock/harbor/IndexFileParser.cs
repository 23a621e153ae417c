namespace Harbor;

/// <summary>
/// The syntax shared by the three package index files: every "&lt;...&gt;" on one line is an entry,
/// taken in file order; its text is split at every "|" (empty fields count). Text outside entries
/// is ignored. There is no escaping.
/// </summary>
/// <remarks>
/// An entry is what the expression <c>\&lt;([^\r\n]+?)&gt;</c> matches, scanning left to right: a "&lt;",
/// at least one character that is not a line break, then the first "&gt;" after that on the same line. The
/// scanner reads each character once; a "&lt;" with no "&gt;" after it on its line ends the search on that line,
/// since every later "&lt;" of the line has even less of it to look in.
/// </remarks>
internal static class IndexFileParser
{
    private static readonly System.Buffers.SearchValues<char> EntryEndOrLineBreak = System.Buffers.SearchValues.Create(">\r\n");

    /// <summary>The fields of every entry, in file order.</summary>
    public static List<string[]> Parse(string text)
    {
        var entries = new List<string[]>();
        var at = 0;
        while (true)
        {
            var open = text.IndexOf('<', at);
            if (open < 0 || open + 1 >= text.Length)
                return entries;
            if (text[open + 1] is '\r' or '\n')
            {
                at = open + 1;
                continue;
            }
            var stop = text.AsSpan(open + 2).IndexOfAny(EntryEndOrLineBreak);
            if (stop < 0)
                return entries;
            stop += open + 2;
            if (text[stop] != '>')
            {
                at = stop;
                continue;
            }
            entries.Add(text.Substring(open + 1, stop - open - 1).Split('|'));
            at = stop + 1;
        }
    }
}
