namespace TapSdk.AntiAddiction;

/// <summary>The anti-addiction module's configuration (the vendor's field names).</summary>
public sealed class AntiAddictionConfig
{
    /// <summary>The game's id: the client identifier.</summary>
    public string gameId = "";

    /// <summary>Whether the module logs the player in itself; this stand-in always uses the SDK's account.</summary>
    public bool useTapLogin;

    /// <summary>Whether the module's windows offer switching the account.</summary>
    public bool showSwitchAccount;
}
