using Lantern.IO;
using Pack;
using Store;

namespace Game.Development;

/// <summary>
/// Runs the game from its source tree. In order:
/// <list type="number">
/// <item>the content is packed with the source tree's pack configuration (progress on the console), unless
/// <see cref="DevelopmentOptions.KeepContent"/> asks to serve the earlier output as it is;</item>
/// <item>when no release store is given (<see cref="DevelopmentOptions.ReleaseStoreGiven"/>, or a
/// "releaseStoreUrl" other than the embedded store's address), the release store it wrote is served on
/// 127.0.0.1 in this process and the settings' server addresses are pointed at it; a given store is used
/// as the settings name it and nothing serves files here;</item>
/// <item>the login service serves the settings' client, its accounts kept in the user data folder: in the
/// embedded store, or on its own when a given store is used and the login addresses name the embedded
/// store's address;</item>
/// <item>the packaged folder is pointed at the packed one.</item>
/// </list>
/// Disposing stops what was started.
/// </summary>
public sealed class DevelopmentStart : IDisposable
{
    private DevelopmentStart(PackResult? packed, string packagedFolder, StoreServer? store, StoreServer? loginService)
    {
        Packed = packed;
        PackagedFolder = packagedFolder;
        Store = store;
        LoginService = loginService;
    }

    /// <summary>What this start packed; null when it served the earlier output.</summary>
    public PackResult? Packed { get; }

    /// <summary>The packaged folder the game reads (what ships beside the executable).</summary>
    public string PackagedFolder { get; }

    /// <summary>The embedded store serving the packed content; null when a release store was given.</summary>
    public StoreServer? Store { get; }

    /// <summary>The login service, in the embedded store or on its own; null when the login addresses name another server.</summary>
    public StoreServer? LoginService { get; }

    /// <summary>Packs, serves and points <paramref name="settings"/> at the store.</summary>
    /// <exception cref="DevelopmentStartException">Packing failed or the store cannot listen.</exception>
    public static DevelopmentStart Run(string packConfigPath, GameSettings settings, DevelopmentOptions options)
    {
        var config = ContentBuild.Load(packConfigPath);
        PackResult? packed = null;
        string storeFolder, packagedFolder;
        if (options.KeepContent)
            (storeFolder, packagedFolder) = ContentBuild.Earlier(config, settings, options);
        else
        {
            packed = ContentBuild.Pack(config, settings, options);
            (storeFolder, packagedFolder) = (packed.StoreFolder, packed.PackagedFolder);
        }
        var port = options.Port ?? settings.StorePort;
        var start = options.ReleaseStoreGiven || !settings.NamesEmbeddedStore()
            ? UseGivenStore(packed, packagedFolder, port, settings, options)
            : ServeEmbeddedStore(packed, packagedFolder, storeFolder, config.BundleFolder, port, settings, options);
        DataFolders.PackagedPath = packagedFolder;
        return start;
    }

    private static DevelopmentStart ServeEmbeddedStore(
        PackResult? packed, string packagedFolder, string storeFolder, string bundleFolder, int port, GameSettings settings, DevelopmentOptions options)
    {
        var store = Listen(() => StoreServer.Start(storeFolder, port), settings);
        if (options.LogRequests)
            store.Log.Echo = options.Output;
        OpenLoginService(store, settings, options);
        settings.PointAtStore(store.BaseUrl, bundleFolder);
        options.Output.WriteLine($"Store at {store.BaseUrl} (embedded, serving {store.Root})");
        return new DevelopmentStart(packed, packagedFolder, store, store);
    }

    // A store of the developer's own: the settings' addresses are used as they are; only the login service may run here.
    private static DevelopmentStart UseGivenStore(PackResult? packed, string packagedFolder, int port, GameSettings settings, DevelopmentOptions options)
    {
        options.Output.WriteLine($"Store at {settings.ReleaseStoreUrl} (given; the embedded store is not started), packages at {settings.ReleaseUrl}");
        foreach (var (name, url) in new[] { ("releaseUrl", settings.ReleaseUrl), ("debugUrl", settings.DebugUrl) })
        {
            if (settings.IsEmbeddedStoreAddress(url))
                options.Output.WriteLine($"Warning: \"{name}\" '{url}' names the embedded store, which is not started when a release store is given.");
        }
        if (!settings.IsEmbeddedStoreAddress(settings.LoginServerUrl) && !settings.IsEmbeddedStoreAddress(settings.AntiAddictionUrl))
            return new DevelopmentStart(packed, packagedFolder, null, null);
        var service = Listen(() => StoreServer.StartServices(port), settings);
        OpenLoginService(service, settings, options);
        settings.PointLoginAt(service.BaseUrl, settings.IsEmbeddedStoreAddress);
        options.Output.WriteLine($"Login service at {service.BaseUrl}");
        return new DevelopmentStart(packed, packagedFolder, null, service);
    }

    private static StoreServer Listen(Func<StoreServer> start, GameSettings settings)
    {
        try
        {
            return start();
        }
        catch (IOException e)
        {
            throw new DevelopmentStartException(
                $"{e.Message.TrimEnd('.')}. Set \"storePort\" in {settings.SourceFile ?? GameSettings.FileName} to a free port (0 lets the system choose one).", e);
        }
    }

    public void Dispose() => (Store ?? LoginService)?.Dispose();

    /// <summary>The folder of the login service's accounts below the user data folder: the players stay registered between starts.</summary>
    public static string LoginDataFolder(DevelopmentOptions options) =>
        Path.Combine(options.UserDataFolder ?? SigningKeys.UserDataFolder(), DataFolders.ProductName, "LoginService");

    // The store's login service serves the client the settings name, with its accounts kept between starts.
    private static void OpenLoginService(StoreServer store, GameSettings settings, DevelopmentOptions options)
    {
        store.Accounts.Book.Config = new AccountConfig { ClientId = settings.TapClientId, ClientToken = settings.TapClientToken };
        try
        {
            store.KeepAccountsIn(LoginDataFolder(options));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or PackException)
        {
            store.Dispose();
            throw new DevelopmentStartException($"The login service cannot keep its accounts: {e.Message}", e);
        }
    }
}
