namespace Store;

/// <summary>Answers GET and HEAD from the store's folder: lengths, content types and single byte ranges.</summary>
internal sealed class StaticFileResponder
{
    private readonly string _root;

    /// <param name="root">The full path of the served folder, without a trailing separator.</param>
    public StaticFileResponder(string root) => _root = root;

    public StoreResponse Respond(HttpRequest request)
    {
        if (request.Method is not ("GET" or "HEAD"))
        {
            var refused = StoreResponse.Text(405, $"{request.Method} is not supported; use GET or HEAD\n");
            refused.Headers.Add(new("Allow", "GET, HEAD"));
            return refused;
        }
        var file = StorePath.Resolve(_root, request.Path);
        if (file is null)
            return StoreResponse.Text(403, $"path '{request.Path}' is outside the store\n");
        if (!File.Exists(file))
            return StoreResponse.Text(404, $"no file at '{request.Path}'\n");
        var length = new FileInfo(file).Length;
        var type = ContentTypes.For(file);
        // Without validators of our own, a conditional range cannot be honoured: send it all.
        var rangeHeader = request.Header("If-Range") is null ? request.Header("Range") : null;
        var range = ByteRange.Parse(rangeHeader, length, out var unsatisfiable);
        if (unsatisfiable)
        {
            var refused = StoreResponse.Text(416, $"range '{rangeHeader}' lies outside the {length} bytes of '{request.Path}'\n");
            refused.Headers.Add(new("Content-Range", $"bytes */{length}"));
            return refused;
        }
        return range is { } r
            ? StoreResponse.File(file, r.Start, r.Length, type, length)
            : StoreResponse.File(file, 0, length, type, null);
    }
}
