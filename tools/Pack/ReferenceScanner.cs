using System.Text.Json;

namespace Pack;

/// <summary>
/// Finds the assets a JSON asset (scene, prefab, sprite, atlas, clip, ...) refers to, in document
/// order without repeats: every member <c>"asset": "path"</c> (a reference that must exist), and every
/// other text value that names an asset of the package, whole or as "atlas path#sprite name". A text
/// naming a scene is where a button leads (loaded as a scene of its own later), not something this
/// asset needs loaded with it: two scenes leading to each other would otherwise be a dependency cycle.
/// </summary>
public static class ReferenceScanner
{
    /// <param name="json">The asset's bytes.</param>
    /// <param name="self">The asset's own path; text naming it is not a reference.</param>
    /// <param name="isAsset">Whether a path names an asset of the package.</param>
    public static List<string> Scan(byte[] json, string self, Func<string, bool> isAsset)
    {
        var found = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            Walk(document.RootElement, null, found, self, isAsset);
        }
        catch (JsonException e)
        {
            throw new PackException($"'{self}' is not valid JSON, so its references cannot be found: {e.Message}", e);
        }
        return found;
    }

    private static bool IsScene(string text) => text.EndsWith(".scene", StringComparison.OrdinalIgnoreCase);

    private static void Walk(JsonElement element, string? memberName, List<string> found, string self, Func<string, bool> isAsset)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                    Walk(member.Value, member.Name, found, self, isAsset);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item, null, found, self, isAsset);
                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                var hash = text.IndexOf('#');
                // An atlas sprite "atlas path#sprite name" depends on the atlas, in a reference member too.
                var path = memberName == "asset" ? (hash > 0 && !isAsset(text) ? text[..hash] : text)
                    : IsScene(text) ? null
                    : isAsset(text) ? text
                    : hash > 0 && isAsset(text[..hash]) ? text[..hash]
                    : null;
                if (path is { Length: > 0 } && (memberName == "asset" || path != self) && !found.Contains(path))
                    found.Add(path);
                break;
        }
    }
}
