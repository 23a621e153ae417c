using System.Text.Json;
using System.Text.Json.Nodes;
using Lantern.IO;
using Lantern.Logging;

namespace TapSdk.Analytics;

/// <summary>
/// The analytics module: each event is appended as one JSON line to <see cref="EventFile"/> in the
/// persistent folder, then sent to the login service when it can be reached. Off unless the
/// configuration enabled it.
/// </summary>
public static class TapDB
{
    public const string EventFile = "tapdb-events.jsonl";

    private static readonly object Gate = new();
    private static TapDBConfig? _config;

    /// <summary>The player events are recorded for, or null.</summary>
    public static string? User { get; private set; }

    public static void SetUser(string userId) => User = userId;

    public static void ClearUser() => User = null;

    /// <summary>Records <paramref name="eventName"/> with <paramref name="properties"/> (a JSON object's text, or any text).</summary>
    public static void TrackEvent(string eventName, string properties)
    {
        if (_config is not { Enable: true } || string.IsNullOrEmpty(eventName))
            return;
        var record = new JsonObject
        {
            ["name"] = eventName,
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["user"] = User,
            ["channel"] = _config.Channel,
            ["game_version"] = _config.GameVersion,
            ["properties"] = Properties(properties),
        };
        var line = record.ToJsonString();
        try
        {
            lock (Gate)
                File.AppendAllText(Path.Combine(DataFolders.PersistentPath, EventFile), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics event '{eventName}' could not be written to {EventFile}: {e.Message}");
        }
        if (TapBootstrap.ServiceOrNull is { } service)
            _ = service.SendAsync("tap/v1/events", record);
    }

    internal static void Start(TapDBConfig config) => _config = config;

    internal static void Reset()
    {
        _config = null;
        User = null;
    }

    private static JsonNode? Properties(string properties)
    {
        if (string.IsNullOrWhiteSpace(properties))
            return new JsonObject();
        try
        {
            return JsonNode.Parse(properties);
        }
        catch (JsonException)
        {
            return JsonValue.Create(properties);
        }
    }
}
