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
        var handler = isPool && _loadHandlerPool.TryDequeue(out var pooled) ? pooled : new LoadHandler(isPool);
        handler.Init(assetPath, bundlePackageName, haveHandler);
        return handler;
    }

    /// <summary>Puts a cleared handle into the pool.</summary>
    public static void EnterPool(LoadHandler loadHandler) => _loadHandlerPool.Enqueue(loadHandler);
}
