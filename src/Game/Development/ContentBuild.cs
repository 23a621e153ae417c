using Pack;

namespace Game.Development;

/// <summary>
/// Packs the source tree's content for the game that is about to run. The game's settings win over
/// the pack configuration where the two must agree: the app version written into the version file
/// and the key the main package's hot assembly is encrypted with.
/// </summary>
public static class ContentBuild
{
    /// <summary>Reads the pack configuration.</summary>
    /// <exception cref="DevelopmentStartException">It cannot be read or is not valid.</exception>
    public static PackConfig Load(string packConfigPath)
    {
        try
        {
            return PackConfig.Load(packConfigPath);
        }
        catch (PackException e)
        {
            throw new DevelopmentStartException($"Packing the content failed: {e.Message}", e);
        }
    }

    /// <summary>Adapts <paramref name="config"/> to the game and the options, then packs.</summary>
    /// <exception cref="DevelopmentStartException">The configuration or the content is bad.</exception>
    public static PackResult Pack(PackConfig config, GameSettings settings, DevelopmentOptions options)
    {
        try
        {
            Adapt(config, settings, options);
            options.Output.WriteLine($"Packing {config.Resolve(config.Content)}");
            IPackProgress progress = options.ProgressBar ? new ConsoleProgressBar(options.Output) : new PackProgressLines(options.Output);
            var result = Packer.Run(config, new PackOptions { Progress = progress, UserDataFolder = options.UserDataFolder });
            options.Output.WriteLine(result.Summary());
            return result;
        }
        catch (PackException e)
        {
            throw new DevelopmentStartException($"Packing the content failed: {e.Message}", e);
        }
    }

    /// <summary>The store and packaged folders an earlier start packed into, for serving them again as they are.</summary>
    /// <exception cref="DevelopmentStartException">Nothing was packed there yet.</exception>
    public static (string Store, string Packaged) Earlier(PackConfig config, GameSettings settings, DevelopmentOptions options)
    {
        try
        {
            Adapt(config, settings, options);
        }
        catch (PackException e)
        {
            throw new DevelopmentStartException($"Packing the content failed: {e.Message}", e);
        }
        var store = config.Resolve(config.Store);
        var packaged = config.Resolve(config.Packaged);
        if (!File.Exists(Path.Combine(store, Packer.VersionFile)) || !Directory.Exists(packaged))
            throw new DevelopmentStartException($"Nothing was packed into '{store}' and '{packaged}' yet; start once without --keep-content.");
        options.Output.WriteLine($"Serving the content packed before in {store}");
        return (store, packaged);
    }

    private static void Adapt(PackConfig config, GameSettings settings, DevelopmentOptions options)
    {
        config.AppVersion = settings.Version;
        var main = config.Packages.FirstOrDefault(p => p.Name == settings.MainPackageName)
            ?? throw new PackException($"The pack configuration has no package '{settings.MainPackageName}', the game's \"mainPackageName\".");
        if (main.HotAssembly is { } hot)
            hot.Key = settings.HotAssemblyKey;
        if (options.OutputFolder is { } output)
        {
            config.Packaged = Path.Combine(Path.GetFullPath(output), "packaged");
            config.Store = Path.Combine(Path.GetFullPath(output), "store");
        }
    }
}
