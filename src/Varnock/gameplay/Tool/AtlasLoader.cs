using Lantern;
using Lantern.Assets;
using Varnock.Core;

namespace GamePlay.Tool;

/// <summary>
/// Answers the engine's requests for sprite atlases that are not loaded: the atlas named N is loaded
/// from the default package as "Assets/HotUpdateResources/SpriteAtlas/" + N + ".spriteatlas" through
/// <see cref="AssetMgr"/>. A missing atlas leaves the request unanswered. The handler is registered
/// once however many loaders wake, and stays registered after they are gone.
/// </summary>
public sealed class AtlasLoader : ScriptComponent
{
    /// <summary>Where the atlases lie.</summary>
    public const string AtlasFolder = "Assets/HotUpdateResources/SpriteAtlas/";

    /// <summary>The extension of an atlas asset.</summary>
    public const string AtlasExtension = ".spriteatlas";

    private void Awake()
    {
        SpriteAtlasRequests.AtlasRequested -= RequestAtlas;
        SpriteAtlasRequests.AtlasRequested += RequestAtlas;
    }

    private static void RequestAtlas(string atlasName, Action<SpriteAtlas> callback)
    {
        if (AssetMgr.Load<SpriteAtlas>(AtlasFolder + atlasName + AtlasExtension) is { } atlas)
            callback(atlas);
    }
}
