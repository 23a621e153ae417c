/*
 * Checks how command-line arguments become a GameOptions and how a store address changes a
 * GameSettings. The parsing tests hand GameOptions.Parse an argument array with a DesktopOptions
 * and read back both the game's own values and the window's. The other tests build a GameSettings
 * in memory, call UseReleaseStore or NamesEmbeddedStore and compare the addresses or the answer.
 * The tests share no state, so they can run in any order.
 */
using Game;
using Lantern.Desktop;

namespace EndToEnd.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void The_games_options_mix_with_the_windows_in_any_order()
    {
        // Game and window options alternate here, so a parser that stops at the first name it does
        // not own would lose the later ones.
        var options = GameOptions.Parse(["--store", "http://127.0.0.1:8080", "--window", "800x600", "--data", "saves", "--keep-content", "--fullscreen"], new DesktopOptions());

        // The argument had no final slash; parsing adds it, so paths can be appended to the
        // address.
        Assert.Equal("http://127.0.0.1:8080/", options.StoreUrl);
        Assert.Equal(Path.GetFullPath("saves"), options.DataFolder);
        Assert.True(options.KeepContent);
        Assert.Equal((800, 600, true), (options.Window.Width, options.Window.Height, options.Window.FullScreen));
    }

    [Fact]
    public void Without_options_nothing_is_replaced()
    {
        var options = GameOptions.Parse([], new DesktopOptions { Width = 300, Height = 400 });

        // Null marks an option that was not given, which keeps it apart from a given value.
        Assert.Equal((null, null, false), (options.StoreUrl, options.DataFolder, options.KeepContent));
        Assert.Equal((300, 400), (options.Window.Width, options.Window.Height));
    }

    [Theory]
    [InlineData(new[] { "--store" }, "Option --store needs a value.")]
    [InlineData(new[] { "--store", "127.0.0.1:8080" }, "Option --store needs an http or https address such as http://127.0.0.1:8080/, got '127.0.0.1:8080'.")]
    [InlineData(new[] { "--store", "ftp://host/store/" }, "got 'ftp://host/store/'")]
    [InlineData(new[] { "--store", "http://host/store/?v=1" }, "without '?' or '#'")]
    [InlineData(new[] { "--data" }, "Option --data needs a value.")]
    [InlineData(new[] { "--data", " " }, "Option --data needs a folder, got an empty one.")]
    [InlineData(new[] { "--data", "d", "--stor", "x" }, "Unknown option '--stor'")]
    public void A_bad_option_is_refused_naming_it(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args, new DesktopOptions()));

        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("http://cdn.example.com/game/", "http://cdn.example.com/game/BundleData/", "http://cdn.example.com/game/BundleData")]
    [InlineData("https://127.0.0.1:8443/", "https://127.0.0.1:8443/BundleData/", "https://127.0.0.1:8443/BundleData")]
    public void A_given_store_takes_the_package_servers_below_it_along_and_leaves_the_login(string store, string release, string debug)
    {
        // The default package addresses lie below the default store, so they move with it; the
        // release address ends in a slash and the debug one does not.
        var settings = new GameSettings();

        settings.UseReleaseStore(store);

        Assert.Equal((store, release, debug), (settings.ReleaseStoreUrl, settings.ReleaseUrl, settings.DebugUrl));
        // By default the login server shares the store's host and port, so replacing that host
        // everywhere would show here.
        Assert.Equal(new GameSettings().LoginServerUrl, settings.LoginServerUrl);
    }

    [Fact]
    public void A_package_server_elsewhere_stays_where_it_is()
    {
        // This address does not begin with the default store's, which is what keeps it in place.
        var settings = new GameSettings { ReleaseUrl = "https://cdn.example.com/packages/" };

        settings.UseReleaseStore("http://127.0.0.1:8080/");

        Assert.Equal("https://cdn.example.com/packages/", settings.ReleaseUrl);
    }

    [Theory]
    [InlineData("http://127.0.0.1:17800/", 17800, true)]
    [InlineData("http://localhost:17800/", 17800, true)]
    [InlineData("http://127.0.0.1:17800/", 18000, true)]
    [InlineData("http://127.0.0.1:18000/", 18000, true)]
    [InlineData("http://127.0.0.1:8080/", 17800, false)]
    [InlineData("http://192.168.1.5:17800/", 17800, false)]
    [InlineData("https://store.example.com/", 17800, false)]
    public void The_embedded_store_is_named_by_a_loopback_address_on_its_port(string url, int port, bool embedded)
    {
        var settings = new GameSettings { ReleaseStoreUrl = url, StorePort = port };

        Assert.Equal(embedded, settings.NamesEmbeddedStore());
    }
}
