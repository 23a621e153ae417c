namespace Varnock.Core;

/// <summary>A message received by the socket client: its text, or its bytes for a binary message.</summary>
public sealed class WebSocketMessageEventArgs(string? data, byte[]? rawData) : EventArgs
{
    public string? Data { get; } = data;

    public byte[]? RawData { get; } = rawData;

    public bool IsBinary => RawData is not null;
}
