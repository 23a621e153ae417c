namespace Pack;

/// <summary>What a build takes besides its configuration: clock, version, progress, encoder, user folder.</summary>
public sealed class PackOptions
{
    /// <summary>The build time written into version logs; the current local time when not set.</summary>
    public DateTime? BuildTime { get; init; }

    /// <summary>The resource version of every package, over the configuration's.</summary>
    public int? ResourceVersion { get; init; }

    public IPackProgress? Progress { get; init; }
    /// <summary>Publishes to the release store only, leaving the packaged folder (what the installed app has) as it was.</summary>
    public bool StoreOnly { get; init; }

    /// <summary>Writes bundle files; the engine's bundle writer unless replaced.</summary>
    public IBundleEncoder Encoder { get; init; } = new LanternBundleEncoder();

    /// <summary>Told the name of each step of putting the output in place as it begins (a test stops a build there).</summary>
    public Action<string>? PublishStep { get; init; }

    /// <summary>The user data folder that holds the development signing key; the system's when not set.</summary>
    public string? UserDataFolder { get; init; }
}
