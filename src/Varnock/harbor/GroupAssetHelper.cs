namespace Harbor;

/// <summary>Maps an asset path to the group whose bundle holds it.</summary>
public static class GroupAssetHelper
{
    /// <summary>The first key, in list order, that occurs in the asset path (ordinal); null when none does.</summary>
    public static string? IsGroupAsset(string assetPath, List<string> loadGroupKey)
    {
        foreach (var key in loadGroupKey)
        {
            if (assetPath.Contains(key, StringComparison.Ordinal))
                return key;
        }
        return null;
    }
}
