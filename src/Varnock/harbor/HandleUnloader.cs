/*
 * Gives back load handles one path at a time, by kind across a package, or by taking a whole
 * package down. Each public method first leaves through IsDevelop in Develop mode, then finds the
 * package in AssetComponent.BundleNameToRuntimeInfo and calls UnLoad on the handles chosen. Only
 * UnInitialize goes further: it drops the package from that map and forces the unload pools to
 * release.
 */
namespace Harbor;

/// <summary>
/// Unloads by path, in bulk and whole packages. Every bulk operation walks a snapshot, since each
/// unload removes its handle from the maps being walked.
/// </summary>
internal static class HandleUnloader
{
    private const string DevelopMessage = "AssetLoadMode = Develop 不需要卸载";

    /// <summary>
    /// Reaches just the handle kept under this path in AllAssetLoadHandler; an unknown package or
    /// path is logged as an error and nothing is unloaded.
    /// </summary>
    public static void UnLoadByPath(string assetPath, string? bundlePackageName)
    {
        if (IsDevelop(DevelopMessage))
            return;
        // Null picks the default package here, whereas in the two bulk methods it means every
        // package.
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info))
        {
            AssetLogHelper.LogError("没有找到这个分包: " + bundlePackageName);
            return;
        }
        if (!info.AllAssetLoadHandler.TryGetValue(assetPath, out var handler))
        {
            AssetLogHelper.LogError("卸载没有找到这个资源的Handler: " + assetPath);
            return;
        }
        handler.UnLoad();
    }

    /// <summary>Unloads a package's handles of one kind; null <paramref name="bundlePackageName"/> means every package.</summary>
    public static void UnLoadHandles(string? bundlePackageName, HandleKind kind)
    {
        if (IsDevelop(DevelopMessage))
            return;
        if (bundlePackageName is null)
        {
            foreach (var info in AssetComponent.BundleNameToRuntimeInfo.Values.ToArray())
                UnLoadHandles(info, kind);
            return;
        }
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var package))
        {
            AssetLogHelper.Log("没有找到这个初始化的分包: " + bundlePackageName);
            return;
        }
        UnLoadHandles(package, kind);
    }

    /// <summary>
    /// An unknown name is logged, yet the pools are still released, once after all packages are
    /// done.
    /// </summary>
    public static void UnInitialize(string? bundlePackageName)
    {
        if (IsDevelop("AssetLoadMode = Develop 无法取消初始化分包"))
            return;
        if (bundlePackageName is null)
        {
            // The keys are copied because UnInitializePackage removes entries from this map.
            foreach (var name in AssetComponent.BundleNameToRuntimeInfo.Keys.ToArray())
                UnInitializePackage(name);
        }
        else
        {
            UnInitializePackage(bundlePackageName);
        }
        UnloadPools.ReleaseAll();
    }

    /// <summary>
    /// With three handles in UnLoadHandler, one of them having HaveHandler set, Caller takes two
    /// and All takes three.
    /// </summary>
    private static void UnLoadHandles(BundleRuntimeInfo info, HandleKind kind)
    {
        var handles = kind switch
        {
            HandleKind.Manager => info.AllAssetLoadHandler.Values.ToArray(),
            HandleKind.Caller => info.UnLoadHandler.Values.Where(static h => !h.HaveHandler).ToArray(),
            _ => info.UnLoadHandler.Values.ToArray(),
        };
        foreach (var handle in handles)
            handle.UnLoad();
        // A Caller unload leaves the path map alone, so the manager's own handles stay findable by
        // path.
        if (kind != HandleKind.Caller)
            info.AllAssetLoadHandler.Clear();
    }

    // Records that reach zero go to the pools; the forced release that follows frees them.
    private static void UnInitializePackage(string bundlePackageName)
    {
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info))
        {
            AssetLogHelper.LogError("找不到要取消初始化的分包: " + bundlePackageName);
            return;
        }
        foreach (var handle in info.UnLoadHandler.Values)
            handle.UnLoad();
        info.AllAssetLoadHandler.Clear();
        if (info.Shader is { } shader)
        {
            shader.Unload(true);
            info.Shader = null;
        }
        // Removed before the change is raised, so a lookup made during that call no longer finds
        // the package.
        AssetComponent.BundleNameToRuntimeInfo.Remove(bundlePackageName);
        AssetComponent.RaisePackageChanged(bundlePackageName);
    }

    private static bool IsDevelop(string message)
    {
        if (AssetComponentConfig.AssetLoadMode != AssetLoadMode.Develop)
            return false;
        AssetLogHelper.Log(message);
        return true;
    }
}
