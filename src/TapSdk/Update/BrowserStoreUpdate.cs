using Lantern;

namespace TapSdk.Update;

/// <summary>
/// The desktop's store update: the release store's download page (the newest version, its message
/// and a download link) opened in the system's browser.
/// </summary>
public sealed class BrowserStoreUpdate : IStoreUpdate
{
    /// <summary>The page's name below the release store's base address.</summary>
    public const string PagePath = "app/index.html";

    /// <summary>The release store's base address, ending in "/".</summary>
    public string StoreUrl { get; }

    public BrowserStoreUpdate(string storeUrl)
    {
        if (!Uri.TryCreate(storeUrl, UriKind.Absolute, out _) || !storeUrl.EndsWith('/'))
            throw new ArgumentException($"The release store address '{storeUrl}' is not an absolute address ending in '/'.", nameof(storeUrl));
        StoreUrl = storeUrl;
    }

    /// <summary>The page opened for <paramref name="appId"/>.</summary>
    public string PageUrl(string appId) => StoreUrl + PagePath + "?id=" + Uri.EscapeDataString(appId);

    public Task<bool> OpenGamePage(string appId) => Task.FromResult(Application.OpenUrl(PageUrl(appId)));
}
