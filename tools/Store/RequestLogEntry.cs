namespace Store;

/// <summary>One answered request as the store's log records it.</summary>
/// <param name="Time">When the answer was finished.</param>
/// <param name="Method">The request method.</param>
/// <param name="Path">The decoded request path.</param>
/// <param name="Range">The Range header, or null.</param>
/// <param name="Status">The status sent; 0 when the connection broke before the answer.</param>
/// <param name="BodyBytes">Body bytes actually sent.</param>
/// <param name="Fault">The injected faults applied, or null.</param>
public sealed record RequestLogEntry(
    DateTimeOffset Time, string Method, string Path, string? Range, int Status, long BodyBytes, string? Fault)
{
    /// <summary>One log line: method, path, status, bytes, range and faults; control characters from the request are escaped.</summary>
    public override string ToString() =>
        $"{Time:HH:mm:ss.fff} {Escaped(Method)} {Escaped(Path)} {Status} {BodyBytes} B"
        + (Range is null ? "" : $" [{Escaped(Range)}]")
        + (Fault is null ? "" : $" (fault: {Fault})");

    // A request can spell line breaks or terminal escapes into its path ("%0a", "%1b"): one entry stays one plain line.
    private static string Escaped(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var escaped = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
            escaped.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        return escaped.ToString();
    }
}
