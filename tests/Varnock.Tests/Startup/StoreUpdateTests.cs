/*
 * Tests the store side of an update: which page address is built for a game id, which base
 * addresses are refused, and what happens with no store set. The page test packs a store inside a
 * HarborWorld and steps that world until its web request is done. TapUpdate.Store is static, so
 * Dispose clears it before the next test.
 */
using Lantern.Networking;
using TapSdk.Update;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

public sealed class StoreUpdateTests : IDisposable
{
    private readonly HarborWorld _world = new();
    private readonly UpdateStore _store;

    public StoreUpdateTests() => _store = new UpdateStore(_world);

    public void Dispose()
    {
        TapUpdate.Store = null;
        _store.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void The_desktop_store_update_opens_the_download_page_the_pack_tool_wrote_on_the_release_store()
    {
        _store.Write("a.txt", "alpha").App("1.2.0", "请更新").Pack();
        var update = new BrowserStoreUpdate(_store.Server.BaseUrl);

        using var request = WebRequest.Get(update.PageUrl("224000")).Send();
        _world.RunUntil(() => request.IsDone);

        Assert.Equal(_store.Server.BaseUrl + "app/index.html?id=224000", update.PageUrl("224000"));
        Assert.Equal(200, request.ResponseCode);
        Assert.Contains("最新版本 v1.2.0", request.Text);
        Assert.Contains("请更新", request.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:17800")]
    [InlineData("store/")]
    public void A_store_address_that_is_not_absolute_or_lacks_its_slash_is_refused(string address)
    {
        // Each case breaks one rule: the first address is absolute but has no closing slash, the
        // second has the slash but is relative.
        var error = Assert.Throws<ArgumentException>(() => new BrowserStoreUpdate(address));

        Assert.Contains(address, error.Message);
    }

    [Fact]
    public async Task Without_a_store_the_update_fails_naming_the_game()
    {
        TapUpdate.Store = null;

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TapUpdate.UpdateGameAndFailToWebInTapTap("224000"));

        Assert.Contains("224000", error.Message);
    }
}
