using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>One component of a parsed scene file object: its type's full name, its switch and its field values (a JSON object, or none).</summary>
internal sealed record SceneComponentEntry(string TypeName, bool Enabled, JsonElement? Fields);
