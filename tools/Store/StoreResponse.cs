using System.Text;

namespace Store;

/// <summary>A response before it is sent: status, headers and a body from memory or from a file range.</summary>
internal sealed class StoreResponse
{
    private StoreResponse(int status, string contentType)
    {
        Status = status;
        Headers.Add(new("Content-Type", contentType));
    }

    public int Status { get; }

    public List<KeyValuePair<string, string>> Headers { get; } = [];

    public byte[]? Bytes { get; private init; }

    public string? FilePath { get; private init; }

    /// <summary>Where the body starts inside the file.</summary>
    public long Offset { get; private init; }

    public long Length { get; private init; }

    /// <summary>Total file length for a partial (206) answer; Content-Range is written from it.</summary>
    public long? RangeTotal { get; private init; }

    public static StoreResponse Text(int status, string text, string contentType = "text/plain; charset=utf-8")
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new StoreResponse(status, contentType) { Bytes = bytes, Length = bytes.Length };
    }

    public static StoreResponse File(string path, long offset, long length, string contentType, long? rangeTotal) =>
        new(rangeTotal is null ? 200 : 206, contentType)
        {
            FilePath = path, Offset = offset, Length = length, RangeTotal = rangeTotal,
        };
}
