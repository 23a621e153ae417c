/*
 * Turns an asset path and package name into an asset by finding or making a LoadHandler, having it
 * load its bundles, then reading the asset into handler.Asset. Manager loads go through Check and
 * ManagerHandle, and then branch on the handle's LoadState, since earlier callers may have left it
 * at any stage. Caller loads go through CheckForCaller and CallerHandle, and end with
 * InvokeCompleted. The asynchronous halves take the handle's UniqueId before their first await and
 * test it with IsCurrent afterwards, so a load overtaken by an unload yields null instead of
 * writing to the handle.
 */
using Lantern.Assets;

namespace Harbor;

/// <summary>
/// The asset loads behind <see cref="AssetComponent"/>. Manager-handle loads share one handle per
/// path and package; caller-handle loads make a new handle each time. Every load first applies the
/// default package, then refuses <c>Develop</c> mode, then an uninitialised package.
/// </summary>
internal static class AssetLoader
{
    /// <summary>
    /// The handle is shared by path, not by type: once an asset is stored, a later call must ask
    /// for a type it fits, or the cast throws InvalidCastException.
    /// </summary>
    public static T? Load<T>(string assetPath, string? bundlePackageName) where T : Asset
    {
        if (!Check(assetPath, ref bundlePackageName, out var info))
            return null;
        var handler = ManagerHandle(info, assetPath);
        switch (handler.LoadState)
        {
            case LoadState.NoLoad:
                handler.Load();
                handler.Asset = Read<T>(handler);
                return (T?)handler.Asset;
            case LoadState.Loading:
                // An asynchronous load is under way, so its bundles are finished now. This branch
                // releases no waiters; ReadForManagerHandleAsync does that when it resumes.
                handler.ForceAsyncLoadFinish();
                handler.Asset = Read<T>(handler);
                return (T?)handler.Asset;
            default:
                // Bundles are in but the asynchronous asset read has not returned yet: read it now
                // rather than answer with no asset.
                if (handler.Asset is null && handler.AwaitEtTasks.Count > 0)
                    handler.Asset = Read<T>(handler);
                return (T?)handler.Asset;
        }
    }

    public static async Task<T?> LoadAsync<T>(string assetPath, string? bundlePackageName) where T : Asset
    {
        if (!Check(assetPath, ref bundlePackageName, out var info))
            return null;
        var handler = ManagerHandle(info, assetPath);
        if (handler.LoadState == LoadState.NoLoad)
            return await StartManagerLoadAsync<T>(handler);
        // A non-empty waiter list means the asset read is still pending even when LoadState has
        // left Loading. For example, A starts the load (one waiter), B joins during Loading (two),
        // C arrives once the bundles are in (three); one ReleaseWaiters call serves all three.
        if (handler.LoadState == LoadState.Loading || handler.AwaitEtTasks.Count > 0)
        {
            var waiter = new TaskCompletionSource();
            handler.AwaitEtTasks.Add(waiter);
            await waiter.Task;
        }
        return (T?)handler.Asset;
    }

    public static T? Load<T>(out LoadHandler? handler, string assetPath, bool isPool, string? bundlePackageName) where T : Asset
    {
        if (!CheckForCaller(assetPath, ref bundlePackageName, isPool, out var info, out handler))
            return null;
        handler = CallerHandle(info, assetPath, isPool);
        handler.Load();
        var asset = Read<T>(handler);
        // Stored before InvokeCompleted so that completion code finds the asset on the handle;
        // that code runs before the return, which therefore looks at handler.Asset again.
        handler.Asset = asset;
        handler.InvokeCompleted();
        // The asset as read, not cast again from the handle: a cast to a type parameter is a slow lookup.
        return ReferenceEquals(handler.Asset, asset) ? asset : (T?)handler.Asset;
    }

    /// <summary>
    /// An async method cannot have out parameters, so this one hands out the handle itself and
    /// leaves the awaiting to CallerLoadAsync, which reports through the completion source.
    /// </summary>
    public static Task<T?> LoadAsync<T>(out LoadHandler? handler, string assetPath, bool isPool, string? bundlePackageName) where T : Asset
    {
        var result = new TaskCompletionSource<T?>();
        if (!CheckForCaller(assetPath, ref bundlePackageName, isPool, out var info, out handler))
        {
            result.SetResult(null);
            return result.Task;
        }
        handler = CallerHandle(info, assetPath, isPool);
        // The task can be dropped because CallerLoadAsync logs its exceptions and completes result
        // on each way out, with null on failure.
        _ = CallerLoadAsync(handler, result);
        return result.Task;
    }

