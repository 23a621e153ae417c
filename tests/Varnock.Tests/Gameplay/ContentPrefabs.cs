using Lantern;
using Lantern.Assets;
using Lantern.Serialization;

namespace Varnock.Tests.Gameplay;

/// <summary>
/// The panel prefabs of the game's content folder, built straight from their files; the one sprite
/// they use is made from the content's own texture.
/// </summary>
internal sealed class ContentPrefabs : IAssetProvider
{
    public const string MessageBox = "Prefab/UI/MessageBox.prefab";
    public const string NoticePanel = "Prefab/UI/NoticePanel.prefab";
    public const string BadStoragePanel = "Prefab/UI/BadStoragePanel.prefab";
    private const string PanelSprite = "Assets/HotUpdateResources/Sprite/panel.sprite";

    private readonly Sprite _panel;

    public ContentPrefabs()
    {
        Folder = FindContent();
        _panel = Sprite.FromTexture(Texture.FromImage("panel", File.ReadAllBytes(Path.Combine(Folder, "Texture", "panel.png"))));
    }

    /// <summary>The content folder of the source tree.</summary>
    public string Folder { get; }

    /// <summary>Builds the prefab at <paramref name="relativePath"/> (from the content folder) in the active scene.</summary>
    public SceneObject Build(string relativePath)
    {
        var path = Path.Combine(Folder, relativePath);
        return SceneFile.Parse(File.ReadAllText(path), relativePath).Instantiate(null, this)
            ?? throw new InvalidOperationException($"The prefab '{path}' has no object.");
    }

    public Asset? FindAsset(string assetPath, Type type) =>
        assetPath == PanelSprite && type.IsInstanceOfType(_panel) ? _panel : null;

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "pack.json")))
                return content;
        }
        throw new DirectoryNotFoundException($"No content/pack.json above {AppContext.BaseDirectory}.");
    }
}
