namespace Store;

/// <summary>One parsed HTTP request: method, target, decoded path, headers and body.</summary>
internal sealed class HttpRequest
{
    public HttpRequest(string method, string target, string path, string version,
        Dictionary<string, string> headers, byte[] body)
    {
        Method = method;
        Target = target;
        Path = path;
        Version = version;
        Headers = headers;
        Body = body;
    }

    public string Method { get; }

    /// <summary>The request target exactly as sent.</summary>
    public string Target { get; }

    /// <summary>The target's path, percent-decoded, without the query.</summary>
    public string Path { get; }

    public string Version { get; }

    /// <summary>Headers by name, case-insensitive; repeated headers are joined with ", ".</summary>
    public Dictionary<string, string> Headers { get; }

    public byte[] Body { get; }

    public bool IsHead => Method == "HEAD";

    /// <summary>True when the client wants the connection kept after this request.</summary>
    public bool KeepAlive
    {
        get
        {
            var connection = Header("Connection") ?? "";
            if (Version == "HTTP/1.0")
                return connection.Contains("keep-alive", StringComparison.OrdinalIgnoreCase);
            return !connection.Contains("close", StringComparison.OrdinalIgnoreCase);
        }
    }

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
