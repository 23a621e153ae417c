namespace Harbor;

/// <summary>
/// Scene loads behind <see cref="AssetComponent"/>: each call makes a scene handle that holds the
/// scene's bundle and dependencies. Entering the scene is the caller's step.
/// </summary>
internal static class SceneLoader
{
    public static LoadSceneHandler? LoadScene(string scenePath, string? bundlePackageName)
    {
        var handler = Create(scenePath, bundlePackageName, out var load);
        if (load)
            handler!.Load();
        return handler;
    }

    public static async Task<LoadSceneHandler?> LoadSceneAsync(string scenePath, string? bundlePackageName)
    {
        var handler = Create(scenePath, bundlePackageName, out var load);
        if (load)
            await handler!.LoadSceneBundleAsync();
        return handler;
    }

    public static Task LoadSceneAsync(out LoadSceneHandler? loadSceneHandler, string scenePath, string? bundlePackageName)
    {
        loadSceneHandler = Create(scenePath, bundlePackageName, out var load);
        return load ? loadSceneHandler!.LoadSceneBundleAsync() : Task.CompletedTask;
    }

    // Develop mode: a handle without records, registered nowhere and not to be loaded. A package
    // that is not initialised: none (logged). Otherwise a handle registered in its package, to load.
    private static LoadSceneHandler? Create(string scenePath, string? bundlePackageName, out bool load)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        load = false;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return new LoadSceneHandler(scenePath, bundlePackageName);
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info))
        {
            AssetLogHelper.LogError(bundlePackageName + "分包没有初始化");
            return null;
        }
        var handler = new LoadSceneHandler(scenePath, info.BundlePackageName);
        info.UnLoadHandler.Register(handler);
        load = true;
        return handler;
    }
}
