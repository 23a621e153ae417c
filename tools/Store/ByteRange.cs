using System.Globalization;

namespace Store;

/// <summary>A single byte range of a Range header, resolved against a file length.</summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    /// <summary>
    /// Parses "bytes=a-b", "bytes=a-" or "bytes=-n". Returns null when the header should be ignored
    /// (absent, malformed, or several ranges: the whole file is sent then). Sets
    /// <paramref name="unsatisfiable"/> when the range lies wholly past the end.
    /// </summary>
    public static ByteRange? Parse(string? header, long fileLength, out bool unsatisfiable)
    {
        unsatisfiable = false;
        if (header is null || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            return null;
        var range = header["bytes=".Length..].Trim();
        var dash = range.IndexOf('-');
        if (range.Contains(',') || dash < 0)
            return null;
        var first = range[..dash].Trim();
        var last = range[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            if (!TryParse(last, out var suffix))
                return null;
            if (suffix == 0 || fileLength == 0)
            {
                unsatisfiable = true;
                return null;
            }
            var take = Math.Min(suffix, fileLength);
            return new ByteRange(fileLength - take, take);
        }
        if (!TryParse(first, out var start))
            return null;
        var end = fileLength - 1;
        if (last.Length > 0)
        {
            if (!TryParse(last, out end) || end < start)
                return null;
            end = Math.Min(end, fileLength - 1);
        }
        if (start >= fileLength)
        {
            unsatisfiable = true;
            return null;
        }
        return new ByteRange(start, end - start + 1);
    }

    private static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
