namespace Pack;

/// <summary>
/// Rules of the index files' entry syntax "&lt;field|field|...&gt;": a field cannot hold "|" or "&gt;"
/// and an entry cannot span a line break, and nothing can be escaped.
/// </summary>
public static class IndexText
{
    /// <summary>Fails with a message naming <paramref name="what"/> when <paramref name="value"/> cannot be a field.</summary>
    public static void Check(string value, string what)
    {
        if (value.Length == 0)
            throw new PackException($"{what} is empty.");
        var bad = value.IndexOfAny(['|', '>', '\r', '\n']);
        if (bad >= 0)
            throw new PackException($"{what} '{Printable(value)}' holds {Describe(value[bad])}, which the index files cannot carry.");
    }

    /// <summary>One entry: the fields joined by "|" between "&lt;" and "&gt;".</summary>
    public static string Entry(IEnumerable<string> fields) => "<" + string.Join('|', fields) + ">";

    private static string Describe(char c) => c switch
    {
        '|' => "a '|'",
        '>' => "a '>'",
        _ => "a line break",
    };

    private static string Printable(string value) => value.Replace("\r", "\\r").Replace("\n", "\\n");
}
