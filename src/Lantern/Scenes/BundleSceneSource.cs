using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Scenes;

/// <summary>The scenes stored in the loaded bundles, found by asset path (first loaded bundle that has it).</summary>
internal sealed class BundleSceneSource : ISceneSource
{
    public static readonly BundleSceneSource Instance = new();

    public bool TryReadScene(string path, out string fileText)
    {
        var asset = Bundle.FindAsset(path, typeof(SceneAsset)) as SceneAsset;
        fileText = asset?.Json ?? string.Empty;
        return asset is not null;
    }
}
