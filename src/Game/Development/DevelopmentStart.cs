using Lantern.IO;
using Pack;
using Store;

namespace Game.Development;

/// <summary>
/// Runs the game from its source tree with no other server. In order:
/// <list type="number">
/// <item>the content is packed with the source tree's pack configuration (progress on the console);</item>
/// <item>the release store it wrote is served on 127.0.0.1 in this process;</item>
/// <item>the settings' server addresses are pointed at that store and the packaged folder at the packed one.</item>
/// </list>
/// Disposing stops the store.
/// </summary>
public sealed class DevelopmentStart : IDisposable
{
    private DevelopmentStart(PackResult packed, StoreServer store)
    {
        Packed = packed;
        Store = store;
    }

    public PackResult Packed { get; }

    public StoreServer Store { get; }

    /// <summary>Packs, serves and points <paramref name="settings"/> at the store.</summary>
    /// <exception cref="DevelopmentStartException">Packing failed or the store cannot listen.</exception>
    public static DevelopmentStart Run(string packConfigPath, GameSettings settings, DevelopmentOptions options)
    {
        var config = ContentBuild.Load(packConfigPath);
        var packed = ContentBuild.Pack(config, settings, options);
        var port = options.Port ?? settings.StorePort;
        StoreServer store;
        try
        {
            store = StoreServer.Start(packed.StoreFolder, port);
        }
        catch (IOException e)
        {
            throw new DevelopmentStartException(
                $"{e.Message.TrimEnd('.')}. Set \"storePort\" in {GameSettings.FileName} to a free port (0 lets the system choose one).", e);
        }
        if (options.LogRequests)
            store.Log.Echo = options.Output;
        settings.PointAtStore(store.BaseUrl, config.BundleFolder);
        DataFolders.PackagedPath = packed.PackagedFolder;
        options.Output.WriteLine($"Store serving {store.Root} at {store.BaseUrl}");
        return new DevelopmentStart(packed, store);
    }

    public void Dispose() => Store.Dispose();
}
