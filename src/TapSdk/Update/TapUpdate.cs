namespace TapSdk.Update;

/// <summary>The SDK's app update: sends the player to the game's page in the store.</summary>
public static class TapUpdate
{
    /// <summary>How the store is opened; the start-up sets the desktop's browser page, tests a double.</summary>
    public static IStoreUpdate? Store { get; set; }

    /// <summary>
    /// Opens the store page of the game <paramref name="appId"/> (the store client, or its web page
    /// when the client is missing); true when the page could be opened.
    /// </summary>
    /// <exception cref="InvalidOperationException">No store is set.</exception>
    public static Task<bool> UpdateGameAndFailToWebInTapTap(string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        var store = Store ?? throw new InvalidOperationException($"The store update of the game '{appId}' has no store to open (TapUpdate.Store is not set).");
        return store.OpenGamePage(appId);
    }
}
