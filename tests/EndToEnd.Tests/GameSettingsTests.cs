using System.Text.Json;
using Game;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Harbor;
using TapSdk.Update;
using Varnock.Core;

namespace EndToEnd.Tests;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("e2e-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_settings_are_the_defaults_with_the_login_client_and_point_at_the_local_store()
    {
        var shipped = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));

        // The client's id and token live only in the settings file, never in the code's defaults.
        Assert.Equal((18, 40), (shipped.TapClientId.Length, shipped.TapClientToken.Length));
        Assert.Equal(("", ""), (new GameSettings().TapClientId, new GameSettings().TapClientToken));
        var withoutClient = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
        (withoutClient.TapClientId, withoutClient.TapClientToken) = ("", "");
        Assert.Equal(JsonSerializer.Serialize(new GameSettings()), JsonSerializer.Serialize(withoutClient));
        Assert.Equal(("http://127.0.0.1:17800/", "http://127.0.0.1:17800/"), (shipped.LoginServerUrl, shipped.AntiAddictionUrl));
        Assert.Equal("http://127.0.0.1:17800/", shipped.ReleaseStoreUrl);
        Assert.Equal("http://127.0.0.1:17800/BundleData/", shipped.ReleaseUrl);
        Assert.Equal(("Main", AssetLoadMode.Build, 17800), (shipped.MainPackageName, shipped.LoadMode, shipped.StorePort));
        Assert.False(shipped.AllowUnverifiedCode);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var settings = GameSettings.Load(Path.Combine(_folder, "none.json"));

        Assert.Equal(JsonSerializer.Serialize(new GameSettings()), JsonSerializer.Serialize(settings));
    }

    [Theory]
    [InlineData("{ \"version\": ", "cannot be read")]
    [InlineData("{ \"windowWidht\": 540 }", "windowWidht")]
    [InlineData("{ \"version\": \" \" }", "\"version\" is empty")]
    [InlineData("{ \"windowHeight\": 0 }", "540x0")]
    [InlineData("{ \"windowWidth\": 2147483647 }", "the window size 2147483647x960 is over the largest of 16384x16384")]
    [InlineData("{ \"windowHeight\": -5 }", "540x-5")]
    [InlineData("{ \"storePort\": 70000 }", "\"storePort\" 70000")]
    [InlineData("{ \"releaseStoreUrl\": \"http://127.0.0.1:17800\" }", "\"releaseStoreUrl\" 'http://127.0.0.1:17800' must end in '/'")]
    [InlineData("{ \"releaseUrl\": \"http://127.0.0.1:17800/BundleData//\" }", "\"releaseUrl\" 'http://127.0.0.1:17800/BundleData//' ends in more than one '/'")]
    [InlineData("{ \"storeAppId\": \"tap-1\" }", "\"storeAppId\" 'tap-1'")]
    [InlineData("{ \"releaseStoreUrl\": \"ftp://store/\" }", "not an http or https address")]
    [InlineData("{ \"loginServerUrl\": \"http://127.0.0.1:17800\" }", "\"loginServerUrl\" 'http://127.0.0.1:17800' must end in '/'")]
    [InlineData("{ \"antiAddictionUrl\": \"file:///tmp/\" }", "\"antiAddictionUrl\" 'file:///tmp/' is not an http or https address")]
    [InlineData("{ \"tapClientToken\": null }", "tapClientToken")]
    [InlineData("{ \"mainPackageName\": \"../Main\" }", "\"mainPackageName\" '../Main'")]
    [InlineData("{ \"loadMode\": \"Fast\" }", "cannot be read")]
    [InlineData("{ \"loadMode\": 2 }", "cannot be read")]
    [InlineData("{ \"hotAssemblyKey\": \"short\" }", "\"hotAssemblyKey\" must be 16 ASCII characters; it has 5")]
    [InlineData("{ \"hotAssemblyKey\": null }", "hotAssemblyKey")]
    [InlineData("{ \"mainPackageName\": null }", "mainPackageName")]
    [InlineData("{ \"windowTitle\": null }", "windowTitle")]
    [InlineData("{ \"publicKeyPath\": null }", "publicKeyPath")]
    public void A_bad_file_is_refused_naming_the_file_and_the_value(string json, string expected)
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        File.WriteAllText(path, json);

        var error = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Applying_hands_the_start_up_driver_and_the_login_screen_their_settings_and_leaves_the_bundle_managers_configuration_to_it()
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        File.WriteAllText(path, """
            { "releaseStoreUrl": "http://127.0.0.1:5000/", "releaseUrl": "http://127.0.0.1:5000/BundleData",
              "debugUrl": "http://127.0.0.1:5001/BundleData/", "mainPackageName": "Core", "mainPackageKey": "k",
              "mainPackageCheckCrc": false, "storeAppId": "123", "loadMode": "Local",
              "tapClientId": "client-of-the-file", "tapClientToken": "token-of-the-file",
              "loginServerUrl": "http://127.0.0.1:5002/", "antiAddictionUrl": "http://127.0.0.1:5003/" }
            """);
        var settings = GameSettings.Load(path);
        AssetComponentConfig.BundleServerUrl = "untouched";
        AssetComponentConfig.DefaultBundlePackageName = "untouched";
        try
        {
            SettingsApplier.Apply(settings, _folder);

            Assert.Equal(("http://127.0.0.1:5000/Version/version.json", "http://127.0.0.1:5000/BundleData", "http://127.0.0.1:5001/BundleData/"),
                (StartupSettings.VersionFileUrl, StartupSettings.ReleaseUrl, StartupSettings.DebugUrl));
            Assert.Equal(("Core", "k", false, "123", AssetLoadMode.Local),
                (StartupSettings.MainPackageName, StartupSettings.MainPackageKey, StartupSettings.MainPackageCheckCRC, StartupSettings.StoreAppId, StartupSettings.LoadMode));
            Assert.Equal("http://127.0.0.1:5000/app/index.html?id=123", Assert.IsType<BrowserStoreUpdate>(TapUpdate.Store).PageUrl("123"));
            Assert.Equal(("client-of-the-file", "token-of-the-file", "http://127.0.0.1:5002/", "http://127.0.0.1:5003/"),
                (InitTapTapSDK.CLIENT_ID, InitTapTapSDK.CLIENT_TOKEN, InitTapTapSDK.SERVER_URL, InitTapTapSDK.ANTI_ADDICTION_URL));
            Assert.Equal(("untouched", "untouched"), (AssetComponentConfig.BundleServerUrl, AssetComponentConfig.DefaultBundlePackageName));
        }
        finally
        {
            SettingsApplier.Apply(new GameSettings(), _folder);
            TapUpdate.Store = null;
            AssetComponentConfig.BundleServerUrl = AssetComponentConfig.DefaultBundleServerUrl;
            AssetComponentConfig.DefaultBundlePackageName = "";
        }
    }

    [Theory]
    [InlineData("BundleData", "http://127.0.0.1:5000/BundleData/", "http://127.0.0.1:5000/BundleData")]
    [InlineData("/BundleData/", "http://127.0.0.1:5000/BundleData/", "http://127.0.0.1:5000/BundleData")]
    [InlineData("", "http://127.0.0.1:5000/", "http://127.0.0.1:5000")]
    public void Pointing_at_a_store_sets_every_server_address(string bundleFolder, string packages, string debug)
    {
        var settings = new GameSettings();

        settings.PointAtStore("http://127.0.0.1:5000/", bundleFolder);

        Assert.Equal(("http://127.0.0.1:5000/", packages, debug), (settings.ReleaseStoreUrl, settings.ReleaseUrl, settings.DebugUrl));
    }
}
