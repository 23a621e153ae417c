using Lantern.Bundles;

namespace Lantern.Assets;

/// <summary>
/// Finds sprite atlases by name for whoever needs one (sprites that name their atlas). An atlas in a
/// loaded bundle is handed over at once; otherwise <see cref="AtlasRequested"/> lets a handler load it
/// and answer through the callback. A request nobody answers stays unanswered.
/// </summary>
public static class SpriteAtlasRequests
{
    /// <summary>Raised on the main thread for an atlas that is not loaded: its name and the callback to answer with.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    /// <summary>
    /// Asks for the atlas named <paramref name="atlasName"/> (its asset name, the file name without
    /// extension); true when <paramref name="onLoaded"/> was called before returning.
    /// </summary>
    public static bool Request(string atlasName, Action<SpriteAtlas> onLoaded)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlasName);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var loaded = FindLoaded(atlasName);
        if (loaded is not null)
        {
            onLoaded(loaded);
            return true;
        }
        var answered = false;
        var handlers = AtlasRequested;
        if (handlers is null)
            return false;
        foreach (var handler in handlers.GetInvocationList())
        {
            ((Action<string, Action<SpriteAtlas>>)handler)(atlasName, atlas =>
            {
                if (answered || atlas is null)
                    return;
                answered = true;
                onLoaded(atlas);
            });
            if (answered)
                break;
        }
        return answered;
    }

    /// <summary>The atlas of that name in the loaded bundles, or null.</summary>
    public static SpriteAtlas? FindLoaded(string atlasName)
    {
        foreach (var bundle in Bundle.GetAllLoaded())
        {
            foreach (var path in bundle.GetAllAssetPaths())
            {
                if (bundle.GetAssetType(path) == AssetType.SpriteAtlas && Asset.NameFromPath(path) == atlasName
                    && bundle.LoadAsset<SpriteAtlas>(path) is { } atlas)
                    return atlas;
            }
        }
        return null;
    }
}
