/*
 * Chooses the Content-Type for a path by looking up its extension in a fixed table.
 */
namespace Store;

/// <summary>Content types by file extension; anything unknown is served as octet stream.</summary>
internal static class ContentTypes
{
    /// <summary>
    /// Keys keep the leading dot, as Path.GetExtension returns it; ignoring case lets "A.PNG" find
    /// ".png".
    /// </summary>
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = "text/plain; charset=utf-8",
        [".csv"] = "text/csv; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".xml"] = "application/xml; charset=utf-8",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".ttf"] = "font/ttf",
        [".wav"] = "audio/wav",
        [".ogg"] = "audio/ogg",
    };

    /// <summary>
    /// Only the last extension counts, so "a.json.gz" is looked up as ".gz" and falls back.
    /// </summary>
    public static string For(string path) =>
        ByExtension.TryGetValue(Path.GetExtension(path), out var type) ? type : "application/octet-stream";
}
