using System.Text.Json;

namespace Pack;

/// <summary>
/// Finds the assets a JSON asset (scene, prefab, material, ...) refers to: every object member
/// <c>"asset": "path"</c>, at any depth, in document order without repeats.
/// </summary>
public static class ReferenceScanner
{
    public static List<string> Scan(byte[] json, string origin)
    {
        var found = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            Walk(document.RootElement, found);
        }
        catch (JsonException e)
        {
            throw new PackException($"'{origin}' is not valid JSON, so its references cannot be found: {e.Message}", e);
        }
        return found;
    }

    private static void Walk(JsonElement element, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (member.Name == "asset" && member.Value.ValueKind == JsonValueKind.String)
                    {
                        var path = member.Value.GetString()!;
                        if (path.Length > 0 && !found.Contains(path))
                            found.Add(path);
                    }
                    else
                    {
                        Walk(member.Value, found);
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item, found);
                break;
        }
    }
}
