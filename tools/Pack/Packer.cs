using System.Text.Json.Nodes;

namespace Pack;

/// <summary>
/// Builds the content into packages. Order of a build:
/// <list type="number">
/// <item>check the configuration; finish or throw away what a stopped earlier build left (<see cref="OutputPublisher.Recover"/>);</item>
/// <item>take each package's resource version; plan every package (assets, references, bundles, the hot assembly signed for that version);</item>
/// <item>write every package, the version file, the download page and the public key into staging;</item>
/// <item>swap the staged output in for the release store's and (unless publishing to the store only) the packaged folder's (<see cref="OutputPublisher"/>).</item>
/// </list>
/// Any error after step 1 stops the build before step 4, with the previous output untouched; a build
/// stopped during step 4 is finished by the next one.
/// </summary>
public static class Packer
{
    public const string VersionFile = "Version/version.json";

    /// <summary>Builds the configuration's packages; throws <see cref="PackException"/> for bad input.</summary>
    public static PackResult Run(PackConfig config, PackOptions? options = null)
    {
        options ??= new PackOptions();
        ConfigChecks.Check(config);
        var content = config.Resolve(config.Content);
        if (!Directory.Exists(content))
            throw new PackException($"The content folder '{content}' does not exist.");
        var store = config.Resolve(config.Store);
        var packaged = config.Resolve(config.Packaged);
        var bundleRoot = Path.Combine(store, config.BundleFolder);
        var userData = options.UserDataFolder ?? SigningKeys.UserDataFolder();
        var keyPaths = config.Packages.Where(p => p.HotAssembly is not null).Select(p => PublicKeyPath(config, p, packaged)).Distinct();
        OutputPublisher.Recover(store, [Staged(store), Staged(packaged), .. keyPaths.Select(Staged)]);

        // Versions are read after the recovery, from the output the previous build left whole; the hot
        // assembly's signature names its package's version, so planning needs it.
        var versions = config.Packages.ToDictionary(p => p.Name,
            p => options.ResourceVersion ?? config.ResourceVersion ?? NextVersion(bundleRoot, packaged, p.Name), StringComparer.Ordinal);
        var plans = config.Packages.Select(p => PackagePlanner.Plan(config, p, content, userData, versions[p.Name])).ToList();
        var publicKeys = PublicKeyFiles(config, plans, packaged);

        var buildTime = VersionLog.FormatBuildTime(options.BuildTime ?? DateTime.Now);
        using var publisher = new OutputPublisher(store, options.PublishStep);
        var storeStaging = publisher.StagingFor(store);
        var packagedStaging = publisher.StagingFor(packaged);
        options.Progress?.Begin(plans.Sum(p => p.Bundles.Count));
        var summaries = new List<PackageSummary>();
        foreach (var plan in plans)
        {
            var name = plan.Package.Name;
            summaries.Add(PackageWriter.Write(plan, Path.Combine(storeStaging, name), buildTime, versions[name],
                options.Encoder, options.Progress));
            if (plan.Package.Packaged && !options.StoreOnly)
                OutputPublisher.CopyFolder(Path.Combine(storeStaging, name), Path.Combine(packagedStaging, name));
        }
        var versionFile = Path.Combine(storeStaging, "version.json");
        var version = new JsonObject { ["version"] = config.AppVersion, ["msg"] = config.UpdateMessage };
        if (config.UpdateMessages.Count > 0)
            version["messages"] = new JsonObject(config.UpdateMessages.Select(m => KeyValuePair.Create(m.Key.ToLowerInvariant(), (JsonNode?)m.Value)));
        File.WriteAllText(versionFile, version.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        var storePage = Path.Combine(storeStaging, "index.html");
        File.WriteAllText(storePage, StorePage.Html(config));
        foreach (var (path, pem) in options.StoreOnly ? [] : publicKeys)
            publisher.StageFile(path, pem);
        options.Progress?.End();

        foreach (var plan in plans)
        {
            var name = plan.Package.Name;
            publisher.StageFolder(Path.Combine(storeStaging, name), Path.Combine(bundleRoot, name));
            if (plan.Package.Packaged && !options.StoreOnly)
                publisher.StageFolder(Path.Combine(packagedStaging, name), Path.Combine(packaged, name));
        }
        publisher.StageBuiltFile(versionFile, Path.Combine(store, VersionFile));
        publisher.StageBuiltFile(storePage, Path.Combine(store, StorePage.FileName));
        publisher.Publish();
        return new PackResult(summaries, packaged, store, [.. publicKeys.Keys]);
    }

    private static string Staged(string target) => Path.TrimEndingDirectorySeparator(target) + OutputPublisher.StagingSuffix;

    /// <summary>The previous version of the package (store first, then packaged folder) plus one; 1 for a new package.</summary>
    /// <exception cref="PackException">The previous version is the largest there is, so the next would wrap.</exception>
    private static int NextVersion(string bundleRoot, string packaged, string package)
    {
        var previous = VersionLog.ReadVersion(Path.Combine(bundleRoot, package, VersionLog.FileName))
            ?? VersionLog.ReadVersion(Path.Combine(packaged, package, VersionLog.FileName))
            ?? 0;
        if (previous == int.MaxValue)
            throw new PackException($"Package '{package}': its resource version is {previous}, the largest there is, so the next build has no higher version to take; the build is refused.");
        return previous + 1;
    }

    private static Dictionary<string, string> PublicKeyFiles(PackConfig config, List<PackagePlan> plans, string packaged)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var plan in plans.Where(p => p.PublicKeyPem is not null))
        {
            var path = PublicKeyPath(config, plan.Package, packaged);
            if (files.TryGetValue(path, out var other) && other != plan.PublicKeyPem)
                throw new PackException($"Package '{plan.Package.Name}': its public key would overwrite another package's at '{path}'; give \"publicKey\".");
            files[path] = plan.PublicKeyPem!;
        }
        return files;
    }

    private static string PublicKeyPath(PackConfig config, PackageConfig package, string packaged)
    {
        var hot = package.HotAssembly!;
        return hot.PublicKey is null
            ? Path.Combine(packaged, Path.GetFileNameWithoutExtension(hot.Dll) + ".public.pem")
            : config.Resolve(hot.PublicKey);
    }
}
