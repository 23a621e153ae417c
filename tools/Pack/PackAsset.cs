namespace Pack;

/// <summary>One asset to pack: its asset path, role, and where its bytes come from (a content file or memory).</summary>
public sealed class PackAsset
{
    private readonly byte[]? _bytes;

    private PackAsset(string assetPath, SourceRole role, string? sourceFile, byte[]? bytes)
    {
        AssetPath = assetPath;
        Role = role;
        SourceFile = sourceFile;
        _bytes = bytes;
    }

    /// <summary>The asset path the client loads it by, such as "Assets/HotUpdateResources/Scene/Game.scene".</summary>
    public string AssetPath { get; }

    public SourceRole Role { get; }

    /// <summary>The content file, or null for assets made by the build (the encrypted hot assembly).</summary>
    public string? SourceFile { get; }

    /// <summary>The file (or, for made assets, the asset path) to name in messages.</summary>
    public string Origin => SourceFile ?? AssetPath;

    public static PackAsset FromFile(string assetPath, SourceRole role, string sourceFile) =>
        new(assetPath, role, sourceFile, null);

    public static PackAsset FromBytes(string assetPath, byte[] bytes) =>
        new(assetPath, SourceRole.Asset, null, bytes);

    /// <summary>The asset's bytes as they go into its bundle.</summary>
    public byte[] ReadBytes()
    {
        if (_bytes is not null)
            return _bytes;
        try
        {
            return File.ReadAllBytes(SourceFile!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"Cannot read '{SourceFile}' for asset '{AssetPath}': {e.Message}", e);
        }
    }
}
