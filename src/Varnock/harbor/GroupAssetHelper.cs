namespace Harbor;

/// <summary>Maps an asset path to the group whose bundle holds it.</summary>
public static class GroupAssetHelper
{
    /// <summary>The first key, in list order, that occurs in the asset path (ordinal); null when none does.</summary>
    public static string? IsGroupAsset(string assetPath, IReadOnlyList<string> loadGroupKey)
    {
        for (var i = 0; i < loadGroupKey.Count; i++)
        {
            var key = loadGroupKey[i];
            if (assetPath.Contains(key, StringComparison.Ordinal))
                return key;
        }
        return null;
    }
}
