using TapSdk.Analytics;
using TapSdk.Service;

namespace TapSdk;

/// <summary>Starts the SDK: every other operation needs <see cref="Init"/> first.</summary>
public static class TapBootstrap
{
    private static TapService? _service;

    /// <summary>The configuration given to <see cref="Init"/>, or null before it.</summary>
    public static TapConfig? Config { get; private set; }

    /// <summary>Starts the SDK with <paramref name="config"/>; a second call replaces the first.</summary>
    public static void Init(TapConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        _service = new TapService(config.ServerUrl, config.ClientId, config.ClientToken);
        TapDB.Start(config.DBConfig);
    }

    /// <summary>Forgets the configuration and every module's state, as a new start of the app would; the remembered user stays remembered.</summary>
    public static void Reset()
    {
        Config = null;
        _service = null;
        TDSUser.ForgetRun();
        Windows.LoginWindow.CloseShown();
        Windows.RealNameWindow.CloseShown();
        AntiAddiction.AntiAddictionUIKit.Reset();
        Moment.TapMoment.Reset();
        TapDB.Reset();
    }

    /// <summary>The login service's client.</summary>
    /// <exception cref="TapException">The SDK was not started.</exception>
    internal static TapService Service =>
        _service ?? throw new TapException(TapException.NotStarted, "The SDK was used before TapBootstrap.Init.");

    internal static TapService? ServiceOrNull => _service;
}
