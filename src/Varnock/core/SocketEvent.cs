using System.Text.Json.Nodes;

namespace Varnock.Core;

/// <summary>An event received by the socket client: its name and its JSON data.</summary>
public sealed record SocketEvent(string Name, JsonNode? Data);
