namespace Lantern.Networking;

/// <summary>What a request's URL designates: an http(s) address, a local file, or an error.</summary>
internal readonly record struct WebTarget(Uri? Uri, string? FilePath, string? Error)
{
    /// <summary>
    /// "http://" and "https://" go to the network, "file://" URLs and plain paths (absolute, or
    /// relative to the working folder) to the file system; any other scheme is refused.
    /// </summary>
    public static WebTarget Parse(string url)
    {
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd <= 1)
        {
            try
            {
                return new(null, Path.GetFullPath(url), null);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return new(null, null, $"'{url}' is not a valid file path: {e.Message}");
            }
        }
        var scheme = url[..schemeEnd].ToLowerInvariant();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new(null, null, $"'{url}' is not a valid URL.");
        return scheme switch
        {
            "http" or "https" => new(uri, null, null),
            "file" => new(null, uri.LocalPath, null),
            _ => new(null, null, $"'{url}' uses the scheme '{scheme}'; only http, https and file are supported."),
        };
    }
}
