/*
 * Reads the JSON text once and builds a list of SceneObjectEntry records, which refer to each
 * other only by id. Parse checks the document's shape, ParseObject and ParseComponents turn each
 * array element into an entry or null, and nulls are dropped after being logged. A bad value
 * inside a good entry is logged and replaced by a default. TooDeep then looks at the finished
 * list, because a parent chain can be measured only when all ids are known. Nothing is kept
 * between calls, and a rejected document yields a SceneFile with no objects.
 */
using System.Text.Json;
using Lantern.Logging;

namespace Lantern.Serialization;

/// <summary>Turns a scene file's JSON into object entries, logging and leaving out what is malformed.</summary>
internal static class SceneFileParser
{
    /// <summary>
    /// MaxDepth limits the nesting of JSON brackets, not of parents: deeper text raises a
    /// JsonException and ends as an empty file.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    public static SceneFile Parse(string json, string fileName)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            // Disposing the document invalidates its elements, while component entries keep their
            // "fields" element for later builds. The clone owns its own data, so those stay
            // readable.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Error($"Scene file '{fileName}' is not valid JSON ({e.Message}); nothing was loaded from it.");
            return new SceneFile(fileName, []);
        }
        // The kind is tested first because TryGetProperty throws on anything but an object, so a
        // text such as [] ends here with a log entry.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Scene file '{fileName}' has no \"objects\" array; nothing was loaded from it.");
            return new SceneFile(fileName, []);
        }
        // A missing "format" passes silently, and reading goes on whatever the value is.
        if (root.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version > SceneFile.FormatVersion))
            Log.Warning($"Scene file '{fileName}' is of format {format.GetRawText()}, newer than {SceneFile.FormatVersion}; reading what is understood.");
        var entries = new List<SceneObjectEntry>(objects.GetArrayLength());
        var position = 0;
        // The position also advances over skipped elements, so messages give the index in the
        // file's array: if entry 0 is skipped, the next one is still entry 1.
        foreach (var item in objects.EnumerateArray())
        {
            if (ParseObject(item, position, fileName) is { } entry)
                entries.Add(entry);
            position++;
        }
        if (TooDeep(entries) is { } deep)
        {
            Log.Error($"Scene file '{fileName}' nests object '{deep.Name}' (entry {deep.Position}) more than {SceneFile.MaxHierarchyDepth} levels deep, over the limit; nothing was loaded from it.");
            return new SceneFile(fileName, []);
        }
        return new SceneFile(fileName, entries);
    }

    // The depth of each parent chain, walked without recursion and each object once: an object whose
    // parent is missing (or lies on a cycle) counts as a root, as the builder makes it one.
    private static SceneObjectEntry? TooDeep(List<SceneObjectEntry> entries)
    {
        var byId = new Dictionary<long, SceneObjectEntry>();
        foreach (var entry in entries)
        {
            // The first object with an id keeps it when ids repeat. An object without an id cannot
            // be named as a parent.
            if (entry.Id is { } id)
                byId.TryAdd(id, entry);
        }
        // Compares entries by reference, which avoids hashing and comparing all the members of a
        // record.
        var depths = new Dictionary<SceneObjectEntry, int>(ReferenceEqualityComparer.Instance);
        var chain = new List<SceneObjectEntry>();
        var onChain = new HashSet<SceneObjectEntry>(ReferenceEqualityComparer.Instance);
        foreach (var entry in entries)
        {
            chain.Clear();
            onChain.Clear();
            var above = 0;
            // Climbs from the entry until it meets an object of known depth, a root, or a parent
            // already on this chain. The last test ends cycles: with A under B and B under A, the
            // climb from A stops at B, giving B depth 1 and A depth 2.
            for (var at = entry; ;)
            {
                if (depths.TryGetValue(at, out var known))
                {
                    above = known;
                    break;
                }
                chain.Add(at);
                onChain.Add(at);
                if (at.Parent is not { } parentId || !byId.TryGetValue(parentId, out var parent) || onChain.Contains(parent))
                    break;
                at = parent;
            }
            // The chain runs from child to ancestor, so depths are given out from its end. For C
            // under B under A, listed child first, A gets 1, B 2 and C 3; a later D under C finds
            // the known 3 and gets 4.
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                depths[chain[i]] = ++above;
                // Depth 1000 still passes; the first object at 1001 is returned for the message.
                if (above > SceneFile.MaxHierarchyDepth)
                    return chain[i];
            }
        }
        return null;
    }

    private static SceneObjectEntry? ParseObject(JsonElement json, int position, string fileName)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Scene file '{fileName}', object entry {position}: expected an object, found {json.ValueKind}; skipped.");
            return null;
        }
        var name = "SceneObject";
        if (json.TryGetProperty("name", out var nameJson))
        {
            // A string can still fail to read when its escapes leave half a surrogate pair, hence
            // the separate message for that case below.
            if (nameJson.ValueKind == JsonValueKind.String && JsonText.TryRead(nameJson, out var text))
                name = text;
            else if (nameJson.ValueKind == JsonValueKind.String)
                Log.Error($"Scene file '{fileName}', object entry {position}: \"name\" holds a lone surrogate (it is not valid UTF-16); named '{name}'.");
            else
                Log.Error($"Scene file '{fileName}', object entry {position}: \"name\" is not a string; named '{name}'.");
        }
        var label = $"Scene file '{fileName}', object '{name}' (entry {position})";
        var id = ReadId(json, "id", label);
        var parent = ReadId(json, "parent", label);
        var active = ReadSwitch(json, "active", out var badActive);
        if (badActive)
            Log.Error($"{label}: \"active\" is not true or false; the object is active.");
        var layer = 0;
        // A missing layer stays 0 without a message. A number outside the range, such as 40, has
        // already been stored in layer by TryGetInt32, so the branch must set it back to 0.
        if (json.TryGetProperty("layer", out var layerJson) && (layerJson.ValueKind != JsonValueKind.Number || !layerJson.TryGetInt32(out layer) || layer is < 0 or > 31))
        {
            Log.Error($"{label}: \"layer\" {layerJson.GetRawText()} is not a layer from 0 to 31; layer 0 is used.");
            layer = 0;
        }
        return new SceneObjectEntry(position, id, name, active, layer, parent, ParseComponents(json, label));
    }

    /// <summary>An optional true/false entry; true when missing, and when not a bool (<paramref name="malformed"/> set).</summary>
    private static bool ReadSwitch(JsonElement json, string key, out bool malformed)
    {
        malformed = false;
        if (!json.TryGetProperty(key, out var value))
            return true;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        // Reported through the out parameter because the fallback looks like a real true; the
        // caller logs it with its own wording.
        malformed = true;
        return true;
    }

    private static long? ReadId(JsonElement json, string key, string label)
    {
        // An explicit null means the same as a missing key and is not logged.
        if (!json.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        // Fractions such as 2.5 and numbers beyond 64 bits fail here. An object whose parent id is
        // dropped this way counts as a root.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var id))
            return id;
        Log.Error($"{label}: \"{key}\" {value.GetRawText()} is not an integer id; ignored.");
        return null;
    }

    private static SceneComponentEntry[] ParseComponents(JsonElement json, string label)
    {
        if (!json.TryGetProperty("components", out var components))
            return [];
        if (components.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{label}: \"components\" is not an array; the object has none.");
            return [];
        }
        var list = new List<SceneComponentEntry>(components.GetArrayLength());
        var index = 0;
        foreach (var c in components.EnumerateArray())
        {
            // The index counts skipped components too, so labels match the places in the file's
            // array.
            if (ParseComponent(c, $"{label}, component {index}") is { } entry)
                list.Add(entry);
            index++;
        }
        return list.ToArray();
    }

    private static SceneComponentEntry? ParseComponent(JsonElement json, string label)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{label}: not an object with a \"type\" string; skipped.");
            return null;
        }
        if (!JsonText.TryRead(type, out var typeName))
        {
            Log.Error($"{label}: \"type\" holds a lone surrogate (it is not valid UTF-16); skipped.");
            return null;
        }
        var enabled = ReadSwitch(json, "enabled", out var badEnabled);
        if (badEnabled)
            Log.Error($"{label} ('{typeName}'): \"enabled\" is not true or false; the component is enabled.");
        // Stays null when "fields" is missing or null, which is no error. The names and values
        // inside are not checked here.
        JsonElement? fields = null;
        if (json.TryGetProperty("fields", out var fieldsJson))
        {
            if (fieldsJson.ValueKind == JsonValueKind.Object)
                fields = fieldsJson;
            else if (fieldsJson.ValueKind != JsonValueKind.Null)
                Log.Error($"{label} ('{typeName}'): \"fields\" is not an object; its fields keep their defaults.");
        }
        return new SceneComponentEntry(typeName, enabled, fields);
    }
}
