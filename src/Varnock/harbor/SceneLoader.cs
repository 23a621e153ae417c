namespace Harbor;

/// <summary>
/// Scene loads behind <see cref="AssetComponent"/>: each call makes a scene handle that holds the
/// scene's bundle and dependencies. Entering the scene is the caller's step.
/// </summary>
internal static class SceneLoader
{
    public static LoadSceneHandler? LoadScene(string scenePath, string? bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return new LoadSceneHandler(scenePath, bundlePackageName);
        if (!TryGetPackage(bundlePackageName, out var info))
            return null;
        var handler = Register(info, scenePath);
        handler.Load();
        return handler;
    }

    public static async Task<LoadSceneHandler?> LoadSceneAsync(string scenePath, string? bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return new LoadSceneHandler(scenePath, bundlePackageName);
        if (!TryGetPackage(bundlePackageName, out var info))
            return null;
        var handler = Register(info, scenePath);
        await handler.LoadSceneBundleAsync();
        return handler;
    }

    public static Task LoadSceneAsync(out LoadSceneHandler? loadSceneHandler, string scenePath, string? bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        loadSceneHandler = null;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
        {
            loadSceneHandler = new LoadSceneHandler(scenePath, bundlePackageName);
            return Task.CompletedTask;
        }
        if (!TryGetPackage(bundlePackageName, out var info))
            return Task.CompletedTask;
        loadSceneHandler = Register(info, scenePath);
        return loadSceneHandler.LoadSceneBundleAsync();
    }

    private static bool TryGetPackage(string bundlePackageName, out BundleRuntimeInfo info)
    {
        if (AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out info!))
            return true;
        AssetLogHelper.LogError(bundlePackageName + "分包没有初始化");
        return false;
    }

    private static LoadSceneHandler Register(BundleRuntimeInfo info, string scenePath)
    {
        var handler = new LoadSceneHandler(scenePath, info.BundlePackageName);
        info.UnLoadHandler.Add(handler.UniqueId, handler);
        return handler;
    }
}
