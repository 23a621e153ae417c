namespace Game.Development;

/// <summary>What a development start may change: output folder, port, signing-key folder and console.</summary>
public sealed class DevelopmentOptions
{
    /// <summary>The folder that receives "packaged" and "store"; the pack configuration's folders when not set.</summary>
    public string? OutputFolder { get; init; }

    /// <summary>The store's port over the settings' "storePort" (0: any free port).</summary>
    public int? Port { get; init; }

    /// <summary>The user data folder that holds the development signing key; the system's when not set.</summary>
    public string? UserDataFolder { get; init; }

    /// <summary>Where progress and the summary are written.</summary>
    public TextWriter Output { get; init; } = Console.Out;

    /// <summary>Draw a progress bar redrawn in place (a terminal) instead of one line per bundle.</summary>
    public bool ProgressBar { get; init; } = !Console.IsOutputRedirected;

    /// <summary>Serve what an earlier start packed (and what was published to its store since) instead of packing again.</summary>
    public bool KeepContent { get; init; }

    /// <summary>A release store was named on the command line: use the settings' addresses and start no embedded store.</summary>
    public bool ReleaseStoreGiven { get; init; }

    /// <summary>Echo each request the store answers to <see cref="Output"/>.</summary>
    public bool LogRequests { get; init; } = true;
}
