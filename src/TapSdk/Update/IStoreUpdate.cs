namespace TapSdk.Update;

/// <summary>How the app is sent to its newest version in the store.</summary>
public interface IStoreUpdate
{
    /// <summary>Opens the store's page of the game <paramref name="appId"/>; true when it could be opened.</summary>
    Task<bool> OpenGamePage(string appId);
}