    // The first caller starts the load and waits like those that join it, so all are released
    // together, in arrival order, once the asset is read.
    private static async Task<T?> StartManagerLoadAsync<T>(LoadHandler handler) where T : Asset
    {
        var first = new TaskCompletionSource();
        // Must be queued before the load starts: if the load completes without suspending,
        // ReleaseWaiters runs inside the call below, and a waiter added later would miss it.
        handler.AwaitEtTasks.Add(first);
        var id = handler.UniqueId;
        _ = ReadForManagerHandleAsync<T>(handler, id);
        await first.Task;
        return handler.IsCurrent(id) ? handler.Asset as T : null;
    }

    private static async Task ReadForManagerHandleAsync<T>(LoadHandler handler, uint id) where T : Asset
    {
        Asset? asset = null;
        try
        {
            await handler.LoadAsync();
            if (handler.IsCurrent(id))
                asset = await ReadAsync<T>(handler);
        }
        catch (Exception e)
        {
            // A failed load is only logged. Asset stays null and the waiters are still released
            // below, so callers receive null rather than hang or see the exception.
            AssetLogHelper.LogError(e);
        }
        // An unload that overtook this load has released the waiters already.
        if (!handler.IsCurrent(id))
            return;
        // Set before the release, because resumed waiters read their result from handler.Asset.
        handler.Asset = asset;
        handler.ReleaseWaiters();
    }

    private static async Task CallerLoadAsync<T>(LoadHandler handler, TaskCompletionSource<T?> result) where T : Asset
    {
        var id = handler.UniqueId;
        try
        {
            await handler.LoadAsync();
            if (!handler.IsCurrent(id))
            {
                result.TrySetResult(null);
                return;
            }
            var asset = await ReadAsync<T>(handler);
            // Tested a second time because an unload can also happen while the asset is being
            // read, after the bundles came in.
            if (!handler.IsCurrent(id))
            {
                result.TrySetResult(null);
                return;
            }
            handler.Asset = asset;
            handler.InvokeCompleted();
            result.TrySetResult((T?)handler.Asset);
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e);
            result.TrySetResult(null);
        }
    }

    private static bool Check(string assetPath, ref string? bundlePackageName, out BundleRuntimeInfo info)
    {
        // A null path throws, unlike the other refusals, which log and return false.
        ArgumentNullException.ThrowIfNull(assetPath);
        // Only null selects the default; an empty name is looked up as given. Being a ref
        // parameter, the resolved name also reaches CheckForCaller's handle.
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        info = null!;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
        {
            AssetLogHelper.LogError("加载资源: " + assetPath + " 失败(资源加载Develop模式只能在编辑器下运行)");
            return false;
        }
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out info!))
        {
            AssetLogHelper.LogError(bundlePackageName + "分包没有初始化");
            return false;
        }
        return true;
    }

    // In Develop mode the caller still gets a handle: without records, registered nowhere, completed at once.
    private static bool CheckForCaller(string assetPath, ref string? bundlePackageName, bool isPool, out BundleRuntimeInfo info, out LoadHandler? handler)
    {
        handler = null;
        if (Check(assetPath, ref bundlePackageName, out info))
            return true;
        // Check fails for two reasons, told apart here: Develop mode yields a completed handle, an
        // uninitialised package leaves handler null.
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
        {
            handler = LoadHandlerFactory.GetLoadHandler(assetPath, bundlePackageName!, false, isPool);
            handler.InvokeCompleted();
        }
        return false;
    }

    /// <summary>
    /// Only finds or registers the handle; a new one still has to be loaded by the caller. The path
    /// table belongs to one package, so the same path in two packages has two handles.
    /// </summary>
    private static LoadHandler ManagerHandle(BundleRuntimeInfo info, string assetPath)
    {
        if (info.AllAssetLoadHandler.TryGetValue(assetPath, out var handler))
            return handler;
        handler = LoadHandlerFactory.GetLoadHandler(info, assetPath, true, true);
        info.AllAssetLoadHandler.Add(assetPath, handler);
        info.UnLoadHandler.Register(handler);
        return handler;
    }

    /// <summary>
    /// Left out of AllAssetLoadHandler, so manager loads never find this handle and a second call
    /// for the same path makes another.
    /// </summary>
    private static LoadHandler CallerHandle(BundleRuntimeInfo info, string assetPath, bool isPool)
    {
        var handler = LoadHandlerFactory.GetLoadHandler(info, assetPath, false, isPool);
        info.UnLoadHandler.Register(handler);
        return handler;
    }

    private static T? Read<T>(LoadHandler handler) where T : Asset => handler.ReadAsset<T>();

    private static async Task<Asset?> ReadAsync<T>(LoadHandler handler) where T : Asset
    {
        // Without a bundle on the handle the result is null, not an exception.
        if (handler.FilePackFile is not { } bundle)
            return null;
        return await bundle.LoadAssetAsync<T>(handler.AssetPath);
    }
}
