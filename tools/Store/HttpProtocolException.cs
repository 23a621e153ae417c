namespace Store;

/// <summary>A request that cannot be served; answered with <see cref="Status"/> and the connection closed.</summary>
internal sealed class HttpProtocolException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
