namespace Harbor;

/// <summary>Hands out asset handles, reusing pooled ones oldest first.</summary>
public static class LoadHandlerFactory
{
    private static readonly Queue<LoadHandler> _loadHandlerPool = new();

    /// <summary>Number of handles waiting in the pool.</summary>
    public static int PooledCount => _loadHandlerPool.Count;

    /// <summary>An initialised handle: pooled when <paramref name="isPool"/> and one is free, else new.</summary>
    public static LoadHandler GetLoadHandler(string assetPath, string bundlePackageName, bool haveHandler, bool isPool)
    {
        var handler = Take(isPool);
        handler.Init(assetPath, bundlePackageName, haveHandler);
        return handler;
    }

    /// <summary><see cref="GetLoadHandler(string, string, bool, bool)"/> for an initialised package whose record the caller holds.</summary>
    internal static LoadHandler GetLoadHandler(BundleRuntimeInfo package, string assetPath, bool haveHandler, bool isPool)
    {
        var handler = Take(isPool);
        handler.Init(assetPath, package.BundlePackageName, haveHandler, package);
        return handler;
    }

    private static LoadHandler Take(bool isPool) =>
        isPool && _loadHandlerPool.TryDequeue(out var pooled) ? pooled : new LoadHandler(isPool);

    /// <summary>Puts a cleared handle into the pool.</summary>
    public static void EnterPool(LoadHandler loadHandler) => _loadHandlerPool.Enqueue(loadHandler);
}
