/*
 * Checks how the settings file is read, how its problems are reported and how the values reach the
 * static holders the start-up and login code read. Most tests write JSON into a temporary folder,
 * call GameSettings.Load and compare either the values or the text of the InvalidDataException.
 * One test runs SettingsApplier.Apply, which writes process-wide statics, so it puts them back in
 * a finally block. The last test changes a GameSettings in memory only.
 */
using System.Text.Json;
using Game;
using Game.Development;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Harbor;
using TapSdk.Update;
using Varnock.Core;

namespace EndToEnd.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row gets its own folder and
    /// can reuse the same file name.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("e2e-settings-").FullName;

    /// <summary>
    /// The folder may still hold a settings file, and a non-recursive delete would throw on that.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_settings_are_the_defaults_with_the_login_client_and_point_at_the_local_store()
    {
        // Reads the copy that lies beside the test assembly in the build output, not one written
        // by a test.
        var shipped = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));

        // The client's id and token live only in the settings file, never in the code's defaults.
        Assert.Equal((18, 40), (shipped.TapClientId.Length, shipped.TapClientToken.Length));
        Assert.Equal(("", ""), (new GameSettings().TapClientId, new GameSettings().TapClientToken));
        // Loaded a second time because the next line blanks the id and token, while the asserts
        // further down go on using the untouched first copy.
        var withoutClient = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
        (withoutClient.TapClientId, withoutClient.TapClientToken) = ("", "");
        // Comparing the JSON covers all serialized settings at once, so a shipped value that
        // drifts from its default in code fails here without being named. SourceFile differs
        // between the two objects, so this holds only while it stays out of the JSON.
        Assert.Equal(JsonSerializer.Serialize(new GameSettings()), JsonSerializer.Serialize(withoutClient));
        Assert.Equal(("http://127.0.0.1:17800/", "http://127.0.0.1:17800/"), (shipped.LoginServerUrl, shipped.AntiAddictionUrl));
        Assert.Equal("http://127.0.0.1:17800/", shipped.ReleaseStoreUrl);
        Assert.Equal("http://127.0.0.1:17800/BundleData/", shipped.ReleaseUrl);
        // The store port equals the port in the addresses above; changing one of them alone would
        // point the game away from its local store.
        Assert.Equal(("Main", AssetLoadMode.Build, 17800), (shipped.MainPackageName, shipped.LoadMode, shipped.StorePort));
        Assert.False(shipped.AllowUnverifiedCode);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        // The folder exists but nothing was written to it. A missing file is accepted, whereas a
        // file that exists and is malformed throws.
        var settings = GameSettings.Load(Path.Combine(_folder, "none.json"));

        Assert.Equal(JsonSerializer.Serialize(new GameSettings()), JsonSerializer.Serialize(settings));
    }

    /// <summary>
    /// Each row holds one problem. The first text is 13 characters long, so the missing value is
    /// reported at column 14. A near miss such as windowWidht gets a suggestion, while fps
    /// resembles no setting and gets the list of names. 99999999999 does not fit a 32-bit integer,
    /// yet it must give the same range message as 2147483647, which does. The number 2 is refused
    /// for loadMode, so the enum is accepted by name only. For a key of the wrong length the
    /// message gives the count, 5, and not the key.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": ", "it is not valid JSON at line 1, column 14: ")]
    [InlineData("[540, 960]", "it must hold one JSON object of settings, { \"name\": value, ... }; it holds [540, 960]")]
    [InlineData("{ \"windowWidht\": 540 }", "windowWidht is not a setting; did you mean windowWidth?")]
    [InlineData("{ \"fps\": 30 }", "fps is not a setting; the settings are version, windowTitle, windowWidth, windowHeight, storePort, releaseStoreUrl, ")]
    [InlineData("{ \"storePort\": 1, \"storePort\": 2 }", "storePort is given more than once")]
    [InlineData("{ \"version\": \" \" }", "version must be the app's version as numbers with dots, such as 1.0.0 (a label may follow, as in 1.2.0-beta); it is \" \"")]
    [InlineData("{ \"version\": \"1.0 beta\" }", "version must be the app's version as numbers with dots, such as 1.0.0 (a label may follow, as in 1.2.0-beta); it is \"1.0 beta\"")]
    [InlineData("{ \"version\": \"v1.0.0\" }", "it is \"v1.0.0\"")]
    [InlineData("{ \"version\": 1.0 }", "version must be a text in double quotes; it is 1.0")]
    [InlineData("{ \"windowWidth\": \"540\" }", "windowWidth must be a whole number between 200 and 7680; it is \"540\"")]
    [InlineData("{ \"windowWidth\": 540.5 }", "windowWidth must be a whole number between 200 and 7680; it is 540.5")]
    [InlineData("{ \"windowHeight\": 0 }", "windowHeight must be a whole number between 200 and 7680; it is 0")]
    [InlineData("{ \"windowWidth\": 2147483647 }", "windowWidth must be a whole number between 200 and 7680; it is 2147483647")]
    [InlineData("{ \"windowWidth\": 99999999999 }", "windowWidth must be a whole number between 200 and 7680; it is 99999999999")]
    [InlineData("{ \"windowHeight\": -5 }", "windowHeight must be a whole number between 200 and 7680; it is -5")]
    [InlineData("{ \"storePort\": 70000 }", "storePort must be a port number, a whole number between 0 and 65535 (0: any free port); it is 70000")]
    [InlineData("{ \"mainPackageCheckCrc\": \"yes\" }", "mainPackageCheckCrc must be true or false, without quotes; it is \"yes\"")]
    [InlineData("{ \"releaseStoreUrl\": \"http://127.0.0.1:17800\" }", "releaseStoreUrl must end in /; it is \"http://127.0.0.1:17800\"")]
    [InlineData("{ \"releaseUrl\": \"http://127.0.0.1:17800/BundleData//\" }", "releaseUrl must end in one /, not several; it is \"http://127.0.0.1:17800/BundleData//\"")]
    [InlineData("{ \"storeAppId\": \"tap-1\" }", "storeAppId must be the game's id in the store, in digits only, such as 224000; it is \"tap-1\"")]
    [InlineData("{ \"releaseStoreUrl\": \"ftp://store/\" }", "releaseStoreUrl must be an http:// or https:// address ending in /, such as http://127.0.0.1:17800/; it is \"ftp://store/\"")]
    [InlineData("{ \"loginServerUrl\": \"http://127.0.0.1:17800\" }", "loginServerUrl must end in /; it is \"http://127.0.0.1:17800\"")]
    [InlineData("{ \"antiAddictionUrl\": \"file:///tmp/\" }", "antiAddictionUrl must be an http:// or https:// address ending in /")]
    [InlineData("{ \"tapClientToken\": null }", "tapClientToken must be a text in double quotes (\"\" when empty); it is null")]
    [InlineData("{ \"mainPackageName\": \"../Main\" }", "mainPackageName must be the name of the main package's folder, without \"..\", \":\" or a leading /; it is \"../Main\"")]
    [InlineData("{ \"loadMode\": \"Fast\" }", "loadMode must be one of \"Develop\", \"Local\", \"Build\"; it is \"Fast\"")]
    [InlineData("{ \"loadMode\": 2 }", "loadMode must be one of \"Develop\", \"Local\", \"Build\"; it is 2")]
    [InlineData("{ \"hotAssemblyKey\": \"short\" }", "hotAssemblyKey must be 16 ASCII characters (the key the content was packed with); it has 5 characters")]
    [InlineData("{ \"hotAssemblyKey\": null }", "hotAssemblyKey must be a text in double quotes")]
    [InlineData("{ \"mainPackageName\": null }", "mainPackageName must be a text in double quotes")]
    [InlineData("{ \"windowTitle\": null }", "windowTitle must be a text in double quotes")]
    [InlineData("{ \"publicKeyPath\": null }", "publicKeyPath must be a text in double quotes")]
    [InlineData("{ \"language\": \"English please\" }", "language must be a language code such as zh-cn or en-us (or a locale name such as en_US.UTF-8), or \"\" for the system's language; it is \"English please\"")]
    public void A_bad_file_is_refused_naming_the_file_the_setting_and_what_it_must_be(string json, string expected)
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        File.WriteAllText(path, json);

        // GameSettingsFuzzTests counts this same exception type as a refusal, so a bad file must
        // not surface as any other type.
        var error = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));

        // This singular opening is used for exactly one problem; several give a count and a list,
        // so a row with two mistakes would fail here.
        Assert.StartsWith($"The settings file {path} has a problem: ", error.Message);
        Assert.Contains(expected, error.Message);
        // A .NET type name such as System.Int32 in the message would mean that the JSON reader's
        // own wording had leaked through.
        Assert.DoesNotContain("System.", error.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_once_and_good_values_pass()
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        // Five entries are wrong: windowWidth, windowHeight, storeAppId, mainPackageCheckCrc and
        // the misspelt storeAppid. The version with a label, the lower-case load mode and the
        // locale name are valid and must add no line to the list.
        File.WriteAllText(path, """
            {
              // comments and a trailing comma are fine
              "version": "1.2.0-beta.1", "loadMode": "local", "language": "en_US.UTF-8",
              "windowWidth": "wide", "windowHeight": 100, "storeAppId": "", "mainPackageCheckCrc": 1, "storeAppid": "1",
            }
            """);

        var error = Assert.Throws<InvalidDataException>(() => GameSettings.Load(path));

        // The order is part of the check. Wrong types and unknown names come first, in file order,
        // then values of the right type that break a rule; that is why windowHeight follows
        // mainPackageCheckCrc although it stands before it in the file. The width "wide" is listed
        // once and not again by the range check. Line endings are normalised because the literal
        // takes those of the source file, while the message uses \n.
        Assert.Equal($"""
            The settings file {path} has 5 problems:
              - windowWidth must be a whole number between 200 and 7680; it is "wide".
              - mainPackageCheckCrc must be true or false, without quotes; it is 1.
              - storeAppid is not a setting; did you mean storeAppId?
              - windowHeight must be a whole number between 200 and 7680; it is 100.
              - storeAppId must be the game's id in the store, in digits only, such as 224000; it is "".
            """.ReplaceLineEndings("\n"), error.Message);
        // 200 and 7680 are the two ends of the allowed range, so this shows that both bounds are
        // included.
        File.WriteAllText(path, """{ "version": "1.2.0-beta.1", "loadMode": "local", "language": "en_US.UTF-8", "windowWidth": 200, "windowHeight": 7680 }""");
        var good = GameSettings.Load(path);
        // The lower-case "local" is read as AssetLoadMode.Local, and SourceFile keeps the path the
        // settings came from.
        Assert.Equal(("1.2.0-beta.1", AssetLoadMode.Local, 200, 7680, path), (good.Version, good.LoadMode, good.WindowWidth, good.WindowHeight, good.SourceFile));
    }

    [Fact]
    public void Applying_hands_the_start_up_driver_and_the_login_screen_their_settings_and_leaves_the_bundle_managers_configuration_to_it()
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        // The four servers use ports 5000 to 5003, so an address handed to the wrong holder shows
        // up. releaseUrl has no final slash and debugUrl has one; both forms load.
        File.WriteAllText(path, """
            { "releaseStoreUrl": "http://127.0.0.1:5000/", "releaseUrl": "http://127.0.0.1:5000/BundleData",
              "debugUrl": "http://127.0.0.1:5001/BundleData/", "mainPackageName": "Core", "mainPackageKey": "k",
              "mainPackageCheckCrc": false, "storeAppId": "123", "loadMode": "Local",
              "tapClientId": "client-of-the-file", "tapClientToken": "token-of-the-file",
              "loginServerUrl": "http://127.0.0.1:5002/", "antiAddictionUrl": "http://127.0.0.1:5003/" }
            """);
        var settings = GameSettings.Load(path);
        // Marker values that no setting contains: if Apply wrote to the bundle manager's
        // configuration, they would be gone by the last assert.
        AssetComponentConfig.BundleServerUrl = "untouched";
        AssetComponentConfig.DefaultBundlePackageName = "untouched";
        try
        {
            SettingsApplier.Apply(settings, _folder);

            // The version file's address is built by appending Version/version.json to the store
            // address, while both package addresses arrive exactly as written, with or without the
            // final slash.
            Assert.Equal(("http://127.0.0.1:5000/Version/version.json", "http://127.0.0.1:5000/BundleData", "http://127.0.0.1:5001/BundleData/"),
                (StartupSettings.VersionFileUrl, StartupSettings.ReleaseUrl, StartupSettings.DebugUrl));
            Assert.Equal(("Core", "k", false, "123", AssetLoadMode.Local),
                (StartupSettings.MainPackageName, StartupSettings.MainPackageKey, StartupSettings.MainPackageCheckCRC, StartupSettings.StoreAppId, StartupSettings.LoadMode));
            // Apply also installs the store updater, whose page address is the store address
            // followed by app/index.html and the app id.
            Assert.Equal("http://127.0.0.1:5000/app/index.html?id=123", Assert.IsType<BrowserStoreUpdate>(TapUpdate.Store).PageUrl("123"));
            Assert.Equal(("client-of-the-file", "token-of-the-file", "http://127.0.0.1:5002/", "http://127.0.0.1:5003/"),
                (InitTapTapSDK.CLIENT_ID, InitTapTapSDK.CLIENT_TOKEN, InitTapTapSDK.SERVER_URL, InitTapTapSDK.ANTI_ADDICTION_URL));
            Assert.Equal(("untouched", "untouched"), (AssetComponentConfig.BundleServerUrl, AssetComponentConfig.DefaultBundlePackageName));
        }
        finally
        {
            // These statics outlive the test, so later tests in the process would otherwise see
            // the addresses on port 5000. The defaults are applied first and the store is cleared
            // after, because Apply sets TapUpdate.Store itself and the reverse order could leave
            // it filled.
            SettingsApplier.Apply(new GameSettings(), _folder);
            TapUpdate.Store = null;
            // Apply leaves these two alone, as asserted above, so it cannot restore them and they
            // are reset by hand.
            AssetComponentConfig.BundleServerUrl = AssetComponentConfig.DefaultBundleServerUrl;
            AssetComponentConfig.DefaultBundlePackageName = "";
        }
    }

    /// <summary>
    /// Slashes around the folder make no difference: BundleData and /BundleData/ give the same
    /// addresses. An empty folder gives the store's root with a single slash, not a doubled one. In
    /// each row the release address ends in a slash and the debug address does not.
    /// </summary>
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
