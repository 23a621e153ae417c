using Lantern.IO;
using Pack;
using Store;

namespace Game.Development;

/// <summary>
/// Runs the game from its source tree with no other server. In order:
/// <list type="number">
/// <item>the content is packed with the source tree's pack configuration (progress on the console), unless
/// <see cref="DevelopmentOptions.KeepContent"/> asks to serve the earlier output as it is;</item>
/// <item>the release store it wrote is served on 127.0.0.1 in this process;</item>
/// <item>the store's login service serves the settings' client, its accounts kept in the user data folder;</item>
/// <item>the settings' server addresses are pointed at that store and the packaged folder at the packed one.</item>
/// </list>
/// Disposing stops the store.
/// </summary>
public sealed class DevelopmentStart : IDisposable
{
    private DevelopmentStart(PackResult? packed, string packagedFolder, StoreServer store)
    {
        Packed = packed;
        PackagedFolder = packagedFolder;
        Store = store;
    }

    /// <summary>What this start packed; null when it served the earlier output.</summary>
    public PackResult? Packed { get; }

    /// <summary>The packaged folder the game reads (what ships beside the executable).</summary>
    public string PackagedFolder { get; }

    public StoreServer Store { get; }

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
        StoreServer store;
        try
        {
            store = StoreServer.Start(storeFolder, port);
        }
        catch (IOException e)
        {
            throw new DevelopmentStartException(
                $"{e.Message.TrimEnd('.')}. Set \"storePort\" in {settings.SourceFile ?? GameSettings.FileName} to a free port (0 lets the system choose one).", e);
        }
        if (options.LogRequests)
            store.Log.Echo = options.Output;
        OpenLoginService(store, settings, options);
        settings.PointAtStore(store.BaseUrl, config.BundleFolder);
        DataFolders.PackagedPath = packagedFolder;
        options.Output.WriteLine($"Store serving {store.Root} at {store.BaseUrl}");
        return new DevelopmentStart(packed, packagedFolder, store);
    }

    public void Dispose() => Store.Dispose();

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
