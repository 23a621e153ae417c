/*
 * Checks where the game fetches its release files when the developer names a store of their own.
 * The first test hands DevelopmentWorld a factory that starts nginx on the packed folder, compares
 * the resulting addresses, enters the game scene, then reads both servers' logs to see which one
 * served the files. The second starts the login service alone and asks it for a release file.
 */
using Harbor;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The development start against a release store of the developer's own: nginx serving the packed store folder.</summary>
public sealed class GivenReleaseStoreTests
{
    [Fact]
    public void A_given_store_is_played_against_and_the_embedded_store_is_not_started()
    {
        NginxServer? nginx = null;
        using var world = new DevelopmentWorld(releaseStore: folder => (nginx = new NginxServer(folder)).BaseUrl);
        // Declared after the world because nginx is null until the world's constructor has run the
        // factory. Locals are disposed in reverse order, so nginx stops before the world is torn
        // down.
        using var _ = nginx;

        Assert.Null(world.Start.Store);
        Assert.Equal(nginx!.BaseUrl, StartupSettings.VersionBaseUrl);
        Assert.Equal(nginx.BaseUrl + "BundleData/", StartupSettings.ReleaseUrl);
        Assert.Contains($"Store at {nginx.BaseUrl} (given; the embedded store is not started)", world.Output.ToString());
        // The login vendor's stand-in still runs here, but serves no files.
        var login = world.Start.LoginService!;
        Assert.Equal((login.BaseUrl, login.BaseUrl), (world.Settings.LoginServerUrl, world.Settings.AntiAddictionUrl));

        world.EnterGameScene();

        world.AssertNoProblems();
        Assert.True(InitVarnock.Success);
        var served = nginx.AccessLog();
        // The space after the path rules out longer names, and the quote before 200 closes the
        // logged request, so 200 is matched as the status.
        Assert.Contains(served, line => line.Contains("GET /Version/version.json ", StringComparison.Ordinal) && line.Contains("\" 200 ", StringComparison.Ordinal));
        Assert.Contains(served, line => line.Contains("GET /BundleData/Main/VersionLogs.txt ", StringComparison.Ordinal));
        Assert.NotEmpty(login.Log.Entries);
        Assert.All(login.Log.Entries, e => Assert.DoesNotContain("/BundleData/", e.Path, StringComparison.Ordinal));
        Assert.All(login.Log.Entries, e => Assert.DoesNotContain("/Version/", e.Path, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_store_answering_the_login_service_alone_refuses_every_file()
    {
        using var service = Store.StoreServer.StartServices();
        using var client = new HttpClient();

        var answer = await client.GetAsync(service.BaseUrl + "Version/version.json");

        Assert.Equal(System.Net.HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Equal("", service.Root);
    }
}
