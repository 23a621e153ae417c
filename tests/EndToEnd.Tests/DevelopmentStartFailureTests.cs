/*
 * Runs DevelopmentStart.Run on a small content folder and checks what it throws, prints, serves
 * and writes back into the settings. The constructor writes a one-object scene, each test adds a
 * pack.json beside it, and Options keeps the output and user data under the same temporary root.
 * xUnit makes a new instance for each test case, so no case sees another's files. The data folder
 * overrides are static and outlive an instance, which is why Dispose resets them.
 */
using Game;
using Game.Development;
using Lantern.IO;
using Store;

namespace EndToEnd.Tests;

/// <summary>A development start that cannot pack or serve says why, and serves nothing.</summary>
public sealed class DevelopmentStartFailureTests : IDisposable
{
    /// <summary>
    /// "Scene" is resolved under the "content" folder that WriteConfig names, so it matches the
    /// scene file the constructor writes. That one scene packs into two bundles, the scene's own
    /// and shader_main, which the packing test counts.
    /// </summary>
    private const string GoodPackages = "[{\"name\": \"Main\", \"sources\": [{\"path\": \"Scene\", \"asset\": \"Assets/HotUpdateResources/Scene\"}]}]";

    private readonly string _root = Directory.CreateTempSubdirectory("e2e-fail-").FullName;

    public DevelopmentStartFailureTests() =>
        Write("content/Scene/Game.scene", "{\"format\": 1, \"objects\": [{\"id\": 1, \"name\": \"Camera\"}]}");

