using Lantern.Bundles;

namespace Lantern.Assets;

/// <summary>
/// Sprites named by text: a sprite asset's path, or "atlas path#sprite name" for a sprite of an atlas.
/// An atlas that is not loaded is asked for through <see cref="SpriteAtlasRequests"/> under its
/// asset name (the file name without extension), so a handler can load it on demand.
/// </summary>
public static class AtlasSpriteReference
{
    /// <summary>Splits "atlas path#sprite name"; false for text without both parts.</summary>
    public static bool TrySplit(string reference, out string atlasPath, out string spriteName)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var hash = reference.LastIndexOf('#');
        if (hash <= 0 || hash == reference.Length - 1)
        {
            (atlasPath, spriteName) = (string.Empty, string.Empty);
            return false;
        }
        (atlasPath, spriteName) = (reference[..hash], reference[(hash + 1)..]);
        return true;
    }

    /// <summary>
    /// Finds the sprite <paramref name="reference"/> names in the loaded bundles, else asks for its atlas.
    /// <paramref name="onFound"/> gets the sprite at once (the result is then true) or later, when a
    /// handler answers later; it is never called for an atlas without that sprite or a request nobody answers.
    /// </summary>
    public static bool Resolve(string reference, Action<Sprite> onFound)
    {
        ArgumentNullException.ThrowIfNull(onFound);
        if (Bundle.FindAsset<Sprite>(reference) is { } loaded)
        {
            onFound(loaded);
            return true;
        }
        if (!TrySplit(reference, out var atlasPath, out var spriteName))
            return false;
        var found = false;
        SpriteAtlasRequests.Request(Asset.NameFromPath(atlasPath), atlas =>
        {
            if (atlas.GetSprite(spriteName) is not { } sprite)
                return;
            found = true;
            onFound(sprite);
        });
        return found;
    }
}
