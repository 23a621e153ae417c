namespace Store;

/// <summary>
/// Maps a decoded request path onto a file under the store's folder, refusing anything that
/// would leave it: "..", back slashes, NUL, and links whose target lies outside.
/// </summary>
internal static class StorePath
{
    /// <summary>The full path with links resolved, or null when the request path may not be served.</summary>
    public static string? Resolve(string root, string requestPath)
    {
        var segments = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Any(s => s is "." or ".." || s.Contains('\\') || s.Contains('\0')))
            return null;
        var full = Path.GetFullPath(Path.Combine([root, .. segments]));
        if (!IsInside(root, full))
            return null;
        var current = root;
        foreach (var segment in segments)
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null)
                continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !IsInside(root, Path.GetFullPath(target.FullName)))
                return null;
            current = Path.GetFullPath(target.FullName);
        }
        // The resolved path, so that lengths are those of link targets, not of the links.
        return current;
    }

    private static bool IsInside(string root, string full) =>
        full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