    public void Dispose()
    {
        // A successful start points DataFolders.PackagedPath into this root, so the override must
        // not survive the folder's deletion. A start held by a using in a test has already been
        // disposed when this runs.
        DataFolders.ResetOverrides();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the packages text, the scene text and a part of
    /// the expected error. A null packages or scene keeps the good default, so just one thing is
    /// wrong per row.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "configuration that is not JSON", "{ \"packages\": [", null, "is not valid" },
        { "no package of the game's main package name", "[{\"name\": \"Other\", \"sources\": [{\"path\": \"Scene\", \"asset\": \"Scenes\"}]}]", null, "has no package 'Main'" },
        { "scene referring to a missing asset", null, "{\"objects\": [{\"id\": 1, \"components\": [{\"type\": \"Lantern.Rendering.SpriteRenderer\", \"fields\": {\"Sprite\": {\"asset\": \"Assets/HotUpdateResources/Sprite/gone.sprite\"}}}]}]}",
            "Game.scene' refers to asset 'Assets/HotUpdateResources/Sprite/gone.sprite'" },
        { "hot assembly that was not built", "[{\"name\": \"Main\", \"sources\": [{\"path\": \"Scene\", \"asset\": \"Assets/HotUpdateResources/Scene\"}], \"hotAssembly\": {\"dll\": \"hot/HotUpdateScripts.dll\", \"key\": \"0123456789abcdef\"}}]",
            null, "Cannot read the hot assembly" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_stops_the_start_with_the_reason(string what, string? packages, string? scene, string expected)
    {
        // Text that opens with a brace stands for the whole configuration file and is written
        // unchanged; anything else is a packages array to be wrapped. The first case needs this,
        // as its broken JSON is the file itself.
        var config = packages is not null && packages.StartsWith('{') ? WriteRaw(packages) : WriteConfig(packages ?? GoodPackages);
        // Replaces the good scene from the constructor, so it has to happen before the start packs
        // the folder.
        if (scene is not null)
            Write("content/Scene/Game.scene", scene);
        var output = new StringWriter();

        var error = Assert.Throws<DevelopmentStartException>(() => DevelopmentStart.Run(config, new GameSettings(), Options(output)));

        Assert.StartsWith("Packing the content failed: ", error.Message);
        Assert.True(error.Message.Contains(expected), $"{what}: \"{expected}\" is not in: {error.Message}");
        // Options puts the output in "out", so a store folder there would mean that publishing
        // began despite the packing error.
        Assert.False(Directory.Exists(Path.Combine(_root, "out", "store")), $"{what}: something was published");
    }

    [Fact]
    public void A_port_in_use_stops_the_start_naming_the_port_and_the_setting()
    {
        // Port 0 lets the system pick a free port, which this server then holds for the whole
        // test.
        using var other = StoreServer.Start(_root, 0);
        var config = WriteConfig(GoodPackages);

        // The null port option leaves the choice to StorePort in the settings; with the helper's
        // default of 0 the start would not collide with the other server.
        var error = Assert.Throws<DevelopmentStartException>(() =>
            DevelopmentStart.Run(config, new GameSettings { StorePort = other.Port }, Options(new StringWriter(), port: null)));

        Assert.Contains($"127.0.0.1:{other.Port}", error.Message);
        Assert.Contains("\"storePort\" in appsettings.json", error.Message);
    }

    [Fact]
    public void Packing_shows_each_bundle_and_the_summary()
    {
        var output = new StringWriter();

        using var start = DevelopmentStart.Run(WriteConfig(GoodPackages), new GameSettings(), Options(output));

        var text = output.ToString();
        Assert.Contains("Packing 2 bundles", text);
        Assert.Contains("[1/2] main_scene_game.scene_", text);
        Assert.Contains("[2/2] shader_main", text);
        Assert.Contains("Packed 1 package(s), 2 bundles", text);
        Assert.Contains($"Store at {start.Store!.BaseUrl} (embedded, serving {start.Store.Root})", text);
        Assert.Equal(start.PackagedFolder, DataFolders.PackagedPath);
    }

    [Fact]
    public void A_store_in_the_settings_is_used_as_it_is_with_the_login_service_alone_where_the_login_addresses_name_the_embedded_store()
    {
        var output = new StringWriter();
        // Only the store's address is changed; the release and login addresses keep their
        // defaults, which name the embedded store.
        var settings = new GameSettings { ReleaseStoreUrl = "http://127.0.0.1:9/" };

        using var start = DevelopmentStart.Run(WriteConfig(GoodPackages), settings, Options(output));

        Assert.Null(start.Store);
        var login = start.LoginService!;
        Assert.Equal("", login.Root);
        // The start writes the login service's actual address into the settings object it was
        // given, while the release addresses stay as they were and earn the warning checked below.
        Assert.Equal((login.BaseUrl, login.BaseUrl), (settings.LoginServerUrl, settings.AntiAddictionUrl));
        Assert.Equal(("http://127.0.0.1:9/", "http://127.0.0.1:17800/BundleData/"), (settings.ReleaseStoreUrl, settings.ReleaseUrl));
        var text = output.ToString();
        Assert.Contains("Store at http://127.0.0.1:9/ (given; the embedded store is not started)", text);
        Assert.Contains("Warning: \"releaseUrl\" 'http://127.0.0.1:17800/BundleData/' names the embedded store", text);
        Assert.Equal(start.PackagedFolder, DataFolders.PackagedPath);
    }

    [Fact]
    public void With_the_store_and_the_login_elsewhere_nothing_is_served_here()
    {
        // Every address has to point elsewhere: a login address left at its default would start
        // the login service, and a release address left so would print the warning.
        var settings = new GameSettings
        {
            ReleaseStoreUrl = "https://store.example.com/", ReleaseUrl = "https://store.example.com/BundleData/", DebugUrl = "https://store.example.com/BundleData",
            LoginServerUrl = "https://login.example.com/", AntiAddictionUrl = "https://login.example.com/",
        };
        var output = new StringWriter();

        using var start = DevelopmentStart.Run(WriteConfig(GoodPackages), settings, Options(output));

        Assert.Equal((null, null), (start.Store, start.LoginService));
        Assert.DoesNotContain("Warning", output.ToString());
        Assert.Equal("https://login.example.com/", settings.LoginServerUrl);
    }

    [Fact]
    public void Keeping_the_content_serves_what_was_packed_and_published_before_and_refuses_when_nothing_was()
    {
        var config = WriteConfig(GoodPackages);
        // This must come before the first normal start, while the output folder is still empty.
        var never = Assert.Throws<DevelopmentStartException>(() => DevelopmentStart.Run(config, new GameSettings(), Options(new StringWriter(), keep: true)));
        Assert.Contains("Nothing was packed", never.Message);
        // Disposing at once ends this start but leaves its packed and published files on disk for
        // the kept start.
        using (DevelopmentStart.Run(config, new GameSettings(), Options(new StringWriter())))
        {
        }
        var published = Path.Combine(_root, "out", "store", "Version", "version.json");
        // The edited text is a marker: publishing again would overwrite it, so finding it after
        // the second start proves that the store was left alone.
        File.WriteAllText(published, "{\"version\": \"9.9.9\", \"msg\": \"published later\"}");
        var output = new StringWriter();

        using var kept = DevelopmentStart.Run(config, new GameSettings(), Options(output, keep: true));

        Assert.Null(kept.Packed);
        Assert.DoesNotContain("Packing", output.ToString());
        Assert.Contains("published later", File.ReadAllText(published));
        Assert.Equal(Path.Combine(_root, "out", "packaged"), DataFolders.PackagedPath);
    }

    /// <summary>
    /// Port 0 takes any free port, so tests do not collide; null defers to the settings.
    /// </summary>
    private DevelopmentOptions Options(TextWriter output, int? port = 0, bool keep = false) => new()
    {
        KeepContent = keep,
        OutputFolder = Path.Combine(_root, "out"),
        Port = port,
        UserDataFolder = Path.Combine(_root, "user"),
        Output = output,
        ProgressBar = false,
        LogRequests = false,
    };

    /// <summary>
    /// The packages text is inserted as it is, without JSON escaping, so it must already be a JSON
    /// value.
    /// </summary>
    private string WriteConfig(string packages) => WriteRaw($"{{\"content\": \"content\", \"packages\": {packages}}}");

    private string WriteRaw(string text) => Write("pack.json", text);

    /// <summary>
    /// Creates missing folders and overwrites an existing file, and returns the full path that the
    /// start takes as its configuration.
    /// </summary>
    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
