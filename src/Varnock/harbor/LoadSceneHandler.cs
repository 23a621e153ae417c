namespace Harbor;

/// <summary>
/// The handle of a scene load: holds the scene's bundle and its dependencies until unloaded. Never
/// pooled; entering the scene itself is the caller's step, by the scene path.
/// </summary>
public sealed class LoadSceneHandler : LoadHandlerBase
{
    internal LoadSceneHandler(string scenePath, string bundlePackageName) =>
        Resolve(scenePath, bundlePackageName, "场景依赖的资源没有找到对应的类: ");

    /// <summary>Mean progress of the scene's bundles (0 to 1); 100 in <c>Develop</c> mode, 0 once unloaded.</summary>
    public float GetProgress()
    {
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return 100;
        return UnloadFinish ? 0 : MeanRecordProgress();
    }

    /// <summary>Loads the scene's bundles synchronously.</summary>
    internal void Load()
    {
        FilePackFile = LoadRecords();
    }

    /// <summary>Loads the scene's bundles asynchronously, each with its own progress source.</summary>
    internal async Task LoadSceneBundleAsync()
    {
        var id = UniqueId;
        await LoadRecordsAsync(openProgress: true);
        if (IsCurrent(id))
            FilePackFile = MainPackFile;
    }

    protected override void ClearAsset()
    {
        FilePackFile = null;
        ReleaseRecords();
    }
}
