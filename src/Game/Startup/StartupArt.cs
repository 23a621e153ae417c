using Lantern.Assets;

namespace Game.Startup;

/// <summary>
/// The start-up scene's pictures, shipped beside the executable (not in a package, so the screen is
/// drawn before any package is loaded): asset paths below <see cref="AssetFolder"/> name PNG files in
/// <see cref="FileFolder"/>, read as whole-texture sprites once and kept. Other paths are asked of
/// <paramref name="fallback"/> (the loaded bundles).
/// </summary>
public sealed class StartupArt(string appFolder, IAssetProvider fallback) : IAssetProvider
{
    /// <summary>The asset paths this provider serves start with this.</summary>
    public const string AssetFolder = "Assets/Startup/Art/";

    /// <summary>Where the build puts the pictures, below the executable's folder.</summary>
    public const string FileFolder = "Startup";

    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public Asset? FindAsset(string assetPath, Type type)
    {
        if (!assetPath.StartsWith(AssetFolder, StringComparison.Ordinal))
            return fallback.FindAsset(assetPath, type);
        var sprite = Load(assetPath);
        if (type.IsInstanceOfType(sprite))
            return sprite;
        return type.IsInstanceOfType(sprite?.Texture) ? sprite!.Texture : null;
    }

    private Sprite? Load(string assetPath)
    {
        if (_sprites.TryGetValue(assetPath, out var known))
            return known;
        var name = assetPath[AssetFolder.Length..];
        Sprite? sprite = null;
        if (name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.StartsWith('.'))
        {
            var file = SourceFiles.Find(appFolder, Path.Combine(FileFolder, name));
            try
            {
                sprite = Sprite.FromTexture(Texture.FromImage(assetPath, File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Lantern.Logging.Log.Error($"The start-up picture '{assetPath}' cannot be read from '{file}': {e.Message}");
            }
        }
        _sprites[assetPath] = sprite;
        return sprite;
    }
}
